using Vell.Platform;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Art;

/// <summary>
/// Sprite ids to drawings made in code. A drawing paints a unit box through a <see cref="Pen"/>; the frame
/// painter bakes it at the size it is shown, fits it to the widget's box (keeping its proportions when
/// asked), mirrors and tints it. An id ending in "_off" draws its base picture greyed. Unknown ids draw a
/// grey placeholder and are logged once.
/// </summary>
internal sealed class SpriteRegistry
{
    readonly Dictionary<string, (Action<Pen> draw, float aspect)> drawings = new(StringComparer.Ordinal);
    readonly HashSet<string> opaque = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public SpriteRegistry()
    {
        Icons.Register(this);
        Flags.Register(this);
        Props.Register(this);
        RestaurantArt.Register(this);
        ShopArt.Register(this);
        SceneryArt.Register(this);
    }

    /// <summary>Adds a drawing; <paramref name="aspect"/> is its natural width over height.</summary>
    public void Add(string id, float aspect, Action<Pen> draw) => drawings[id] = (draw, aspect);

    /// <summary>
    /// Adds a drawing that covers every pixel of its box with an opaque colour (a wall, the ground), so
    /// nothing drawn before it shows through and the painter can leave that out.
    /// </summary>
    public void AddOpaque(string id, float aspect, Action<Pen> draw)
    {
        Add(id, aspect, draw);
        opaque.Add(id);
    }

    /// <summary>True when the id's drawing (greyed or not) hides whatever lies under its box.</summary>
    public bool IsOpaque(string id) => opaque.Contains(id) || (id.EndsWith("_off", StringComparison.Ordinal) && opaque.Contains(id[..^4]));

    public bool Contains(string id) => drawings.ContainsKey(id) || (id.EndsWith("_off", StringComparison.Ordinal) && drawings.ContainsKey(id[..^4]));

    public IEnumerable<string> Ids => drawings.Keys;

    /// <summary>
    /// The drawing of an id, its natural proportions and a tint that greys an "_off" id; an unknown id gets
    /// the placeholder (logged once).
    /// </summary>
    public (Action<Pen> draw, float aspect, Color tint) Resolve(string id)
    {
        if (drawings.TryGetValue(id, out var entry)) return (entry.draw, entry.aspect, Color.white);
        if (id.EndsWith("_off", StringComparison.Ordinal) && drawings.TryGetValue(id[..^4], out entry))
            return (entry.draw, entry.aspect, new Color(0.55f, 0.55f, 0.55f, 1f));
        if (reported.Add(id)) Debug.LogWarning($"Unknown sprite '{id}': drawing a placeholder.");
        return (Placeholder, 1f, Color.white);
    }

    /// <summary>The largest box of the given proportions centred in <paramref name="box"/>.</summary>
    internal static Rect Fit(Rect box, float aspect)
    {
        if (aspect <= 0f || box.isEmpty) return box;
        float w = box.width, h = box.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(box.x + (box.width - w) * 0.5f, box.y + (box.height - h) * 0.5f, w, h);
    }

    static void Placeholder(Pen p)
    {
        p.Round(0, 0, 1, 1, 0.12f, Palette.grey);
        p.Outline(0.04f, 0.04f, 0.92f, 0.92f, 0.1f, 0.05f, Palette.greyDark);
        p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.05f, Palette.greyDark);
        p.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.05f, Palette.greyDark);
    }
}
