/*
 * Supplies the shop's product pictures, registered by id with square proportions. The cash and
 * diamond drawings take a size that selects their arrangement, while the two packs start from a
 * shared framed card. Coins, diamonds and the boost symbol come from Icons, drawn through sub-pens
 * that place and scale them. Later shapes cover earlier ones, so piles are built from the back or
 * bottom up.
 */
using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>The shop's product pictures: cash bundles and diamond bundles that grow with their size, and the two packs.</summary>
internal static class ShopArt
{
    public static void Register(SpriteRegistry r)
    {
        r.Add("shop_cash_1", 1f, p => CashBundle(p, 1));
        r.Add("shop_cash_2", 1f, p => CashBundle(p, 2));
        r.Add("shop_cash_3", 1f, p => CashBundle(p, 3));
        for (int size = 1; size <= 4; size++)
        {
            // The lambda runs after the loop has ended, and a for loop has a single variable
            // shared by its lambdas. Without this copy each id would draw with size 5 and show the
            // largest pile.
            int s = size;
            r.Add("shop_diamonds_" + s, 1f, p => DiamondBundle(p, s));
        }
        r.Add("shop_pack_offline", 1f, OfflinePack);
        r.Add("shop_pack_online", 1f, OnlinePack);
    }

    // 1: a stack of coins; 2: a sack beside it; 3: an open chest.
    static void CashBundle(Pen p, int size)
    {
        p.Ellipse(0.5f, 0.9f, 0.42f, 0.06f, Palette.brown.WithAlpha(0.18f));
        if (size == 3)
        {
            p.Round(0.1f, 0.42f, 0.8f, 0.48f, 0.08f, Palette.brownLight);
            p.Rect(0.1f, 0.58f, 0.8f, 0.06f, Palette.mustardDark);
            for (int i = 0; i < 5; i++) Icons.Coin(p.Sub(0.12f + i * 0.14f, 0.24f + (i % 2) * 0.06f, 0.22f, 0.22f));
            // The rim crosses the lower part of the coins, so they seem to stand inside the chest.
            // The early return then keeps the coin stack out of this picture.
            p.Round(0.06f, 0.36f, 0.88f, 0.12f, 0.05f, Palette.brown);
            p.Round(0.42f, 0.52f, 0.16f, 0.16f, 0.04f, Palette.mustard);
            return;
        }
        if (size == 2)
        {
            var burlap = Palette.Hex(0xC8935F);
            p.Triangle(0.52f, 0.22f, 0.76f, 0.22f, 0.64f, 0.36f, burlap);
            p.Circle(0.64f, 0.64f, 0.27f, Palette.brownLight);
            p.Circle(0.63f, 0.62f, 0.24f, burlap);
            p.Round(0.55f, 0.33f, 0.18f, 0.07f, 0.03f, Palette.brown);
            p.Label("$", 0.63f, 0.65f, 0.26f, Palette.brownLight);
        }
        // With a sack the stack moves left to make room; it is drawn later, so it overlaps the
        // sack's left side.
        float x = size == 2 ? 0.04f : 0.2f;
        for (int i = 0; i < 4; i++)
        {
            // Coins rise by 0.1 from 0.6 to 0.3, bottom one first, so each covers the top of the
            // one below. The darker ellipse sits slightly lower and shows as the coin's edge.
            var coin = p.Sub(x, 0.6f - i * 0.1f, 0.56f, 0.3f);
            coin.Ellipse(0.5f, 0.56f, 0.46f, 0.36f, Palette.mustardDark);
            coin.Ellipse(0.5f, 0.44f, 0.46f, 0.36f, Palette.mustard);
        }
        Icons.Coin(p.Sub(x + 0.1f, 0.1f, 0.36f, 0.36f));
    }

    // More gems, piled, the larger the bundle.
    static void DiamondBundle(Pen p, int size)
    {
        p.Ellipse(0.5f, 0.9f, 0.42f, 0.06f, Palette.brown.WithAlpha(0.18f));
        (float x, float y, float s)[] gems = size switch
        {
            1 => [(0.2f, 0.2f, 0.6f)],
            2 => [(0.05f, 0.36f, 0.5f), (0.45f, 0.3f, 0.52f)],
            3 => [(0.02f, 0.44f, 0.44f), (0.54f, 0.44f, 0.44f), (0.24f, 0.14f, 0.52f)],
            _ => [(0f, 0.5f, 0.4f), (0.3f, 0.5f, 0.4f), (0.6f, 0.5f, 0.4f), (0.12f, 0.2f, 0.42f), (0.46f, 0.16f, 0.46f)],
        };
        foreach (var (x, y, s) in gems) Icons.Diamond(p.Sub(x, y, s, s));
        if (size == 4) p.Circle(0.82f, 0.16f, 0.06f, Palette.white.WithAlpha(0.9f));
    }

    // A moon over a sleeping restaurant's coins: income while away.
    static void OfflinePack(Pen p)
    {
        Frame(p, Palette.Hex(0x3B3F7A));
        p.Circle(0.66f, 0.34f, 0.2f, Palette.Hex(0xFFE58A));
        // A disc in the card's own colour, shifted right and up, cuts the moon to a crescent. Its
        // colour must stay equal to the one passed to Frame or the cut becomes visible.
        p.Circle(0.74f, 0.28f, 0.17f, Palette.Hex(0x3B3F7A));
        foreach (var (x, y) in new[] { (0.24f, 0.24f), (0.36f, 0.42f), (0.18f, 0.5f) }) p.Circle(x, y, 0.025f, Palette.white);
        Icons.Coin(p.Sub(0.16f, 0.56f, 0.3f, 0.3f));
        Icons.Coin(p.Sub(0.36f, 0.6f, 0.3f, 0.3f));
    }

    // A sun and a bolt: a lasting boost while playing.
    static void OnlinePack(Pen p)
    {
        Frame(p, Palette.sky);
        p.Circle(0.3f, 0.3f, 0.16f, Palette.mustard);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Eight rays, 45 degrees apart, start 0.2 from the centre, leaving a gap of 0.04 round
            // the sun's radius of 0.16.
            p.Line(0.3f + MathF.Cos(a) * 0.2f, 0.3f + MathF.Sin(a) * 0.2f, 0.3f + MathF.Cos(a) * 0.26f, 0.3f + MathF.Sin(a) * 0.26f, 0.035f, Palette.mustard);
        }
        Icons.Boost(p.Sub(0.42f, 0.36f, 0.46f, 0.46f));
    }

    /// <summary>
    /// Paints the whole card, so a pack calls it before its own shapes. The white outline goes last
    /// to cover the edges of the sky and the green strip.
    /// </summary>
    static void Frame(Pen p, Color sky)
    {
        p.Round(0.04f, 0.06f, 0.92f, 0.9f, 0.16f, Palette.brown.WithAlpha(0.25f));
        p.Round(0.04f, 0.02f, 0.92f, 0.9f, 0.16f, sky);
        p.Round(0.04f, 0.7f, 0.92f, 0.22f, 0.12f, Palette.mint.Shade(0.9f));
        p.Outline(0.04f, 0.02f, 0.92f, 0.9f, 0.16f, 0.04f, Palette.white);
    }
}
