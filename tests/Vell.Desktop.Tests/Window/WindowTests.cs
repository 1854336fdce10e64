/*
 * Draws small demo scenes in a real window and checks the saved picture rather than the scene's
 * own state alone. Each test skips without a display, builds a DemoScene, lets Run step the window
 * and save a screenshot, then measures colours in fixed rectangles of it. Input goes through
 * EventSystem in canvas units, while screenshots are read in window pixels, so positions halve
 * between the two. The window comes from the fixture and outlives each test; the scene and the
 * screenshots are disposed by the test that made them.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// Classes of one xUnit collection don't run in parallel, which matters because the window,
/// SceneManager, EventSystem and the Debug.LineLogged event are shared state.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public WindowTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// Steps the scene at a fixed 1/60 s a frame, so a frame count is a span of game time (120
    /// frames are 2 s) however fast the machine is. Give each picture of a test its own name, as
    /// the name alone decides the file.
    /// </summary>
    string Run(DemoScene scene, int frames, string name)
    {
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < frames; i++) Assert.True(window.Frame(scene.Engine));
        var path = Path.Combine(Shots, name + ".png");
        window.SaveScreenshot(path);
        return path;
    }

    [SkippableFact]
    public void The_scene_draws_its_bars_building_and_letters()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene();
        using var shot = new Screenshot(Run(scene, 20, "scene"));

        // The rectangles below are fixed pixel positions, so they mean something only at this
        // size.
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        Assert.True(shot.DistinctColours() > 20, "the picture looks blank");
        // Window pixels are half canvas units at 540 x 960.
        Assert.True(shot.Share(200, 5, 530, 90, Palette.tomato) > 0.6, "top bar is not tomato");
        Assert.True(shot.Share(5, 870, 530, 955, Palette.cream, 30) > 0.15, "bottom bar is not cream");
        // Mint must be nearly absent here and plentiful on the button below, so a picture flooded
        // with mint can't pass both checks.
        Assert.True(shot.Share(200, 240, 530, 420, Palette.mint, 40) < 0.05);
        Assert.True(shot.Share(170, 445, 370, 515, Palette.mint, 40) > 0.3, "the shop button is not mint");
        Assert.NotNull(display.Window!.fontPath);
        // The letter panel holds dark text on cream.
        Assert.True(shot.Share(40, 140, 500, 185, Palette.brown, 60) > 0.03, "no letters in the panel");
    }

    [SkippableFact]
    public void A_click_through_the_shared_input_path_changes_what_is_drawn()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene();
        // The first test finds this bar tomato, so mustard in the same rectangle can only come
        // from the click.
        scene.Shop.onClick.AddListener(() => scene.TopBar.color = Palette.mustard);
        Run(scene, 2, "before-click");

        EventSystem.ClickObject(scene.Shop.gameObject);
        using var shot = new Screenshot(Run(scene, 2, "after-click"));
        Assert.True(shot.Share(200, 5, 530, 90, Palette.mustard) > 0.6, "the click did not reach the button");
    }

    [SkippableFact]
    public void A_popup_dims_the_screen_and_shields_the_button_behind_it()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        GameObject? popup = null;
        using var scene = new DemoScene(_ =>
        {
            var canvas = new GameObject("Popups").AddComponent<Canvas>();
            canvas.sortingOrder = 10;
            popup = canvas.gameObject;
            var dim = DemoScene.Box(canvas, "Dimmer", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            dim.gameObject.AddComponent<Image>().color = Palette.dimmer;
            // Centred 300 units below the middle of the 1080 x 1920 canvas: it spans 90 to 990
            // across and 1010 to 1510 down, or 45 to 495 and 505 to 755 in window pixels. The
            // cream check at the end samples inside that.
            var window = DemoScene.Box(dim, "Window", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 500));
            var image = window.gameObject.AddComponent<Image>();
            image.color = Palette.cream;
            image.cornerRadius = 40;
            image.shadow = true;
            var title = DemoScene.Box(window, "Title", Vector2.Zero, new Vector2(1, 0.4f), Vector2.Zero, new Vector2(-80, 0)).gameObject.AddComponent<Text>();
            title.text = "Günlük ödül — ¡Recompensa diaria! Tägliche Belohnung";
            title.overflow = TextOverflow.Wrap;
            title.fontSize = 70;
            title.bold = true;
        });
        int clicks = 0;
        scene.Shop.onClick.AddListener(() => clicks++);
        using var shot = new Screenshot(Run(scene, 3, "popup"));

        // A covered object refuses the click with an error naming what covers it; the count below
        // shows that the listener didn't run either.
        var error = Assert.Throws<InvalidOperationException>(() => EventSystem.ClickObject(scene.Shop.gameObject));
        Assert.Contains("covered by 'Popups/Dimmer'", error.Message);
        Assert.Equal(0, clicks);
        var (r, g, b) = shot.At(270, 10);
        Assert.True(r < 140 && g < 80, $"the top bar behind the dimmer should be dark, got {r},{g},{b}");
        Assert.True(shot.Share(100, 560, 440, 700, Palette.cream, 20) > 0.5, "the popup window is not drawn");
    }

    [SkippableFact]
    public void Dragging_the_building_scrolls_the_world_view_and_the_picture()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene();
        using var before = new Screenshot(Run(scene, 1, "scroll-before"));
        // Start below the shop button: a drag that starts on a screen button does not move the building.
        EventSystem.BeginDrag(new Vector2(600, 1100));
        // The view follows the pointer one to one: 1700 - 1100 = 600 units of scroll, which is 300
        // window pixels.
        EventSystem.EndDrag(new Vector2(600, 1700));
        Assert.Equal(600f, scene.View.scroll);
        using var after = new Screenshot(Run(scene, 1, "scroll-after"));

        // Samples 74 points down one column between the top and bottom bars. The column crosses
        // the shop button, which stays put, and evenly coloured stretches can match after moving,
        // so only more than 20 need differ.
        int differing = 0;
        for (int y = 110; y < 850; y += 10)
            if (before.At(300, y) != after.At(300, y)) differing++;
        Assert.True(differing > 20, "the building did not move");
    }

    [SkippableFact]
    public void A_slim_indicator_shows_beside_the_building_while_it_moves_and_fades_after()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var scene = new DemoScene();
        // The thumb's column: 12 to 22 canvas units in from the view's right edge, half that in window pixels.
        const int left = 530, right = 533;
        using var resting = new Screenshot(Run(scene, 2, "indicator-resting"));
        Assert.True(EventSystem.Wheel(new Vector2(600, 1100), 2));
        using var moving = new Screenshot(Run(scene, 4, "indicator-moving"));
        // The thumb's place is known only once it has moved, so it is read here, halved to window
        // pixels, and the same area is then checked in all three pictures.
        int thumbTop = (int)(scene.View.indicatorRect.y / 2), thumbBottom = (int)(scene.View.indicatorRect.yMax / 2);
        Assert.True(thumbBottom - thumbTop > 100, "the thumb should be as long as the share shown");
        Assert.True(moving.Share(left, thumbTop + 5, right, thumbBottom - 5, Palette.brown, 90) > 0.5, "no indicator while moving");
        Assert.True(resting.Share(left, thumbTop + 5, right, thumbBottom - 5, Palette.brown, 90) < 0.5, "the indicator shows at rest");
        // 120 frames give the indicator 2 s of game time to fade.
        using var after = new Screenshot(Run(scene, 120, "indicator-after"));
        Assert.True(after.Share(left, thumbTop + 5, right, thumbBottom - 5, Palette.brown, 90) < 0.5, "the indicator did not fade");
    }

    [SkippableFact]
    public void Every_sprite_of_the_art_registry_draws_without_falling_back_to_the_placeholder()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var window = display.Window!;
        // Sorted so that each sprite keeps its cell from run to run and the sheets can be compared
        // by eye.
        var ids = window.spriteIds.OrderBy(id => id, StringComparer.Ordinal).ToList();
        var warnings = new List<string>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string line)
        {
            if (level >= Microsoft.Extensions.Logging.LogLevel.Warning) warnings.Add(line);
        }
        using var scene = new DemoScene(_ =>
        {
            var canvas = new GameObject("Sheet").AddComponent<Canvas>();
            canvas.sortingOrder = 50;
            var sheet = DemoScene.Box(canvas, "Grid", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            sheet.gameObject.AddComponent<Image>().color = Palette.white;
            var grid = sheet.gameObject.AddComponent<GridLayoutGroup>();
            // With 10 units of padding and 8 between cells, a 1080-unit row holds 8 cells (8 x 125
            // + 7 x 8 = 1056 of 1060).
            grid.cellSize = new Vector2(125, 125);
            grid.spacing = new Vector2(8, 8);
            grid.padding = RectOffset.All(10);
            // The unknown name is a control: its warning proves that a fallback is noticed at all.
            foreach (var id in ids.Append("no_such_sprite"))
            {
                var cell = new GameObject(id, sheet.transform).AddComponent<RectTransform>();
                cell.gameObject.AddComponent<Image>().sprite = id;
            }
        });
        // The event is static, so the handler must come off even when Run fails, or later tests
        // would go on filling this list.
        Debug.LineLogged += Watch;
        try { Run(scene, 2, "art-sheet"); }
        finally { Debug.LineLogged -= Watch; }

        // Exactly one warning after two frames: a registry sprite that fell back would add its own
        // line.
        Assert.Equal(new[] { "Unknown sprite 'no_such_sprite': drawing a placeholder." }, warnings);
        // Guards against an empty registry, with which the check above would still pass.
        Assert.Contains("skill_cooking_speed", ids);
    }
}
