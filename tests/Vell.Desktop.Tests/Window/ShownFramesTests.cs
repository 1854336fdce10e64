using System.Diagnostics;
using Vell.Desktop.Window;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A frame equal to the one the window shows is not copied and swapped again; once other windows took some of the
/// window's pixels away, the next frame is shown whole, and the window shows the game again.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShownFramesTests
{
    readonly DisplayFixture display;

    public ShownFramesTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void An_unchanged_frame_is_shown_again_only_after_the_window_was_covered()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var window = display.Window!;
        Assert.True(window.knowsExposure, "the window's exposure is watched under X");
        using var run = new BusyRestaurant([3, 2]);
        int pid = Environment.ProcessId, width = WindowHost.DefaultWidth, height = WindowHost.DefaultHeight;
        try
        {
            window.fixedFrameTime = 1f / 60f;
            Frames(run, 30);
            // No game time passes from here on: every frame is like the last.
            window.fixedFrameTime = 0f;
            Frames(run, 3);
            int shownBefore = window.presents;
            Frames(run, 20);
            Assert.Equal(shownBefore, window.presents);
            var game = X11.PixelsOf(pid, width, height);
            Assert.True(game.Distinct().Count() > 40, "the window shows the game");

            X11.CoverScreenFor(TimeSpan.FromMilliseconds(150));
            // The server's word of the exposure arrives on its own connection; a few frames at most.
            var wait = Stopwatch.StartNew();
            while (window.presents == shownBefore && wait.Elapsed < TimeSpan.FromSeconds(3))
            {
                Frames(run, 1);
                Thread.Sleep(10);
            }
            Assert.Equal(shownBefore + 1, window.presents);
            Frames(run, 10);
            Assert.Equal(shownBefore + 1, window.presents);

            var after = X11.PixelsOf(pid, width, height);
            int differing = game.Zip(after).Count(p => p.First != p.Second);
            Assert.True(differing == 0, $"{differing} pixels differ from what the window showed before it was covered");
        }
        finally
        {
            window.fixedFrameTime = 1f / 60f;
        }
    }

    void Frames(BusyRestaurant run, int count)
    {
        for (int i = 0; i < count; i++) Assert.True(display.Window!.Frame(run.engine));
    }
}
