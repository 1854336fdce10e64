using System.Numerics;
using Vell.Platform.Rendering;

namespace Vell.Platform.UI;

/// <summary>One visible object of a widget tree, with everything inherited from above it worked out.</summary>
public readonly struct UINode
{
    internal UINode(GameObject gameObject, Rect rect, Vector2 scale, Rect clip, float alpha, bool interactable,
        bool blocksRaycasts, Canvas canvas)
    {
        this.gameObject = gameObject;
        this.rect = rect;
        this.scale = scale;
        this.clip = clip;
        this.alpha = alpha;
        this.interactable = interactable;
        this.blocksRaycasts = blocksRaycasts;
        this.canvas = canvas;
    }

    public GameObject gameObject { get; }

    /// <summary>The box in canvas coordinates.</summary>
    public Rect rect { get; }

    /// <summary>Canvas units per local unit (fonts and corner radii scale by it).</summary>
    public Vector2 scale { get; }

    /// <summary>What the node may draw into: the canvas (or world viewport) cut by masks above it.</summary>
    public Rect clip { get; }

    /// <summary>Product of the canvas groups above, to multiply colours with.</summary>
    public float alpha { get; }

    /// <summary>No canvas group above switches off presses.</summary>
    public bool interactable { get; }

    public bool blocksRaycasts { get; }

    /// <summary>The canvas layer being walked.</summary>
    public Canvas canvas { get; }
}

/// <summary>Receives the nodes of a walk; return false to skip the node's children.</summary>
public interface IUIVisitor
{
    bool Visit(in UINode node);
}

public enum UILayers
{
    All,
    /// <summary>World-space canvases, drawn with the building.</summary>
    World,
    /// <summary>Screen canvases, drawn over everything.</summary>
    Screen,
}

/// <summary>
/// Walks the live widget trees in drawing order: canvases by layer order, inside each a parent before its
/// children and siblings in child order, so a later node is drawn on top of an earlier one. Inactive
/// subtrees and nested canvases with their own sorting (walked as layers of their own) are skipped. The
/// window's renderer and the event system share this walk, so what you see is what you click.
/// </summary>
public static class UIWalker
{
    public static void Walk<T>(ref T visitor, UILayers layers = UILayers.All) where T : struct, IUIVisitor
    {
        var canvases = CanvasRegistry.Ordered();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isLayer) continue;
            bool world = canvas.isWorldSpace;
            if (layers == UILayers.World && !world || layers == UILayers.Screen && world) continue;
            WalkLayer(canvas, ref visitor);
        }
    }

    static void WalkLayer<T>(Canvas canvas, ref T visitor) where T : struct, IUIVisitor
    {
        var root = canvas.gameObject;
        float alpha = 1f;
        bool interactable = true, blocks = true;
        // A nested layer still takes the groups of the tree it sits in.
        for (var o = root.parent; o is not null; o = o.parent) Combine(o, ref alpha, ref interactable, ref blocks, out _);
        var clip = canvas.isWorldSpace ? WorldView.MainViewport : CanvasSpace.Visible;
        if (!canvas.isRootCanvas) clip = clip.Intersect(ClipAbove(root));
        Visit(root, canvas, clip, alpha, interactable, blocks, ref visitor, isLayerRoot: true);
    }

    static void Visit<T>(GameObject obj, Canvas canvas, Rect clip, float alpha, bool interactable, bool blocks,
        ref T visitor, bool isLayerRoot) where T : struct, IUIVisitor
    {
        if (!obj.activeSelf) return;
        if (!isLayerRoot && obj.GetComponent<Canvas>() is { overrideSorting: true, enabled: true }) return;
        Combine(obj, ref alpha, ref interactable, ref blocks, out _);
        Frame(obj, out var rect, out var scale);
        var node = new UINode(obj, rect, scale, clip, alpha, interactable, blocks, canvas);
        if (!visitor.Visit(in node)) return;
        var inner = Clips(obj) ? clip.Intersect(rect) : clip;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], canvas, inner, alpha, interactable, blocks, ref visitor, isLayerRoot: false);
    }

    static void Combine(GameObject obj, ref float alpha, ref bool interactable, ref bool blocks, out bool found)
    {
        found = false;
        if (obj.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } group) return;
        found = true;
        if (group.ignoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
        alpha *= group.alpha;
        interactable &= group.interactable;
        blocks &= group.blocksRaycasts;
    }

    /// <summary>The box of an object: its own rect transform's, or else the frame its parent gives.</summary>
    internal static void Frame(GameObject obj, out Rect rect, out Vector2 scale)
    {
        if (obj.GetComponent<RectTransform>() is { } rt) { rect = rt.rect; scale = rt.lossyScale; }
        else RectTransform.ParentFrame(obj, out rect, out scale);
    }

    internal static bool Clips(GameObject obj) =>
        obj.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } || obj.GetComponent<ScrollRect>() is { isActiveAndEnabled: true };

    static Rect ClipAbove(GameObject obj)
    {
        var clip = new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
        for (var o = obj.parent; o is not null; o = o.parent)
            if (Clips(o)) { Frame(o, out var r, out _); clip = clip.Intersect(r); }
        return clip;
    }
}
