using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// Presses as touchpads, remote desktops and macro tools send them: down and up between two frames of the window,
/// through the X server's own input (XTest). Each counts once, where it was pressed, at any frame rate.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShortPressTests(DisplayFixture display)
{
    WindowHost Window => display.Window!;

    public static TheoryData<int, int> Bursts => new()
    {
        // clicks sent at once, frames a second of the window
        { 1, 60 }, { 2, 60 }, { 1, 10 }, { 3, 10 },
    };

    [SkippableTheory]
    [MemberData(nameof(Bursts))]
    public void Clicks_between_two_frames_each_count_once_where_they_were_pressed(int clicks, int rate)
    {
        Skip.IfNot(display.Available, display.SkipReason);
        Skip.IfNot(Window.readsEachEvent, "the window library's toolkit cannot be reached here; presses are read as states");
        using var demo = new DemoScene();
        var (pacer, fixedStep, cap) = (Window.pacer, Window.fixedFrameTime, Window.capOverride);
        Window.pacer = new FramePacer();
        Window.fixedFrameTime = null;
        Window.capOverride = rate;
        try
        {
            int shop = 0, map = 0;
            demo.Shop.onClick.AddListener(() => shop++);
            SceneManager.Find("Canvas/BottomBar/icon_map")!.GetComponent<Button>()!.onClick.AddListener(() => map++);
            for (int i = 0; i < 5; i++) Assert.True(Window.Frame(demo.Engine));
            var shopAt = Centre("Canvas/Shop");
            var mapAt = Centre("Canvas/BottomBar/icon_map");

            XPointer.FastClicks(Window, demo.Engine, [.. Enumerable.Repeat(shopAt, clicks)]);
            Assert.Equal((clicks, 0), (shop, map));

            // One on the map button, then one on the shop, in the same moment: each lands where it was pressed.
            XPointer.FastClicks(Window, demo.Engine, mapAt, shopAt);
            Assert.Equal((clicks + 1, 1), (shop, map));
        }
        finally
        {
            (Window.pacer, Window.fixedFrameTime, Window.capOverride) = (pacer, fixedStep, cap);
        }
    }

    [SkippableFact]
    public void Key_taps_between_two_frames_each_count_once()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        Skip.IfNot(Window.readsEachEvent, "the window library's toolkit cannot be reached here; keys are read as states");
        using var demo = new DemoScene();
        var (pacer, fixedStep, cap) = (Window.pacer, Window.fixedFrameTime, Window.capOverride);
        Window.pacer = new FramePacer();
        Window.fixedFrameTime = null;
        Window.capOverride = 10;
        var pressed = new List<string>();
        Keyboard.pressed += pressed.Add;
        try
        {
            for (int i = 0; i < 3; i++) Assert.True(Window.Frame(demo.Engine));
            const ulong PageDown = 0xFF56, Home = 0xFF50, Two = 0x32;
            XPointer.FastKeyTaps(Window, demo.Engine, PageDown, PageDown, Home, Two);
            Assert.Equal([Keyboard.PageDown, Keyboard.PageDown, Keyboard.Home, "2"], pressed);
        }
        finally
        {
            Keyboard.pressed -= pressed.Add;
            (Window.pacer, Window.fixedFrameTime, Window.capOverride) = (pacer, fixedStep, cap);
        }
    }

    System.Numerics.Vector2 Centre(string path)
    {
        Assert.True(EventSystem.TryLocate(SceneManager.Find(path)!, out var centre, out _), path + " is not shown");
        return Window.CanvasToScreen(centre);
    }
}
