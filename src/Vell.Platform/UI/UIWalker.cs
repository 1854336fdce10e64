using System.Numerics;
using Vell.Platform.Rendering;

namespace Vell.Platform.UI;

/// <summary>One visible object of a widget tree, with everything inherited from above it worked out.</summary>
public readonly struct UINode
{
    internal UINode(GameObject gameObject, Rect rect, Vector2 scale, Rect clip, float alpha, bool interactable,
        bool blocksRaycasts, Canvas canvas, float restScale = 1f)
    {
        this.gameObject = gameObject;
        this.rect = rect;
        this.scale = scale;
        this.restScale = restScale;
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

    /// <summary>
    /// The part of <see cref="scale"/> the node rests at rather than passes through (the zoomed building, a bar
    /// grown for a wide window): pictures are baked at their size times this, so they are drawn one texel a pixel.
    /// </summary>
    public float restScale { get; }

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
/// Marks an object whose own scale is where it rests, not a moment of an animation (a bar grown for a wide
/// window): what is drawn under it is baked at the size it shows.
/// </summary>
public sealed class ScaledAtRest : UIBehaviour;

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
        for (var o = root.parent; o is not null; o = o.parent) Combine(o, ref alpha, ref interactable, ref blocks);
        var clip = canvas.isWorldSpace ? WorldView.MainViewport : CanvasSpace.Visible;
        if (!canvas.isRootCanvas) clip = clip.Intersect(ClipAbove(root));
        float rest = canvas.isWorldSpace ? WorldView.Zoom : 1f;
        Visit(root, canvas, clip, alpha, interactable, blocks, rest, ref visitor, isLayerRoot: true);
    }

    static void Visit<T>(GameObject obj, Canvas canvas, Rect clip, float alpha, bool interactable, bool blocks, float rest,
        ref T visitor, bool isLayerRoot) where T : struct, IUIVisitor
    {
        if (!obj.activeSelf) return;
        var parts = new Parts(obj);
        if (!isLayerRoot && parts.canvas is { overrideSorting: true, enabled: true }) return;
        Combine(parts.group, ref alpha, ref interactable, ref blocks);
        if (parts.atRest) rest *= obj.transform.localScale.Y;
        Frame(obj, parts.rect, out var rect, out var scale);
        var node = new UINode(obj, rect, scale, clip, alpha, interactable, blocks, canvas, rest);
        if (!visitor.Visit(in node)) return;
        var inner = parts.clips ? clip.Intersect(rect) : clip;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], canvas, inner, alpha, interactable, blocks, rest, ref visitor, isLayerRoot: false);
    }

    // The components the walk reads of an object, found in one pass over its list (the first of each kind).
    readonly struct Parts
    {
        public readonly Canvas? canvas;
        public readonly CanvasGroup? group;
        public readonly RectTransform? rect;
        public readonly bool clips;
        public readonly bool atRest;

        public Parts(GameObject obj)
        {
            RectMask2D? mask = null;
            ScrollRect? scroll = null;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                switch (components[i])
                {
                    case RectTransform r: rect ??= r; break;
                    case Canvas c: canvas ??= c; break;
                    case CanvasGroup g: group ??= g; break;
                    case RectMask2D m: mask ??= m; break;
                    case ScrollRect sr: scroll ??= sr; break;
                    case ScaledAtRest: atRest = true; break;
                }
            clips = mask is { isActiveAndEnabled: true } || scroll is { isActiveAndEnabled: true };
        }
    }

    static void Combine(GameObject obj, ref float alpha, ref bool interactable, ref bool blocks) =>
        Combine(obj.GetComponent<CanvasGroup>(), ref alpha, ref interactable, ref blocks);

    static void Combine(CanvasGroup? group, ref float alpha, ref bool interactable, ref bool blocks)
    {
        if (group is not { isActiveAndEnabled: true }) return;
        if (group.ignoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
        alpha *= group.alpha;
        interactable &= group.interactable;
        blocks &= group.blocksRaycasts;
    }

    /// <summary>The box of an object: its own rect transform's, or else the frame its parent gives.</summary>
    internal static void Frame(GameObject obj, out Rect rect, out Vector2 scale) => Frame(obj, obj.GetComponent<RectTransform>(), out rect, out scale);

    static void Frame(GameObject obj, RectTransform? own, out Rect rect, out Vector2 scale)
    {
        if (own is not null) { rect = own.rect; scale = own.lossyScale; }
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
