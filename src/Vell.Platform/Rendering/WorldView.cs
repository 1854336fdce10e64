using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Rendering;

/// <summary>
/// The camera over the building. World units are canvas units at a <see cref="zoom"/> of 1; world space has x to
/// the right and y UP from the ground (floor n sits above floor n-1), with x = 0 at the viewport's left edge. The
/// view shows the world band [scroll, scroll + viewport.height / zoom] in <see cref="viewport"/>, a box of the
/// canvas; dragging down or the wheel up raises <see cref="scroll"/> to show higher floors, clamped to the
/// content's height. Zoomed, the building grows about the viewport's centre line and its ground, and shows in
/// the wider <see cref="shown"/> box. The most recently enabled view is <see cref="main"/>.
/// </summary>
public sealed class WorldView : MonoBehaviour
{
    /// <summary>Canvas units one wheel notch moves at least.</summary>
    public const float MinWheelStep = 120f;

    /// <summary>A wheel notch moves this share of the building, so any building is crossed in about a dozen notches.</summary>
    public const int NotchesToCross = 12;

    /// <summary>How far a fling may carry past either end before it springs back, in canvas units.</summary>
    public const float BounceRoom = 80f;

    /// <summary>Seconds the scroll indicator stays after the view stopped, before it fades out.</summary>
    public const float IndicatorHoldSeconds = 0.6f;

    const float IndicatorFadeSeconds = 0.3f;
    const float Friction = 3.5f;          // a fling loses this share of its speed per second, continuously
    const float StopSpeed = 20f;          // canvas units per second below which a glide ends
    const float Spring = 180f;            // pull back per unit past an end (critically damped)
    const float GlideRate = 14f;          // keys and wheel ease towards their target at this rate
    const float SubStep = 1f / 120f;      // the spring stays stable at long frames

    static List<WorldView> live => RunState.Current.worldViews;

    Rect viewportValue = CanvasSpace.Full;
    float zoomValue = 1f;
    float contentHeightValue;
    float scrollValue;
    float velocity;
    float? glideTarget;
    double lastMoved = double.NegativeInfinity;

    public static WorldView? main => live.Count > 0 ? live[^1] : null;

    /// <summary>Where the world shows on the canvas (e.g. between the top and bottom bars).</summary>
    public Rect viewport
    {
        get => viewportValue;
        set { viewportValue = value; Reclamp(); }
    }

    /// <summary>Canvas units per world unit (at least 1): a landscape window draws the building larger, showing fewer floors.</summary>
    public float zoom
    {
        get => zoomValue;
        set
        {
            float z = MathF.Max(1f, value);
            if (z == zoomValue) return;
            zoomValue = z;
            Reclamp();
        }
    }

    /// <summary>Where the zoomed building shows on the canvas: the viewport, as much wider as the building grew.</summary>
    public Rect shown
    {
        get
        {
            float half = viewportValue.width * zoomValue / 2f;
            return Rect.FromMinMax(viewportValue.center.X - half, viewportValue.y, viewportValue.center.X + half, viewportValue.yMax);
        }
    }

    /// <summary>The height of the world band in sight, in world units.</summary>
    public float visibleHeight => viewportValue.height / zoomValue;

    /// <summary>Height of the building in world units; the view never scrolls past its top.</summary>
    public float contentHeight
    {
        get => contentHeightValue;
        set { contentHeightValue = MathF.Max(0f, value); Reclamp(); }
    }

    /// <summary>
    /// World height at the viewport's bottom edge, in [0, <see cref="maxScroll"/>] except for the moment a fling
    /// bounces past an end. Setting it stops any glide.
    /// </summary>
    public float scroll
    {
        get => scrollValue;
        set
        {
            Hold();
            MoveTo(Math.Clamp(value, 0f, maxScroll));
        }
    }

    public float maxScroll => MathF.Max(0f, contentHeightValue - visibleHeight);

    /// <summary>Gliding after a fling, easing towards a key's or the wheel's target, or springing back from an end.</summary>
    public bool moving => velocity != 0f || glideTarget.HasValue || scrollValue < 0f || scrollValue > maxScroll;

    /// <summary>Canvas units one wheel notch moves: at least <see cref="MinWheelStep"/>, more in a tall building.</summary>
    public float wheelStep => MathF.Max(MinWheelStep, maxScroll / NotchesToCross);

    /// <summary>Follows the pointer: moving it down by d canvas units shows d canvas units more of the top.</summary>
    public void ScrollBy(float pointerDeltaY) => scroll = scrollValue + pointerDeltaY / zoomValue;

    /// <summary>A drag let go at a speed (canvas units per second, + shows higher floors): the view glides on and slows.</summary>
    public void Fling(float speed)
    {
        glideTarget = null;
        velocity = speed / zoomValue;
        Moved();
    }

