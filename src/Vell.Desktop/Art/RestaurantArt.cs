/*
 * Supplies the tutorial hand, the glow and empty seat for managers, and the skill icons, all
 * registered by id with square proportions. Each skill icon first calls Badge for its coloured
 * disc and then paints its symbol on top, so Badge has to come first or it would cover the symbol.
 * Shapes are layered back to front, and nothing is kept between calls apart from the two skin
 * colours.
 */
using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>Pictures of the running restaurant: the tutorial hand, the skill highlight and the skill icons.</summary>
internal static class RestaurantArt
{
    static readonly Color Skin = Palette.Hex(0xF2C9A0), SkinDark = Palette.Hex(0xC98F62);

    public static void Register(SpriteRegistry r)
    {
        r.Add("hint_hand", 1f, Hand);
        r.Add("boost_glow", 1f, Glow);
        r.Add("manager_empty", 1f, EmptySeat);
        r.Add("skill_upgrade_cost", 1f, UpgradeCost);
        r.Add("skill_walking_speed", 1f, WalkingSpeed);
        r.Add("skill_cooking_speed", 1f, CookingSpeed);
        r.Add("skill_loading_speed", 1f, LoadingSpeed);
        r.Add("skill_movement_speed", 1f, MovementSpeed);
        r.Add("skill_load_expansion", 1f, LoadExpansion);
    }

    // A pointing hand, finger up, with a soft ring where it taps.
    static void Hand(Pen p)
    {
        p.Ring(0.5f, 0.16f, 0.1f, 0.15f, Palette.white.WithAlpha(0.8f));
        // Each darker shape is 0.02 larger on every side than the lighter one over it, which
        // leaves an outline. The palm follows the finger to hide its lower end, and the cuff then
        // hides the bottom of the palm.
        p.Round(0.42f, 0.12f, 0.16f, 0.46f, 0.08f, SkinDark);
        p.Round(0.44f, 0.14f, 0.12f, 0.42f, 0.06f, Skin);
        p.Round(0.28f, 0.44f, 0.46f, 0.44f, 0.14f, SkinDark);
        p.Round(0.3f, 0.46f, 0.42f, 0.4f, 0.12f, Skin);
        p.Round(0.22f, 0.5f, 0.14f, 0.2f, 0.07f, Skin);
        p.Rect(0.32f, 0.84f, 0.38f, 0.1f, Palette.tomato);
    }

    // An empty chair waiting for a manager: a light silhouette and a plus.
    static void EmptySeat(Pen p)
    {
        var shade = Palette.creamDark.Shade(0.9f);
        p.Circle(0.5f, 0.36f, 0.17f, shade);
        p.Round(0.24f, 0.56f, 0.52f, 0.34f, 0.16f, shade);
        p.Circle(0.76f, 0.74f, 0.17f, Palette.mint);
        // Both bars are centred on the mint disc at 0.76, 0.74, so the plus has to move together
        // with it.
        p.Rect(0.7f, 0.715f, 0.12f, 0.05f, Palette.white);
        p.Rect(0.735f, 0.68f, 0.05f, 0.12f, Palette.white);
    }

    // Rays round the seated manager while the skill runs.
    static void Glow(Pen p)
    {
        var ray = Palette.mustard.WithAlpha(0.55f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Rays stand every 30 degrees and run from 0.2 to 0.48 from the centre; the first goes
            // from x 0.7 to 0.98 at y 0.5. The disc of radius 0.36 is see-through, so their inner
            // parts still show under it.
            p.Line(0.5f + 0.2f * MathF.Cos(a), 0.5f + 0.2f * MathF.Sin(a), 0.5f + 0.48f * MathF.Cos(a), 0.5f + 0.48f * MathF.Sin(a), 0.05f, ray);
        }
        p.Circle(0.5f, 0.5f, 0.36f, Palette.mustard.WithAlpha(0.35f));
    }

