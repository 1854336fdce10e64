using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

/// <summary>A popup layer that fills the window: how much larger its content is drawn, and that clicks land on what is drawn.</summary>
public sealed class WindowLayerTests : IDisposable
{
    readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    public static TheoryData<int, int, int, float, float, float> Scales => new()
    {
        // window, UI scale %, content => scale
        { 540, 960, 100, 900, 1000, 1f },          // the portrait shape: as laid out
        { 1080, 1920, 100, 1000, 1700, 1f },       // the tallest popup still fits unscaled
        { 600, 960, 100, 900, 1000, 1200f / 1080f },  // a little wider, a little larger
        { 1280, 720, 100, 900, 1000, 1.5f },       // wide: the full growth
        { 1280, 720, 100, 1000, 1600, 1920f * CanvasSpace.Room / 1600f },  // a tall popup, held by the window's height
        { 1920, 1080, 150, 900, 600, 2.25f },      // wide and 150 %
        { 540, 960, 150, 900, 600, 1080f * CanvasSpace.Room / 900f },      // portrait, 150 %: held by the width
        { 540, 960, 90, 900, 1000, 0.9f },         // 90 % shrinks
        { 540, 960, 100, 1050, 1900, 1f },         // what fits without the margin is left as laid out
        { 540, 960, 100, 1000, 2400, 0.8f },       // what does not fit at all shrinks until it does
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_content_grows_with_the_room_and_the_ui_scale_but_never_off_the_window(int width, int height, int percent, float contentW, float contentH, float expected)
    {
        CanvasSpace.SetWindow(width, height);
        DisplaySettings.uiScalePercent = percent;
        float scale = CanvasSpace.LayerScale(new Vector2(contentW, contentH));
        Assert.Equal(expected, scale, 3);
        var visible = CanvasSpace.Visible;
        Assert.True(contentW * scale <= visible.width && contentH * scale <= visible.height);
    }

    (RectTransform layer, Button button) Popup()
    {
        var canvas = ui.Canvas("Popups", 10);
        var layer = new GameObject("Layer", canvas.transform).AddComponent<RectTransform>().FitWindow(new Vector2(900, 1000));
        layer.gameObject.AddComponent<Image>();
        var panel = new GameObject("Panel", layer.transform).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1000));
        var button = new GameObject("Button", panel.transform).AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 800), new Vector2(200, 100));
        button.gameObject.AddComponent<Image>();
        return (layer, button.gameObject.AddComponent<Button>());
    }

    [Fact]
    public void In_a_wide_window_the_layer_covers_it_and_a_click_lands_on_the_button_where_it_is_drawn()
    {
        CanvasSpace.SetWindow(1280, 720);
        var (layer, button) = Popup();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // 1280 x 720 shows 3413 x 1920 canvas units, centred on the canvas.
        Assert.Equal(new Rect(-1166.67f, 0f, 3413.33f, 1920f), Round(layer.rect));
        // The panel is 1.5 times larger about the window's centre; the button inside it with it.
        var panel = layer.gameObject.Find("Panel")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Rect(540f - 675f, 960f - 750f, 1350f, 1500f), panel.rect);
        Assert.Equal(new Rect(-135f + 150f, 210f + 1200f, 300f, 150f), button.rectTransform.rect);

        // Where the button would lie unscaled is the layer now, which swallows the click.
        Assert.False(EventSystem.Click(new Vector2(90f + 100f + 100f, 460f + 800f + 50f)));
        Assert.True(EventSystem.Click(button.rectTransform.rect.center));
        Assert.Equal(1, clicks);
        // Beside the canvas the layer still catches clicks, as it dims what is there.
        Assert.Equal(layer.gameObject, EventSystem.Raycast(new Vector2(-600f, 960f)));
    }

    [Fact]
    public void A_new_ui_scale_moves_what_is_drawn_and_clicked_from_the_next_layout()
    {
        CanvasSpace.SetWindow(540, 960);
        var (_, button) = Popup();
        var before = button.rectTransform.rect;
        DisplaySettings.uiScalePercent = 90;
        var after = button.rectTransform.rect;

        Assert.Equal(before.width * 0.9f, after.width, 3);
        Assert.Equal(button.gameObject, EventSystem.Raycast(after.center));
        Assert.Equal(90, PlayerPrefs.GetInt(DisplaySettings.UiScaleKey));
    }

    static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
