/*
 * Builds a playable restaurant from the game's configuration assets and launches it in its own
 * engine. The constructor loads the assets, writes the starting state into the first restaurant
 * and the database, then registers and launches scene 2, which is built from those same objects.
 * Tests drive it through the public engine, game and clock, and dispose it to stop the engine and
 * remove its data folder.
 */
using Vell.Data;
using Vell.Platform;

namespace Vell.Desktop.Tests.Window;

/// <summary>A running restaurant for the window: floors at given levels, a manager at every station, a fake clock.</summary>
sealed class BusyRestaurant : IDisposable
{
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
    public readonly Engine engine;
    public readonly GameAssets game;
    public readonly FakeClock clock = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public string DataPath => dataPath;

    public BusyRestaurant(int[] levels, double cash = 18_450)
    {
        var assets = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        game = new GameAssets(assets);
        var config = assets.Restaurants[0].Configuration;
        // The ref local makes the writes below land in config itself, not in a copy.
        ref var restaurant = ref config.Restaurant;
        restaurant.Level = 12;
        restaurant.ElevatorData.level = 8;
        assets.Database.cash = cash;
        assets.Database.diamond = 35;
        assets.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        // Levels [8, 4] give floor 0 at level 8 with no cash and floor 1 at level 4 with 150.
        for (int i = 0; i < levels.Length; i++)
            restaurant.KitchenDatas.Add(new KitchenData { level = levels[i], floor = i, cash = 150 * i });
        // However many levels are passed, only floor 0 gets a kitchen manager.
        restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 0, skill = ManagerSkill.CookingSpeed, experience = Experience.Senior, lastActive = "" });
        restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = Location.Elevator, skill = ManagerSkill.MovementSpeed, experience = Experience.Expert, lastActive = "" });
        restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = Location.Restaurant, skill = ManagerSkill.WalkingSpeed, experience = Experience.Junior, lastActive = "" });
        // The fixed seed and the fake clock keep runs repeatable.
        engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = clock, Random = new System.Random(3) });
        engine.RegisterScene(2, "Restaurant1", scene => RestaurantScenes.Build(scene, game, assets.Restaurants[0]));
        engine.Launch(2);
    }

    public void Dispose()
    {
        engine.Shutdown();
        // An IOException, a missing folder included, is swallowed, so cleanup cannot fail a test
        // that way.
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
