using BenchmarkDotNet.Attributes;

namespace Vell.Bench.Simulation;

/// <summary>One simulation frame of a busy late-game restaurant, after ten minutes of play.</summary>
[MemoryDiagnoser]
public class RestaurantFrameBench
{
    BusyRestaurant restaurant = null!;

    [GlobalSetup]
    public void Setup()
    {
        restaurant = new BusyRestaurant();
        restaurant.Frames(10 * 60 * 60);
    }

    [Benchmark]
    public void Frame() => restaurant.engine.Step(BusyRestaurant.Frame);

    [GlobalCleanup]
    public void Cleanup() => restaurant.Dispose();
}

/// <summary>One hour of play of the same restaurant, headless: 216,000 frames from opening the scene.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class RestaurantHourBench
{
    public const int HourOfFrames = 60 * 60 * 60;

    BusyRestaurant restaurant = null!;

    [IterationSetup]
    public void Open() => restaurant = new BusyRestaurant();

    [Benchmark]
    public void Hour() => restaurant.Frames(HourOfFrames);

    [IterationCleanup]
    public void Close() => restaurant.Dispose();
}
