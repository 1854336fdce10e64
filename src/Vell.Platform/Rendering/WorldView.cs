using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Rendering;

/// <summary>
/// The camera over the building. World units are canvas units; world space has x to the right and y UP from
/// the ground (floor n sits above floor n-1), with x = 0 at the viewport's left edge. The view shows the
/// world band [scroll, scroll + viewport.height] in <see cref="viewport"/>, a box of the canvas; dragging down
/// or the wheel up raises <see cref="scroll"/> to show higher floors, clamped to the content's height.
/// The most recently enabled view is <see cref="main"/>.
/// </summary>
public sealed class WorldView : MonoBehaviour
{
    static readonly List<WorldView> live = new();

    Rect viewportValue = CanvasSpace.Full;
    float contentHeightValue;
    float scrollValue;

    public static WorldView? main => live.Count > 0 ? live[^1] : null;

    /// <summary>Where the world shows on the canvas (e.g. between the top and bottom bars).</summary>
    public Rect viewport
    {
        get => viewportValue;
        set { viewportValue = value; Reclamp(); }
    }

    /// <summary>Height of the building in world units; the view never scrolls past its top.</summary>
    public float contentHeight
    {
        get => contentHeightValue;
        set { contentHeightValue = MathF.Max(0f, value); Reclamp(); }
    }

    /// <summary>World height at the viewport's bottom edge, in [0, <see cref="maxScroll"/>].</summary>
    public float scroll
    {
        get => scrollValue;
        set
        {
            float clamped = Math.Clamp(value, 0f, maxScroll);
            if (clamped == scrollValue) return;
            scrollValue = clamped;
            LayoutVersion.Invalidate();
        }
    }

    public float maxScroll => MathF.Max(0f, contentHeightValue - viewportValue.height);

    /// <summary>Follows the pointer: moving it down by d canvas units shows d units more of the top.</summary>
    public void ScrollBy(float pointerDeltaY) => scroll = scrollValue + pointerDeltaY;

    public Vector2 WorldToCanvas(Vector2 world) => new(viewportValue.x + world.X, viewportValue.yMax - (world.Y - scrollValue));

    public Vector2 CanvasToWorld(Vector2 canvas) => new(canvas.X - viewportValue.x, viewportValue.yMax - canvas.Y + scrollValue);

    /// <summary>Through the main view; without one the world's origin is the canvas's bottom-left corner.</summary>
    public static Vector2 ToCanvas(Vector2 world) =>
        main?.WorldToCanvas(world) ?? new Vector2(world.X, CanvasSpace.Height - world.Y);

    /// <summary>The canvas box the world shows in (the whole canvas without a view).</summary>
    public static Rect Viewport => main?.viewportValue ?? CanvasSpace.Full;

    void Reclamp()
    {
        scrollValue = Math.Clamp(scrollValue, 0f, maxScroll);
        LayoutVersion.Invalidate();
    }

    protected override void OnEnable()
    {
        live.Remove(this);
        live.Add(this);
        LayoutVersion.Invalidate();
    }

    protected override void OnDisable()
    {
        live.Remove(this);
        LayoutVersion.Invalidate();
    }

    internal static void Reset() => live.Clear();
}
