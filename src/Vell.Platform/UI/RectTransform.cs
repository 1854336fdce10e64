using System.Numerics;
using Vell.Platform.Rendering;

namespace Vell.Platform.UI;

/// <summary>
/// The box of a widget, placed in its parent's box. Canvas space: origin at the top left, x to the right,
/// y downwards, so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right; a positive
/// anchoredPosition.y moves the box down. The size is the anchors' span plus <see cref="sizeDelta"/>; the
/// pivot is where anchoredPosition points and what localScale scales about (the object's Transform.localScale,
/// x and y; its localPosition is not used). A child of a layout group gets its box from the group instead.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue;
    Vector2 sizeDeltaValue = new(100f, 100f);
    Vector2 pivotValue = new(0.5f, 0.5f);

    long stamp = -1;
    Rect cachedRect;
    Vector2 cachedScale;

    // Box handed out by the parent's layout group, in the parent's units from its top-left corner.
    internal Rect layoutSlot;
    internal long layoutSlotStamp = -1;

    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }

    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }

    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Set(ref anchoredPositionValue, value); }

    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }

    /// <summary>Top-left corner relative to the anchors' top-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>Bottom-right corner relative to the anchors' bottom-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>Fills the parent's box, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>
    /// Makes this box a window-filling layer (a popup's dimmed backdrop): it covers the whole window, and what
    /// it holds is laid out as in the canvas but drawn <see cref="CanvasSpace.LayerScale"/> times larger about
    /// the window's centre. <paramref name="content"/> is the box its content takes, in canvas units.
    /// </summary>
    public RectTransform FitWindow(Vector2 content)
    {
        Stretch();
        windowContent = content;
        LayoutVersion.Invalidate();
        return this;
    }

    /// <summary>The content size of a window-filling layer (<see cref="FitWindow"/>), or null for an ordinary box.</summary>
    public Vector2? windowContent { get; private set; }

    /// <summary>A fixed-size box with both anchors at one point of the parent (0..1 each way).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The box in canvas coordinates (for a world-space canvas: where it shows at the current scroll).</summary>
    public Rect rect
    {
        get
        {
            Resolve();
            return cachedRect;
        }
    }

    /// <summary>Canvas units per local unit: the product of the localScale of this box and every box above it.</summary>
    public Vector2 lossyScale
    {
        get
        {
            Resolve();
            return cachedScale;
        }
    }

    static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        LayoutVersion.Invalidate();
    }

    void Resolve()
    {
        long version = LayoutVersion.Current;
        if (stamp == version) return;
        var localScale = transform.localScale;
        var scale2 = new Vector2(localScale.X, localScale.Y);

        if (gameObject.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas)
            RootFrame(canvas, scale2, out cachedRect, out cachedScale);
        else
        {
            ParentFrame(gameObject.parent, out var parentRect, out var parentScale);
            var group = gameObject.parent?.GetComponent<LayoutGroup>();
            if (group is { isActiveAndEnabled: true } && !LayoutElement.Ignores(this) && group.TryGetSlot(this, out var slot))
                FromSlot(slot, parentRect, parentScale, scale2);
            else
                FromAnchors(parentRect, parentScale, scale2);
            if (windowContent is { } content)
            {
                cachedRect = CanvasSpace.Visible;
                cachedScale *= CanvasSpace.LayerScale(content);
            }
        }
        stamp = version;
    }

    void RootFrame(Canvas canvas, Vector2 scale2, out Rect result, out Vector2 scale)
    {
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            result = CanvasSpace.Full;
            scale = Vector2.One;
            return;
        }
        // World-space root: its pivot sits on the transform's world position, seen through the world view,
        // and grows with the view's zoom as the building does.
        var world = transform.position;
        var at = WorldView.ToCanvas(new Vector2(world.X, world.Y));
        scale = scale2 * WorldView.Zoom;
        var size = sizeDeltaValue * scale;
        result = new Rect(at.X - size.X * pivotValue.X, at.Y - size.Y * pivotValue.Y, size.X, size.Y);
    }

    /// <summary>The box that children of <paramref name="holder"/> are placed in.</summary>
    internal static void ParentFrame(GameObject? holder, out Rect frame, out Vector2 scale)
    {
        for (var o = holder; o is not null; o = o.parent)
        {
            if (o.GetComponent<RectTransform>() is { } rt)
            {
                frame = rt.rect;
                scale = rt.lossyScale;
                return;
            }
            if (o.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas)
            {
                // A canvas object built without a rect transform still frames its children.
                frame = canvas.rectTransform.rect;
                scale = canvas.rectTransform.lossyScale;
                return;
            }
        }
        frame = CanvasSpace.Full;
        scale = Vector2.One;
    }

    void FromAnchors(Rect p, Vector2 ps, Vector2 own)
    {
        var fitted = ContentSizeFitter.Fitted(this, sizeDeltaValue, out bool fitX, out bool fitY);
        Axis(p.x, p.width, ps.X, anchorMinValue.X, anchorMaxValue.X, fitted.X, fitX, anchoredPositionValue.X, pivotValue.X, own.X, out float x, out float w);
        Axis(p.y, p.height, ps.Y, anchorMinValue.Y, anchorMaxValue.Y, fitted.Y, fitY, anchoredPositionValue.Y, pivotValue.Y, own.Y, out float y, out float h);
        cachedRect = new Rect(x, y, w, h);
        cachedScale = ps * own;
    }

    static void Axis(float start, float span, float parentScale, float aMin, float aMax, float delta, bool fixedSize,
        float anchored, float pivot, float ownScale, out float position, out float length)
    {
        float a0 = start + aMin * span, a1 = start + aMax * span;
        float size = fixedSize ? delta * parentScale : (a1 - a0) + delta * parentScale;
        float pivotAt = a0 + (a1 - a0) * pivot + anchored * parentScale;
        length = size * ownScale;
        position = pivotAt - length * pivot;
    }

    void FromSlot(Rect slot, Rect p, Vector2 ps, Vector2 own)
    {
        float w = slot.width * ps.X, h = slot.height * ps.Y;
        float pivotX = p.x + slot.x * ps.X + w * pivotValue.X;
        float pivotY = p.y + slot.y * ps.Y + h * pivotValue.Y;
        float sw = w * own.X, sh = h * own.Y;
        cachedRect = new Rect(pivotX - sw * pivotValue.X, pivotY - sh * pivotValue.Y, sw, sh);
        cachedScale = ps * own;
    }

    /// <summary>Width from the anchors and sizeDelta alone, in the parent's units (no fitting, no layout slot).</summary>
    internal float anchoredWidth
    {
        get
        {
            ParentFrame(gameObject.parent, out var p, out var ps);
            float span = ps.X == 0f ? 0f : p.width / ps.X;
            return span * (anchorMaxValue.X - anchorMinValue.X) + sizeDeltaValue.X;
        }
    }

    /// <summary>The size a layout group gives this box: a layout element's wish, a nested group's content, or sizeDelta.</summary>
    internal Vector2 preferredSize
    {
        get
        {
            var size = sizeDeltaValue;
            if (GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group) size = group.preferredSize;
            if (GetComponent<LayoutElement>() is { isActiveAndEnabled: true } element)
            {
                if (element.preferredWidth >= 0f) size.X = element.preferredWidth;
                if (element.preferredHeight >= 0f) size.Y = element.preferredHeight;
            }
            return size;
        }
    }

    protected internal override void OnCloned()
    {
        stamp = -1;
        layoutSlotStamp = -1;
    }
}
