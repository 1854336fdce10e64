using System.Text.Json;
using Vell.Data;
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Services.Analytics;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Simulation;

/// <summary>
/// A restaurant scene running headless: fresh designer data, a temporary data folder, a fake wall clock and a
/// fixed 60 Hz frame step. Arrange the saved progress before <see cref="Open"/>.
/// </summary>
sealed class RestaurantRun : IDisposable
{
    public const float Frame = TestEngine.Step;

    readonly TestEngine run = new(new DateTime(2026, 3, 14, 12, 0, 0), seed: 7, folder: "vell-sim");
    public readonly GameConfig assets = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));

    public string dataPath => run.DataPath;
    public FakeClock clock => run.Clock;
    public Engine engine => run.Engine;

    public ConfigurationSO config => assets.Restaurants[0].Configuration;
    public DatabaseSO database => assets.Database;
    public ref Restaurant restaurant => ref config.Restaurant;

    public GameManager game => Find<GameManager>();
    public ElevatorController elevator => game.elevator;
    public RestaurantController counter => game.restaurantController;
    public KitchenController Floor(int i) => game.kitchenController[i];

    public RestaurantRun()
    {
        Analytics.Reset();
        RegisterScenes(run.Engine);
    }

    void RegisterScenes(Engine engine)
    {
        engine.RegisterScene(1, "Persistent", _ => new GameObject("Tracking").AddComponent<Tracking>());
        engine.RegisterScene(2, "Restaurant1", scene => RestaurantScene.Build(scene, config, database));
    }

    /// <summary>Adds saved floors at the given levels with the given stocks.</summary>
    public RestaurantRun WithFloors(params int[] levels)
    {
        foreach (var level in levels)
            restaurant.KitchenDatas.Add(new KitchenData { level = level, floor = restaurant.KitchenDatas.Count });
        return this;
    }

    /// <summary>Adds an assigned manager profile.</summary>
    public ManagerProfile WithManager(Location location, ManagerSkill skill, int floor = 0, Experience experience = Experience.Junior)
    {
        var profile = new ManagerProfile { assign = true, location = location, skill = skill, kitchenFloor = floor, experience = experience, lastActive = "" };
        restaurant.ManagerProfiles.Add(profile);
        return profile;
    }

    /// <summary>Every tutorial step done, so that hints stay out of the way.</summary>
    public RestaurantRun TutorialFinished()
    {
        database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        return this;
    }

    public RestaurantRun Open()
    {
        engine.Launch(1);
        engine.Launch(2);
        SceneManager.SetActiveScene(SceneManager.GetSceneByBuildIndex(2)!);
        Frames(1);
        return this;
    }

    /// <summary>Closes the game and opens it again on the same designer data, as a restart does.</summary>
    public void Restart(TimeSpan away)
    {
        engine.Shutdown();
        clock.Advance(away);
        RegisterScenes(run.Open());
        Open();
    }

    /// <summary>Runs frames, each drawn as the window would: labels are printed after the step.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            engine.Step(Frame);
            Canvas.ForceUpdateCanvases();
        }
    }

    public void Advance(float seconds) => Frames((int)Math.Ceiling(seconds / Frame));

    /// <summary>Runs frames until the condition holds; fails after the given game time.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 120f)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Frames(1);
        }
        Assert.Fail($"condition not met within {maxSeconds} s");
    }

    /// <summary>Taps the centre of the object at the path as a player would; it must be visible and on top.</summary>
    public void Click(string path)
    {
        var target = SceneManager.Find(path) ?? throw new InvalidOperationException($"no object at {path}");
        EventSystem.ClickObject(target);
        Canvas.ForceUpdateCanvases();
    }

    public T Find<T>() where T : class =>
        SceneManager.GetSceneByBuildIndex(2)!.GetRootGameObjects().Select(r => r.GetComponentInChildren<T>()).First(c => c is not null)!;

    /// <summary>The analytics events written so far, as (name, "param=value;...") pairs.</summary>
    public List<(string name, string parameters)> Events()
    {
        var file = Path.Combine(dataPath, JsonLinesAnalytics.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parameters = string.Join(";", root.GetProperty("parameters").EnumerateArray()
                .Select(p => p.GetProperty("name").GetString() + "=" + p.GetProperty("value").GetString()));
            return (root.GetProperty("name").GetString()!, parameters);
        }).ToList();
    }

    public void Dispose()
    {
        run.Dispose();
        Analytics.Reset();
    }
}
