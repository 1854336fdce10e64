/*
 * Paints the interface's symbols from simple shapes and registers each under the id it is looked
 * up by. Register passes drawing callbacks to the registry: some draw straight onto the picture,
 * while the button icons and the Skills table go through Badge, which paints the disc and then
 * runs a glyph callback in a smaller square in its middle. Glyphs therefore use shares from 0 to 1
 * of that square, not of the button. Later shapes cover earlier ones, so outlines, shadows and
 * holes depend on the order of calls. A few glyphs paint details in their badge's own colour,
 * which ties them to the colour chosen in Register.
 */
using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>Round button icons, currencies, rewards, arrows and flags.</summary>
internal static class Icons
{
    /// <summary>
    /// In each of these sets the dark shade serves for edges and details and the plain one for the
    /// body; gold and gem also have a light one for highlights.
    /// </summary>
    static readonly Color Gold = Palette.Hex(0xFFC83D), GoldDark = Palette.Hex(0xD99A12), GoldLight = Palette.Hex(0xFFE58A);
    static readonly Color Gem = Palette.Hex(0x4FC3F7), GemDark = Palette.Hex(0x1E88C8), GemLight = Palette.Hex(0xB3E9FF);
    static readonly Color Bill = Palette.Hex(0x6CC36A), BillDark = Palette.Hex(0x3E8E43);

    public static void Register(SpriteRegistry r)
    {
        // Both ids share one drawing, as do the diamond and boost pairs below, so a change to Coin
        // shows under both.
        r.Add("coin", 1f, Coin);
        r.Add("reward_coin", 1f, Coin);
        r.Add("diamond", 1f, Diamond);
        r.Add("reward_diamond", 1f, Diamond);
        r.Add("cash", 1.6f, Cash);
        r.Add("boost", 1f, Boost);
        r.Add("reward_boost", 1f, Boost);
        // A foreach variable is new on each pass, so each callback keeps its own factor even if it
        // runs after the loop. The ids become boost_x2, boost_x3, boost_x5 and boost_x10.
        foreach (int factor in new[] { 2, 3, 5, 10 })
            r.Add("boost_x" + factor, 1f, p => BoostItem(p, "x" + factor));
        r.Add("star", 1f, p => Star(p, Palette.mustard));
        r.Add("check", 1f, Check);
        r.Add("reward_strike", 0.65f, Strike);
        r.Add("lock", 1f, Lock);

        r.Add("arrow_up", 1f, p => Arrow(p, 0));
        r.Add("arrow_right", 1f, p => Arrow(p, 1));
        r.Add("arrow_down", 1f, p => Arrow(p, 2));
        r.Add("arrow_left", 1f, p => Arrow(p, 3));

        r.Add("icon_map", 1f, p => Badge(p, Palette.mustard, Map));
        r.Add("icon_shop", 1f, p => Badge(p, Palette.tomato, Shop));
        r.Add("icon_inventory", 1f, p => Badge(p, Palette.mustard, Inventory));
        r.Add("icon_overview", 1f, p => Badge(p, Palette.mustard, Overview));
        r.Add("icon_leaderboard", 1f, p => Badge(p, Palette.mustard, Leaderboard));
        r.Add("icon_profile", 1f, p => Badge(p, Palette.mustard, Profile));
        r.Add("icon_statistics", 1f, p => Badge(p, Palette.mintDark, Statistics));
        r.Add("icon_settings", 1f, p => Badge(p, Palette.brownLight, Settings));
        r.Add("icon_free_diamonds", 1f, p => Badge(p, Palette.diamond, FreeDiamonds));
        r.Add("icon_daily_reward", 1f, p => Badge(p, Palette.mint, DailyReward));
        r.Add("icon_close", 1f, p => Badge(p, Palette.tomato, Close));
        r.Add("icon_music", 1f, p => Badge(p, Palette.mint, Music));
        r.Add("icon_sound", 1f, p => Badge(p, Palette.mint, Sound));
        // The arrow is inset a second time within the glyph square: 0.2 + 0.6 * 0.2 = 0.32, so it
        // covers 0.32 to 0.68 of the button.
        r.Add("icon_back", 1f, p => Badge(p, Palette.mustard, q => Arrow(q.Sub(0.2f, 0.2f, 0.6f, 0.6f), 3)));

        r.Add("flag_en", 1.5f, FlagEn);
        r.Add("flag_tr", 1.5f, FlagTr);
        // Yellow is passed twice so that the middle band takes half the height and each red one a
        // quarter.
        r.Add("flag_es", 1.5f, p => Bands(p, false, Palette.Hex(0xC60B1E), Palette.Hex(0xFFC400), Palette.Hex(0xFFC400), Palette.Hex(0xC60B1E)));
        r.Add("flag_de", 1.5f, p => Bands(p, false, Palette.Hex(0x1A1A1A), Palette.Hex(0xDD0000), Palette.Hex(0xFFCE00)));

        // A row added to Skills is registered here with no further code. The deconstructed
        // variables are new on each pass, so each callback keeps its own colour and glyph.
        foreach (var (id, color, glyph) in Skills)
            r.Add(id, 1f, p => Badge(p, color, glyph));
    }

