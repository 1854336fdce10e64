/*
 * Paints furniture, rooms, map buildings, manager badges and button shapes out of simple filled
 * shapes, and registers each under a string name. Register hands the registry a name, a number and
 * a drawing method or lambda; the drawing later receives a Pen whose box runs from 0 to 1. Later
 * shapes cover earlier ones, so the order of calls inside a drawing is part of the picture.
 * Positions and sides scale with the box's width and height, but corner and circle radii scale
 * with its shorter side, so a stretched box changes the proportions between them.
 */
using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>The building's furniture, rooms and the plain UI shapes (panels, pills, discs).</summary>
internal static class Props
{
    /// <summary>
    /// SteelDark is shared by the stove, tray, shaft and cabin, so changing it recolours all four.
    /// </summary>
    static readonly Color Steel = Palette.Hex(0x8D97A0), SteelDark = Palette.Hex(0x5D656C), SteelLight = Palette.Hex(0xC5CDD3);
    static readonly Color Wood = Palette.Hex(0xB7794A), WoodDark = Palette.Hex(0x8A5430), WoodLight = Palette.Hex(0xD59A66);

    public static void Register(SpriteRegistry r)
    {
        r.Add("stove", 1.1f, Stove);
        r.Add("counter", 2.6f, Counter);
        r.Add("table", 1.3f, Table);
        r.Add("box", 1.2f, Box);
        r.Add("tray", 1.8f, Tray);
        r.Add("dish", 1.5f, Dish);
        // The drawings passed to AddOpaque paint their box from edge to edge, while the roof, for
        // one, leaves its upper corners bare and goes through Add. Keep full coverage when editing
        // an opaque drawing.
        r.AddOpaque("elevator_shaft", 0f, Shaft);
        r.Add("elevator_cabin", 0.9f, Cabin);
        r.AddOpaque("floor", 0f, p => Room(p, Palette.tomato));
        r.AddOpaque("room_tomato", 0f, p => Room(p, Palette.tomato));
        r.AddOpaque("room_mustard", 0f, p => Room(p, Palette.mustard));
        r.AddOpaque("dining_room", 0f, Dining);
        r.Add("roof", 0f, Roof);
        r.AddOpaque("ground", 0f, Ground);
        r.Add("manager_slot", 1f, ManagerSlot);
        r.Add("manager_junior", 1f, p => Avatar(p, Palette.mint));
        r.Add("manager_senior", 1f, p => Avatar(p, Palette.diamond));
        r.Add("manager_expert", 1f, p => Avatar(p, Palette.tomato));
        r.Add("manager_master", 1f, p => Avatar(p, Palette.mustard));
        r.Add("map_restaurant1", 1f, p => Restaurant(p, Palette.tomato, locked: false));
        r.Add("map_restaurant1_locked", 1f, p => Restaurant(p, Palette.tomato, locked: true));
        r.Add("map_restaurant2", 1f, p => Restaurant(p, Palette.mustard, locked: false));
        r.Add("map_restaurant2_locked", 1f, p => Restaurant(p, Palette.mustard, locked: true));

        r.Add("panel", 0f, p => Panel(p, Palette.cream, Palette.creamDark));
        // The fill is looked up when the lambda runs, not at registration, so a key missing from
        // PictureFills would not show up here.
        r.Add("button", 0f, p => Pill(p, Palette.PictureFills["button"]));
        r.Add("button_mint", 0f, p => Pill(p, Palette.PictureFills["button_mint"]));
        r.Add("button_red", 0f, p => Pill(p, Palette.PictureFills["button_red"]));
        r.Add("button_grey", 0f, p => FlatPill(p, Palette.PictureFills["button_grey"]));
        r.Add("circle", 1f, p => p.Circle(0.5f, 0.5f, 0.5f, Palette.white));
    }

    static void Panel(Pen p, Color fill, Color edge)
    {
        // The edge colour fills the whole box and the fill sits 0.012 inside it, leaving the rim.
        // That inset is a share of each side: on a 400 by 100 panel the rim is 4.8 wide left and
        // right but 1.2 at top and bottom.
        p.Round(0f, 0f, 1f, 1f, 0.06f, edge);
        p.Round(0.012f, 0.012f, 0.976f, 0.976f, 0.055f, fill);
    }

