using Vell.Platform;
using Vell.Platform.Services.Purchases;
using Vell.Platform.UI;
using Xunit.Abstractions;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// A whole first session played with the keyboard only, then with the gamepad only: from a fresh start to three
/// kitchen floors, a manager hired, a purchase in the shop and the daily reward collected. Nothing is clicked;
/// the tour reaches every widget by moving the focus, as a player without a mouse does.
/// </summary>
public sealed class FocusNavigationTourTests : IDisposable
{
    const string Shop = ObjectPaths.Popups + "ShopPopup/Popup/";
    const string Pouch = Shop + "Panel/Scroll/Viewport/Content/DiamondSection/Cards/DiamondPouch/PriceButton";
    const string Sheet = "Purchases/PurchaseStore/StoreCanvas/Page/Sheet/";
    const string Manager = ObjectPaths.ManagerPanel;

    readonly ScreensHost run = new(bootDateCheck: true);
    readonly List<string> steps = [];

    readonly ITestOutputHelper output;

    public FocusNavigationTourTests(ITestOutputHelper output)
    {
        this.output = output;
        PurchaseStore.Settings = new PurchaseStoreSettings { ProcessingSeconds = 1f, Seed = 5 };
    }

    public void Dispose()
    {
        PurchaseStore.Settings = new PurchaseStoreSettings();
        run.Dispose();
    }

    string? Focused => FocusNavigator.focused?.gameObject.path;

    // The tour as a script: the same presses and waits, so the shipped tours can be written from it.
    readonly List<string> script = [];

    void Key(string name)
    {
        Record("key " + name);
        run.host.Driver.PressKey(name);
    }

    void Pad(string name)
    {
        Record("pad " + name);
        run.host.Driver.PressPad(name);
    }

    void Advance(double seconds)
    {
        Record(FormattableString.Invariant($"wait {seconds}"));
        run.Advance(seconds);
    }

