using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>The gamepad through the script's <c>pad</c>: A presses (from no focus it puts the focus on), B goes back, the shoulders walk the bottom bar.</summary>
public sealed class GamepadNavigationTests : IDisposable
{
    const string Map = ObjectPaths.Popups + "MapPopup/Popup";
    const string Statistics = ObjectPaths.Statistics;

    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    string? Focused => FocusNavigator.focused?.gameObject.path;

    [Fact]
    public void The_shoulders_open_the_bottom_bar_screens_in_turn_closing_the_one_in_front()
    {
        run.Script("pad rb\nwait 0.6");
        Assert.True(run.Shown(ObjectPaths.Settings), "the first right shoulder opens the bar's first screen");
        run.Script("pad rb\nwait 0.8");
        Assert.False(run.Shown(ObjectPaths.Settings));
        Assert.True(run.Shown(Map), "the next one closes settings and opens the map");
        run.Script("pad lb\nwait 0.8");
        Assert.False(run.Shown(Map));
        Assert.True(run.Shown(ObjectPaths.Settings));
        run.Script("pad lb\nwait 0.8\npad b\nwait 0.6");
        Assert.False(OpenPopups.Any, "B closes the popup as Escape does");

        // From the start of the bar the left shoulder goes round to its last screen.
        using var fresh = new ScreensHost();
        fresh.Script("pad lb\nwait 0.6");
        Assert.True(fresh.Shown(Statistics));
    }

    [Fact]
    public void A_puts_the_focus_on_then_presses_the_d_pad_moves_and_b_goes_back()
    {
        run.Script("pad a");
        Assert.Equal(FocusNavigator.Candidates()[0].gameObject.path, Focused);
        // Down to the bottom bar, then along it to the shop.
        for (int i = 0; i < 30 && !Focused!.StartsWith(ObjectPaths.BottomBar, StringComparison.Ordinal); i++) run.Script("pad down");
        for (int i = 0; i < 12 && Focused != ObjectPaths.SettingsButton; i++) run.Script("pad left");
        run.Script("pad right\npad right");
        Assert.Equal(ObjectPaths.ShopButton, Focused);
        run.Script("pad a\nwait 0.6");
        Assert.True(run.Shown(ObjectPaths.Popups + "ShopPopup/Popup"));
        Assert.StartsWith(ObjectPaths.Popups + "ShopPopup/", FocusNavigator.Candidates()[0].gameObject.path);
        run.Script("pad b\nwait 0.6");
        Assert.False(OpenPopups.Any);
        // Over the restaurant, B first drops the focus; the next asks whether to quit.
        Assert.NotNull(Focused);
        run.Script("pad b\nwait 0.3");
        Assert.Null(Focused);
        Assert.False(run.Shown(ObjectPaths.Confirm));
    }

    [Fact]
    public void A_pad_press_ends_the_typing_in_a_text_field()
    {
        _ = Vell.Platform.Services.Cloud.PlatformSignIn.SignIn();
        run.Advance(0.1);
        var field = run.host.Find<InputField>("PlatformSignIn/SignInCanvas/Page/Sheet/EmailInput");
        for (int i = 0; i < 20 && FocusNavigator.focused != field; i++) run.Script("pad down");
        Assert.Same(field, FocusNavigator.focused);
        run.Script("pad a");
        Assert.True(field.isFocused);
        run.Script("pad down");
        Assert.False(field.isFocused);
    }
}
