/*
 * Tests redrawing only the changed parts of the window from two sides. KeptPictureTests drives a
 * real game in the shared window and, after each change, has SameAsWhole save one screenshot with
 * the kept picture and one without, then compares them pixel by pixel. FrameDamageTests needs no
 * window: it feeds hand-made draw commands and rectangles to FrameDamage and checks the tiles and
 * boxes that result. There the order is Reset with the window's size, then Compare, Add or Whole,
 * then Boxes.
 */
using System.Numerics;
using Raylib_cs;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// The picture kept between frames, drawn again only where it changed, against the same frame drawn whole:
/// after figures walking, an icon hidden and shown, a popup scaling in and out, the building scrolled and
/// the window resized; in a portrait window and in a wide one, where the street shows beside the building.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeptPictureTests
{
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public KeptPictureTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// Null until a display is available, so a test must pass its Skip check before touching this.
    /// </summary>
    WindowHost Window => display.Window!;

    [SkippableTheory]
    [InlineData(WindowHost.DefaultWidth, WindowHost.DefaultHeight)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    public void A_frame_drawn_where_it_changed_equals_the_frame_drawn_whole_after_a_run_of_changes(int width, int height)
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([14, 9, 5, 2, 1, 1]);
        var window = Window;
        window.fixedFrameTime = 1f / 60f;
        var driver = new Vell.Platform.Hosting.GameDriver(run.engine);
        // Set before the first SameAsWhole, which puts it in the picture names so that the three
        // window sizes do not overwrite each other's files.
        size = $"{width}x{height}";
        try
        {
            AtlasTests.Resize(width, height);
            Frames(run, 40);
            EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor1/Controls/StartButton")!);
            // The counters are read before and after the 30 frames, and only their growth is
            // compared: fewer than half of the tiles counted in that time may have been drawn.
            var (drawn, all) = window.tiles;
            Frames(run, 30);
            var walking = window.tiles;
            Assert.True(walking.drawn - drawn < (walking.all - all) / 2, "most of the window was drawn again while only figures moved");
            SameAsWhole("walking");

            // Only gone: the panel under it shows again, though none of the panel changed.
            var icon = SceneManager.Find("Canvas/TopBar/BoostButton/Icon")!;
            icon.SetActive(false);
            Frames(run, 1);
            SameAsWhole("icon-hidden");
            icon.SetActive(true);
            Frames(run, 1);
            SameAsWhole("icon-shown");

            driver.Click("World/Floors/Floor0/Controls/UpgradeButton");
            // Four frames, about 0.07 s, catch the popup part way through its scaling; the 40 that
            // follow, about 0.67 s, let it come to rest.
            Frames(run, 4);
            SameAsWhole("popup-scaling-in");
            Frames(run, 40);
            SameAsWhole("popup-open");

            driver.PressBack();
            Frames(run, 3);
            SameAsWhole("popup-closing");
            Frames(run, 40);
            SameAsWhole("popup-closed");

            var middle = new Vector2(CanvasSpace.Width * 0.5f, CanvasSpace.Height * 0.5f);
            EventSystem.Scroll(middle, new Vector2(0f, -3 * WorldView.MinWheelStep));
            Frames(run, 2);
            SameAsWhole("scrolling");
            Frames(run, 40);
            SameAsWhole("scrolled");

            // A new window size in the middle of the run: the picture kept at the old size must
            // not show through in the new one.
            AtlasTests.Resize(640, 1000);
            Frames(run, 2);
            SameAsWhole("resized");
        }
        finally
        {
            // The window is shared by the whole collection, so its size goes back even after a
            // failure. keepPicture is restored too, because an exception between the two
            // screenshots in SameAsWhole would leave it off.
            AtlasTests.Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            window.keepPicture = true;
        }
    }

    string size = "";

    void Frames(BusyRestaurant run, int count)
    {
        for (int i = 0; i < count; i++) Assert.True(Window.Frame(run.engine));
    }

    // The screenshot draws the current state once more without stepping: first onto the kept picture, then whole.
    void SameAsWhole(string moment)
    {
        var kept = Path.Combine(Shots, $"kept-{size}-{moment}.png");
        var whole = Path.Combine(Shots, $"whole-{size}-{moment}.png");
        // The kept picture has to be saved first: a whole redraw beforehand could repair the very
        // leftovers this comparison looks for.
        Window.SaveScreenshot(kept);
        Window.keepPicture = false;
        Window.SaveScreenshot(whole);
        Window.keepPicture = true;
        using var a = new Screenshot(kept);
        using var b = new Screenshot(whole);
        // Sizes are compared before the pixels, since the loops below take their bounds from one
        // picture and index both.
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        // Counted only where the colours differ, as && stops before the increment otherwise. The
        // count is 0 just once at that point, so first keeps the topmost differing pixel, the
        // leftmost in its row.
        int differing = 0;
        (int x, int y) first = (-1, -1);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y) && differing++ == 0) first = (x, y);
        Assert.True(differing == 0, $"{size} {moment}: {differing} pixels differ from the whole redraw, the first at {first}");
        // Two blank pictures would be equal as well, so the picture must also hold more than 40
        // colours.
        Assert.True(a.DistinctColours() > 40, $"{moment}: the picture looks blank");
    }
}

