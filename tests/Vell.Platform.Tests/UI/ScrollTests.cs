/*
 * Covers the two things that scroll: a ScrollRect list on a screen canvas, and the WorldView that
 * shows a tall building. Input goes through EventSystem where the routing matters and straight to
 * ScrollBy or the position properties where the clamping does. The last tests put a button on a
 * world-space canvas, so that scrolling the view decides whether it can be clicked, by EventSystem
 * or by GameDriver.
 */
using System.Numerics;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

public sealed class ScrollTests : IDisposable
{
    readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    (ScrollRect scroll, RectTransform content, Button row0) List(int rows)
    {
        // The view is 1000 high at y 100, and the content starts with no height and is fitted to
        // its rows. Ten rows of 250 make 2500, so the offset can run from 0 to 1500. Callers must
        // ask for at least one row, or the returned button is null.
        var canvas = ui.Canvas();
        var view = UIFixture.Box(canvas, "View", 0, 100, 1080, 1000);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Box(view, "Content", 0, 0, 1080, 0);
        content.gameObject.AddComponent<VerticalLayoutGroup>().childControlWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        Button? first = null;
        for (int i = 0; i < rows; i++)
        {
            var row = UIFixture.ButtonAt(content, "Row" + i, 0, 0, 1080, 250);
            first ??= row;
        }
        return (scroll, content, first!);
    }

