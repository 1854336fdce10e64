using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Art;

/// <summary>
/// Sprite ids to drawings made in code. A drawing paints a unit box through a <see cref="Pen"/>; the
/// registry fits it to the widget's box (keeping its proportions when asked), mirrors and tints it. An id
/// ending in "_off" draws its base picture greyed. Unknown ids draw a grey placeholder and are logged once.
/// </summary>
internal sealed class SpriteRegistry
{
    readonly Dictionary<string, (Action<Pen> draw, float aspect)> drawings = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public SpriteRegistry()
    {
        Icons.Register(this);
        Flags.Register(this);
        Props.Register(this);
        RestaurantArt.Register(this);
        ShopArt.Register(this);
    }

    /// <summary>Adds a drawing; <paramref name="aspect"/> is its natural width over height.</summary>
    public void Add(string id, float aspect, Action<Pen> draw) => drawings[id] = (draw, aspect);

    public bool Contains(string id) => drawings.ContainsKey(id) || (id.EndsWith("_off", StringComparison.Ordinal) && drawings.ContainsKey(id[..^4]));

    public IEnumerable<string> Ids => drawings.Keys;

    public void Draw(Painter painter, string id, Rect box, Color tint, bool flip = false, bool preserveAspect = true)
    {
        var previous = painter.tint;
        if (!drawings.TryGetValue(id, out var entry))
        {
            if (id.EndsWith("_off", StringComparison.Ordinal) && drawings.TryGetValue(id[..^4], out entry))
                tint = new Color(tint.r * 0.55f, tint.g * 0.55f, tint.b * 0.55f, tint.a);
            else
            {
                if (reported.Add(id)) Debug.LogWarning($"Unknown sprite '{id}': drawing a placeholder.");
                entry = (Placeholder, 1f);
            }
        }
        if (preserveAspect) box = Fit(box, entry.aspect);
        painter.tint = new Color(previous.r * tint.r, previous.g * tint.g, previous.b * tint.b, previous.a * tint.a);
        entry.draw(new Pen(painter, box, flip));
        painter.tint = previous;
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
