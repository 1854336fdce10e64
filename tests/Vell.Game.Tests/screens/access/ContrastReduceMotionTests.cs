using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Reduced motion, chosen in Display and kept in the preferences: the street holds still, coins are at their
/// counter at once and popups open at full size; without it all of them move.
/// </summary>
public sealed class ContrastReduceMotionTests : IDisposable
{
    const string Panel = ObjectPaths.Display + "/Panel/";
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    void Choose(bool reduced)
    {
        run.Click(ObjectPaths.SettingsButton);
        run.Advance(0.5);
        run.Click(ObjectPaths.DisplayButton);
        run.Advance(0.5);
        // Full motion is the default: reduce it first, then choose again.
        run.Click(Panel + "MotionReducedButton");
        run.Advance(0.1);
        if (!reduced) run.Click(Panel + "MotionFullButton");
        run.Advance(0.1);
        run.host.PressBack();
        run.host.PressBack();
        run.Advance(0.5);
    }

    List<Vector3> Street()
    {
        var life = Enumerable.Range(0, SceneManager.sceneCount).SelectMany(i => SceneManager.GetSceneAt(i).GetRootGameObjects())
            .Select(r => r.GetComponentInChildren<StreetLife>()).First(l => l is not null)!;
        return life.clouds.Select(c => c.cloud.transform.localPosition).Concat(life.walkers.Select(w => w.walker.transform.localPosition)).ToList();
    }

    int FlyingCoins() => run.host.Find("PopupCanvas/CoinFlights")!.GetComponentsInChildren<CoinItem>().Count(c => c.movement);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_choice_holds_the_street_coins_and_popups_still_and_is_kept(bool reduced)
    {
        Choose(reduced);
        run.host.Restart();
        Assert.Equal(reduced, DisplaySettings.reduceMotion);
        run.Click(ObjectPaths.SettingsButton);
        run.Advance(0.5);
        run.Click(ObjectPaths.DisplayButton);
        run.Advance(0.5);
        // The chosen one cannot be pressed again.
        Assert.False(run.host.Find<Button>(Panel + (reduced ? "MotionReducedButton" : "MotionFullButton")).interactable);
        Assert.True(run.host.Find<Button>(Panel + (reduced ? "MotionFullButton" : "MotionReducedButton")).interactable);
        run.host.PressBack();
        run.host.PressBack();
        run.Advance(0.5);

        var before = Street();
        run.Advance(20);
        Assert.Equal(reduced, before.SequenceEqual(Street()));

        var pool = run.host.Find<CoinItemPool>("PopupCanvas/CoinFlights/Origin");
        pool.itemCount = 4;
        pool.Pool(pool.targetCoinLabel, 10, isCoin: true);
        run.Advance(0.4);
        Assert.Equal(reduced, FlyingCoins() == 0);
        run.Advance(4);
        Assert.Equal(0, FlyingCoins());

        // A popup's first frame: full size at once when reduced, scaling in otherwise.
        run.Click(ObjectPaths.ShopButton);
        run.host.Frames(1);
        float scale = run.host.Find(ObjectPaths.Popups + "ShopPopup/Popup/Panel")!.transform.localScale.X;
        Assert.Equal(reduced, scale == 1f);
    }
}
