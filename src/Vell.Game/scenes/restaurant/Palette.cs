/*
 * Holds the shared colours that the scene builders draw with, each made once from a 24-bit RGB
 * number by Hex.
 */
using Vell.Platform;

/// <summary>The one warm palette of the game.</summary>
static class Palette
{
    public static readonly Color Cream = Hex(0xF6EBD9);
    public static readonly Color CreamDark = Hex(0xE9D8BD);
    public static readonly Color Tomato = Hex(0xE4572E);
    public static readonly Color TomatoDark = Hex(0xB8401F);
    public static readonly Color Mustard = Hex(0xF2B134);
    public static readonly Color Brown = Hex(0x4A2C1D);
    public static readonly Color BrownLight = Hex(0x8A5A3B);
    public static readonly Color Mint = Hex(0x5FD3A5);
    public static readonly Color Grey = Hex(0xA8A29E);
    public static readonly Color Steel = Hex(0x6B7A8F);
    public static readonly Color White = Hex(0xFFFFFF);

    /// <summary>
    /// Shifts and masks out each byte, then scales it to 0..1: 0xE4572E gives 228, 87 and 46, about
    /// 0.89, 0.34 and 0.18. Alpha is fixed at 1.
    /// </summary>
    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
