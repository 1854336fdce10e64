using Vell.Platform.UI;

namespace Vell.Packaging.Art;

/// <summary>
/// The program's icon in the game's palette and the style of its round buttons: a tomato tile with a soft
/// shadow, a chef's white hat, and a gold coin for the takings. Painted at each size, not scaled down, so
/// the small sizes stay crisp.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes every package picks from.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    static readonly Vell.Platform.Color Gold = Palette.Hex(0xFFC83D), GoldDark = Palette.Hex(0xD99A12), GoldLight = Palette.Hex(0xFFE58A);

    public static byte[] Png(int size)
    {
        var r = new Raster(size);
        // The tile: shadow, then a tomato face lit from above, a rim of light at the top.
        r.Round(0.04f, 0.07f, 0.92f, 0.91f, 0.2f, Palette.tomatoDark.WithAlpha(0.9f));
        r.RoundGradient(0.04f, 0.03f, 0.92f, 0.9f, 0.2f, Palette.Hex(0xEE6A50), Palette.tomato);
        r.Ellipse(0.5f, 0.16f, 0.32f, 0.07f, Palette.white.WithAlpha(0.16f));
        // The hat: three puffs over a band, a crease in the band.
        var shade = Palette.creamDark;
        r.Circle(0.33f, 0.44f, 0.15f, shade);
        r.Circle(0.67f, 0.44f, 0.15f, shade);
        r.Circle(0.5f, 0.36f, 0.19f, shade);
        r.Circle(0.33f, 0.42f, 0.14f, Palette.white);
        r.Circle(0.67f, 0.42f, 0.14f, Palette.white);
        r.Circle(0.5f, 0.34f, 0.18f, Palette.white);
        r.Round(0.29f, 0.44f, 0.42f, 0.26f, 0.05f, Palette.white);
        r.Rect(0.29f, 0.6f, 0.42f, 0.035f, shade);
        // The coin, bottom right, over the tile's edge of the hat.
        r.Circle(0.72f, 0.76f, 0.17f, GoldDark);
        r.Circle(0.72f, 0.74f, 0.17f, Gold);
        r.Circle(0.72f, 0.74f, 0.11f, GoldDark);
        r.Circle(0.72f, 0.74f, 0.085f, Gold);
        r.Ellipse(0.66f, 0.66f, 0.05f, 0.025f, GoldLight);
        return Art.Png.Encode(size, size, r.ToRgba());
    }
}