    /// <summary>A raised pill button: darker lip underneath, a light band on top.</summary>
    static void Pill(Pen p, Color c)
    {
        // The lip ends at 1.0 and the face drawn over it at 0.9, so the bottom tenth of the height
        // stays dark and reads as thickness.
        p.Round(0f, 0.08f, 1f, 0.92f, 0.5f, c.Shade(0.72f));
        p.Round(0f, 0f, 1f, 0.9f, 0.5f, c);
        p.Round(0.06f, 0.08f, 0.88f, 0.3f, 0.5f, Palette.white.WithAlpha(0.22f));
    }

    /// <summary>What cannot be pressed yet: flat, no lip and no shine, inside a darker rim (a shape, not only a colour).</summary>
    static void FlatPill(Pen p, Color c)
    {
        p.Round(0f, 0.04f, 1f, 0.92f, 0.5f, Palette.greyDark);
        // The rim spans 0.04 to 0.96 and this fill 0.1 to 0.9, which leaves 0.06 of the height
        // above and below and 0.025 of the width at each end; on a 300 by 100 button that is 6 and
        // 7.5.
        p.Round(0.025f, 0.1f, 0.95f, 0.8f, 0.5f, c);
    }

    static void Stove(Pen p)
    {
        p.Round(0.04f, 0.22f, 0.92f, 0.78f, 0.05f, SteelDark);
        // The front ends at 0.94 over a dark copy that reaches 1.0, so a dark base shows below it.
        p.Round(0.04f, 0.2f, 0.92f, 0.74f, 0.05f, Steel);
        p.Round(0.14f, 0.42f, 0.72f, 0.42f, 0.04f, SteelDark);
        p.Round(0.18f, 0.46f, 0.64f, 0.3f, 0.03f, Palette.Hex(0x2E2A27));
        p.Rect(0.3f, 0.36f, 0.4f, 0.04f, SteelLight);
        for (int i = 0; i < 3; i++) p.Circle(0.22f + i * 0.1f, 0.29f, 0.025f, Palette.tomato);
        // A pot with steam on the hob.
        p.Round(0.5f, 0.04f, 0.36f, 0.17f, 0.03f, Palette.tomato);
        p.Rect(0.46f, 0.06f, 0.44f, 0.03f, Palette.tomatoDark);
        // The steam is centred on and above the top edge. Pen does not clamp coordinates, so these
        // circles reach outside the box.
        p.Circle(0.6f, 0.0f, 0.04f, Palette.white.WithAlpha(0.7f));
        p.Circle(0.74f, -0.03f, 0.03f, Palette.white.WithAlpha(0.5f));
    }

    static void Counter(Pen p)
    {
        p.Rect(0.02f, 0.3f, 0.96f, 0.7f, WoodDark);
        p.Rect(0.02f, 0.3f, 0.96f, 0.62f, Wood);
        // Starts at 1 so that no groove falls on the left edge: the grooves at 0.26, 0.5 and 0.74
        // split the front into four boards.
        for (int i = 1; i < 4; i++) p.Rect(0.02f + i * 0.24f, 0.36f, 0.012f, 0.56f, WoodDark);
        p.Round(0f, 0.22f, 1f, 0.1f, 0.3f, Palette.cream);
        p.Rect(0f, 0.29f, 1f, 0.03f, Palette.creamDark);
        // Cash register at one end.
        p.Round(0.72f, 0.02f, 0.2f, 0.2f, 0.1f, Palette.tomato);
        p.Rect(0.75f, 0.05f, 0.14f, 0.06f, Palette.mint);
    }

    static void Table(Pen p)
    {
        p.Ellipse(0.5f, 0.22f, 0.48f, 0.16f, Palette.white);
        // Both ellipses have their top at 0.06, but this one ends at 0.34 and the one beneath at
        // 0.38, so a thin rim shows along the front.
        p.Ellipse(0.5f, 0.2f, 0.48f, 0.14f, Palette.Hex(0xFFFDF7));
        p.Rect(0.46f, 0.3f, 0.08f, 0.6f, WoodDark);
        p.Ellipse(0.5f, 0.92f, 0.22f, 0.06f, WoodDark);
        p.Ellipse(0.5f, 0.16f, 0.12f, 0.05f, Palette.tomato);
    }