    static readonly (string id, Color color, Action<Pen> glyph)[] Skills =
    {
        ("skill_cooking_speed", Palette.tomato, q => { Flame(q); }),
        ("skill_walking_speed", Palette.mint, q => { Shoe(q); }),
        ("skill_movement_speed", Palette.diamond, q => { Chevrons(q); }),
        ("skill_loading_speed", Palette.mustard, q => { Clock(q); }),
        ("skill_load_expansion", Palette.brownLight, q => { Crate(q); }),
        ("skill_upgrade_cost", Palette.mintDark, q => { Tag(q); }),
    };

    /// <summary>A round button: a shadowed disc in a colour with a white rim, and a glyph on it.</summary>
    static void Badge(Pen p, Color color, Action<Pen> glyph)
    {
        // The shaded disc sits 0.04 lower than the white one of the same radius, so only a
        // crescent of it shows at the bottom. The coloured disc's radius of 0.42 leaves a white
        // rim 0.06 wide.
        p.Circle(0.5f, 0.54f, 0.48f, color.Shade(0.7f));
        p.Circle(0.5f, 0.5f, 0.48f, Palette.white);
        p.Circle(0.5f, 0.5f, 0.42f, color);
        p.Ellipse(0.5f, 0.3f, 0.28f, 0.12f, Palette.white.WithAlpha(0.18f));
        // The glyph comes last, above the highlight. Its square runs from 0.2 to 0.8, so its
        // corners lie about 0.424 from the centre, right at the rim; shapes that fill the corners
        // will touch the white.
        glyph(p.Sub(0.2f, 0.2f, 0.6f, 0.6f));
    }

    internal static void Coin(Pen p)
    {
        // Painted first and 0.04 lower, the dark disc shows only as the coin's lower edge.
        p.Circle(0.5f, 0.54f, 0.46f, GoldDark);
        p.Circle(0.5f, 0.5f, 0.46f, Gold);
        p.Ring(0.5f, 0.5f, 0.33f, 0.38f, GoldDark);
        p.Label("$", 0.5f, 0.5f, 0.5f, GoldDark);
        p.Ellipse(0.36f, 0.28f, 0.1f, 0.05f, GoldLight);
    }

    internal static void Diamond(Pen p)
    {
        // The dark triangle is the whole lower half of the stone. The lighter one over it covers
        // only the middle, which leaves a dark facet on either side.
        p.Triangle(0.1f, 0.38f, 0.9f, 0.38f, 0.5f, 0.92f, GemDark);
        p.Triangle(0.28f, 0.38f, 0.72f, 0.38f, 0.5f, 0.92f, Gem);
        // Two triangles form the flat-topped upper half, split along the line from (0.1, 0.38) to
        // (0.72, 0.12). The light facets after them lie on top and must stay later.
        p.Triangle(0.1f, 0.38f, 0.28f, 0.12f, 0.72f, 0.12f, Gem);
        p.Triangle(0.1f, 0.38f, 0.72f, 0.12f, 0.9f, 0.38f, Gem);
        p.Triangle(0.28f, 0.12f, 0.5f, 0.38f, 0.72f, 0.12f, GemLight);
        p.Triangle(0.1f, 0.38f, 0.28f, 0.12f, 0.28f, 0.38f, GemLight);
    }

