using System.Globalization;
using Vell.Game.Tests.Economy;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Hosting;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Simulation;

/// <summary>The live income beside the idle label: the counter's sales of the last minute, per second.</summary>
public sealed class LiveIncomeTests : IDisposable
{
    readonly CultureScope culture = new("en-US");
    readonly ScreensHost run = new();

    public void Dispose()
    {
        run.Dispose();
        culture.Dispose();
    }

    string Live => run.TextAt(ObjectPaths.LiveIncomeText);

    LiveIncome live => run.host.Find<LiveIncome>(ObjectPaths.LiveIncomeText);

    [Fact]
    public void Sales_of_the_last_minute_show_per_second_as_credited_and_the_idle_label_keeps_its_value()
    {
        run.AddFloors(1);
        // Past the first minute, the rate is always taken over a whole one.
        run.Advance(LiveIncome.Window + 1);
        Assert.Equal("Live 0/s", Live);
        string idle = run.TextAt(ObjectPaths.IdleCashText);

        // A boost doubles what is credited, and the rate counts it as credited.
        run.game.boostManager.AddBoostItem(new Boost { effective = 2, duration = 600, remaining = 600 });
        run.game.elevator.elevatorData.cash = 1000;
        double before = run.database.cash;
        run.Click("World/Counter/Controls/StartButton");
        run.host.Engine.Step(GameDriver.FixedStep);
        for (int i = 0; i < 60 * 30 && run.game.restaurantController.waiterController.Any(w => !w.isIdle); i++) run.Advance(GameDriver.FixedStep);
        double credited = run.database.cash - before;
        Assert.True(credited > 0);

        Assert.Equal(credited / LiveIncome.Window, live.perSecond, 1e-9);
        run.Advance(1.1);
        Assert.Equal($"Live {GameUtilities.Currencies.Convert(credited / LiveIncome.Window)}/s", Live);
        Assert.Equal(idle, run.TextAt(ObjectPaths.IdleCashText));

        // A minute later without a sale, the live income is back to nothing.
        run.Advance(LiveIncome.Window + 1);
        Assert.Equal(0, live.perSecond);
        Assert.Equal("Live 0/s", Live);
    }

    [Fact]
    public void Each_income_label_says_what_it_means_on_hover()
    {
        foreach (var (path, words) in new[] { (ObjectPaths.IdleCashText, "Time away"), (ObjectPaths.LiveIncomeText, "last minute") })
        {
            run.host.Driver.Hover(path);
            run.Advance(1);
            var tip = SceneManager.Find("Tooltips/Tooltip")!;
            Assert.True(tip.activeSelf, $"{path}: hovering {EventSystem.hoveredObject?.path}");
            Assert.Contains(words, tip.Find("Label")!.GetComponent<Text>()!.text);
            var box = tip.GetComponent<RectTransform>()!.rect;
            Assert.True(box.Intersect(run.host.Find<RectTransform>(path).rect).isEmpty, $"the tooltip covers {path}");
            Assert.InRange(box.x, 0f, CanvasSpace.Width - box.width);
        }
    }
}
