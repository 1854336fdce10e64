/*
 * Builds a fully staffed restaurant without a window for the simulation benchmarks to step. The
 * constructor loads the game's configuration, fills in floors and managers, and then launches the
 * scene built from it. Callers advance it with Frames or by stepping the engine, and must dispose
 * it, because it replaces the static analytics service.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Services.Analytics;

namespace Vell.Bench.Simulation;

/// <summary>
/// A late-game restaurant running headless: 30 kitchen floors, elevator and counter at a high level, a
/// manager at every station (ready, skill not running), a fixed 60 Hz frame step.
/// </summary>
sealed class BusyRestaurant : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Floors = 30;
    public const int Level = 200;

    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-bench-" + Guid.NewGuid().ToString("N"));
    public readonly Engine engine;

    public BusyRestaurant()
    {
        var assets = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        var config = assets.Restaurants[0].Configuration;
        // A ref local, so the assignments below reach the configuration's own record even if it is
        // a struct.
        ref var restaurant = ref config.Restaurant;
        restaurant.Level = Level;
        restaurant.ElevatorData.level = Level;
        assets.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        for (int i = 0; i < Floors; i++)
        {
            // Floor i gets the manager whose kitchenFloor is i; with the elevator and the counter
            // that makes 32 managers.
            restaurant.KitchenDatas.Add(new KitchenData { level = Level, floor = i });
            restaurant.ManagerProfiles.Add(Manager(Location.Kitchen, ManagerSkill.CookingSpeed, i));
        }
        restaurant.ManagerProfiles.Add(Manager(Location.Elevator, ManagerSkill.LoadExpansion, 0));
        restaurant.ManagerProfiles.Add(Manager(Location.Restaurant, ManagerSkill.WalkingSpeed, 0));

        // Events would go to a file; the benchmark measures the simulation only.
        Analytics.Service = new NoAnalytics();
        // A clock set to a fixed date and a fixed random seed give each instance the same starting
        // conditions, so runs can be compared.
        engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 1, 1)), Random = new System.Random(1) });
        engine.RegisterScene(2, "Restaurant1", scene => RestaurantScene.Build(scene, config, assets.Database));
        engine.Launch(2);
    }

    static ManagerProfile Manager(Location location, ManagerSkill skill, int floor) =>
        new() { assign = true, location = location, skill = skill, kitchenFloor = floor, experience = Experience.Senior, lastActive = "" };

    /// <summary>
    /// Advances count / 60 seconds of play: 3600 frames are one minute.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.Step(Frame);
    }

    public void Dispose()
    {
        // The engine stops before analytics is reset, so events raised during shutdown still go to
        // the silent service.
        engine.Shutdown();
        Analytics.Reset();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    sealed class NoAnalytics : IAnalyticsService
    {
        public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
    }
}
