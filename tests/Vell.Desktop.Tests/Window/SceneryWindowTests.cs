using System.Numerics;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>The street beside the building in a window wider than the portrait canvas.</summary>
[Collection(WindowCollection.Name)]
public class SceneryWindowTests
{
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public SceneryWindowTests(DisplayFixture display) => this.display = display;

    WindowHost Window => display.Window!;

    [SkippableFact]
    public void The_sides_of_a_wide_window_show_the_street_and_move_with_the_building_as_it_scrolls()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([14, 9, 5, 2, 1, 1, 1, 1, 1, 1, 1, 1]);
        var window = Window;
        window.fixedFrameTime = 1f / 60f;
        try
        {
            AtlasTests.Resize(1280, 720);
            Frames(run, 40);
            var box = window.letterbox;
            var view = WorldView.main!;
            // The building, zoomed to be readable in a landscape window, still leaves the street beside it.
            Assert.True(view.zoom > 1.3f, $"the building is not zoomed in a landscape window ({view.zoom})");
            int side = (int)box.ToScreen(new Vector2(view.shown.x, 0f)).X;
            Assert.True(side > 250, "the building fills the window");
            float before = view.scroll;
            var low = Shot("scenery-street.png");

            var middle = new Vector2(CanvasSpace.Width * 0.5f, CanvasSpace.Height * 0.5f);
            // One notch: the zoomed street moves a third of the window and most of it stays in sight to be compared.
            EventSystem.Wheel(middle, 1f);
            Frames(run, 40);
            Assert.False(view.moving);
            var high = Shot("scenery-scrolled.png");
            int expected = (int)MathF.Round((view.scroll - before) * view.zoom * box.scale);
            Assert.True(expected > 60, $"the building scrolled only {expected} pixels");

            foreach (var (shot, moment) in new[] { (low, "at the counter"), (high, "scrolled up") })
                foreach (var (x0, x1) in new[] { (0, side - 1), (box.windowWidth - side + 1, box.windowWidth) })
                {
                    Assert.True(shot.Share(x0, 0, x1, box.windowHeight, Bars, 6) < 0.01, $"{moment}: the bar colour beside the canvas at x {x0}");
                    // Scrolled up, a zoomed building has mostly sky beside it; at the counter the street shows.
                    if (shot == low) Assert.True(shot.DistinctColours(x0, 0, x1, box.windowHeight) > 12, $"{moment}: a flat side at x {x0}");
                }

            // The viewport's rows, in the window: the building and the street beside it slide down by the same amount.
            int top = (int)box.ToScreen(new Vector2(0f, view.viewport.y)).Y + 1, bottom = (int)box.ToScreen(new Vector2(0f, view.viewport.yMax)).Y;
            int canvasLeft = (int)box.ToScreen(new Vector2(300f, 0f)).X, canvasRight = (int)box.ToScreen(new Vector2(1000f, 0f)).X;
            Assert.InRange(Shift(low, high, canvasLeft, canvasRight, top, bottom, 2 * expected), expected - 1, expected + 1);
            Assert.InRange(Shift(low, high, 20, side - 20, top, bottom, 2 * expected), expected - 1, expected + 1);
            Assert.InRange(Shift(low, high, box.windowWidth - side + 20, box.windowWidth - 20, top, bottom, 2 * expected), expected - 1, expected + 1);
            low.Dispose();
            high.Dispose();
        }
        finally
        {
            AtlasTests.Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        }
    }

    static readonly Color Bars = Palette.Hex(0x2B1D14);

    Screenshot Shot(string name)
    {
        var path = Path.Combine(Shots, name);
        Window.SaveScreenshot(path);
        return new Screenshot(path);
    }

    void Frames(BusyRestaurant run, int count)
    {
        for (int i = 0; i < count; i++) Assert.True(Window.Frame(run.engine));
    }

    // How far down the picture in a box moved from one shot to the next: the shift that matches it best.
    static int Shift(Screenshot a, Screenshot b, int x0, int x1, int y0, int y1, int most)
    {
        int best = 0;
        double bestDifference = double.MaxValue;
        for (int d = 0; d <= most; d++)
        {
            long sum = 0, count = 0;
            // Row y of the first shot is compared with row y + d of the second, which must stay
            // inside the box. Larger shifts therefore compare fewer rows: for rows 100 to 400, a
            // shift of 0 samples 100 rows and a shift of 60 samples 80.
            for (int y = y0; y + d < y1; y += 3)
                for (int x = x0; x < x1; x += 5)
                {
                    var (r, g, bl) = a.At(x, y);
                    var (r2, g2, b2) = b.At(x, y + d);
                    sum += Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(bl - b2);
                    count++;
                }
            // The mean, unlike the sum, does not favour large shifts for having fewer samples.
            // With no samples it is NaN, which fails the comparison below.
            double difference = (double)sum / count;
            if (difference < bestDifference) (best, bestDifference) = (d, difference);
        }
        return best;
    }
}
