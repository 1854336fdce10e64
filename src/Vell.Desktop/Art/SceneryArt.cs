using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>
/// The street round the restaurant: clouds, the neighbouring shops, houses and blocks of flats in soft wall
/// colours (so the restaurant stays the brightest thing on its street), lamp posts, trees and the road's marks.
/// Neighbours are drawn for the box they are given: windows are counted from its size in canvas units.
/// </summary>
internal static class SceneryArt
{
    static readonly Color[] Walls =
    [
        Palette.Hex(0xEBCFA8), Palette.Hex(0xC8DDB5), Palette.Hex(0xF0C9BC), Palette.Hex(0xC3D3E3), Palette.Hex(0xEFE2A9),
    ];

    static readonly Color Glass = Palette.Hex(0xA9D9EE), GlassLight = Palette.Hex(0xD6EFF8);
    static readonly Color CloudShade = Palette.Hex(0xE2F0F7);

    public static void Register(SpriteRegistry r)
    {
        r.Add("cloud_1", 2.4f, p => Cloud(p, [(0.28f, 0.58f, 0.3f), (0.5f, 0.42f, 0.42f), (0.72f, 0.58f, 0.3f)]));
        r.Add("cloud_2", 2.4f, p => Cloud(p, [(0.22f, 0.62f, 0.26f), (0.4f, 0.44f, 0.36f), (0.6f, 0.38f, 0.4f), (0.8f, 0.62f, 0.26f)]));
        r.Add("cloud_3", 2.4f, p => Cloud(p, [(0.32f, 0.5f, 0.38f), (0.62f, 0.54f, 0.34f)]));
        for (int i = 0; i < Walls.Length; i++)
        {
            var wall = Walls[i];
            r.Add($"neighbour_shop_{i}", 0f, p => Shop(p, wall, i));
            r.Add($"neighbour_house_{i}", 0f, p => House(p, wall, i));
            r.Add($"neighbour_flats_{i}", 0f, p => Flats(p, wall));
            r.Add($"neighbour_tower_{i}", 0f, p => Tower(p, wall));
        }
        r.Add("street_lamp", 0.15f, Lamp);
        r.Add("street_tree", 0.73f, Tree);
        r.Add("street_lane", 0f, p => p.Round(0f, 0f, 1f, 1f, 0.5f, Palette.white.WithAlpha(0.7f)));
    }

    // Puffs on a flat base, a shade under them as the sun is above.
    static void Cloud(Pen p, (float x, float y, float r)[] puffs)
    {
        p.Round(0.1f, 0.56f, 0.8f, 0.4f, 0.2f, CloudShade);
        foreach (var (x, y, r) in puffs) p.Circle(x, y + 0.06f, r, CloudShade);
        p.Round(0.1f, 0.5f, 0.8f, 0.38f, 0.19f, Palette.white);
        foreach (var (x, y, r) in puffs) p.Circle(x, y, r, Palette.white);
    }

    // A shop: a cornice on top, a sign, a striped awning over the shop window and the door.
    static void Shop(Pen p, Color wall, int variant)
    {
        var trim = wall.Shade(0.78f);
        p.Rect(0f, 0.06f, 1f, 0.94f, wall);
        p.Rect(0f, 0f, 1f, 0.08f, trim);
        p.Round(0.14f, 0.16f, 0.72f, 0.16f, 0.3f, Palette.cream);
        p.Round(0.2f, 0.21f, 0.6f, 0.06f, 0.3f, trim);
        var stripe = variant % 2 == 0 ? Palette.tomato.Shade(0.95f) : Palette.mint;
        int stripes = 7;
        for (int i = 0; i < stripes; i++) p.Rect(0.04f + i * 0.92f / stripes, 0.4f, 0.92f / stripes, 0.1f, i % 2 == 0 ? stripe : Palette.cream);
        for (int i = 0; i < stripes; i++) p.Circle(0.04f + (i + 0.5f) * 0.92f / stripes, 0.5f, 0.07f, i % 2 == 0 ? stripe : Palette.cream);
        p.Round(0.08f, 0.58f, 0.52f, 0.36f, 0.04f, trim);
        p.Rect(0.1f, 0.6f, 0.48f, 0.34f, Glass);
        p.Rect(0.12f, 0.62f, 0.1f, 0.3f, GlassLight);
        p.Round(0.68f, 0.58f, 0.22f, 0.42f, 0.04f, trim);
        p.Rect(0.7f, 0.6f, 0.18f, 0.4f, Palette.brownLight);
        p.Circle(0.85f, 0.8f, 0.02f, Palette.mustard);
    }