    internal static void Cash(Pen p)
    {
        // The same plate is painted twice, the lighter one 0.06 higher, which leaves a dark strip
        // along the bottom.
        p.Round(0.02f, 0.12f, 0.96f, 0.76f, 0.08f, BillDark);
        p.Round(0.02f, 0.06f, 0.96f, 0.76f, 0.08f, Bill);
        p.Outline(0.08f, 0.14f, 0.84f, 0.6f, 0.05f, 0.03f, BillDark);
        p.Circle(0.5f, 0.44f, 0.2f, BillDark);
        p.Label("$", 0.5f, 0.44f, 0.4f, Bill);
    }

    internal static void Boost(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.48f, Palette.tomato);
        // The bolt's second triangle is the first turned half round the centre, each corner (x, y)
        // becoming (1 - x, 1 - y): (0.56, 0.1) gives (0.44, 0.9). Move corners in pairs to keep it
        // even. The rectangle fills the joint between them.
        p.Triangle(0.56f, 0.1f, 0.28f, 0.56f, 0.5f, 0.56f, Palette.mustard);
        p.Triangle(0.44f, 0.9f, 0.72f, 0.44f, 0.5f, 0.44f, Palette.mustard);
        p.Rect(0.42f, 0.44f, 0.16f, 0.12f, Palette.mustard);
    }

    // An item boost: the bolt with its multiplier on a tag at the bottom.
    static void BoostItem(Pen p, string factor)
    {
        // The bolt is shrunk towards the top so that the tag, painted over the disc's lower part,
        // still reaches below it. The label's y of 0.81 is the tag's middle: 0.66 + 0.3 / 2.
        Boost(p.Sub(0.06f, 0f, 0.88f, 0.88f));
        p.Round(0.18f, 0.66f, 0.64f, 0.3f, 0.14f, Palette.brown);
        p.Label(factor, 0.5f, 0.81f, 0.24f, Palette.white);
    }

    /// <summary>
    /// Builds a five-pointed star from ten triangles around (0.5, 0.55). The centre is below the
    /// middle because the lowest tips reach down only to about 0.94, while the top tip reaches up
    /// to 0.07, which evens out the margins.
    /// </summary>
    static void Star(Pen p, Color c)
    {
        const int points = 5;
        for (int i = 0; i < points; i++)
        {
            // Starting at minus a quarter turn puts the first tip straight up, since y grows
            // downwards; each further tip is 72 degrees on.
            float a0 = -MathF.PI / 2 + i * 2 * MathF.PI / points;
            // The notches lie 36 degrees either side of the tip, at radius 0.2 instead of 0.48.
            // One point's a1 is the same direction as the next point's am, so neighbouring points
            // meet without a gap.
            float a1 = a0 + MathF.PI / points, am = a0 - MathF.PI / points;
            p.Triangle(0.5f, 0.55f, 0.5f + 0.48f * MathF.Cos(a0), 0.55f + 0.48f * MathF.Sin(a0), 0.5f + 0.2f * MathF.Cos(a1), 0.55f + 0.2f * MathF.Sin(a1), c);
            p.Triangle(0.5f, 0.55f, 0.5f + 0.2f * MathF.Cos(am), 0.55f + 0.2f * MathF.Sin(am), 0.5f + 0.48f * MathF.Cos(a0), 0.55f + 0.48f * MathF.Sin(a0), c);
        }
    }

    static void Check(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.48f, Palette.mint);
        p.Line(0.26f, 0.52f, 0.44f, 0.7f, 0.12f, Palette.white);
        // The long stroke starts at 0.42, a little left of where the short one ends at 0.44, so
        // the two overlap at the elbow.
        p.Line(0.42f, 0.7f, 0.76f, 0.32f, 0.12f, Palette.white);
    }

    // Crosses out a collected reward of the schedule, corner to corner, with a tick in the corner.
    static void Strike(Pen p)
    {
        p.Line(0.08f, 0.9f, 0.92f, 0.1f, 0.07f, Palette.tomatoDark);
        p.Line(0.08f, 0.1f, 0.92f, 0.9f, 0.07f, Palette.tomatoDark);
        // Drawn last so that the tick's disc covers the end of the rising stroke.
        Check(p.Sub(0.62f, 0.02f, 0.36f, 0.36f));
    }

    static void Lock(Pen p)
    {
        // The shackle is a full ring; the body painted next, from y = 0.42 down, hides its lower
        // half. Painted after the body, the ring would show whole.
        p.Ring(0.5f, 0.4f, 0.16f, 0.26f, Palette.greyDark);
        p.Round(0.18f, 0.42f, 0.64f, 0.5f, 0.1f, Palette.mustardDark);
        // Less tall than the dark body by 0.06, which leaves that much as a lower edge.
        p.Round(0.18f, 0.42f, 0.64f, 0.44f, 0.1f, Palette.mustard);
        p.Circle(0.5f, 0.6f, 0.07f, Palette.brown);
        p.Rect(0.47f, 0.62f, 0.06f, 0.14f, Palette.brown);
    }

    /// <summary>A chunky arrow; direction 0 up, 1 right, 2 down, 3 left.</summary>
    static void Arrow(Pen p, int direction)
    {
        (float x, float y) T(float x, float y) => direction switch
        {
            1 => (1f - y, x),
            2 => (1f - x, 1f - y),
            3 => (y, 1f - x),
            _ => (x, y),
        };
        // Takes corners of the upward arrow and turns them through T, so the shapes below are
        // written once for all directions. The tip (0.5, 0.1) becomes (0.9, 0.5) for 1, (0.5, 0.9)
        // for 2 and (0.1, 0.5) for 3; a direction outside 1 to 3 leaves it pointing up.
        void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            var a = T(ax, ay); var b = T(bx, by); var d = T(cx, cy);
            p.Triangle(a.x, a.y, b.x, b.y, d.x, d.y, c);
        }
        // Takes two opposite corners, unlike the pen's own rectangle with its width and height. It
        // is made of two triangles so that its corners can pass through T as well.
        void Box(float x0, float y0, float x1, float y1, Color c)
        {
            Tri(x0, y0, x1, y0, x1, y1, c);
            Tri(x0, y0, x1, y1, x0, y1, c);
        }
        var dark = Palette.mintDark;
        // The dark arrow goes first and the smaller mint one over it, leaving a dark outline. Both
        // shafts start at 0.5, above the base of their heads, so no seam shows where they join.
        Tri(0.5f, 0.1f, 0.95f, 0.55f, 0.05f, 0.55f, dark);
        Box(0.3f, 0.5f, 0.7f, 0.95f, dark);
        Tri(0.5f, 0.16f, 0.86f, 0.52f, 0.14f, 0.52f, Palette.mint);
        Box(0.36f, 0.5f, 0.64f, 0.88f, Palette.mint);
    }

    static void Map(Pen p)
    {
        // Each outer panel is a slanted four-sided shape made of two triangles, and the slopes run
        // opposite ways. With the darker straight panel between them the sheet looks folded.
        p.Triangle(0.05f, 0.15f, 0.35f, 0.05f, 0.35f, 0.85f, Palette.cream);
        p.Triangle(0.05f, 0.15f, 0.35f, 0.85f, 0.05f, 0.95f, Palette.cream);
        p.Rect(0.35f, 0.05f, 0.3f, 0.8f, Palette.creamDark);
        p.Triangle(0.65f, 0.05f, 0.95f, 0.15f, 0.95f, 0.95f, Palette.cream);
        p.Triangle(0.65f, 0.05f, 0.95f, 0.95f, 0.65f, 0.85f, Palette.cream);
        // The pin is a disc with a triangle for its point; the white dot must follow both to show
        // as its hole.
        p.Circle(0.55f, 0.4f, 0.14f, Palette.tomato);
        p.Triangle(0.42f, 0.45f, 0.68f, 0.45f, 0.55f, 0.7f, Palette.tomato);
        p.Circle(0.55f, 0.4f, 0.06f, Palette.white);
    }

    static void Shop(Pen p)
    {
        p.Round(0.12f, 0.35f, 0.76f, 0.58f, 0.1f, Palette.cream);
        // The handle is a full ring in the bag's colour, so its lower half merges into the bag and
        // only the arch above stands out.
        p.Ring(0.5f, 0.36f, 0.16f, 0.23f, Palette.cream);
        p.Rect(0.2f, 0.36f, 0.6f, 0.02f, Palette.cream);
        p.Circle(0.5f, 0.62f, 0.12f, Palette.mustard);
    }

    static void Inventory(Pen p)
    {
        p.Round(0.08f, 0.35f, 0.84f, 0.58f, 0.08f, Palette.brownLight);
        // The lid overlaps the chest from 0.35 to 0.45 and is wider by 0.03 on each side. The
        // clasp comes after the lid and the strap because it lies across both.
        p.Round(0.05f, 0.2f, 0.9f, 0.25f, 0.1f, Palette.brown);
        p.Rect(0.08f, 0.55f, 0.84f, 0.06f, Palette.brown);
        p.Round(0.42f, 0.38f, 0.16f, 0.24f, 0.04f, Palette.mustardDark);
        p.Rect(0.46f, 0.44f, 0.08f, 0.08f, Palette.cream);
    }

    static void Overview(Pen p)
    {
        // The three bars share a base at 0.93 (0.55 + 0.38, 0.3 + 0.63, 0.1 + 0.83), so a change
        // of a bar's top needs the opposite change of its height.
        p.Round(0.08f, 0.55f, 0.2f, 0.38f, 0.05f, Palette.cream);
        p.Round(0.4f, 0.3f, 0.2f, 0.63f, 0.05f, Palette.cream);
        p.Round(0.72f, 0.1f, 0.2f, 0.83f, 0.05f, Palette.cream);
    }

    static void Leaderboard(Pen p)
    {
        p.Round(0.25f, 0.08f, 0.5f, 0.42f, 0.2f, Palette.cream);
        // The handles are full rings whose inner halves merge into the cup of the same colour,
        // leaving only the outer halves to be seen.
        p.Ring(0.22f, 0.26f, 0.08f, 0.14f, Palette.cream);
        p.Ring(0.78f, 0.26f, 0.08f, 0.14f, Palette.cream);
        p.Rect(0.44f, 0.48f, 0.12f, 0.24f, Palette.cream);
        p.Round(0.24f, 0.72f, 0.52f, 0.2f, 0.05f, Palette.cream);
        p.Label("1", 0.5f, 0.28f, 0.3f, Palette.mustardDark);
    }

    // A rising line over two axes, a dot at each turn.
    static void Statistics(Pen p)
    {
        p.Rect(0.08f, 0.08f, 0.07f, 0.86f, Palette.cream);
        p.Rect(0.08f, 0.87f, 0.86f, 0.07f, Palette.cream);
        (float x, float y)[] points = [(0.24f, 0.72f), (0.46f, 0.5f), (0.64f, 0.6f), (0.88f, 0.2f)];
        // Starts at 1 because each stroke joins a point to the one before it: four points give
        // three strokes.
        for (int i = 1; i < points.Length; i++)
            p.Line(points[i - 1].x, points[i - 1].y, points[i].x, points[i].y, 0.07f, Palette.white);
        // A second pass, after all the strokes, so that the dots cover the joints.
        foreach (var (x, y) in points) p.Circle(x, y, 0.07f, Palette.mustard);
    }

    // A chef's head and shoulders.
    static void Profile(Pen p)
    {
        p.Ellipse(0.5f, 0.88f, 0.26f, 0.16f, Palette.cream);
        p.Circle(0.5f, 0.54f, 0.15f, Palette.cream);
        // Three overlapping discs and a band of one white merge into the puffed hat.
        p.Circle(0.38f, 0.24f, 0.1f, Palette.white);
        p.Circle(0.5f, 0.18f, 0.12f, Palette.white);
        p.Circle(0.62f, 0.24f, 0.1f, Palette.white);
        p.Rect(0.36f, 0.26f, 0.28f, 0.1f, Palette.white);
    }

    static void Settings(Pen p)
    {
        // Eight teeth stand 45 degrees apart on a circle of radius 0.36 and reach out to 0.47. The
        // disc of radius 0.34 painted next has their colour and fuses them into one wheel.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float cx = 0.5f + MathF.Cos(a) * 0.36f, cy = 0.5f + MathF.Sin(a) * 0.36f;
            p.Circle(cx, cy, 0.11f, Palette.cream);
        }
        p.Circle(0.5f, 0.5f, 0.34f, Palette.cream);
        // The hub is not cut out but painted in brownLight, the colour Register gives this badge.
        // Change one and the other must follow, or the hole becomes a visible dot.
        p.Circle(0.5f, 0.5f, 0.14f, Palette.brownLight);
    }

    static void FreeDiamonds(Pen p)
    {
        // Reuses the currency drawing, so a change to Diamond alters this glyph too. The plus tag
        // goes over its lower right corner.
        Diamond(p.Sub(0.05f, 0.05f, 0.9f, 0.9f));
        p.Round(0.55f, 0.6f, 0.42f, 0.34f, 0.2f, Palette.tomato);
        p.Label("+", 0.76f, 0.76f, 0.36f, Palette.white);
    }

    static void DailyReward(Pen p)
    {
        p.Round(0.1f, 0.4f, 0.8f, 0.52f, 0.06f, Palette.tomato);
        p.Round(0.05f, 0.28f, 0.9f, 0.18f, 0.06f, Palette.tomatoDark);
        // The ribbon runs from the lid's top at 0.28 to the box's bottom at 0.92, so it has to
        // come after both.
        p.Rect(0.43f, 0.28f, 0.14f, 0.64f, Palette.mustard);
        p.Circle(0.38f, 0.2f, 0.1f, Palette.mustard);
        p.Circle(0.62f, 0.2f, 0.1f, Palette.mustard);
    }

    static void Close(Pen p)
    {
        p.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.16f, Palette.white);
        p.Line(0.78f, 0.22f, 0.22f, 0.78f, 0.16f, Palette.white);
    }

    static void Music(Pen p)
    {
        p.Ellipse(0.3f, 0.78f, 0.16f, 0.12f, Palette.white);
        p.Ellipse(0.74f, 0.68f, 0.16f, 0.12f, Palette.white);
        p.Rect(0.4f, 0.12f, 0.07f, 0.66f, Palette.white);
        p.Rect(0.83f, 0.04f, 0.07f, 0.64f, Palette.white);
        // The slanted beam is two triangles sharing the edge from (0.4, 0.12) to (0.9, 0.18). Its
        // ends match the outer sides of the stems, 0.4 on the left and 0.83 + 0.07 on the right.
        p.Triangle(0.4f, 0.12f, 0.9f, 0.02f, 0.9f, 0.18f, Palette.white);
        p.Triangle(0.4f, 0.12f, 0.9f, 0.18f, 0.4f, 0.28f, Palette.white);
    }

    static void Sound(Pen p)
    {
        p.Rect(0.08f, 0.36f, 0.2f, 0.28f, Palette.white);
        // Two triangles form the flaring cone, which overlaps the block behind it between 0.22 and
        // 0.28. Each sound wave below is a pair of strokes meeting at y = 0.5.
        p.Triangle(0.22f, 0.36f, 0.55f, 0.08f, 0.55f, 0.92f, Palette.white);
        p.Triangle(0.22f, 0.36f, 0.55f, 0.92f, 0.22f, 0.64f, Palette.white);
        p.Line(0.68f, 0.35f, 0.76f, 0.5f, 0.07f, Palette.white);
        p.Line(0.76f, 0.5f, 0.68f, 0.65f, 0.07f, Palette.white);
        p.Line(0.82f, 0.22f, 0.95f, 0.5f, 0.07f, Palette.white);
        p.Line(0.95f, 0.5f, 0.82f, 0.78f, 0.07f, Palette.white);
    }

    static void Flame(Pen p)
    {
        p.Circle(0.5f, 0.62f, 0.3f, Palette.mustard);
        // The triangle's base at y = 0.56, from 0.22 to 0.78, lies just inside the disc, so the
        // two join into a drop without corners sticking out.
        p.Triangle(0.22f, 0.56f, 0.5f, 0.02f, 0.78f, 0.56f, Palette.mustard);
        p.Circle(0.5f, 0.7f, 0.16f, Palette.white);
    }

    static void Shoe(Pen p)
    {
        p.Round(0.1f, 0.5f, 0.8f, 0.3f, 0.15f, Palette.white);
        p.Round(0.1f, 0.2f, 0.36f, 0.5f, 0.1f, Palette.white);
        // Painted last and down to 0.82, just past the shoe's bottom at 0.8, so the sole covers
        // the rounded lower edge.
        p.Rect(0.1f, 0.74f, 0.8f, 0.08f, Palette.brown);
    }

    static void Chevrons(Pen p)
    {
        p.Line(0.15f, 0.2f, 0.45f, 0.5f, 0.12f, Palette.white);
        p.Line(0.45f, 0.5f, 0.15f, 0.8f, 0.12f, Palette.white);
        // The second chevron is the first moved right by 0.35; shift all its x values together.
        p.Line(0.5f, 0.2f, 0.8f, 0.5f, 0.12f, Palette.white);
        p.Line(0.8f, 0.5f, 0.5f, 0.8f, 0.12f, Palette.white);
    }

    static void Clock(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.42f, Palette.white);
        // Both hands start at the centre; the upright one is 0.28 long and the other about 0.22,
        // which tells them apart.
        p.Line(0.5f, 0.5f, 0.5f, 0.22f, 0.08f, Palette.brown);
        p.Line(0.5f, 0.5f, 0.7f, 0.6f, 0.08f, Palette.brown);
    }

    static void Crate(Pen p)
    {
        p.Round(0.1f, 0.2f, 0.8f, 0.65f, 0.05f, Palette.white);
        // The diagonal has the badge colour set in Skills, so it reads as a gap cut through the
        // white crate.
        p.Line(0.1f, 0.2f, 0.9f, 0.85f, 0.06f, Palette.brownLight);
        p.Label("+", 0.72f, 0.32f, 0.4f, Palette.tomato);
    }

    static void Tag(Pen p)
    {
        p.Round(0.2f, 0.2f, 0.66f, 0.6f, 0.12f, Palette.white);
        // The triangle's upright side lies on the plate's left edge and covers its rounded corners
        // there, turning that end into a point.
        p.Triangle(0.2f, 0.2f, 0.2f, 0.8f, 0.04f, 0.5f, Palette.white);
        p.Label("%", 0.54f, 0.5f, 0.42f, Palette.mintDark);
    }

    /// <summary>
    /// Works step for step like the private Bands in Flags, with the same plate, inset and 0.002
    /// overlap. Change both together, or these four flags will no longer match the rest.
    /// </summary>
    static void Bands(Pen p, bool vertical, params Color[] bands)
    {
        p.Round(0f, 0f, 1f, 1f, 0.08f, Palette.brown);
        var inner = p.Sub(0.04f, 0.06f, 0.92f, 0.88f);
        float step = 1f / bands.Length;
        for (int i = 0; i < bands.Length; i++)
            if (vertical) inner.Rect(i * step, 0f, step + 0.002f, 1f, bands[i]);
            else inner.Rect(0f, i * step, 1f, step + 0.002f, bands[i]);
    }

    static void FlagEn(Pen p)
    {
        var blue = Palette.Hex(0x012169); var red = Palette.Hex(0xC8102E);
        Bands(p, false, blue);
        // Must equal the inset in Bands, or the crosses would run onto the brown edge or stop
        // short of it.
        var f = p.Sub(0.04f, 0.06f, 0.92f, 0.88f);
        // The order builds the flag: white diagonals, thinner red ones on them, then the white
        // cross, which cuts the diagonals in the middle, and the red cross on top.
        f.Line(0f, 0f, 1f, 1f, 0.14f, Palette.white);
        f.Line(1f, 0f, 0f, 1f, 0.14f, Palette.white);
        f.Line(0f, 0f, 1f, 1f, 0.05f, red);
        f.Line(1f, 0f, 0f, 1f, 0.05f, red);
        f.Rect(0.4f, 0f, 0.2f, 1f, Palette.white);
        f.Rect(0f, 0.36f, 1f, 0.28f, Palette.white);
        f.Rect(0.45f, 0f, 0.1f, 1f, red);
        f.Rect(0f, 0.42f, 1f, 0.16f, red);
    }

    static void FlagTr(Pen p)
    {
        var red = Palette.Hex(0xE30A17);
        Bands(p, false, red);
        var f = p.Sub(0.04f, 0.06f, 0.92f, 0.88f);
        f.Circle(0.4f, 0.5f, 0.26f, Palette.white);
        // A disc in the field's own red bites the crescent out of the white one. It reaches x =
        // 0.67, past the white disc's edge at 0.66, so the crescent opens to the right. The small
        // disc follows it, since the two overlap from 0.58 on.
        f.Circle(0.46f, 0.5f, 0.21f, red);
        f.Circle(0.66f, 0.5f, 0.08f, Palette.white);
    }
}
