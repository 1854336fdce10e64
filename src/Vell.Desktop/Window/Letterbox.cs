using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Desktop.Window;

/// <summary>The logical canvas scaled to fit a window, centred, with bars on the sides that are left over.</summary>
public readonly record struct Letterbox(float scale, Vector2 offset, int windowWidth, int windowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / CanvasSpace.Width, windowHeight / CanvasSpace.Height);
        if (scale <= 0f) scale = 1e-3f;
        var offset = new Vector2((windowWidth - CanvasSpace.Width * scale) * 0.5f, (windowHeight - CanvasSpace.Height * scale) * 0.5f);
        return new Letterbox(scale, offset, windowWidth, windowHeight);
    }

    public Vector2 ToScreen(Vector2 canvas) => offset + canvas * scale;

    public Vector2 ToCanvas(Vector2 screen) => (screen - offset) / scale;

    public Rect ToScreen(Rect canvas) => new(offset.X + canvas.x * scale, offset.Y + canvas.y * scale, canvas.width * scale, canvas.height * scale);

    /// <summary>True when the window point lies on the canvas, not on a bar.</summary>
    public bool OnCanvas(Vector2 screen) => CanvasSpace.Full.Contains(ToCanvas(screen));
}
