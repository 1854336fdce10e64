/*
 * Checks the rectangles that RectTransform and the layout components produce, in canvas units with
 * y growing downwards. Each test builds a tree through UIFixture, sets anchors, sizes or group
 * options, and then reads `rect`, which yields the resolved box without a frame being run. Most
 * start from the panel made by Parent, so expected positions include its corner at (100, 200).
 */
using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The panel spans x 100..900 and y 200..1200; changing these numbers shifts the expected
    /// values in the tests that use it.
    /// </summary>
    RectTransform Parent()
    {
        var canvas = ui.Canvas();
        return UIFixture.Box(canvas, "Panel", 100, 200, 800, 1000);
    }

    [Theory]
    // anchors min/max, pivot, anchoredPosition, sizeDelta => expected rect (x, y, w, h) inside a panel at (100, 200, 800 x 1000)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 400f, 650f, 200f, 100f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 60f, 110f, 220f, 50f, 60f)]             // top-left, offset down-right
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 50f, 60f, 840f, 1120f, 50f, 60f)]          // bottom-right corner
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -40f, 120f, 120f, 200f, 760f, 120f)]         // top strip, 20 in each side
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -100f, 150f, 250f, 700f, 900f)]     // stretched with 50 inset
    public void Rect_follows_anchors_pivot_and_size(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var parent = Parent();
        var rt = new GameObject("Child", parent.transform).AddComponent<RectTransform>();
        rt.anchorMin = new(minX, minY);
        rt.anchorMax = new(maxX, maxY);
        rt.pivot = new(pivotX, pivotY);
        rt.anchoredPosition = new(posX, posY);
        rt.sizeDelta = new(sizeX, sizeY);

        // The size is the span between the anchors plus sizeDelta, and the pivot is the point of
        // the box that sits at the anchor plus anchoredPosition. For the bottom-right row the
        // anchor is (900, 1200), the offset gives (890, 1180), and pivot (1, 1) takes off the full
        // 50 x 60, leaving (840, 1120).
        Assert.Equal(new Rect(x, y, w, h), rt.rect);
    }

    [Fact]
    public void Screen_canvas_root_is_the_whole_canvas_and_offsets_round_trip()
    {
        var canvas = ui.Canvas();
        Assert.Equal(CanvasSpace.Full, canvas.rectTransform.rect);

        var rt = UIFixture.Box(canvas, "Bar", 0, 0, 10, 10);
        rt.anchorMin = new(0, 0);
        rt.anchorMax = new(1, 0);
        // offsetMin is measured from the anchorMin corner and offsetMax from the anchorMax corner.
        // The right edge is 1080 - 20 = 1060, so the width is 1040; both anchors have y 0, so the
        // height is 130 - 30 = 100.
        rt.offsetMin = new(20, 30);
        rt.offsetMax = new(-20, 130);
        Assert.Equal(new Rect(20, 30, 1040, 100), rt.rect);
        Assert.Equal(new Vector2(20, 30), rt.offsetMin);
        Assert.Equal(new Vector2(-20, 130), rt.offsetMax);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_to_the_children()
    {
        var parent = Parent();
        var popup = UIFixture.Box(parent, "Popup", 0, 0, 400, 200);
        // Centred in the panel at (500, 700), the unscaled box would be (300, 600, 400, 200).
        // Halving it about its centre gives (400, 650, 200, 100). The child's offset (100, 50)
        // halves to (50, 25) and its size to 50 x 20.
        popup.Place(new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        popup.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UIFixture.Box(popup, "Child", 100, 50, 100, 40);

        Assert.Equal(new Rect(400, 650, 200, 100), popup.rect);
        Assert.Equal(new Rect(450, 675, 50, 20), child.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), child.lossyScale);
    }

    [Fact]
    public void Changes_are_seen_at_once_by_children_even_after_a_rect_was_cached()
    {
        var parent = Parent();
        var child = UIFixture.Box(parent, "Child", 10, 10, 50, 50);
        // This read has to come before the parent moves: it makes the child work out its rect
        // once, so the later check would catch a stale value.
        Assert.Equal(110f, child.rect.x);

        parent.anchoredPosition = new Vector2(0, 200);
        Assert.Equal(new Rect(10, 210, 50, 50), child.rect);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_skips_inactive_ones()
    {
        var parent = Parent();
        var group = parent.gameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom. Width is 800 - 10 - 10 = 780, A starts at
        // 200 + 20 = 220, and B at 220 + 50 + 5 = 275 because the hidden box takes neither height
        // nor spacing.
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        group.childControlWidth = true;
        var a = UIFixture.Box(parent, "A", 0, 0, 100, 50);
        var hidden = UIFixture.Box(parent, "Hidden", 0, 0, 100, 999);
        var b = UIFixture.Box(parent, "B", 0, 0, 100, 70);
        hidden.gameObject.SetActive(false);

        Assert.Equal(new Rect(110, 220, 780, 50), a.rect);
        Assert.Equal(new Rect(110, 275, 780, 70), b.rect);
        // Preferred width is the widest child plus the side padding, 100 + 20; preferred height is
        // 20 + 50 + 5 + 70 = 145.
        Assert.Equal(new Vector2(120, 145), group.preferredSize);

        hidden.gameObject.SetActive(true);
        // Once shown, the middle box adds its 999 and one more spacing: 275 + 999 + 5 = 1279.
        Assert.Equal(new Rect(110, 1279, 780, 70), b.rect);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 200f)]
    [InlineData(TextAnchor.MiddleCenter, 450f, 650f)]
    [InlineData(TextAnchor.LowerRight, 800f, 1100f)]
    public void Horizontal_group_aligns_its_block(TextAnchor alignment, float firstX, float y)
    {
        var parent = Parent();
        var group = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childAlignment = alignment;
        group.spacing = 0;
        var a = UIFixture.Box(parent, "A", 0, 0, 50, 100);
        UIFixture.Box(parent, "B", 0, 0, 50, 100);

        // The two boxes form a 100 x 100 block, and A's corner is the block's corner. Centred,
        // that is 100 + (800 - 100) / 2 = 450 and 200 + (1000 - 100) / 2 = 650.
        Assert.Equal(new Rect(firstX, y, 50, 100), a.rect);
    }

    [Fact]
    public void Horizontal_group_with_forced_expansion_shares_the_width()
    {
        var parent = Parent();
        var group = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = group.childForceExpandWidth = group.childControlHeight = true;
        group.spacing = 20;
        var a = UIFixture.Box(parent, "A", 0, 0, 100, 10);
        var b = UIFixture.Box(parent, "B", 0, 0, 300, 10);

        // 800 - 20 spacing - 400 preferred = 380 left over, 190 each.
        Assert.Equal(new Rect(100, 200, 290, 1000), a.rect);
        // B starts after A's 290 and the spacing, 100 + 290 + 20 = 410, and ends at 900, the
        // panel's right edge. Controlled height stretches both from 10 to 1000.
        Assert.Equal(new Rect(410, 200, 490, 1000), b.rect);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitted_content_grows_with_its_children()
    {
        var canvas = ui.Canvas();
        var content = UIFixture.Box(canvas, "Content", 0, 0, 1080, 0);
        // The content is stretched across the canvas width and has no height of its own, so the
        // height checked at the end must come from the fitter.
        content.anchorMin = new(0, 0);
        content.anchorMax = new(1, 0);
        content.sizeDelta = new(0, 0);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(300, 200);
        grid.spacing = new(30, 10);
        grid.padding = RectOffset.All(15);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(UIFixture.Box(content, "Cell" + i, 0, 0, 1, 1));

        // 1080 wide fits 3 columns of 300 with 30 between them; 7 cells make 3 rows.
        Assert.Equal(new Rect(15, 15, 300, 200), cells[0].rect);
        // Columns are 330 apart and rows 210: the third cell is at 15 + 2 * 330 = 675, and the
        // seventh opens the third row at 15 + 2 * 210 = 435. The cells' own 1 x 1 size is replaced
        // by cellSize.
        Assert.Equal(new Rect(675, 15, 300, 200), cells[2].rect);
        Assert.Equal(new Rect(15, 435, 300, 200), cells[6].rect);
        Assert.Equal(15 + 3 * 200 + 2 * 10 + 15, content.rect.height);
    }
}
