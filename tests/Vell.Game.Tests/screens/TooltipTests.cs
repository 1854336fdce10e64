/*
 * Puts the mouse on buttons and labels by script commands, moves game time forward by hand and
 * reads the tooltip object they share. The tests check when the tooltip appears, where it sits,
 * which words it holds and when it goes away. A hover starts the wait, so time has to be advanced
 * after the script before the tooltip can be read. The idle income test goes further and compares
 * the tooltip's promise with what the welcome-back popup pays after restarts.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens;

/// <summary>Hover looks and tooltips in the running game, with the mouse put where a script's hover puts it.</summary>
public sealed class TooltipTests : IDisposable
{
    const string Shop = ObjectPaths.ShopButton;
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Found by its path at each use, also while inactive, since the tests read activeSelf in both
    /// states.
    /// </summary>
    GameObject tip => SceneManager.Find("Tooltips/Tooltip")!;

    void Script(string text) => run.Script(text);

    [Fact]
    public void Resting_on_a_bottom_bar_button_lifts_it_and_after_a_moment_names_it_above_it()
    {
        var button = run.host.Find<Button>(Shop);
        Script($"hover {Shop}");
        Assert.True(button.isHovered);
        Assert.False(tip.activeSelf);

        // Half the delay must show nothing; the full delay added to it makes one and a half,
        // safely past the moment it appears.
        run.Advance(TooltipPresenter.Delay / 2);
        Assert.False(tip.activeSelf);
        run.Advance(TooltipPresenter.Delay);
        Assert.True(tip.activeSelf);
        Assert.Equal("Shop", tip.Find("Label")!.GetComponent<Text>()!.text);

        var box = tip.GetComponent<RectTransform>()!.rect;
        var target = button.rectTransform.rect;
        Assert.True(box.Intersect(target).isEmpty, $"the tooltip {box} covers the button {target}");
        // The y axis grows downwards here, so sitting above means that the tooltip's lower edge,
        // yMax, is no further down than the button's top.
        Assert.True(box.yMax <= target.y, "the tooltip should sit above a bottom-bar button");
        // Taking the tooltip's own width off the upper limit keeps its right edge on the canvas
        // too.
        Assert.InRange(box.x, 0f, CanvasSpace.Width - box.width);

        // A tooltip never catches the mouse itself.
        Assert.Same(button, EventSystem.hovered);
    }

    public static TheoryData<string, string, string> Buttons => new()
    {
        { ObjectPaths.SettingsButton, "TrButton", "Ayarlar" },
        { ObjectPaths.ProfileButton, "EsButton", "Perfil: nombre y país" },
        { ObjectPaths.InventoryButton, "DeButton", "Boost-Gegenstände" },
        { ObjectPaths.StatisticsButton, "DeButton", "Statistik" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Tooltips_follow_the_language_and_stay_inside_the_canvas_at_its_edges(string path, string language, string expected)
    {
        // The hover comes last, after escape has closed the settings, because an open popup would
        // take the mouse from the button.
        Script($"key 1\nclick Canvas/SettingPopup/Popup/Panel/{language}\nkey escape\nhover {path}");
        run.Advance(1);
        Assert.True(tip.activeSelf);
        Assert.Equal(expected, tip.Find("Label")!.GetComponent<Text>()!.text);
        var box = tip.GetComponent<RectTransform>()!.rect;
        Assert.InRange(box.x, 0f, CanvasSpace.Width - box.width);
        Assert.True(box.Intersect(run.host.Find<RectTransform>(path).rect).isEmpty);
    }

    [Fact]
    public void The_idle_income_tooltip_names_what_time_away_then_pays()
    {
        run.AddFloors(1);
        // Income while away needs a manager at the kitchen, the elevator and the counter. They are
        // written into the saved data, and the restart below puts them to work; its one second is
        // too short to be paid.
        foreach (var (location, skill) in new[] { (Location.Kitchen, ManagerSkill.CookingSpeed), (Location.Elevator, ManagerSkill.LoadingSpeed), (Location.Restaurant, ManagerSkill.WalkingSpeed) })
            run.restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = location, skill = skill, kitchenFloor = 0, experience = Experience.Junior, lastActive = "" });
        run.host.Restart(TimeSpan.FromSeconds(1));
        double idle = run.restaurant.idleCash;
        Assert.True(idle > 0);

        Script($"hover {ObjectPaths.IdleCashText}");
        run.Advance(1);
        Assert.Equal($"Time away pays {GameUtilities.Currencies.Convert(idle)} a second, from 2m up to 8h, times the running boosts and the offline pack; it needs managers at the elevator and the counter",
            tip.Find("Label")!.GetComponent<Text>()!.text);

        // What the words say, the welcome-back pays: nothing under two minutes, the rate for each second, no more than eight hours.
        foreach (var (away, paid) in new[] { (119, 0), (3600, 3600), (10 * 3600, 8 * 3600) })
        {
            // 119 seconds fall short of two minutes and pay nothing, an hour pays 3600 times the
            // rate, and ten hours are cut to eight, 28,800 times the rate.
            run.host.Restart(TimeSpan.FromSeconds(away));
            Assert.Equal(idle * paid, run.host.Find<OfflinePopup>(ScreensHost.Popups + "OfflinePopup").offlineCashGain);
            // With nothing paid there is nothing to collect, so the button is tapped in the paid
            // cases alone.
            if (paid > 0) run.Click(ScreensHost.Popups + "OfflinePopup/Popup/Panel/CollectButton");
            run.Advance(3);
        }
    }

    [Fact]
    public void A_popup_opening_under_the_resting_mouse_takes_the_hover_and_the_tooltip_away()
    {
        var button = run.host.Find<Button>(Shop);
        Script($"hover {Shop}");
        run.Advance(1);
        Assert.True(tip.activeSelf);

        Script("key 5");
        // The mouse has not moved, so the hover has to be worked out again from what now lies on
        // top.
        run.Advance(0.1);
        Assert.False(button.isHovered);
        Assert.False(tip.activeSelf);

        // Back on the bar, the tooltip waits its moment again.
        Script("key escape");
        run.Advance(0.1);
        Assert.True(button.isHovered);
        Assert.False(tip.activeSelf);
        run.Advance(1);
        Assert.True(tip.activeSelf);
    }
}
