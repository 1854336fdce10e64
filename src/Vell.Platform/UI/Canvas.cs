namespace Vell.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the world, filling the logical canvas.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the building at its transform's position and scrolled with the world view.</summary>
    WorldSpace,
}

/// <summary>
/// Root of a widget tree. Screen canvases stack by <see cref="sortingOrder"/> (higher on top, ties by the order
/// they came alive), above every world-space canvas. A canvas inside another canvas is part of its tree unless
/// it sets <see cref="overrideSorting"/>, which gives it its own place in the stack.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    /// <summary>Raised just before the widgets are drawn (and by <see cref="ForceUpdateCanvases"/>), so that
    /// deferred content such as labels of fast-changing amounts is brought up to date once per drawing.</summary>
    public static event Action? willRenderCanvases
    {
        add => RunState.Current.willRenderCanvases += value;
        remove => RunState.Current.willRenderCanvases -= value;
    }

    /// <summary>Brings deferred widget content up to date now; the host calls it before every drawing.</summary>
    public static void ForceUpdateCanvases() => RunState.Current.willRenderCanvases?.Invoke();

    int sortingOrderValue;
    RenderMode renderModeValue;
    bool overrideSortingValue;
    internal long sequence;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set { if (sortingOrderValue != value) { sortingOrderValue = value; CanvasRegistry.MarkUnsorted(); } }
    }

    public RenderMode renderMode
    {
        get => renderModeValue;
        set { if (renderModeValue != value) { renderModeValue = value; CanvasRegistry.MarkUnsorted(); LayoutVersion.Invalidate(); } }
    }

    public bool overrideSorting
    {
        get => overrideSortingValue;
        set { if (overrideSortingValue != value) { overrideSortingValue = value; CanvasRegistry.MarkUnsorted(); } }
    }

    /// <summary>True when no parent object holds a canvas.</summary>
    public bool isRootCanvas => parentCanvas is null;

    /// <summary>The nearest canvas above this one, if any.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (var o = gameObject.parent; o is not null; o = o.parent)
                if (o.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The root canvas of this tree (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var c = parentCanvas; c is not null; c = c.parentCanvas) root = c;
            return root;
        }
    }

    /// <summary>Draws as a layer of its own: a root canvas, or a nested one with its own sorting.</summary>
    internal bool isLayer => overrideSortingValue || isRootCanvas;

    internal bool isWorldSpace => rootCanvas.renderModeValue == RenderMode.WorldSpace;

    protected override void OnEnable()
    {
        base.OnEnable();
        CanvasRegistry.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CanvasRegistry.Remove(this);
    }
}

/// <summary>The live canvases in drawing order: world-space ones first, then screen ones by sorting order.</summary>
internal static class CanvasRegistry
{
    static LiveList<Canvas> live => RunState.Current.canvases;
    static List<Canvas> canvases => live.items;
    static bool unsorted { get => live.unsorted; set => live.unsorted = value; }
    static long nextSequence { get => live.nextSequence; set => live.nextSequence = value; }

    public static void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.sequence = nextSequence++;
        canvases.Add(canvas);
        unsorted = true;
    }

    public static void Remove(Canvas canvas) => canvases.Remove(canvas);

    public static void MarkUnsorted() => unsorted = true;

    /// <summary>Sorted in place without allocating; insertion sort suits a handful of canvases that rarely move.</summary>
    public static List<Canvas> Ordered()
    {
        if (!unsorted) return canvases;
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], item) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = item;
        }
        unsorted = false;
        return canvases;
    }

    static int Compare(Canvas a, Canvas b)
    {
        int world = b.isWorldSpace.CompareTo(a.isWorldSpace);
        if (world != 0) return world;
        int order = a.sortingOrder.CompareTo(b.sortingOrder);
        return order != 0 ? order : a.sequence.CompareTo(b.sequence);
    }
}