    // Repeated presses fold into one line with a count, waits in a row into one.
    void Record(string line)
    {
        if (line.StartsWith("wait ", StringComparison.Ordinal) && script.Count > 0 && script[^1].StartsWith("wait ", StringComparison.Ordinal))
        {
            double sum = double.Parse(script[^1][5..], System.Globalization.CultureInfo.InvariantCulture) + double.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture);
            script[^1] = FormattableString.Invariant($"wait {Math.Round(sum, 3)}");
            return;
        }
        if (script.Count > 0 && script[^1] is var last && (last == line || last.StartsWith(line + " ", StringComparison.Ordinal) && int.TryParse(last[(line.Length + 1)..], out _)))
        {
            int n = last == line ? 1 : int.Parse(last[(line.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            script[^1] = FormattableString.Invariant($"{line} {n + 1}");
        }
        else script.Add(line);
    }

    void WaitFor(string path)
    {
        // The boot's date check answers in real time.
        for (int i = 0; i < 600 && !run.Shown(path); i++) { run.Advance(0.1); Thread.Sleep(5); }
        Assert.True(run.Shown(path), path + " should show");
        script.Add("waitfor " + path);
    }

    /// <summary>Tab until the widget has the focus, then Enter.</summary>
    void TabPress(string path)
    {
        for (int i = 0; i < 120 && Focused != path; i++) Key("tab");
        Assert.True(Focused == path, $"Tab should reach {path}; reachable: {string.Join(", ", FocusNavigator.Candidates().Select(s => s.gameObject.path))}");
        steps.Add(path);
        Key("enter");
        Advance(0.6);
    }

    /// <summary>
    /// Steps the D-pad towards the widget (up or down while it lies in another row, held inside its list's or
    /// the building's view as the focus measures; then sideways), then A. A step that moves nothing, or a
    /// place seen before, tries the other axis.
    /// </summary>
    void PadPress(string path)
    {
        if (FocusNavigator.focused is null) Pad("a");
        var seen = new HashSet<string>();
        for (int i = 0; i < 80 && Focused != path; i++)
        {
            var d = Where(path) - Where(Focused!);
            // Rows first; back where it has been, the other way round.
            bool vertical = MathF.Abs(d.Y) > 24f;
            if (!seen.Add(Focused!)) vertical = !vertical && MathF.Abs(d.Y) > 1f || MathF.Abs(d.X) <= 1f;
            string before = Focused!;
            Pad(vertical ? (d.Y < 0 ? "up" : "down") : (d.X < 0 ? "left" : "right"));
            if (Focused == before) Pad(vertical ? (d.X < 0 ? "left" : "right") : (d.Y < 0 ? "up" : "down"));
        }
        Assert.True(Focused == path, $"the D-pad should reach {path}; it stopped at {Focused}; " + string.Join(", ", FocusNavigator.Candidates().Select(s => s.gameObject.path + Where(s.gameObject.path))));
        steps.Add(path);
        Pad("a");
        Advance(0.6);
    }

    System.Numerics.Vector2 Where(string path)
    {
        Assert.True(EventSystem.TryLocate(run.host.Find(path)!, out var centre, out var visible), path + " should be on a canvas");
        return new(Math.Clamp(centre.X, visible.x + 2, visible.xMax - 2), Math.Clamp(centre.Y, visible.y + 2, visible.yMax - 2));
    }

    void Press(bool pad, string path)
    {
        if (pad) PadPress(path);
        else TabPress(path);
    }

    void Back(bool pad)
    {
        if (pad) Pad("b");
        else Key("escape");
        Advance(0.6);
    }

    string Floor(int n, string control) => $"World/Floors/Floor{n}/Controls/{control}";

    // One round of cooking, carrying down and selling by hand on every station that has no manager.
    void Round(bool pad, int floors)
    {
        if (pad)
        {
            for (int n = 0; n < floors; n++) if (!run.game.kitchenController[n].managerController.hasManager) PadPress(Floor(n, "StartButton"));
            PadPress(ObjectPaths.Elevator + "StartButton");
            PadPress(ObjectPaths.Counter + "StartButton");
        }
        else
        {
            // With no focus, Space starts them all; Escape drops the focus first.
            Key("escape");
            Assert.Null(FocusNavigator.focused);
            Key("space");
        }
        Advance(12);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_session_to_three_floors_with_a_manager_a_purchase_and_the_daily_reward(bool pad)
    {
        WaitFor(ObjectPaths.Reward);
        double diamonds = run.database.diamond, cash = run.database.cash;
        Press(pad, ObjectPaths.DailyReward);
        Advance(3);
        Assert.False(run.Shown(ObjectPaths.Reward));
        Assert.True(run.database.diamond > diamonds || run.database.cash > cash, "the daily reward pays");

        Press(pad, ObjectPaths.NewFloor);
        Assert.Single(run.restaurant.KitchenDatas);
        for (int i = 0; i < 3; i++) Round(pad, 1);

        Press(pad, Floor(0, "ManagerSlot"));
        Press(pad, Manager + "HireButton");
        Press(pad, Manager + "CloseButton");
        Assert.True(run.game.kitchenController[0].managerController.hasManager);

        // Earn the next two floors by hand and by the manager's cooking.
        for (int floors = 1; floors < 3; floors++)
        {
            for (int i = 0; i < 40 && run.restaurant.KitchenDatas.Count == floors; i++)
            {
                Press(pad, ObjectPaths.NewFloor);
                // Short of cash: the warning goes with the back key, and the stations earn on.
                if (run.Shown(ObjectPaths.Warning)) Back(pad);
                if (run.restaurant.KitchenDatas.Count == floors) Round(pad, floors);
            }
            Assert.Equal(floors + 1, run.restaurant.KitchenDatas.Count);
        }

        // The shop's diamond pouch lies below the first view of its list: the focus scrolls to it.
        Back(pad);
        Press(pad, ObjectPaths.ShopButton);
        Assert.True(run.Shown(Shop + "Panel"));
        diamonds = run.database.diamond;
        Press(pad, Pouch);
        Press(pad, Sheet + "BuyButton");
        Advance(1.5);
        Assert.True(run.database.diamond > diamonds, "the pouch's diamonds arrive");
        output.WriteLine(string.Join("\n", steps));
        // VELL_WRITE_TOURS=1 writes the shipped tour again from this play (after a screen changed its buttons),
        // keeping its opening comment.
        if (Environment.GetEnvironmentVariable("VELL_WRITE_TOURS") == "1")
        {
            var file = Path.Combine(ShippedScriptTests.ScriptsFolder.FullName, pad ? "gamepad-tour.vscript" : "keyboard-tour.vscript");
            var opening = File.ReadLines(file).TakeWhile(l => l.StartsWith('#'));
            File.WriteAllLines(file, [.. opening, "", .. script, "wait 3", "quit"]);
        }
    }

    [Theory]
    [InlineData("keyboard-tour.vscript")]
    [InlineData("gamepad-tour.vscript")]
    public void The_shipped_tour_scripts_play_the_same_session_and_the_saves_show_it(string name)
    {
        using var host = new Vell.Game.Tests.Hosting.GameHost(bootDateCheck: true);
        ShippedScriptTests.RunToEnd(host, name);
        host.Restart();
        var game = host.Find<GameManager>("Systems");
        Assert.Equal(3, game.model.Configuration.Restaurant.KitchenDatas.Count);
        Assert.True(game.kitchenController[0].managerController.hasManager);
        // The pouch's 80 diamonds on top of the day's reward.
        Assert.True(game.model.Database.diamond >= 80, $"{game.model.Database.diamond} diamonds");
    }
}
