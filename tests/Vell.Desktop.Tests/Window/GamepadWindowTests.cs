using System.Numerics;
using Vell.Desktop.Window;
using Vell.Game.Tests.Screens.Access;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A gamepad read by the real window once a frame (a stand-in pad in place of the first one plugged in): the
/// shoulders open the bottom bar's screens, the D-pad moves the ring, A presses, B goes back. The ring is
/// photographed where the pad put it, also as the three colour-vision simulations see it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamepadWindowTests : IDisposable
{
    sealed class HeldPad : IGamepadState
    {
        public readonly HashSet<string> down = [];
        public bool connected => true;
        public bool IsDown(string button) => down.Contains(button);
        public Vector2 leftStick { get; set; }
    }

    readonly DisplayFixture display;
    readonly WindowGame run;
    readonly HeldPad pad = new();

    public GamepadWindowTests(DisplayFixture display)
    {
        this.display = display;
        run = new WindowGame(display);
    }

    public void Dispose()
    {
        if (display.Window is { } window) window.gamepadState = new RaylibGamepad();
        run.Dispose();
    }

    string? Focused => FocusNavigator.focused?.gameObject.path;

    // Held for two frames, let go for as many more as the screen needs.
    void Tap(string button, int settle = 4)
    {
        pad.down.Add(button);
        run.Draw(2);
        pad.down.Remove(button);
        run.Draw(settle);
    }

    [SkippableFact]
    public void The_pad_walks_the_bar_moves_the_ring_presses_and_goes_back_through_the_window()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        run.Boot();
        display.Window!.gamepadState = pad;

        Tap(Gamepad.RightShoulder, 40);
        Assert.True(WindowGame.Find(ObjectPaths.Settings).activeInHierarchy, "the right shoulder opens the bar's first screen");
        Tap(Gamepad.RightShoulder, 60);
        Assert.False(WindowGame.Find(ObjectPaths.Settings).activeInHierarchy);
        Assert.True(WindowGame.Find(ObjectPaths.Popups + "MapPopup/Popup").activeInHierarchy);
        Tap(Gamepad.B, 40);
        Assert.False(WindowGame.Find(ObjectPaths.Popups + "MapPopup/Popup").activeInHierarchy);

        // A puts the ring on; the D-pad brings it down to the bar and along to the shop.
        Tap(Gamepad.A);
        Assert.NotNull(Focused);
        for (int i = 0; i < 30 && !Focused!.StartsWith(ObjectPaths.BottomBar, StringComparison.Ordinal); i++) Tap(Gamepad.Down);
        // The stick counts as the D-pad.
        for (int i = 0; i < 12 && Focused != ObjectPaths.ShopButton; i++)
        {
            pad.leftStick = new Vector2(Focused == ObjectPaths.SettingsButton || Focused == ObjectPaths.MapButton ? 0.9f : -0.9f, 0f);
            run.Draw(2);
            pad.leftStick = Vector2.Zero;
            run.Draw(2);
        }
        Assert.Equal(ObjectPaths.ShopButton, Focused);
        run.Draw(40);
        run.Shot("pad-ring-shop-button.png");
        Tap(Gamepad.A, 40);
        Assert.True(WindowGame.Find(ObjectPaths.Popups + "ShopPopup/Popup").activeInHierarchy);
        Tap(Gamepad.Down);
        Tap(Gamepad.Down);
        run.Draw(10);
        run.Shot("pad-ring-shop.png");
        Tap(Gamepad.B, 40);
        Assert.False(WindowGame.Find(ObjectPaths.Popups + "ShopPopup/Popup").activeInHierarchy);

        foreach (var shot in new[] { "pad-ring-shop-button.png", "pad-ring-shop.png" })
            foreach (var (name, m) in ColourVision.Simulations.Skip(1))
                ContrastColourVisionWindowTests.WriteSimulated(Path.Combine(WindowGame.Shots, shot), name, m);
    }
}
