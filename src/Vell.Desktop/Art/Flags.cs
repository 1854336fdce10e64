/*
 * Paints small country flags, plus a globe, from simple shapes and hands each one to the sprite
 * registry as a drawing callback under a "flag_" id. Nearly every drawing starts with Bands, which
 * lays a brown plate and fills the area inside its edge, and then adds crosses, discs or cantons
 * through F, which addresses that same inner area. Coordinates are shares of the pen's area with y
 * growing downwards, and later shapes cover earlier ones, so the order of calls is part of each
 * picture. The class keeps no state beyond one colour.
 */
using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>Country flags for the country picker, simplified to bands, crosses and discs that read at a small size.</summary>
internal static class Flags
{
    static Color H(uint rgb) => Palette.Hex(rgb);

    static readonly Color White = Palette.white;

    /// <summary>
    /// Icons.Register adds flag_en, flag_tr, flag_es and flag_de, so those four ids are absent here
    /// and the two lists do not overlap.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        r.Add("flag_ar", 1.5f, p => { Bands(p, false, H(0x74ACDF), White, H(0x74ACDF)); F(p).Circle(0.5f, 0.5f, 0.1f, H(0xF6B40E)); });
        r.Add("flag_au", 1.5f, Australia);
        r.Add("flag_at", 1.5f, p => Bands(p, false, H(0xED2939), White, H(0xED2939)));
        r.Add("flag_be", 1.5f, p => Bands(p, true, H(0x1A1A1A), H(0xFAE042), H(0xED2939)));
        r.Add("flag_br", 1.5f, Brazil);
        r.Add("flag_ca", 1.5f, Canada);
        r.Add("flag_dk", 1.5f, p => Nordic(p, H(0xC8102E), White, null));
        r.Add("flag_fi", 1.5f, p => Nordic(p, White, H(0x003580), null));
        r.Add("flag_fr", 1.5f, p => Bands(p, true, H(0x0055A4), White, H(0xEF4135)));
        r.Add("flag_gr", 1.5f, Greece);
        r.Add("flag_id", 1.5f, p => Bands(p, false, H(0xCE1126), White));
        r.Add("flag_ie", 1.5f, p => Bands(p, true, H(0x169B62), White, H(0xFF883E)));
        r.Add("flag_it", 1.5f, p => Bands(p, true, H(0x008C45), White, H(0xCD212A)));
        r.Add("flag_jp", 1.5f, p => { Bands(p, false, White); F(p).Circle(0.5f, 0.5f, 0.3f, H(0xBC002D)); });
        r.Add("flag_mx", 1.5f, p => { Bands(p, true, H(0x006847), White, H(0xCE1126)); F(p).Circle(0.5f, 0.5f, 0.1f, H(0x8C5A2B)); });
        r.Add("flag_nl", 1.5f, p => Bands(p, false, H(0xAE1C28), White, H(0x21468B)));
        r.Add("flag_no", 1.5f, p => Nordic(p, H(0xBA0C2F), White, H(0x00205B)));
        r.Add("flag_pl", 1.5f, p => Bands(p, false, White, H(0xDC143C)));
        r.Add("flag_pt", 1.5f, Portugal);
        r.Add("flag_ro", 1.5f, p => Bands(p, true, H(0x002B7F), H(0xFCD116), H(0xCE1126)));
        r.Add("flag_se", 1.5f, p => Nordic(p, H(0x006AA7), H(0xFECC02), null));
        r.Add("flag_ch", 1.5f, Switzerland);
        r.Add("flag_ua", 1.5f, p => Bands(p, false, H(0x0057B7), H(0xFFD700)));
        r.Add("flag_us", 1.5f, UnitedStates);
        r.Add("flag_world", 1.5f, World);
    }

    /// <summary>
    /// The inner area that Bands fills, so details line up with the bands. On a picture 1.5 times
    /// as wide as it is high, the side margin of 0.04 is as thick as the top margin of 0.06 (0.04 *
    /// 1.5 = 0.06).
    /// </summary>
    static Pen F(Pen p) => p.Sub(0.04f, 0.06f, 0.92f, 0.88f);

    /// <summary>
    /// Splits the inner area into equal shares, left to right when vertical, otherwise top to
    /// bottom. One colour gives a plain field, and repeating a colour widens its band.
    /// </summary>
    static void Bands(Pen p, bool vertical, params Color[] bands)
    {
        p.Round(0f, 0f, 1f, 1f, 0.08f, Palette.brown);
        var inner = F(p);
        float step = 1f / bands.Length;
        // Each band runs 0.002 past its share so that rounding leaves no gap at a seam; the next
        // band then covers the excess. With three bands the first ends at 0.3353 and the second
        // starts at 0.3333.
        for (int i = 0; i < bands.Length; i++)
            if (vertical) inner.Rect(i * step, 0f, step + 0.002f, 1f, bands[i]);
            else inner.Rect(0f, i * step, 1f, step + 0.002f, bands[i]);
    }

    // A cross set towards the hoist; an inner colour draws the narrower cross inside it.
    static void Nordic(Pen p, Color field, Color cross, Color? inner)
    {
        Bands(p, false, field);
        var f = F(p);
        // The upright spans 0.28 to 0.44, centred on 0.36 and so left of the middle. The inner
        // upright, 0.32 to 0.40, shares that centre; move both together.
        f.Rect(0.28f, 0f, 0.16f, 1f, cross);
        f.Rect(0f, 0.4f, 1f, 0.2f, cross);
        if (inner is { } c)
        {
            f.Rect(0.32f, 0f, 0.08f, 1f, c);
            f.Rect(0f, 0.45f, 1f, 0.1f, c);
        }
    }

    static void Australia(Pen p)
    {
        Bands(p, false, H(0x012169));
        var f = F(p);
        // A pen for the top left quarter, so the cross below is given in shares of the canton and
        // not of the flag.
        var canton = f.Sub(0f, 0f, 0.5f, 0.5f);
        canton.Rect(0.4f, 0f, 0.2f, 1f, White);
        canton.Rect(0f, 0.38f, 1f, 0.24f, White);
        canton.Rect(0.45f, 0f, 0.1f, 1f, H(0xE4002B));
        canton.Rect(0f, 0.44f, 1f, 0.12f, H(0xE4002B));
        f.Circle(0.25f, 0.75f, 0.09f, White);
        f.Circle(0.75f, 0.25f, 0.05f, White);
        f.Circle(0.85f, 0.55f, 0.05f, White);
        f.Circle(0.7f, 0.8f, 0.05f, White);
    }

    static void Brazil(Pen p)
    {
        Bands(p, false, H(0x009B3A));
        var f = F(p);
        // The rhombus is two triangles sharing the edge at y = 0.5, so their side corners must
        // stay equal.
        f.Triangle(0.08f, 0.5f, 0.5f, 0.1f, 0.92f, 0.5f, H(0xFEDF00));
        f.Triangle(0.08f, 0.5f, 0.92f, 0.5f, 0.5f, 0.9f, H(0xFEDF00));
        f.Circle(0.5f, 0.5f, 0.22f, H(0x002776));
        f.Line(0.3f, 0.45f, 0.7f, 0.55f, 0.05f, White);
    }

    static void Canada(Pen p)
    {
        // White is passed twice to get shares of 1/4, 1/2 and 1/4 out of equal bands.
        Bands(p, true, H(0xD80621), White, White, H(0xD80621));
        var f = F(p);
        // The leaf, drawn as a star-like cluster on a short stem.
        f.Triangle(0.5f, 0.18f, 0.38f, 0.62f, 0.62f, 0.62f, H(0xD80621));
        f.Triangle(0.33f, 0.36f, 0.5f, 0.7f, 0.42f, 0.34f, H(0xD80621));
        f.Triangle(0.67f, 0.36f, 0.5f, 0.7f, 0.58f, 0.34f, H(0xD80621));
        f.Circle(0.5f, 0.5f, 0.14f, H(0xD80621));
        f.Rect(0.48f, 0.6f, 0.04f, 0.2f, H(0xD80621));
    }

    static void Greece(Pen p)
    {
        var blue = H(0x0D5EAF);
        Bands(p, false, blue, White, blue, White, blue, White, blue, White, blue);
        var f = F(p);
        // Five ninths is exactly five of the nine stripes. The cross bar from 2/9 to 3/9 fills the
        // third, leaving two blue stripes' height above and below it.
        f.Rect(0f, 0f, 0.4f, 5f / 9f, blue);
        f.Rect(0.15f, 0f, 0.1f, 5f / 9f, White);
        f.Rect(0f, 2f / 9f, 0.4f, 1f / 9f, White);
    }

    static void Portugal(Pen p)
    {
        // The two fields are 0.4 and 0.6 wide, which the equal shares of Bands cannot give, so the
        // plate is painted here. The discs are centred on the seam at 0.4.
        p.Round(0f, 0f, 1f, 1f, 0.08f, Palette.brown);
        var f = F(p);
        f.Rect(0f, 0f, 0.4f, 1f, H(0x006600));
        f.Rect(0.4f, 0f, 0.6f, 1f, H(0xFF0000));
        f.Circle(0.4f, 0.5f, 0.2f, H(0xFFCC00));
        f.Circle(0.4f, 0.5f, 0.12f, White);
    }

    static void Switzerland(Pen p)
    {
        Bands(p, false, H(0xDA291C));
        var f = F(p);
        f.Rect(0.43f, 0.2f, 0.14f, 0.6f, White);
        f.Rect(0.3f, 0.41f, 0.4f, 0.18f, White);
    }

    static void UnitedStates(Pen p)
    {
        var red = H(0xB22234);
        Bands(p, false, red, White, red, White, red, White, red);
        var f = F(p);
        // Four of the seven stripes deep, so the canton ends on a stripe's edge. The last dot of
        // the grid lands at (0.385, 0.46), still inside 0.45 by 0.571.
        f.Rect(0f, 0f, 0.45f, 4f / 7f, H(0x3C3B6E));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                f.Circle(0.07f + col * 0.105f, 0.1f + row * 0.18f, 0.025f, White);
    }

    // Not a country: the globe of the player who has picked none.
    static void World(Pen p)
    {
        Bands(p, false, H(0x5BB5E0));
        var f = F(p);
        f.Circle(0.5f, 0.5f, 0.36f, H(0x2E86C1));
        f.Ellipse(0.42f, 0.4f, 0.12f, 0.14f, H(0x58B368));
        f.Ellipse(0.6f, 0.62f, 0.09f, 0.12f, H(0x58B368));
        // The ring runs from 0.34 to 0.38 and so straddles the globe's edge at 0.36.
        f.Ring(0.5f, 0.5f, 0.34f, 0.38f, White);
    }
}