    /// <summary>Eases to a scroll position, clamped to the building.</summary>
    public void GlideTo(float target)
    {
        velocity = 0f;
        glideTarget = Math.Clamp(target, 0f, maxScroll);
        Moved();
    }

    /// <summary>Eases by an amount from where the view is heading, so repeated presses add up.</summary>
    public void GlideBy(float by) => GlideTo((glideTarget ?? Math.Clamp(scrollValue, 0f, maxScroll)) + by);

    /// <summary>Wheel notches, + towards the top.</summary>
    public void Wheel(float notches) => GlideBy(notches * wheelStep);

    /// <summary>How much the scroll indicator shows: 1 while moving and a moment after, then fading to 0.</summary>
    public float indicatorAlpha
    {
        get
        {
            if (maxScroll <= 0f) return 0f;
            if (moving) return 1f;
            double idle = Time.unscaledTime - lastMoved - IndicatorHoldSeconds;
            return idle <= 0 ? 1f : (float)Math.Clamp(1 - idle / IndicatorFadeSeconds, 0, 1);
        }
    }

    /// <summary>The scroll indicator's thumb on the canvas: a slim bar at the view's right edge, as long as the share shown.</summary>
    public Rect indicatorRect
    {
        get
        {
            const float width = 10f, margin = 12f;
            float track = viewportValue.height - 2 * margin;
            float share = contentHeightValue > 0f ? Math.Clamp(visibleHeight / contentHeightValue, 0.06f, 1f) : 1f;
            float at = maxScroll > 0f ? Math.Clamp(scrollValue / maxScroll, 0f, 1f) : 0f;
            float length = track * share;
            float bottom = viewportValue.yMax - margin - at * (track - length);
            return new Rect(shown.xMax - margin - width, bottom - length, width, length);
        }
    }

    public Vector2 WorldToCanvas(Vector2 world)
    {
        float centre = viewportValue.width / 2f;
        return new(viewportValue.x + centre + (world.X - centre) * zoomValue, viewportValue.yMax - (world.Y - scrollValue) * zoomValue);
    }

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        float centre = viewportValue.width / 2f;
        return new(centre + (canvas.X - viewportValue.x - centre) / zoomValue, (viewportValue.yMax - canvas.Y) / zoomValue + scrollValue);
    }

    /// <summary>Canvas units per world unit of the main view (1 without one).</summary>
    public static float Zoom => main?.zoomValue ?? 1f;

    /// <summary>Through the main view; without one the world's origin is the canvas's bottom-left corner.</summary>
    public static Vector2 ToCanvas(Vector2 world) =>
        main?.WorldToCanvas(world) ?? new Vector2(world.X, CanvasSpace.Height - world.Y);

    /// <summary>The canvas box the world shows in (the whole canvas without a view), as wide as the zoomed building.</summary>
    public static Rect MainViewport => main?.shown ?? CanvasSpace.Full;

    protected override void Update()
    {
        // Real time: the view moves at the player's pace whatever the game's speed.
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f || !moving) return;
        if (glideTarget is { } target)
        {
            float next = scrollValue + (target - scrollValue) * (1f - MathF.Exp(-GlideRate * dt));
            if (MathF.Abs(target - next) < 0.5f) { next = target; glideTarget = null; }
            MoveTo(next);
            return;
        }
        float position = scrollValue;
        for (float left = dt; left > 0f; left -= SubStep)
        {
            float h = MathF.Min(SubStep, left);
            float past = position < 0f ? position : position > maxScroll ? position - maxScroll : 0f;
            if (past != 0f) velocity += (-Spring * past - 2f * MathF.Sqrt(Spring) * velocity) * h;
            else velocity *= MathF.Exp(-Friction * h);
            position = Math.Clamp(position + velocity * h, -BounceRoom, maxScroll + BounceRoom);
        }
        float beyond = position < 0f ? position : position > maxScroll ? position - maxScroll : 0f;
        if (MathF.Abs(velocity) < StopSpeed && MathF.Abs(beyond) < 0.5f)
        {
            velocity = 0f;
            position = Math.Clamp(position, 0f, maxScroll);
        }
        MoveTo(position);
    }

    /// <summary>Stops any glide where the view is, as a finger laid on the screen does.</summary>
    public void Hold()
    {
        velocity = 0f;
        glideTarget = null;
    }

    void MoveTo(float value)
    {
        if (value == scrollValue) return;
        scrollValue = value;
        Moved();
        LayoutVersion.Invalidate();
    }

    void Moved() => lastMoved = Time.unscaledTime;

    void Reclamp()
    {
        scrollValue = Math.Clamp(scrollValue, 0f, maxScroll);
        if (glideTarget is { } target) glideTarget = Math.Clamp(target, 0f, maxScroll);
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
}
