using Vell.Data;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>The running restaurant in the window: several floors, seated managers, figures walking.</summary>
[Collection(WindowCollection.Name)]
public class RestaurantWindowTests
{
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public RestaurantWindowTests(DisplayFixture display) => this.display = display;

    sealed class BusyRestaurant : IDisposable
    {
        readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
        public readonly Engine engine;

        public BusyRestaurant()
        {
            var assets = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
            var config = assets.Restaurants[0].Configuration;
            ref var restaurant = ref config.Restaurant;
            restaurant.Level = 12;
            restaurant.ElevatorData.level = 8;
            assets.Database.cash = 18_450;
            assets.Database.diamond = 35;
            assets.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
            int[] levels = [14, 9, 5, 2];
            for (int i = 0; i < levels.Length; i++)
                restaurant.KitchenDatas.Add(new KitchenData { level = levels[i], floor = i, cash = 150 * i });
            restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 0, skill = ManagerSkill.CookingSpeed, experience = Experience.Senior, lastActive = "" });
            restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = Location.Elevator, skill = ManagerSkill.MovementSpeed, experience = Experience.Expert, lastActive = "" });
            restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = Location.Restaurant, skill = ManagerSkill.WalkingSpeed, experience = Experience.Junior, lastActive = "" });
            engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 3, 14, 12, 0, 0)), Random = new System.Random(3) });
            engine.RegisterScene(2, "Restaurant1", scene => RestaurantScene.Build(scene, config, assets.Database));
            engine.Launch(2);
        }

        public void Dispose()
        {
            engine.Shutdown();
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_building_draws_floors_above_the_counter_with_a_seated_manager_and_walking_figures()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant();
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 30; i++) Assert.True(window.Frame(run.engine));
        EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor1/Controls/StartButton")!);
        EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor0/Controls/ManagerSlot/ActiveButton")!);
        // Run until a sale's amount floats over the counter.
        var labels = SceneManager.Find("World/Counter/JumpCashPosition")!;
        for (int i = 0; i < 60 * 40 && !labels.Children.Any(c => c.activeSelf); i++) run.engine.Step(1f / 60f);
        for (int i = 0; i < 12; i++) Assert.True(window.Frame(run.engine));

        var path = Path.Combine(Shots, "restaurant.png");
        window.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
        // Window pixels are half canvas units: the top bar is tomato, the counter's room sits at the bottom.
        Assert.True(shot.Share(10, 5, 530, 80, Palette.tomato) > 0.3, "no top bar");
        var game = SceneManager.Find("Systems")!.GetComponent<GameManager>()!;
        Assert.True(game.kitchenController[0].managerController.targetManager!.activeSelf);
        Assert.Contains(game.kitchenController[0].transporterController, chef => !chef.isIdle);
        Assert.True(labels.Children.Single().activeSelf, "no sale label in flight");
    }
}
