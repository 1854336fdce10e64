/*
 * Seeds a late-game state, launches its scene on an engine with a fake clock and a fixed random
 * seed, and lets callers step it frame by frame until Dispose shuts it down.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Services.Analytics;

namespace Vell.Bench.Simulation;

/// <summary>The late-game restaurant (<see cref="LateGameRestaurant"/>) running headless at a fixed 60 Hz frame step.</summary>
sealed class BusyRestaurant : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Floors = LateGameRestaurant.Floors;

    /// <summary>
    /// A folder of its own for each instance, so runs share no saved data.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-bench-" + Guid.NewGuid().ToString("N"));
    public readonly Engine engine;

    public BusyRestaurant()
    {
        var assets = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        var config = assets.Restaurants[0].Configuration;
        LateGameRestaurant.Seed(config, assets.Database);

        // Events would go to a file; the benchmark measures the simulation only.
        Analytics.Service = new NoAnalytics();
        engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 1, 1)), Random = new System.Random(1) });
        // The scene must be registered under 2 before Launch can open it by that number.
        engine.RegisterScene(2, "Restaurant1", scene => RestaurantScene.Build(scene, config, assets.Database));
        engine.Launch(2);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.Step(Frame);
    }

    public void Dispose()
    {
        // The engine stops before its data folder is deleted, and Reset undoes the process-wide
        // analytics replacement made in the constructor.
        engine.Shutdown();
        Analytics.Reset();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    sealed class NoAnalytics : IAnalyticsService
    {
        public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
    }
}
