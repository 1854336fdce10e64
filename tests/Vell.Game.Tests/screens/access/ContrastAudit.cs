using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Works out each shown text's contrast against what it is drawn on: the nearest picture behind it among its
/// parents that it lies on, a half-clear one blended over the one behind it, a picture's own colour where it is drawn in one.
/// </summary>
public static class ContrastAudit
{
    public static double Ratio(Color a, Color b) => Palette.Contrast(a, b);

    /// <summary>
    /// What a text needs: 3:1 when large (24 px, or 18.7 px bold, at a 720-pixel-high window, where the canvas's
    /// 1920 units are 720 pixels), 4.5:1 otherwise.
    /// </summary>
    public static double Needed(Text text)
    {
        float px = text.fontSize * 720f / 1920f;
        return px >= 24f || (text.bold && px >= 18.7f) ? 3.0 : 4.5;
    }

    /// <summary>The colour a text is drawn on, or null where nothing under it is known (a text over the open sky).</summary>
    public static Color? Backdrop(Text text)
    {
        var layers = new List<Color>();
        var centre = text.rectTransform.rect.center;
        // Nearest first: the pictures drawn before the text under the same parent (a pill behind an amount), then
        // the parent's own picture, and so on up.
        for (var o = text.gameObject; o.parent is { } parent; o = parent)
        {
            var siblings = parent.Children;
            for (int i = o.transform.GetSiblingIndex() - 1; i >= 0; i--)
                if (siblings[i].activeInHierarchy && Layer(siblings[i], centre) is { } under && Add(under)) return Blend(layers);
            if (Layer(parent, centre) is { } own && Add(own)) return Blend(layers);
        }
        return null;

        // Adds a layer; true once it is opaque, so nothing further down shows through.
        bool Add(Color c)
        {
            layers.Add(c);
            return c.a >= 0.999f;
        }
    }

    // What an object's own picture puts under a point, if it covers the point with a known colour.
    static Color? Layer(GameObject o, System.Numerics.Vector2 point)
    {
        if (o.GetComponent<Image>() is not { enabled: true } image) return null;
        // A text placed beside its parent (a hint above a button) is drawn on what holds them both.
        if (!image.rectTransform.rect.Contains(point)) return null;
        if (Palette.PictureFill(image.sprite) is not { } fill) return null;
        var c = Multiply(fill, image.color);
        return c.a < 0.05f ? null : c;
    }

    static Color Blend(List<Color> layers)
    {
        var result = layers[^1];
        for (int i = layers.Count - 2; i >= 0; i--) result = Palette.Lerp(result, layers[i] with { a = 1f }, layers[i].a) with { a = 1f };
        return result;
    }

    static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>Every shown text under the roots that falls short, one line each: path, text, colours and ratio.</summary>
    public static List<string> Failures(IEnumerable<GameObject> roots, ISet<string> audited)
    {
        // Amounts are written just before drawing: write them as a frame would.
        Canvas.ForceUpdateCanvases();
        var failures = new List<string>();
        foreach (var root in roots)
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (!text.gameObject.activeInHierarchy || !text.enabled || string.IsNullOrWhiteSpace(text.text) || text.color.a < 0.05f) continue;
                if (Backdrop(text) is not { } back) continue;
                audited.Add(text.gameObject.path);
                double ratio = Ratio(text.color, back), needed = Needed(text);
                if (ratio < needed)
                    failures.Add($"{text.gameObject.path} \"{text.text}\" {Hex(text.color)} on {Hex(back)}: {ratio:0.00} < {needed}");
            }
        return failures;
    }

    static string Hex(Color c) => $"#{(int)Math.Round(c.r * 255):X2}{(int)Math.Round(c.g * 255):X2}{(int)Math.Round(c.b * 255):X2}";
}
