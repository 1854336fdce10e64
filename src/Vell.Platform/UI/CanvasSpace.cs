using System.Numerics;

namespace Vell.Platform.UI;

/// <summary>
/// The logical portrait canvas every screen is laid out in; the host fits it to the window, centred at full
/// height (or full width in a window taller than the portrait shape). A window of another shape shows more
/// than the canvas beside it: <see cref="Visible"/>. Popups that fill the window (<see cref="RectTransform.FitWindow"/>)
/// cover all of it and draw their content larger where the window has room (<see cref="LayerScale"/>).
/// Drawing and hit-testing both read these boxes, so what is seen is what is clicked.
/// </summary>
public static class CanvasSpace
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>A popup in a window wider than the canvas grows at most this much (before the player's UI scale).</summary>
    public const float WideGrowth = 1.5f;

    /// <summary>Share of the window's height and width a scaled popup may take at most.</summary>
    public const float Room = 0.96f;

    public static Rect Full => new(0f, 0f, Width, Height);

    /// <summary>Window pixels per canvas unit and the canvas's top-left corner in the window, for a window size.</summary>
    public static (float scale, Vector2 offset) Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Width, windowHeight / Height);
        if (scale <= 0f) scale = 1e-3f;
        var offset = new Vector2((windowWidth - Width * scale) * 0.5f, (windowHeight - Height * scale) * 0.5f);
        return (scale, offset);
    }

    /// <summary>The whole window in canvas units: the canvas and whatever the window shows beside it.</summary>
    public static Rect Visible => RunState.Current.Part<Window>().visible;

    /// <summary>Tells the layout the window's size in pixels; the host calls it every frame (headless runs keep the canvas's own shape).</summary>
    public static void SetWindow(int windowWidth, int windowHeight)
    {
        var window = RunState.Current.Part<Window>();
        if (window.width == windowWidth && window.height == windowHeight) return;
        window.width = windowWidth;
        window.height = windowHeight;
        window.visible = VisibleIn(windowWidth, windowHeight);
        LayoutVersion.Invalidate();
    }

    /// <summary>A window of a size in canvas units: the canvas and whatever it shows beside it.</summary>
    public static Rect VisibleIn(int windowWidth, int windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return new Rect(-offset.X / scale, -offset.Y / scale, windowWidth / scale, windowHeight / scale);
    }

    /// <summary>
    /// How much larger than laid out a window-filling popup whose content takes <paramref name="content"/> units
    /// is drawn: up to <see cref="WideGrowth"/> as the window gets wider than the canvas, times the player's UI
    /// scale, growing only while it keeps a margin to the window's edges, and never more than fits the window.
    /// </summary>
    public static float LayerScale(Vector2 content)
    {
        var visible = Visible;
        float wide = MathF.Min(WideGrowth, MathF.Max(1f, visible.width / Width));
        float fits = MathF.Min(visible.height / MathF.Max(1f, content.Y), visible.width / MathF.Max(1f, content.X));
        // What fits the window as laid out stays as it is; only growth keeps the margin.
        float room = MathF.Max(MathF.Min(1f, fits), fits * Room);
        return MathF.Min(wide * DisplaySettings.uiScale, room);
    }

    /// <summary>
    /// How much larger than laid out the screen's bars are drawn: the player's UI scale where the window has
    /// room beside the canvas for them, never narrower than the canvas.
    /// </summary>
    public static float BarScale => Math.Clamp(DisplaySettings.uiScale, 1f, MathF.Max(1f, Visible.width / Width));

    /// <summary>
    /// Window pixels a canvas unit of the restaurant should take at least, so that its smallest labels (about 19
    /// units) stay 11 pixels tall: a landscape window fitting the portrait canvas to its height would draw them at 7.
    /// </summary>
    public const float ReadablePixelsPerUnit = 0.6f;

    /// <summary>
    /// How much larger than laid out the restaurant (the building and its bars) is drawn: enough to be readable
    /// where the window is wider than the portrait canvas, never wider than the window. 1 in a portrait window.
    /// </summary>
    public static float RestaurantZoom
    {
        get
        {
            var window = RunState.Current.Part<Window>();
            var (scale, _) = Fit(window.width, window.height);
            float room = Visible.width / Width;
            return Math.Clamp(ReadablePixelsPerUnit / scale, 1f, MathF.Max(1f, room));
        }
    }

    sealed class Window
    {
        public int width = (int)CanvasSpace.Width, height = (int)CanvasSpace.Height;
        public Rect visible = Full;
    }
}
