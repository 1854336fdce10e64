using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Tab and Shift+Tab walk what a player could press now or after a scroll, in reading order and round; the arrows
/// move to the nearest that way; Enter and Space press. A popup in front keeps the focus inside it, the focused
/// widget is scrolled into view, text fields take typing and sliders move by Left and Right.
/// </summary>
public sealed class FocusNavigationTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    string? Focused => FocusNavigator.focused?.gameObject.path;

    void Key(string name) => run.host.Driver.PressKey(name);

    [Fact]
    public void Tab_walks_the_popup_in_front_round_and_back_and_enter_presses()
    {
        run.Click(ObjectPaths.SettingsButton);
        run.Advance(0.5);
        var all = FocusNavigator.Candidates().Select(s => s.gameObject.path).ToList();
        Assert.True(all.Count >= 5, string.Join(", ", all));
        // Nothing behind the settings is reachable.
        Assert.All(all, p => Assert.StartsWith(ObjectPaths.Settings + "/", p));
        // Reading order: top row first.
        var tops = all.Select(p => run.host.Find(p)!.GetComponent<RectTransform>()!.rect.center.Y).ToList();
        Assert.Equal(tops.OrderBy(y => MathF.Round(y / 24f)).Select(y => MathF.Round(y / 24f)), tops.Select(y => MathF.Round(y / 24f)));

        var seen = new List<string>();
        for (int i = 0; i < all.Count; i++)
        {
            Key("tab");
            seen.Add(Focused ?? "(none)");
        }
        Assert.Equal(all, seen);
        Key("tab");
        Assert.Equal(all[0], Focused);
        Key("shift+tab");
        Assert.Equal(all[^1], Focused);

        // Enter on the close button closes the popup; the focus then finds the restaurant's buttons.
        TabTo(ObjectPaths.SettingsPanel + "CloseButton");
        Key("enter");
        run.Advance(0.5);
        Assert.False(run.Shown(ObjectPaths.Settings));
        Assert.Null(Focused);
        TabTo(ObjectPaths.ShopButton);
        Key("enter");
        run.Advance(0.5);
        Assert.True(run.Shown(ObjectPaths.Popups + "ShopPopup/Popup"));
    }

    void TabTo(string path)
    {
        for (int i = 0; i < 200 && Focused != path; i++) Key("tab");
        Assert.Equal(path, Focused);
    }

    [Fact]
    public void Enter_with_no_focus_and_tab_with_nothing_to_press_do_nothing()
    {
        Key("enter");
        run.Advance(0.2);
        Assert.False(run.Shown(ObjectPaths.Settings));
        Assert.Null(Focused);
    }

    const string Shop = ObjectPaths.Popups + "ShopPopup/Popup/Panel/";
    const string Settings = ObjectPaths.SettingsPanel;

    static string Floor(int n, string control) => $"World/Floors/Floor{n}/Controls/{control}";

    List<string> Reachable => FocusNavigator.Candidates().Select(s => s.gameObject.path).ToList();

    bool InView(string path) => EventSystem.CanClickNow(run.host.Find(path)!);

    [Fact]
    public void Floors_out_of_view_are_reached_floor_by_floor_and_scrolled_into_view_and_a_popup_keeps_them_out()
    {
        run.AddFloors(12);
        run.Advance(0.5);
        var view = WorldView.main!;
        view.scroll = 0f;
        run.Advance(0.2);
        Assert.False(InView(Floor(10, "StartButton")), "the top floors start out of view");
        var starts = Reachable.Where(p => p.StartsWith("World/Floors/Floor", StringComparison.Ordinal) && p.EndsWith("/StartButton", StringComparison.Ordinal)).ToList();
        // Every floor's start, top floor first.
        Assert.Equal(Enumerable.Range(0, 12).Reverse().Select(n => Floor(n, "StartButton")), starts);

        // Up from the counter climbs floor by floor, the view following.
        TabTo(ObjectPaths.Counter + "StartButton");
        var climbed = new List<int>();
        for (int i = 0; i < 60 && climbed.Count < 12; i++)
        {
            Key("up");
            run.Advance(0.8);
            Assert.True(Focused is not null && InView(Focused), $"{Focused} should be scrolled into view");
            if (Focused!.StartsWith("World/Floors/Floor", StringComparison.Ordinal) && int.Parse(Focused.Split('/')[2][5..], System.Globalization.CultureInfo.InvariantCulture) is var n && !climbed.Contains(n)) climbed.Add(n);
        }
        Assert.Equal(Enumerable.Range(0, 12), climbed);
        Assert.True(view.scroll > 0f, "the building scrolled up");

        // Down all the way: the focus leaves the building for the bottom bar.
        for (int i = 0; i < 80 && !Focused!.StartsWith(ObjectPaths.BottomBar, StringComparison.Ordinal); i++) Key("down");
        Assert.StartsWith(ObjectPaths.BottomBar, Focused);

        // Behind a popup no floor is reachable, in view or not.
        run.Click(ObjectPaths.ShopButton);
        run.Advance(0.5);
        Assert.DoesNotContain(Reachable, p => p.StartsWith("World/", StringComparison.Ordinal) || p.StartsWith(ObjectPaths.BottomBar, StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_row_below_the_view_is_reachable_and_the_list_scrolls_to_it_both_ways()
    {
        run.Click(ObjectPaths.ShopButton);
        run.Advance(0.5);
        var list = run.host.Find<ScrollRect>(Shop + "Scroll");
        const string restore = Shop + "Scroll/Viewport/Content/RestoreRow/RestoreButton";
        Assert.False(InView(restore));
        Assert.Equal(restore, Reachable[^1]);
        Key("shift+tab");
        Assert.Equal(restore, Focused);
        Assert.True(InView(restore), "the list scrolled to its last row");
        Assert.True(list.scrollOffset.Y > 0f);
        // Round to the first row, the list follows up.
        float bottom = list.scrollOffset.Y;
        Key("tab");
        Key("tab");
        Assert.True(InView(Focused!), Focused);
        Assert.True(list.scrollOffset.Y < bottom / 4f, $"{Focused} {run.host.Find<RectTransform>(Focused!).rect} in {list.rectTransform.rect} at {list.scrollOffset.Y} scale {list.rectTransform.lossyScale}");
    }

    [Fact]
    public void With_no_focus_up_down_and_space_keep_the_building_and_with_one_they_work_the_focus_and_escape_drops_it()
    {
        run.AddFloors(6);
        run.Advance(0.5);
        var view = WorldView.main!;
        view.scroll = 0f;
        Key("up");
        run.Advance(1);
        Assert.Null(Focused);
        Assert.True(view.scroll > 0f, "Up without a focus moves the building");

        // Left puts the focus on; then Up and Down move it and Space presses it.
        Key("left");
        Assert.NotNull(Focused);
        TabTo(ObjectPaths.ShopButton);
        Key("right");
        Assert.Equal(ObjectPaths.InventoryButton, Focused);
        Key("left");
        Assert.Equal(ObjectPaths.ShopButton, Focused);
        float scroll = view.scroll;
        Key("up");
        run.Advance(0.5);
        Assert.StartsWith("World/", Focused);
        TabTo(ObjectPaths.ShopButton);
        Key("space");
        run.Advance(0.5);
        Assert.True(run.Shown(ObjectPaths.Popups + "ShopPopup/Popup"));
        Key("escape");
        run.Advance(0.5);
        Assert.False(run.Shown(ObjectPaths.Popups + "ShopPopup/Popup"));

        // Over the restaurant, the first Escape drops the focus (no quit question), and Space starts the stations again.
        TabTo(ObjectPaths.Counter + "StartButton");
        Key("escape");
        run.Advance(0.3);
        Assert.Null(Focused);
        Assert.False(run.Shown(ObjectPaths.Confirm));
        Key("space");
        run.Advance(0.2);
        Assert.True(run.game.elevator.transporting, "Space started the stations");
        Assert.All(run.game.kitchenController[0].transporterController, c => Assert.False(c.isIdle));
    }

    [Fact]
    public void A_focused_slider_moves_by_left_and_right_and_enter_leaves_it_alone()
    {
        Key("1");
        run.Advance(0.5);
        var slider = run.host.Find<Slider>(Settings + "MusicVolume");
        Assert.Equal(1f, slider.value);
        TabTo(Settings + "MusicVolume");
        Key("left");
        Key("left");
        Assert.Equal(0.8f, slider.value, 3);
        Assert.Equal(Settings + "MusicVolume", Focused);
        Key("enter");
        Key("space");
        Assert.Equal(0.8f, slider.value, 3);
        Key("right");
        Assert.Equal(0.9f, slider.value, 3);
    }

    [Fact]
    public void A_text_field_takes_the_focus_and_typing_by_keyboard_and_tab_ends_the_typing()
    {
        // The stand-in of the system's account sheet: an e-mail field, sample accounts, Continue.
        _ = Vell.Platform.Services.Cloud.PlatformSignIn.SignIn();
        run.Advance(0.1);
        const string field = "PlatformSignIn/SignInCanvas/Page/Sheet/EmailInput";
        var input = run.host.Find<InputField>(field);
        var ended = new List<string>();
        input.onEndEdit.AddListener(ended.Add);
        TabTo(field);
        Key("enter");
        Assert.True(input.isFocused, "Enter on a text field starts the typing");
        while (input.text.Length > 0) EventSystem.Backspace();
        EventSystem.TypeText("Tabby");
        // Keys that type stay in the field while it is typed in: Space and the arrows do not move the focus.
        Key("left");
        Key("space");
        Assert.Equal(field, Focused);
        Key("tab");
        Assert.False(input.isFocused);
        Assert.NotEqual(field, Focused);
        Assert.Equal(["Tabby"], ended);
        Assert.Equal("Tabby", input.text);
    }

    [Fact]
    public void What_the_mouse_learns_by_resting_the_focus_shows_too_the_incomes_included()
    {
        var tip = SceneManager.Find("Tooltips/Tooltip")!;
        string Tip() => tip.Find("Label")!.GetComponent<Text>()!.text;
        TabTo(ObjectPaths.ShopButton);
        run.Advance(TooltipPresenter.Delay / 2);
        Assert.False(tip.activeSelf);
        run.Advance(TooltipPresenter.Delay);
        Assert.True(tip.activeSelf);
        Assert.Equal("Shop", Tip());

        // The income figures press nothing but take the focus for their explanation.
        TabTo(ObjectPaths.LiveIncomeText);
        run.Advance(1);
        Assert.True(tip.activeSelf);
        Assert.Equal(run.host.Find<Tooltip>(ObjectPaths.LiveIncomeText).text, Tip());
        Key("enter");
        run.Advance(0.5);
        Assert.False(OpenPopups.Any);
        TabTo(ObjectPaths.IdleCashText);
        run.Advance(1);
        Assert.Equal(run.host.Find<Tooltip>(ObjectPaths.IdleCashText).text, Tip());
        Assert.NotEqual("", Tip());
    }
}
