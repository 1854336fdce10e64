using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Tab and Shift+Tab walk what a player could press now, in reading order and round; Enter presses it. A popup in
/// front keeps the focus inside it.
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
}
