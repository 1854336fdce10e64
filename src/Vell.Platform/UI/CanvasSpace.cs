namespace Vell.Platform.UI;

/// <summary>The logical portrait canvas every screen is laid out in; the host scales it to the window.</summary>
public static class CanvasSpace
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    public static Rect Full => new(0f, 0f, Width, Height);
}