    static void Box(Pen p)
    {
        p.Round(0.04f, 0.1f, 0.92f, 0.86f, 0.06f, Palette.Hex(0xC98A4B));
        p.Rect(0.04f, 0.1f, 0.92f, 0.2f, Palette.Hex(0xE0A463));
        p.Rect(0.44f, 0.1f, 0.12f, 0.86f, Palette.Hex(0xA66E36));
    }

    static void Tray(Pen p)
    {
        p.Ellipse(0.5f, 0.78f, 0.5f, 0.16f, SteelDark);
        p.Ellipse(0.5f, 0.74f, 0.48f, 0.14f, SteelLight);
        // Reuses the dish in a sub-box, so editing Dish also changes the tray. The plate's lowest
        // point, 0.96 in the dish, lands at 0.05 + 0.96 * 0.7 = 0.722, within the tray's surface
        // (0.6 to 0.88).
        Dish(p.Sub(0.2f, 0.05f, 0.6f, 0.7f));
    }

    static void Dish(Pen p)
    {
        p.Ellipse(0.5f, 0.8f, 0.48f, 0.16f, Palette.white);
        p.Circle(0.5f, 0.55f, 0.3f, Palette.mustard);
        p.Circle(0.4f, 0.45f, 0.1f, Palette.tomato);
        p.Circle(0.62f, 0.5f, 0.08f, Palette.mint);
    }

    static void Shaft(Pen p)
    {
        p.Rect(0f, 0f, 1f, 1f, Palette.Hex(0x5B4436));
        p.Rect(0.08f, 0f, 0.84f, 1f, Palette.Hex(0x3B2C24));
        p.Rect(0.22f, 0f, 0.04f, 1f, SteelDark);
        p.Rect(0.74f, 0f, 0.04f, 1f, SteelDark);
        p.Rect(0.49f, 0f, 0.02f, 1f, SteelLight.WithAlpha(0.6f));
    }

    static void Cabin(Pen p)
    {
        p.Round(0f, 0f, 1f, 1f, 0.06f, Palette.mustardDark);
        p.Round(0.04f, 0.04f, 0.92f, 0.88f, 0.05f, Palette.mustard);
        p.Round(0.14f, 0.14f, 0.72f, 0.5f, 0.04f, Palette.sky.Shade(0.8f));
        p.Rect(0.49f, 0.14f, 0.02f, 0.78f, Palette.mustardDark);
        p.Rect(0.35f, 0f, 0.3f, 0.05f, SteelDark);
    }

    /// <summary>A kitchen floor: cream wall, an accent band, tiles, and a wooden floor strip.</summary>
    static void Room(Pen p, Color accent)
    {
        p.Gradient(0f, 0f, 1f, 0.86f, Palette.cream, Palette.creamDark);
        p.Rect(0f, 0f, 1f, 0.06f, accent);
        p.Rect(0f, 0.06f, 1f, 0.015f, accent.Shade(0.75f));
        // The division must stay in floating point: i / 12 on integers would give 0 each time and
        // stack the twelve tiles at x 0.04.
        for (int i = 0; i < 12; i++) p.Rect(i / 12f + 0.04f, 0.25f, 0.045f, 0.18f, Palette.white.WithAlpha(0.35f));
        p.Rect(0f, 0.86f, 1f, 0.14f, Wood);
        p.Rect(0f, 0.86f, 1f, 0.025f, WoodDark);
    }