/// <summary>Which tiles count as changed between two frames' draw commands.</summary>
public class FrameDamageTests
{
    const int T = FrameDamage.Tile;

    /// <summary>
    /// Quads built here differ only in corners and colour, so two calls with the same arguments
    /// give commands that match, as the cases with two coins need.
    /// </summary>
    static DrawCommand Quad(float x0, float y0, float x1, float y1, uint color = 0xFFFFFFFF) => new(7, x0, y0, x1, y1, 0f, 0f, 1f, 1f, color);

    /// <summary>
    /// The wall covers 100 tiles, the chef 2 and the coin 1. Chef and coin lie apart on the wall,
    /// so an expected count tells which of them was marked.
    /// </summary>
    static readonly DrawCommand Wall = Quad(0, 0, 10 * T, 10 * T);
    static readonly DrawCommand Chef = Quad(T, T, 2 * T, 3 * T);
    static readonly DrawCommand Coin = Quad(5 * T, 5 * T, 6 * T, 6 * T, 0xFF00FFFF);

    /// <summary>
    /// Counts are of distinct tiles, under both the old and the new place. In the last case the
    /// coin and the second chef trade places in the order; the answer 1 means that the coin is the
    /// one marked, as the chef would give 2.
    /// </summary>
    static readonly (string what, DrawCommand[] before, DrawCommand[] now, int tiles)[] Table =
    [
        ("nothing changed", [Wall, Chef, Coin], [Wall, Chef, Coin], 0),
        // Where it was (1 x 2 tiles) and where it is (1 x 2 tiles, one overlapping): 3 tiles.
        ("a figure moved down a tile", [Wall, Chef, Coin], [Wall, Chef with { y0 = 2 * T, y1 = 4 * T }, Coin], 3),
        ("a figure's pose changed in place", [Wall, Chef, Coin], [Wall, Chef with { u0 = 0.5f }, Coin], 2),
        ("a coin appeared; what follows it is not disturbed", [Wall, Chef], [Wall, Coin, Chef], 1),
        ("a coin went away", [Wall, Chef, Coin], [Wall, Chef], 1),
        // The chef now lies under the wall. The wall, found out of order after the chef, counts as changed all over.
        ("two overlapping quads swapped", [Wall, Chef], [Chef, Wall], 100),
        ("a tint changed", [Wall, Chef], [Wall, Chef with { color = 0x80808080 }], 2),
        ("a part of a tile counts as the tile", [Wall], [Wall, Quad(T + 0.5f, T + 0.5f, T + 1.5f, T + 1.5f)], 1),
        ("off the window counts for nothing", [Wall], [Wall, Quad(-3 * T, -3 * T, -T, -T), Quad(20 * T, 0, 21 * T, T)], 0),
        ("an unknown direct drawing always changed", [Wall, Coin with { direct = 0 }], [Wall, Coin with { direct = 0 }], 1),
        ("a direct drawing known by its shape kept", [Wall, Coin with { direct = 0, shape = 5 }], [Wall, Chef with { direct = 0 }, Coin with { direct = 1, shape = 5 }], 2),
        ("a direct drawing whose shape changed", [Wall, Coin with { direct = 0, shape = 5 }], [Wall, Coin with { direct = 0, shape = 6 }], 1),
        ("equal quads are matched one for one", [Wall, Coin, Coin], [Wall, Coin], 1),
        ("after a start both frames share, a quad gone and its equal kept", [Wall, Coin, Chef, Coin], [Wall, Coin, Coin], 2),
        ("the same start, then the rest in another order", [Wall, Chef, Coin, Chef with { x0 = 3 * T, x1 = 4 * T }], [Wall, Chef, Chef with { x0 = 3 * T, x1 = 4 * T }, Coin], 1),
    ];

