/*
 * Draws small demo scenes through the real window and checks what the renderer did, by its own
 * counters and by pixels of saved screenshots. A test first skips when there is no display, then
 * builds a DemoScene, steps it with Frames, and reads the atlas counts, the draw call total or the
 * quads over a pixel. Pixel turns a point of the scene's world into the window pixel that those
 * checks need. The window belongs to the shared fixture, so a test that resizes it has to put the
 * default size back.
 */
using System.Numerics;
using Raylib_cs;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using Image = Vell.Platform.UI.Image;

namespace Vell.Desktop.Tests.Window;

/// <summary>The baked atlas, the glyph atlas and the line cache, seen through the real window.</summary>
[Collection(WindowCollection.Name)]
public class AtlasTests
{
    readonly DisplayFixture display;

    public AtlasTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// The fixture's window is taken as present here, so a test has to pass its Skip on
    /// display.Available before it touches this property or Frames.
    /// </summary>
    WindowHost Window => display.Window!;

    /// <summary>
    /// Steps the scene by a fixed 1/60 s a frame, so a frame count stands for the same stretch of
    /// animation on a slow machine as on a fast one: 70 frames are about 1.17 s. A frame that
    /// returns false fails the test at once.
    /// </summary>
    void Frames(DemoScene scene, int count)
    {
        Window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < count; i++) Assert.True(Window.Frame(scene.Engine));
    }

    /// <summary>
    /// Returns only when the window reports the new size, so a caller can draw straight afterwards.
    /// It draws no frame itself: pictures at the new scale are baked by the frames that follow.
    /// </summary>
    internal static void Resize(int width, int height)
    {
        // The request alone does not update the reported size; polling does. The loop stops as
        // soon as both sides match and gives up after 50 rounds of 10 ms, about half a second,
        // when the assertion below fails.
        Raylib.SetWindowSize(width, height);
        // The new size arrives with the window's events.
        for (int i = 0; i < 50 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Thread.Sleep(10);
            Raylib.PollInputEvents();
        }
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    [SkippableFact]
    public void Pictures_are_baked_once_at_a_scale_and_again_only_when_the_scale_changes()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene();
        try
        {
            // Two strides of the walking figures: every frame of their cycles has been shown.
            Frames(scene, 70);
            // A snapshot of bakes, clears and layouts together. Comparing it whole after another
            // 70 frames shows that a settled scene neither bakes a picture nor lays out a line
            // anew.
            var settled = Window.atlasCounts;
            Frames(scene, 70);
            Assert.Equal(settled, Window.atlasCounts);

            // Wider but not taller: the canvas keeps its scale, so nothing is baked again.
            Resize(640, 960);
            Frames(scene, 3);
            Assert.Equal(settled, Window.atlasCounts);

            // This size does change the canvas scale, so exactly one more clear is expected, and
            // more bakes as the pictures come back at the new scale.
            Resize(360, 640);
            Frames(scene, 3);
            var smaller = Window.atlasCounts;
            Assert.Equal(settled.clears + 1, smaller.clears);
            Assert.True(smaller.bakes > settled.bakes, "the pictures were not baked again at the new scale");
            // Three frames show only part of the walking cycles, so bakes may still rise here. The
            // counts must hold still only after these 70 frames, and the clears must not have
            // moved since the resize.
            Frames(scene, 70);
            var smallerSettled = Window.atlasCounts;
            Frames(scene, 70);
            Assert.Equal(smallerSettled, Window.atlasCounts);
            Assert.Equal(smaller.clears, smallerSettled.clears);

            var path = Path.Combine(Path.GetTempPath(), "vell-window-shots", "atlas-360.png");
            Window.SaveScreenshot(path);
            using var shot = new Screenshot(path);
            Assert.Equal(360, shot.Width);
            Assert.True(shot.Share(135, 3, 355, 60, Palette.tomato) > 0.6, "the top bar is not drawn at the new size");
        }
        finally
        {
            // Runs after a failed assertion too, because later tests sample fixed pixel positions
            // in this same window.
            Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        }
    }

    [SkippableFact]
    public void A_line_is_laid_out_once_while_it_stays_the_same()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        // Kept outside the scene's builder so that the test can change the text once the scene is
        // running.
        Text? label = null;
        using var scene = new DemoScene(_ =>
        {
            var canvas = new GameObject("Labels").AddComponent<Canvas>();
            canvas.sortingOrder = 20;
            var box = DemoScene.Box(canvas, "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 120));
            label = box.gameObject.AddComponent<Text>();
            label.text = "Cash 1,250";
            label.fontSize = 60;
        });
        Frames(scene, 3);
        // The count covers the whole window, not just this label, so the demo scene's other lines
        // must stay unchanged as well for the two comparisons to hold.
        int layouts = Window.atlasCounts.layouts;
        Frames(scene, 30);
        Assert.Equal(layouts, Window.atlasCounts.layouts);

        // One changed string, drawn for 30 frames, may add one layout only: the new line is laid
        // out on its first frame and reused for the other 29.
        label!.text = "Cash 1,300";
        Frames(scene, 30);
        Assert.Equal(layouts + 1, Window.atlasCounts.layouts);
    }

    [SkippableFact]
    public void A_frame_costs_the_same_few_draw_calls_however_many_pictures_and_labels_it_holds()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        Skip.IfNot(DrawCallCounter.installed, "The draw calls of this window library cannot be counted.");
        long CallsPerFrame(DemoScene scene)
        {
            // Past the first strides, when the figures' frames are baked.
            Frames(scene, 70);
            // The total only grows, so the cost is the difference over ten frames: a rise of 50
            // gives 5 calls a frame.
            long before = DrawCallCounter.total;
            Frames(scene, 10);
            return (DrawCallCounter.total - before) / 10;
        }

        long plain;
        // The block disposes the plain scene before the crowded one is built, so the two are never
        // measured together.
        using (var scene = new DemoScene()) plain = CallsPerFrame(scene);
        long crowded;
        using (var scene = new DemoScene(_ =>
        {
            var canvas = new GameObject("Crowd").AddComponent<Canvas>();
            canvas.sortingOrder = 30;
            var ids = new[] { "coin", "diamond", "icon_shop", "star", "lock" };
            for (int i = 0; i < 60; i++)
            {
                // Ten cells to a row and six rows, 100 units apart with boxes of 90, so neighbours
                // do not overlap. Cell 37 is in column 7 of row 3, at x 60 + 700 = 760 and y 300 +
                // 300 = 600.
                var cell = DemoScene.Box(canvas, "Cell" + i, Vector2.Zero, Vector2.Zero, new Vector2(60 + i % 10 * 100, 300 + i / 10 * 100), new Vector2(90, 90));
                cell.gameObject.AddComponent<Image>().sprite = ids[i % ids.Length];
                var text = DemoScene.Box(cell, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
                text.text = "x" + i;
                text.outline = true;
            }
        })) crowded = CallsPerFrame(scene);

        // The limit guards the plain scene, and the equality guards the batching: 60 pictures and
        // 60 outlined labels must not add a single call.
        Assert.True(plain <= 6, $"{plain} draw calls a frame");
        Assert.Equal(plain, crowded);
    }

    [SkippableFact]
    public void An_opaque_wall_leaves_out_what_lies_under_it_and_a_see_through_one_does_not()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        SpriteRenderer? veil = null;
        using var scene = new DemoScene(_ =>
        {
            // A see-through wall over the middle of the first floor's wall.
            veil = new GameObject("Veil").AddComponent<SpriteRenderer>();
            veil.transform.localPosition = new Vector3(640, 610, 0);
            veil.sprite = "room_mustard";
            veil.size = new Vector2(200, 100);
            veil.pivot = new Vector2(0.5f, 0.5f);
            veil.color = Palette.white.WithAlpha(0.5f);
            veil.sortingOrder = 5;
        });
        Frames(scene, 3);
        var (wallX, wallY) = Pixel(new Vector2(260, 1000));
        var (veilX, veilY) = Pixel(new Vector2(640, 610));
        // The second floor's bare wall: only the wall fills it, the backdrop under it is left out.
        Assert.Equal(1, Window.QuadsOver(wallX, wallY));
        // Under the veil the first floor's wall (itself opaque over the backdrop) and the veil both draw.
        Assert.Equal(2, Window.QuadsOver(veilX, veilY));

        var path = Path.Combine(Path.GetTempPath(), "vell-window-shots", "wall-cover.png");
        Window.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        // Read now, because the next screenshot is written over the same path.
        var veilShown = shot.At(veilX, veilY);
        // At alpha 0 the veil adds nothing to the picture, so a differing pixel proves that the
        // veil was really drawn at half alpha and not merely counted as a quad.
        veil!.color = Palette.white.WithAlpha(0f);
        Frames(scene, 1);
        Window.SaveScreenshot(path);
        using var bare = new Screenshot(path);
        Assert.NotEqual(bare.At(veilX, veilY), veilShown);
    }

    [SkippableFact]
    public void The_clear_margin_of_a_figure_is_neither_drawn_nor_counted_as_changed()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene();
        Frames(scene, 3);
        var chef = SceneManager.Find("Building/Chef1")!.GetComponent<Figure>()!;
        var (left, bottom, width, height) = chef.worldBox;
        // Just outside its box on either side, where its picture keeps a clear margin: only the wall is drawn.
        foreach (float across in new[] { -0.04f, 1.04f })
        {
            var (x, y) = Pixel(new Vector2(left + width * across, bottom + height * 0.5f));
            Assert.True(1 == Window.QuadsOver(x, y), $"{Window.QuadsOver(x, y)} quads at {across} of the width");
        }
        var (midX, midY) = Pixel(new Vector2(left + width * 0.5f, bottom + height * 0.5f));
        // At the middle of the box the figure itself is drawn over the wall, which makes two; this
        // shows that the single quads above are not due to a missing figure.
        Assert.Equal(2, Window.QuadsOver(midX, midY));
    }

    (int x, int y) Pixel(Vector2 world)
    {
        // World to canvas to window, in that order, since the second step depends on the window's
        // current size. The fractions are cut off to give the whole pixel that QuadsOver and
        // Screenshot.At take.
        var canvas = WorldView.ToCanvas(world);
        var screen = Window.CanvasToScreen(canvas);
        return ((int)screen.X, (int)screen.Y);
    }

    [SkippableFact]
    public void An_opaque_panel_leaves_out_only_what_lies_under_it()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene(_ =>
        {
            var canvas = new GameObject("Over").AddComponent<Canvas>();
            canvas.sortingOrder = 40;
            // An opaque panel over the right half of the top bar, with a coin on it.
            var cover = DemoScene.Box(canvas, "Cover", new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, 100), new Vector2(0, 200));
            var coverImage = cover.gameObject.AddComponent<Image>();
            coverImage.color = Palette.cream;
            coverImage.shadow = true;
            DemoScene.Box(cover, "Coin", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120))
                .gameObject.AddComponent<Image>().sprite = "coin";
            // A see-through veil over the shop button: the button must still show.
            DemoScene.Box(canvas, "Veil", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 160))
                .gameObject.AddComponent<Image>().color = Palette.cream.WithAlpha(0.5f);
        });
        Frames(scene, 3);
        var path = Path.Combine(Path.GetTempPath(), "vell-window-shots", "cover.png");
        Window.SaveScreenshot(path);
        using var shot = new Screenshot(path);

        // The three samples belong together: the panel covers the bar, the coin drawn after the
        // panel stays, and the bar beside the panel stays.
        Assert.True(shot.Share(280, 10, 360, 90, Palette.cream, 8) > 0.9, "the opaque panel is not whole");
        Assert.True(shot.Share(385, 30, 425, 70, Palette.Hex(0xFFC83D), 40) > 0.3, "the coin on the panel was left out");
        Assert.True(shot.Share(20, 10, 250, 90, Palette.tomato) > 0.3, "the top bar beside the panel was left out");
        // Half alpha leaves the mean of the two colours in each channel: 0.4 under 0.8 shows as
        // 0.6. The type is written out in full because Raylib_cs has a Color too.
        var blend = new Vell.Platform.Color((Palette.mint.r + Palette.cream.r) / 2, (Palette.mint.g + Palette.cream.g) / 2, (Palette.mint.b + Palette.cream.b) / 2, 1f);
        // The pill's light band over the deep mint is within 28 of the plain blend.
        Assert.True(shot.Share(180, 455, 360, 505, blend, 28) > 0.5, "the shop button does not show through the veil");
    }
}