    static void Dining(Pen p)
    {
        p.Gradient(0f, 0f, 1f, 0.8f, Palette.Hex(0xFFE9C4), Palette.creamDark);
        for (int i = 0; i < 10; i++) p.Rect(i * 0.1f, 0f, 0.05f, 0.8f, Palette.white.WithAlpha(0.18f));
        p.Rect(0f, 0.8f, 1f, 0.2f, Palette.Hex(0x9C6B45));
        // Boards half as wide as their spacing let the darker floor show between them, giving
        // eight light and eight dark strips.
        for (int i = 0; i < 8; i++) p.Rect(i * 0.125f, 0.8f, 0.0625f, 0.2f, Palette.Hex(0xB07B52));
        p.Round(0.08f, 0.12f, 0.3f, 0.28f, 0.03f, Palette.sky);
        p.Rect(0.225f, 0.12f, 0.01f, 0.28f, Palette.white);
    }

    static void Roof(Pen p)
    {
        p.Triangle(0f, 1f, 0.5f, 0.1f, 1f, 1f, Palette.tomato);
        p.Rect(0f, 0.85f, 1f, 0.15f, Palette.tomatoDark);
    }

    static void Ground(Pen p)
    {
        p.Gradient(0f, 0f, 1f, 1f, Palette.Hex(0x8BC34A), Palette.Hex(0x5E8F32));
    }

    static void ManagerSlot(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.48f, Palette.brown.WithAlpha(0.25f));
        for (int i = 0; i < 12; i++)
        {
            // Each dash covers 15 of every 30 degrees, so twelve of them make an evenly broken
            // ring. Its points scale with width and height separately while the disc uses the
            // shorter side, so the two match only in a square box.
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 12f;
            p.Line(0.5f + 0.44f * MathF.Cos(a0), 0.5f + 0.44f * MathF.Sin(a0), 0.5f + 0.44f * MathF.Cos(a1), 0.5f + 0.44f * MathF.Sin(a1), 0.05f, Palette.cream);
        }
        p.Rect(0.44f, 0.26f, 0.12f, 0.48f, Palette.cream);
        p.Rect(0.26f, 0.44f, 0.48f, 0.12f, Palette.cream);
    }

    static void Avatar(Pen p, Color grade)
    {
        p.Circle(0.5f, 0.5f, 0.48f, grade);
        p.Circle(0.5f, 0.5f, 0.42f, Palette.cream);
        p.Ellipse(0.5f, 0.86f, 0.3f, 0.18f, Palette.brown);
        p.Triangle(0.44f, 0.7f, 0.56f, 0.7f, 0.5f, 0.9f, grade);
        p.Circle(0.5f, 0.44f, 0.2f, Palette.Hex(0xF2C9A0));
        // The hair comes after the head because it has to cover the top of it (0.24 to 0.36 in a
        // square box).
        p.Ellipse(0.5f, 0.28f, 0.2f, 0.08f, Palette.brown);
        p.Circle(0.43f, 0.45f, 0.025f, Palette.brown);
        p.Circle(0.57f, 0.45f, 0.025f, Palette.brown);
    }

    static void Restaurant(Pen p, Color accent, bool locked)
    {
        var wall = locked ? Palette.grey : Palette.cream;
        // The accent is used only when unlocked, so locked buildings look the same whatever accent
        // they are given.
        var roof = locked ? Palette.greyDark : accent;
        p.Round(0.1f, 0.35f, 0.8f, 0.6f, 0.04f, wall);
        p.Triangle(0.02f, 0.4f, 0.5f, 0.05f, 0.98f, 0.4f, roof);
        for (int i = 0; i < 5; i++) p.Rect(0.1f + i * 0.16f, 0.35f, 0.08f, 0.08f, roof.Shade(0.85f));
        p.Round(0.4f, 0.6f, 0.2f, 0.35f, 0.03f, Palette.brownLight);
        p.Round(0.16f, 0.55f, 0.18f, 0.18f, 0.03f, Palette.sky);
        p.Round(0.66f, 0.55f, 0.18f, 0.18f, 0.03f, Palette.sky);
        if (locked)
        {
            p.Circle(0.5f, 0.55f, 0.2f, Palette.brown.WithAlpha(0.6f));
            p.Ring(0.5f, 0.5f, 0.06f, 0.1f, Palette.mustard);
            // Drawn after the ring to hide its lower part; the arc left above 0.52 becomes the
            // padlock's shackle.
            p.Round(0.41f, 0.52f, 0.18f, 0.14f, 0.03f, Palette.mustard);
        }
    }
}
