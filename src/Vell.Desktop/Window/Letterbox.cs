using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Desktop.Window;

/// <summary>The logical canvas scaled to fit a window, centred, with room on the sides that are left over.</summary>
public readonly record struct Letterbox(float scale, Vector2 offset, int windowWidth, int windowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var (scale, offset) = CanvasSpace.Fit(windowWidth, windowHeight);
        return new Letterbox(scale, offset, windowWidth, windowHeight);
    }

    public Vector2 ToScreen(Vector2 canvas) => offset + canvas * scale;

    public Vector2 ToCanvas(Vector2 screen) => (screen - offset) / scale;

    public Rect ToScreen(Rect canvas) => new(offset.X + canvas.x * scale, offset.Y + canvas.y * scale, canvas.width * scale, canvas.height * scale);

    /// <summary>The whole window in canvas units (the canvas and the room beside it).</summary>
    public Rect visible => CanvasSpace.VisibleIn(windowWidth, windowHeight);

    /// <summary>True when the window point lies on the canvas, not on a bar.</summary>
    public bool OnCanvas(Vector2 screen) => CanvasSpace.Full.Contains(ToCanvas(screen));

    /// <summary>True when the window point lies in the window at all.</summary>
    public bool OnWindow(Vector2 screen) => screen.X >= 0 && screen.Y >= 0 && screen.X < windowWidth && screen.Y < windowHeight;
}
