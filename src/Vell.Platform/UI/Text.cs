using System.Numerics;

namespace Vell.Platform.UI;

/// <summary>
/// A label. It never overflows its box: <see cref="TextOverflow.Shrink"/> (the default) shrinks the font,
/// <see cref="TextOverflow.Wrap"/> breaks lines and shrinks only when the lines are too many. Labels do not
/// catch clicks unless <see cref="Graphic.raycastTarget"/> is set (a press on a button's label reaches the button either way).
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        color = Palette.brown;
        raycastTarget = false;
    }

    public string text { get; set; } = "";

    /// <summary>Wished size in canvas units (the height of a line is 1.2 times this).</summary>
    public float fontSize { get; set; } = 48f;

    /// <summary>Smallest size shrinking may reach; 0 means a quarter of <see cref="fontSize"/>.</summary>
    public float minFontSize { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool bold { get; set; }

    public bool outline { get; set; }

    public Color outlineColor { get; set; } = Palette.brown;

    public TextOverflow overflow { get; set; } = TextOverflow.Shrink;

    TextFit fit = new();

    public float effectiveMinFontSize => minFontSize > 0f ? minFontSize : fontSize * 0.25f;

    /// <summary>The lines and font size that fit <paramref name="box"/> (in the label's own units); cached.</summary>
    public IReadOnlyList<string> Fit(Vector2 box, Func<string, float, float> measure, out float size) =>
        fit.Get(text, fontSize, effectiveMinFontSize, box, overflow, measure, out size);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The copy must not share the template's cache.
        fit = new TextFit();
    }
}
