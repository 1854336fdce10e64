/*
 * Tests how the game starts and how it moves from one restaurant scene to another. BootTests
 * creates its host unbooted and calls Start itself, so it can attach listeners and look at the
 * loading bar before time moves on. RestaurantSwitchTests uses a booted host, raises the load
 * channel and then runs a few frames for the SceneLoader to act. Both read the outcome from the
 * static SceneManager, whose scenes are compared by build index.
 */
using Vell.Game.Tests.Hosting;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Hosting;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Shell;

public sealed class BootTests : IDisposable
{
    /// <summary>
    /// Left unbooted so that a test can subscribe to the channels before the first scene event is
    /// raised.
    /// </summary>
    readonly GameHost host = new(boot: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Has to run before any frames are stepped. The returned assets give access to the channels
    /// and the configured scenes.
    /// </summary>
    GameAssets Start()
    {
        var assets = GameBoot.Start(host.Engine);
        return assets;
    }

    /// <summary>
    /// Yields null instead of throwing when the text is absent, as it may be once the boot scene is
    /// unloaded.
    /// </summary>
    static string? ProgressText() => SceneManager.Find("Canvas/ProgressText")?.GetComponent<Text>()?.text;

    [Fact]
    public void BootLoadsPersistentThenOpeningSceneAnnouncesItAsksForTheDateAndUnloadsItself()
    {
        var assets = Start();
        // Both channels write into one list, so the assertion also fixes their order: the scene is
        // announced before the date is requested.
        var events = new List<string>();
        assets.Channels.sceneLoadedChannel.OnEventRaised += s => events.Add("loaded:" + s.name);
        assets.Channels.onDateRequested.OnEventRaised += () => events.Add("date");

        host.Advance(BootScene.LoadingTime + 0.5);

        var opening = assets.Config.OpeningScene;
        Assert.Equal(new[] { "loaded:" + opening.name, "date" }, events);
        Assert.Equal(opening.Index, SceneManager.GetActiveScene()!.buildIndex);
        Assert.Null(SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex));
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(assets.Config.PersistentScene.Index));
        // The persistent scene and the opening restaurant remain, the boot scene having unloaded
        // itself.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Same(opening, SceneManager.Find("SceneLoader")!.GetComponent<SceneLoader>()!.previousScene);
    }

    [Fact]
    public void TheBarRunsForTheLoadingTimeAndHoldsTheRestaurantBackUntilThen()
    {
        var assets = Start();
        var opening = assets.Config.OpeningScene.Index;
        host.Frames(2);
        Assert.Equal("0%", ProgressText());

        host.Advance(BootScene.LoadingTime / 2);
        Assert.Equal("50%", ProgressText());
        Assert.Null(SceneManager.GetSceneByBuildIndex(opening));

        host.Advance(BootScene.LoadingTime / 2 - 0.1);
        Assert.Null(SceneManager.GetSceneByBuildIndex(opening));
        // The loading time is 2 seconds, so at 0.1 short of the end the bar stands at 1.9 / 2 =
        // 0.95.
        Assert.Equal(0.95f, SceneManager.Find("Canvas/LoadingBar/Fill")!.GetComponent<Image>()!.fillAmount, 2);

        host.Advance(0.2);
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(opening));
    }

    [Fact]
    public void ALoadSlowerThanTheBarShowsTheRestaurantWhenTheLoadFinishes()
    {
        var assets = Start();
        host.Frames(2);
        // Set only after two frames, when the persistent scene has been loaded, so the delay falls
        // on the restaurant.
        SceneManager.simulatedLoadSeconds = BootScene.LoadingTime + 1.5f;
        host.Advance(BootScene.LoadingTime + 0.5);
        Assert.Null(SceneManager.GetSceneByBuildIndex(assets.Config.OpeningScene.Index));
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex));

        // The load takes 3.5 seconds and 2.5 have been advanced, so this step to 4 passes its end.
        // It would not be enough if loading began only when the bar was full.
        host.Advance(1.5);
        Assert.Equal(assets.Config.OpeningScene.Index, SceneManager.GetActiveScene()!.buildIndex);
        Assert.Null(SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex));
    }

    /// <summary>
    /// Each step is an eighth of a second out of 2, or 6.25 percent. Both halves are needed:
    /// rounding up would turn 12.5 into 13, and cutting off would turn 37.5 into 37.
    /// </summary>
    [Theory]
    [InlineData(4, "25%")]
    [InlineData(2, "12%")] // 12.5 goes to the even neighbour
    [InlineData(6, "38%")] // 37.5 goes to the even neighbour
    public void ProgressRoundsHalvesToEven(int steps, string expected)
    {
        Start();
        // Eighths of a second add up exactly. Frame 1 starts the boot, frame 2 loads the persistent scene
        // and shows 0%; every later frame adds its time before the bar is drawn.
        for (int i = 0; i < 2 + steps; i++) host.Engine.Step(0.125f);
        Assert.Equal(expected, ProgressText());
    }
}

/// <summary>
/// Switches between restaurants in a game that has already booted into its opening scene.
/// </summary>
public sealed class RestaurantSwitchTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Picks the first configured restaurant that is not the opening one. First throws if there is
    /// no second restaurant.
    /// </summary>
    GameSceneSO Other() => host.Assets.Config.Restaurants.First(r => r.Scene.Index != host.Assets.Config.OpeningScene.Index).Scene;

    [Fact]
    public void ASwitchUnloadsTheCurrentRestaurantLoadsTheTargetAndMakesItActive()
    {
        var target = Other();
        var announced = new List<SceneSO>();
        host.Assets.Channels.sceneLoadedChannel.OnEventRaised += announced.Add;

        host.Assets.Channels.sceneLoadChannel.RaiseEvent(target);
        host.Frames(3);

        Assert.Equal(target.Index, SceneManager.GetActiveScene()!.buildIndex);
        Assert.Null(SceneManager.GetSceneByBuildIndex(host.Assets.Config.OpeningScene.Index));
        // Single also proves that one switch is announced exactly once.
        Assert.Same(target, Assert.Single(announced));
        var loader = SceneManager.Find("SceneLoader")!.GetComponent<SceneLoader>()!;
        Assert.Same(target, loader.previousScene);
    }

    [Fact]
    public void EveryLoadLeavesOnlyTheQuitActionOfTheGameMap()
    {
        InputManagement.EnableGameControl();
        host.Assets.Channels.sceneLoadChannel.RaiseEvent(Other());
        host.Frames(3);

        Assert.True(InputManagement.GameControl.GameActions.CloseGameAction.enabled);
    }

    [Fact]
    public void ARequestBeforeAnyLoadedEventLoadsWithoutUnloading()
    {
        var loader = SceneManager.Find("SceneLoader")!.GetComponent<SceneLoader>()!;
        // Without a previous scene the loader has nothing to unload, so the opening restaurant
        // stays loaded beside the target, and only the active scene changes.
        loader.previousScene = null;
        var target = Other();

        host.Assets.Channels.sceneLoadChannel.RaiseEvent(target);
        host.Frames(2);

        Assert.NotNull(SceneManager.GetSceneByBuildIndex(host.Assets.Config.OpeningScene.Index));
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(target.Index));
        Assert.Equal(target.Index, SceneManager.GetActiveScene()!.buildIndex);
    }
}
