using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>
/// The street the restaurant stands in, seen beside the building in a wide window: the sky, neighbouring
/// houses and shops on both sides, the pavement and the road, and the life on them (clouds, passers-by). In
/// the building's units, the street's surface at the counter's floor (y = 0), so it scrolls with the building.
/// The street is laid out from a fixed seed, as an editor would have placed it: every run shows the same one.
/// </summary>
static class SceneryBuilder
{
    /// <summary>The street's layout and its life's paths come from this seed.</summary>
    public const int Seed = 5417;

    /// <summary>How far either way from the building the street is laid out, in building units (a 32:9 window's width).</summary>
    public const float Reach = 32f;

    /// <summary>Where passers-by walk, from end to end: past the sides of a 16:9 window.</summary>
    public const float WalkFrom = -14f, WalkTo = RestaurantLayout.Width + 14f;

    // The kinds of neighbouring building the art draws ("neighbour_KIND_N", N a wall colour 0 to 4).
    static readonly string[] Kinds = ["shop", "house", "flats", "tower"];
    const int WallColours = 5;

    const float PavementDepth = 1.5f;
    const float PasserbyHeight = 1.1f;
    const int Passersby = 6;
    const int LowClouds = 8, HighClouds = 6;

    // Drawing order, all behind the building; passers-by walk in front of its ground. The plain colours
    // come one after the other (they share a texture, so they go in one batch).
    const int SkyOrder = -60, StreetOrder = -59, LaneOrder = -58, CloudOrder = -55, NeighbourOrder = -50, LampOrder = -44;
    const int PasserbyOrder = -5;

    // The canvas's own backdrop colour, so the sky beside the building and behind it are one.
    static readonly Color Sky = Palette.Hex(0xBFE6F5);
    static readonly Color Pavement = Palette.Hex(0xDCCDB6), Kerb = Palette.Hex(0x9A8E80), Road = Palette.Hex(0x5E5753);

    public static StreetLife Build(Transform world, Transform roof)
    {
        var random = new System.Random(Seed);
        var root = Node("Scenery", world);

        // The sky reaches down to the street and no further: nothing beside the building is filled twice.
        Beside("Sky", root.transform, 100f, 200f, Sky, SkyOrder);
        Beside("Pavement", root.transform, -PavementDepth / 2, PavementDepth, Pavement, StreetOrder);
        Beside("Kerb", root.transform, -PavementDepth - 0.05f, 0.1f, Kerb, StreetOrder);
        Beside("Road", root.transform, -PavementDepth - 0.1f - 3f, 6f, Road, StreetOrder);
        // The road's marks beside the building; in front of it the bottom bar covers the road.
        for (float x = -Reach; x < Reach + RestaurantLayout.Width; x += 2.4f)
            if (x < -0.6f || x > RestaurantLayout.Width + 0.6f)
                Past(Sprite("LaneMark", root.transform, "street_lane", x, -PavementDepth - 1.3f, 1.2f, 0.12f, Color.white, LaneOrder));

        var neighbours = Node("Neighbours", root.transform).transform;
        Row(neighbours, random, -0.35f, -1);
        Row(neighbours, random, RestaurantLayout.Width + 0.35f, +1);

        var life = root.AddComponent<StreetLife>();
        life.roof = roof;
        life.buildingWidth = RestaurantLayout.Width;
        var clouds = Node("Clouds", root.transform).transform;
        for (int i = 0; i < LowClouds + HighClouds; i++)
        {
            bool low = i < LowClouds;
            // The low ones fill the sky of a small restaurant's first screen; the rest climb with the floors.
            float height = low ? 5.8f + 6.7f * i / (LowClouds - 1) + Jitter(random, 0.3f) : 13f + 55f * (i - LowClouds) / (HighClouds - 1) + Jitter(random, 1f);
            float from = low ? -16f : -20f, to = RestaurantLayout.Width + (low ? 16f : 20f);
            float width = 2.4f + 0.6f * random.Next(3);
            var cloud = Past(Sprite("Cloud" + i, clouds, "cloud_" + (1 + random.Next(3)), 0f, height, width, width * 0.42f, Color.white, CloudOrder));
            var path = new StreetLife.CloudPath(from, to, height, 0.03f + 0.04f * (float)random.NextDouble(), from + (to - from) * (float)random.NextDouble());
            life.clouds.Add((cloud, path));
        }

        var people = Node("Passersby", root.transform).transform;
        for (int i = 0; i < Passersby; i++)
        {
            var figure = Past(WorldFigure("Passerby" + i, people, FigureKind.Passerby, StreetLife.Skins[i], PasserbyHeight));
            // Those further back are drawn first, behind the nearer ones.
            float depth = -1.3f + 0.35f * (float)random.NextDouble();
            figure.sortingOrder = PasserbyOrder + (int)MathF.Round((depth + 1.3f) * -10f);
            figure.Play(WorkerMotion.RunEmpty, loop: true);
            var path = new StreetLife.WalkPath(WalkFrom, WalkTo, depth, 0.55f + 0.35f * (float)random.NextDouble(), (float)random.NextDouble(), i);
            life.walkers.Add((figure, path));
        }
        return life;
    }

    // Houses and shops side by side from an edge outwards, with a lamp post or a tree in some of the gaps.
    static void Row(Transform parent, System.Random random, float edge, int direction)
    {
        float at = edge;
        int n = 0;
        while (MathF.Abs(at - edge) < Reach)
        {
            // The restaurant's next-door neighbours stay low, so it stands out on its street.
            string kind = n == 0 ? "shop" : Kinds[random.Next(Kinds.Length)];
            var (width, height) = kind switch
            {
                "shop" => (3.4f + random.Next(3) * 0.5f, 2.6f + random.Next(3) * 0.4f),
                "house" => (3.0f + random.Next(3) * 0.5f, 3.4f + random.Next(3) * 0.5f),
                "flats" => (3.6f + random.Next(3) * 0.4f, 6f + random.Next(4) * 1f),
                _ => (3.0f + random.Next(2) * 0.6f, 9f + random.Next(4) * 1f),
            };
            float centre = at + direction * width / 2;
            Past(Sprite($"{kind}{n}", parent, $"neighbour_{kind}_{random.Next(WallColours)}", centre, height / 2, width, height, Color.white, NeighbourOrder));
            at += direction * width;
            float gap = 0.3f + 0.4f * random.Next(2);
            if (n % 2 == 1) Past(Sprite($"Lamp{n}", parent, "street_lamp", at + direction * gap / 2, 1.2f - 0.05f, 0.36f, 2.4f, Color.white, LampOrder));
            else if (gap > 0.5f) Past(Sprite($"Tree{n}", parent, "street_tree", at + direction * gap / 2, 1.1f - 0.1f, 1.6f, 2.2f, Color.white, LampOrder));
            at += direction * gap;
            n++;
        }
    }

    // A plain colour (no picture) on both sides of the building, centred on height y: the canvas's own backdrop
    // and the building's ground fill the middle, which is not filled twice.
    static void Beside(string name, Transform parent, float y, float height, Color color, int order)
    {
        const float Outer = Reach + 10f;
        foreach (var (side, centre) in new[] { ("Left", -Outer / 2), ("Right", RestaurantLayout.Width + Outer / 2) })
        {
            var r = Sprite(name + side, parent, "", centre, y, Outer, height, color, order);
            r.sprite = null;
            r.pastView = true;
        }
    }

    static T Past<T>(T renderer) where T : WorldRenderer
    {
        renderer.pastView = true;
        return renderer;
    }

    static float Jitter(System.Random random, float by) => by * (2f * (float)random.NextDouble() - 1f);
}