    [Theory]
    // wheel-style deltas (+y moves content down) => offset after clamping to 10 rows of 250 in a 1000 view
    [InlineData(-300f, 300f)]
    [InlineData(-5000f, 1500f)]
    [InlineData(400f, 0f)]
    public void Scroll_view_moves_its_content_within_bounds(float delta, float expectedOffset)
    {
        var (scroll, content, _) = List(10);
        Assert.True(EventSystem.Scroll(new Vector2(500, 500), new Vector2(0, delta)));

        Assert.Equal(expectedOffset, scroll.scrollOffset.Y);
        // Scrolling moves the content up from the view's top at y 100. The normalized position
        // runs the other way, 1 at the top and 0 at the bottom: an offset of 300 gives 1 - 300 /
        // 1500 = 0.8.
        Assert.Equal(100 - expectedOffset, content.rect.y);
        Assert.Equal(1f - expectedOffset / 1500f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_and_dragging_agree_and_short_content_does_not_scroll()
    {
        var (scroll, content, row0) = List(10);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1500f, scroll.scrollOffset.Y);

        int clicks = 0;
        row0.onClick.AddListener(() => clicks++);
        // From press to release the pointer goes 500 down, from 300 to 800, and the offset drops
        // by just that, from 1500 to 1000. The last stretch at the release counts, and no drag
        // threshold is deducted.
        EventSystem.PointerDown(new Vector2(500, 300));
        EventSystem.PointerMove(new Vector2(500, 700));
        EventSystem.PointerUp(new Vector2(500, 800));
        Assert.Equal(1000f, scroll.scrollOffset.Y);
        Assert.Equal(0, clicks);

        // Two rows make 500 in a 1000 view. With no room to scroll, the offset stays 0 and the
        // normalized position reads 1.
        var (shortList, _, _) = List(2);
        shortList.ScrollBy(new Vector2(0, -500));
        Assert.Equal(0f, shortList.scrollOffset.Y);
        Assert.Equal(1f, shortList.verticalNormalizedPosition);
    }

    [Fact]
    public void Content_that_shrinks_pulls_the_view_back_inside_it()
    {
        var (scroll, content, _) = List(10);
        scroll.verticalNormalizedPosition = 0f;
        // Deactivated rows keep their child index. Three rows remain, 750 high, which is less than
        // the view, so the old offset of 1500 must fall to 0; a frame is run before it is read.
        for (int i = 9; i >= 3; i--) content.transform.GetChild(i).gameObject.SetActive(false);
        ui.Engine.Frames(1);
        Assert.Equal(0f, scroll.scrollOffset.Y);
    }

    [Fact]
    public void The_world_view_scrolls_where_no_screen_widget_is_and_clamps_to_the_building()
    {
        var view = new GameObject("World").AddComponent<WorldView>();
        view.viewport = new Rect(0, 200, 1080, 1500);
        // The scroll range is 4000 - 1500 = 2500. Here a positive delta raises the scroll, as the
        // building moves down to show its higher floors.
        view.contentHeight = 4000;
        var canvas = ui.Canvas();
        UIFixture.Box(canvas, "TopBar", 0, 0, 1080, 200).gameObject.AddComponent<Image>();

        Assert.True(EventSystem.Scroll(new Vector2(500, 900), new Vector2(0, 1000)));
        Assert.Equal(1000f, view.scroll);
        // The point is on the top bar, outside the viewport, so the world must not move.
        Assert.False(EventSystem.Scroll(new Vector2(500, 100), new Vector2(0, 1000)));
        EventSystem.BeginDrag(new Vector2(500, 500));
        // The drag covers 4500 from a scroll of 1000 and is held at the limit of 2500, though the
        // pointer has left the canvas.
        EventSystem.Drag(new Vector2(500, 5000));
        EventSystem.EndDrag(new Vector2(500, 5000));
        Assert.Equal(2500f, view.scroll);
        view.ScrollBy(-99999);
        Assert.Equal(0f, view.scroll);

        // World y goes up: the ground line sits at the viewport's bottom, 1000 world units higher is 1000 canvas units up.
        Assert.Equal(new Vector2(40, 1700), view.WorldToCanvas(new Vector2(40, 0)));
        view.scroll = 300;
        // The viewport's bottom is 200 + 1500 = 1700, so canvas y is 1700 - 1000 + 300 = 1000.
        // Input and output coincide here, and the inverse below uses the same numbers.
        Assert.Equal(new Vector2(40, 1000), view.WorldToCanvas(new Vector2(40, 1000)));
        Assert.Equal(new Vector2(40, 1000), view.CanvasToWorld(new Vector2(40, 1000)));
    }

    // A floor at world height 3000 in a 5000-high building; its canvas holds one button, counted in the journal.
    static (WorldView view, GameObject upgrade) FloorWithButton(List<string> journal)
    {
        var view = new GameObject("World").AddComponent<WorldView>();
        view.contentHeight = 5000;
        var floor = new GameObject("Floor3");
        floor.transform.localPosition = new Vector3(540, 3000, 0);
        var canvas = new GameObject("FloorCanvas", floor.transform).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(1080, 400);
        // World x 540 with pivot x 0.5 makes the 1080-wide canvas span 0..1080, which keeps the
        // button's x at 40 on the screen.
        canvas.rectTransform.pivot = new Vector2(0.5f, 1f);
        UIFixture.ButtonAt(canvas, "Upgrade", 40, 40, 200, 200, journal);
        return (view, canvas.gameObject.Find("Upgrade")!);
    }

    [Fact]
    public void A_button_on_a_world_canvas_is_clicked_where_the_world_view_shows_it()
    {
        var journal = new List<string>();
        var (view, upgrade) = FloorWithButton(journal);

        // At scroll 0 world height 3000 is shown at 1920 - 3000 = -1080, above the top of the
        // screen, so the click is refused.
        Assert.Throws<InvalidOperationException>(() => EventSystem.ClickObject(upgrade));
        view.scroll = 2000;
        // The canvas's bottom edge (pivot y 1) sits on Floor3's ground line, world y 3000, shown at canvas
        // y 1920 - 1000 = 920; the canvas spans 520..920 and the button starts 40 below its top.
        Assert.Equal(new Rect(40, 560, 200, 200), upgrade.GetComponent<RectTransform>()!.rect);
        EventSystem.ClickObject(upgrade);
        Assert.Single(journal);
    }

    [Fact]
    public void Scrolling_into_view_drags_the_world_as_a_player_would_until_the_button_can_be_tapped()
    {
        var journal = new List<string>();
        var (view, upgrade) = FloorWithButton(journal);
        var driver = new Vell.Platform.Hosting.GameDriver(ui.Engine.Engine);

        Assert.True(driver.ScrollIntoView("Floor3/FloorCanvas/Upgrade"));
        Assert.True(view.scroll > 0);
        // The drag that brings the button into view must not press it on the way.
        Assert.Empty(journal);
        driver.Click("Floor3/FloorCanvas/Upgrade");
        Assert.Single(journal);

        float scrolled = view.scroll;
        // False means that nothing was scrolled: the button is already within reach, or the path
        // leads to no object. The return value doesn't tell these two apart.
        Assert.False(driver.ScrollIntoView("Floor3/FloorCanvas/Upgrade"));
        Assert.False(driver.ScrollIntoView("Floor3/NoSuchButton"));
        Assert.Equal(scrolled, view.scroll);
    }
}
