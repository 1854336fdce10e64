namespace Vell.Platform.UI;

/// <summary>
/// The game's one warm palette: cream walls, tomato and mustard accents, dark brown text. The fills that carry
/// white text (mint, tomato, their darks, brown light) are deep enough for 4.5:1; light fills (mustard, cream,
/// grey, diamond) carry dark brown text instead: <see cref="InkOn"/> chooses.
/// </summary>
public static class Palette
{
    public static readonly Color cream = Hex(0xFFF3DC);
    public static readonly Color creamDark = Hex(0xF1DDB8);
    public static readonly Color tomato = Hex(0xC23B22);
    public static readonly Color tomatoDark = Hex(0x8E2A1A);
    public static readonly Color mustard = Hex(0xF2B531);
    public static readonly Color mustardDark = Hex(0xC98C17);
    public static readonly Color brown = Hex(0x3E2518);
    public static readonly Color brownLight = Hex(0x7A4E33);
    public static readonly Color mint = Hex(0x1E7D5C);
    public static readonly Color mintDark = Hex(0x145A41);
    /// <summary>What cannot be had or done now: light, flat, its text in <see cref="greyInk"/>.</summary>
    public static readonly Color grey = Hex(0xDCD5CC);
    public static readonly Color greyInk = Hex(0x5A524B);
    public static readonly Color greyDark = Hex(0x5E5953);
    public static readonly Color sky = Hex(0x8FD3F0);
    public static readonly Color diamond = Hex(0x4FC3F7);
    /// <summary>Diamond blue deep enough for text on cream and on the light fills.</summary>
    public static readonly Color diamondInk = Hex(0x0D5C91);
    /// <summary>The fill of a diamond price the wallet can pay: deep enough for white text.</summary>
    public static readonly Color diamondFill = Hex(0x1A6FB0);
    public static readonly Color white = Color.white;
    /// <summary>The half-transparent dark layer behind a popup.</summary>
    public static readonly Color dimmer = new(0.10f, 0.06f, 0.04f, 0.6f);

    /// <summary>White or dark brown, whichever reads better on <paramref name="fill"/>.</summary>
    public static Color InkOn(Color fill) => Contrast(white, fill) >= Contrast(brown, fill) ? white : brown;

    /// <summary>The WCAG 2 contrast ratio of two colours (alpha ignored), 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The WCAG 2 relative luminance (alpha ignored).</summary>
    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>The button pictures and the one colour each is filled with (the desktop art draws them from it).</summary>
    public static readonly IReadOnlyDictionary<string, Color> PictureFills = new Dictionary<string, Color>
    {
        ["button"] = mustard, ["button_mint"] = mint, ["button_red"] = tomato, ["button_grey"] = grey, ["panel"] = cream, ["circle"] = white,
    };

    /// <summary>
    /// The colour a picture is filled with before its tint: white for a plain rectangle (no picture), the listed
    /// fill of a button picture, null for a drawn picture of many colours.
    /// </summary>
    public static Color? PictureFill(string? sprite) =>
        string.IsNullOrEmpty(sprite) ? white : PictureFills.TryGetValue(sprite, out var fill) ? fill : null;

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Color WithAlpha(this Color c, float alpha) => c with { a = alpha };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>The colour with its light scaled (below 1 darker), alpha kept.</summary>
    public static Color Shade(this Color c, float factor) =>
        new(Math.Clamp(c.r * factor, 0f, 1f), Math.Clamp(c.g * factor, 0f, 1f), Math.Clamp(c.b * factor, 0f, 1f), c.a);
}
