using System.Diagnostics;
using Vell.Desktop.Window;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A frame equal to the one the window shows is not copied and swapped again; a window covered all over is not drawn;
/// once uncovered, the next frame is shown whole, and the window shows the game again.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShownFramesTests
{
    readonly DisplayFixture display;

    public ShownFramesTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void An_unchanged_frame_is_shown_again_only_after_the_window_was_covered_and_a_covered_window_is_not_drawn()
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

            using (X11.CoverScreen())
            {
                // Covered all over, the window counts as hidden: nothing is drawn.
                Until(run, () => window.presence == WindowPresence.Hidden);
                Assert.Equal(WindowPresence.Hidden, window.presence);
                long calls = DrawCallCounter.total;
                Frames(run, 3);
                Assert.Equal((shownBefore, calls), (window.presents, DrawCallCounter.total));
            }
            // Uncovered, the next frame is shown, though nothing in it changed.
            Until(run, () => window.presents > shownBefore);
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

    // The server's word arrives on a connection of its own: a few frames at most.
    void Until(BusyRestaurant run, Func<bool> done)
    {
        var wait = Stopwatch.StartNew();
        while (!done() && wait.Elapsed < TimeSpan.FromSeconds(3))
        {
            Frames(run, 1);
            Thread.Sleep(10);
        }
    }

    void Frames(BusyRestaurant run, int count)
    {
        for (int i = 0; i < count; i++) Assert.True(display.Window!.Frame(run.engine));
    }
}
