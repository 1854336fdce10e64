using System.Numerics;

namespace Vell.Platform.Rendering;

/// <summary>
/// Something drawn in the building at its transform's world position. Lower <see cref="sortingOrder"/> draws
/// first; ties keep the order they came alive. Objects under a canvas are drawn by the widget pass instead.
/// </summary>
public abstract class WorldRenderer : MonoBehaviour
{
    int order;
    internal long sequence;

    public int sortingOrder
    {
        get => order;
        set { if (order != value) { order = value; WorldRenderers.MarkUnsorted(); } }
    }

    public Color color { get; set; } = Color.white;

    /// <summary>
    /// Drawn wherever the window shows it, beside the view and past its ends, instead of cut to the view:
    /// the street and the sky round the building.
    /// </summary>
    public bool pastView { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 size { get; set; } = new(100f, 100f);

    /// <summary>Which point of the picture sits on the position: (0.5, 0) is the bottom centre, where feet stand.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0f);

    /// <summary>The picture's box in world units, y up: (left, bottom, width, height), scaled by the transform.</summary>
    public (float left, float bottom, float width, float height) worldBox
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            float w = size.X * MathF.Abs(s.X), h = size.Y * MathF.Abs(s.Y);
            return (p.X - w * pivot.X, p.Y - h * pivot.Y, w, h);
        }
    }

    /// <summary>Facing left: turned round by the transform (or mirrored by a negative x scale).</summary>
    public bool facesLeft => transform.facesLeft ^ (transform.lossyScale.X < 0f);

    long canvasStamp = -1;
    bool underCanvas;

    /// <summary>True when a canvas holds it: then it is a widget, drawn in its box by the widget pass.</summary>
    public bool isInCanvas
    {
        get
        {
            long version = GameObject.structureVersion;
            if (canvasStamp != version)
            {
                underCanvas = GetComponentInParent<UI.Canvas>() is not null;
                canvasStamp = version;
            }
            return underCanvas;
        }
    }

    protected override void OnEnable() => WorldRenderers.Add(this);

    protected override void OnDisable() => WorldRenderers.Remove(this);
}

/// <summary>The live world renderers in drawing order.</summary>
public static class WorldRenderers
{
    static LiveList<WorldRenderer> live => RunState.Current.worldRenderers;
    static List<WorldRenderer> renderers => live.items;
    static bool unsorted { get => live.unsorted; set => live.unsorted = value; }
    static long nextSequence { get => live.nextSequence; set => live.nextSequence = value; }

    internal static void Add(WorldRenderer r)
    {
        r.sequence = nextSequence++;
        renderers.Add(r);
        unsorted = true;
    }

    internal static void Remove(WorldRenderer r) => renderers.Remove(r);

    internal static void MarkUnsorted() => unsorted = true;

    /// <summary>Sorted in place (insertion sort: nearly sorted every frame, no allocation).</summary>
    public static IReadOnlyList<WorldRenderer> Ordered()
    {
        if (!unsorted) return renderers;
        for (int i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i];
            int j = i - 1;
            while (j >= 0 && Compare(renderers[j], item) > 0) { renderers[j + 1] = renderers[j]; j--; }
            renderers[j + 1] = item;
        }
        unsorted = false;
        return renderers;
    }

    static int Compare(WorldRenderer a, WorldRenderer b)
    {
        int o = a.sortingOrder.CompareTo(b.sortingOrder);
        return o != 0 ? o : a.sequence.CompareTo(b.sequence);
    }
}
