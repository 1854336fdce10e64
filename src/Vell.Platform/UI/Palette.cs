namespace Vell.Platform.UI;

/// <summary>The game's one warm palette: cream walls, tomato and mustard accents, dark brown text.</summary>
public static class Palette
{
    public static readonly Color cream = Hex(0xFFF3DC);
    public static readonly Color creamDark = Hex(0xF1DDB8);
    public static readonly Color tomato = Hex(0xE2543E);
    public static readonly Color tomatoDark = Hex(0xB43A29);
    public static readonly Color mustard = Hex(0xF2B531);
    public static readonly Color mustardDark = Hex(0xC98C17);
    public static readonly Color brown = Hex(0x4A2E1E);
    public static readonly Color brownLight = Hex(0x8A5A3C);
    public static readonly Color mint = Hex(0x5CC9A0);
    public static readonly Color mintDark = Hex(0x34A07A);
    public static readonly Color grey = Hex(0xA7A19A);
    public static readonly Color greyDark = Hex(0x6F6A64);
    public static readonly Color sky = Hex(0x8FD3F0);
    public static readonly Color diamond = Hex(0x4FC3F7);
    public static readonly Color white = Color.white;
    /// <summary>The half-transparent dark layer behind a popup.</summary>
    public static readonly Color dimmer = new(0.10f, 0.06f, 0.04f, 0.6f);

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