    // A house: a pitched roof, two rows of windows and a door.
    static void House(Pen p, Color wall, int variant)
    {
        var roof = variant % 2 == 0 ? Palette.brownLight : Palette.Hex(0x7C8A99);
        p.Rect(0.06f, 0.3f, 0.88f, 0.7f, wall);
        p.Rect(0.7f, 0.06f, 0.1f, 0.2f, roof.Shade(0.85f));
        p.Triangle(-0.02f, 0.33f, 0.5f, 0f, 1.02f, 0.33f, roof);
        p.Rect(0.06f, 0.3f, 0.88f, 0.03f, roof.Shade(0.8f));
        Windows(p, 0.12f, 0.4f, 0.88f, 0.68f, 2, 1, wall);
        Windows(p, 0.12f, 0.72f, 0.56f, 0.98f, 1, 1, wall);
        p.Round(0.62f, 0.74f, 0.22f, 0.26f, 0.04f, roof.Shade(0.8f));
        p.Rect(0.64f, 0.76f, 0.18f, 0.24f, Palette.brownLight);
    }

    // A block of flats: a parapet, a window to each flat, the entrance in the middle.
    static void Flats(Pen p, Color wall)
    {
        var trim = wall.Shade(0.8f);
        p.Rect(0f, 0.02f, 1f, 0.98f, wall);
        p.Rect(0f, 0f, 1f, 0.03f, trim);
        int rows = Math.Max(2, (int)(p.box.height / 110f) - 1), cols = Math.Max(2, (int)(p.box.width / 110f));
        float bottom = 1f - 100f / p.box.height;
        Windows(p, 0.06f, 0.06f, 0.94f, bottom, cols, rows, wall);
        p.Round(0.38f, bottom + 0.01f, 0.24f, 0.99f - bottom, 0.03f, trim);
        p.Rect(0.4f, bottom + 0.02f, 0.2f, 0.98f - bottom, Glass);
    }

    // A tall office block: narrow windows in bands, an aerial on the roof.
    static void Tower(Pen p, Color wall)
    {
        var trim = wall.Shade(0.75f);
        p.Rect(0.46f, 0f, 0.02f, 0.04f, Palette.greyDark);
        p.Circle(0.47f, 0.005f, 0.015f, Palette.tomato);
        p.Rect(0f, 0.04f, 1f, 0.96f, wall);
        p.Rect(0f, 0.04f, 1f, 0.015f, trim);
        int rows = Math.Max(3, (int)(p.box.height / 90f) - 1), cols = Math.Max(2, (int)(p.box.width / 80f));
        float bottom = 1f - 90f / p.box.height;
        Windows(p, 0.08f, 0.08f, 0.92f, bottom, cols, rows, wall);
        p.Rect(0.3f, bottom + 0.01f, 0.4f, 0.99f - bottom, trim);
        p.Rect(0.33f, bottom + 0.02f, 0.34f, 0.98f - bottom, Glass);
    }

    // A grid of windows with frames and sills in a box of the unit square.
    static void Windows(Pen p, float x0, float y0, float x1, float y1, int cols, int rows, Color wall)
    {
        float cw = (x1 - x0) / cols, ch = (y1 - y0) / rows;
        var frame = wall.Shade(0.72f);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x = x0 + c * cw + cw * 0.18f, y = y0 + r * ch + ch * 0.14f, w = cw * 0.64f, h = ch * 0.64f;
                p.Rect(x - cw * 0.04f, y - ch * 0.04f, w + cw * 0.08f, h + ch * 0.08f, frame);
                p.Rect(x, y, w, h, Glass);
                p.Rect(x, y, w * 0.3f, h, GlassLight);
                p.Rect(x - cw * 0.06f, y + h + ch * 0.04f, w + cw * 0.12f, ch * 0.05f, Palette.cream);
            }
    }

    static void Lamp(Pen p)
    {
        p.Rect(0.4f, 0.08f, 0.2f, 0.9f, Palette.greyDark);
        p.Round(0.25f, 0.94f, 0.5f, 0.06f, 0.3f, Palette.greyDark);
        p.Round(0.1f, 0.02f, 0.8f, 0.1f, 0.3f, Palette.greyDark);
        p.Circle(0.5f, 0.1f, 0.3f, Palette.mustard.WithAlpha(0.9f));
    }

    static void Tree(Pen p)
    {
        p.Rect(0.45f, 0.55f, 0.1f, 0.45f, Palette.brownLight);
        var leaves = Palette.Hex(0x6DB56B);
        p.Circle(0.5f, 0.3f, 0.27f, leaves.Shade(0.85f));
        p.Circle(0.32f, 0.42f, 0.2f, leaves.Shade(0.85f));
        p.Circle(0.68f, 0.42f, 0.2f, leaves.Shade(0.85f));
        p.Circle(0.5f, 0.26f, 0.22f, leaves);
        p.Circle(0.36f, 0.38f, 0.15f, leaves);
        p.Circle(0.64f, 0.38f, 0.15f, leaves);
    }
}