    /// <summary>
    /// The face is smaller and sits 0.02 higher than the shaded disc, so the rim is 0.02 thick at
    /// the top and 0.06 at the bottom, giving a raised look.
    /// </summary>
    static void Badge(Pen p, Color c)
    {
        p.Circle(0.5f, 0.5f, 0.48f, c.Shade(0.8f));
        p.Circle(0.5f, 0.48f, 0.44f, c);
    }

    static void UpgradeCost(Pen p)
    {
        Badge(p, Palette.mint);
        p.Circle(0.3f, 0.32f, 0.1f, Palette.white);
        p.Circle(0.7f, 0.68f, 0.1f, Palette.white);
        // The slash passes between the two dots, and together they read as a percent sign.
        p.Line(0.72f, 0.24f, 0.28f, 0.76f, 0.09f, Palette.white);
    }

    static void WalkingSpeed(Pen p)
    {
        Badge(p, Palette.diamond);
        // A shoe with speed lines.
        p.Round(0.36f, 0.46f, 0.42f, 0.2f, 0.08f, Palette.white);
        p.Rect(0.36f, 0.3f, 0.16f, 0.22f, Palette.white);
        p.Line(0.14f, 0.4f, 0.28f, 0.4f, 0.05f, Palette.white);
        p.Line(0.1f, 0.52f, 0.28f, 0.52f, 0.05f, Palette.white);
        p.Line(0.14f, 0.64f, 0.28f, 0.64f, 0.05f, Palette.white);
    }

    static void CookingSpeed(Pen p)
    {
        Badge(p, Palette.tomato);
        // A pan over a flame.
        p.Ellipse(0.46f, 0.42f, 0.24f, 0.1f, Palette.white);
        p.Line(0.68f, 0.42f, 0.88f, 0.36f, 0.06f, Palette.white);
        p.Triangle(0.46f, 0.56f, 0.34f, 0.8f, 0.58f, 0.8f, Palette.mustard);
        // The inner flame shares the outer one's base line and centre but is narrower and lower,
        // so a yellow edge remains round it.
        p.Triangle(0.46f, 0.64f, 0.4f, 0.8f, 0.52f, 0.8f, Palette.white);
    }

    static void LoadingSpeed(Pen p)
    {
        Badge(p, Palette.mustard);
        // A box with an arrow into it.
        p.Round(0.28f, 0.48f, 0.44f, 0.3f, 0.04f, Palette.white);
        p.Line(0.5f, 0.16f, 0.5f, 0.4f, 0.08f, Palette.brown);
        // The head begins at 0.34, above the shaft's end at 0.4, so they join without a gap, and
        // its tip at 0.5 just enters the crate.
        p.Triangle(0.36f, 0.34f, 0.64f, 0.34f, 0.5f, 0.5f, Palette.brown);
    }

    static void MovementSpeed(Pen p)
    {
        Badge(p, Palette.greyDark);
        // The cabin with arrows up and down.
        p.Round(0.36f, 0.3f, 0.28f, 0.4f, 0.04f, Palette.white);
        // The arrows mirror each other about the middle, each 0.06 clear of the cabin.
        p.Triangle(0.5f, 0.08f, 0.38f, 0.24f, 0.62f, 0.24f, Palette.mustard);
        p.Triangle(0.5f, 0.92f, 0.38f, 0.76f, 0.62f, 0.76f, Palette.mustard);
    }

    static void LoadExpansion(Pen p)
    {
        Badge(p, Palette.brownLight);
        // Two stacked crates and a plus.
        p.Round(0.2f, 0.5f, 0.3f, 0.26f, 0.03f, Palette.white);
        // The upper crate overlaps the lower by 0.02 so that it appears to rest on it.
        p.Round(0.3f, 0.26f, 0.3f, 0.26f, 0.03f, Palette.creamDark);
        p.Rect(0.66f, 0.42f, 0.2f, 0.06f, Palette.white);
        p.Rect(0.73f, 0.35f, 0.06f, 0.2f, Palette.white);
    }
}