    public static TheoryData<int, string> Cases
    {
        get
        {
            // The index finds the row in Table again; the text only names the case in the results
            // and failure messages.
            var cases = new TheoryData<int, string>();
            for (int i = 0; i < Table.Length; i++) cases.Add(i, Table[i].what);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changed_tiles_are_those_under_what_differs(int index, string what)
    {
        var (_, before, now, tiles) = Table[index];
        var damage = new FrameDamage();
        // A grid of 256 tiles keeps the largest case, 100 tiles or 39 %, under the half that the
        // last test shows is still not drawn whole.
        damage.Reset(16 * T, 16 * T);
        damage.Compare(before, now);
        Assert.False(damage.isWhole, what);
        Assert.True(tiles == damage.changedTiles, $"{what}: {damage.changedTiles} tiles changed, not {tiles}");
    }

    [Fact]
    public void Boxes_cover_the_changed_tiles_once_each_and_nothing_else()
    {
        var damage = new FrameDamage();
        // Four columns and three rows of tiles: the last column and row are cut short by the window's edge.
        damage.Reset(3 * T + 4, 2 * T + 6);
        damage.Add(0, 0, T + T / 4, T / 3);              // tiles (0,0) (1,0)
        damage.Add(0, T + T / 4, T + T / 4, T + T / 2);  // tiles (0,1) (1,1): joined with the row above
        damage.Add(3 * T + 1, 2 * T + 1, 3 * T + 3, 2 * T + 6); // tile (3,2), cut to 4 x 6 pixels
        damage.Add(T + 1, 2 * T + 2, T + 2, 2 * T + 3);  // tile (1,2)
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        damage.Boxes(boxes);
        Assert.Equal(6, damage.changedTiles);
        // Tile (1,2) stays a box of its own because the run above it is two tiles wide. Sorting
        // makes the check independent of the order in which boxes are produced.
        Assert.Equal([(0, 0, 2 * T, 2 * T), (T, 2 * T, 2 * T, 2 * T + 6), (3 * T, 2 * T, 3 * T + 4, 2 * T + 6)], boxes.Order());
        // Touches works by whole tiles: this spot is in tile (1,1), though the rectangle added
        // there ended at T + T / 4.
        Assert.True(damage.Touches(2 * T - 4, 2 * T - 4, 2 * T - 3, 2 * T - 3));
        Assert.True(damage.Touches(3 * T + 1, 2 * T + 5, 300, 300));
        // Shares only edges with changed tiles, at x = 2 * T and y = 2 * T, so far edges must be
        // exclusive.
        Assert.False(damage.Touches(2 * T, 0, 3 * T + 4, 2 * T));
        Assert.False(damage.Touches(0, 2 * T + 2, T, 2 * T + 6));
    }

    [Fact]
    public void A_change_over_most_of_the_window_or_a_whole_one_draws_it_all_in_one_box()
    {
        var damage = new FrameDamage();
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        damage.Reset(10 * T, 10 * T);
        damage.Add(0, 0, 10 * T, 5 * T);
        damage.Boxes(boxes);
        Assert.False(damage.isWhole);
        Assert.Single(boxes);

        // Two more rows make 70 of 100 tiles. The same list is passed again and must end with one
        // box, so Boxes has to replace its old contents.
        damage.Add(0, 5 * T, 10 * T, 7 * T);
        damage.Boxes(boxes);
        Assert.True(damage.isWhole, "70 % changed is drawn whole");
        Assert.Equal([(0, 0, 10 * T, 10 * T)], boxes);

        damage.Reset(10 * T, 10 * T);
        damage.Whole();
        // Equal frames alone mark 0 tiles, so the 100 below come from Whole, and a later Compare
        // must not undo it.
        damage.Compare([Wall], [Wall]);
        damage.Boxes(boxes);
        Assert.Equal(100, damage.changedTiles);
        Assert.Equal([(0, 0, 10 * T, 10 * T)], boxes);
    }
}
