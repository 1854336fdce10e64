using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// The life round the restaurant: clouds drifting over the sky and people walking the pavement. Where each
/// one is follows from the street's time alone, through the paths the scene was built with, so a run, a test
/// and a screenshot at the same moment show the same street, whatever the frame rate. The street's time is
/// the game time less the time a popup was open: under a popup's dimmer the street holds still, so a window
/// showing a popup over a wide street has nothing to draw again while the player reads it.
/// Positions are in the building's units (the parent's frame), the street's surface at y = 0.
/// </summary>
public sealed class StreetLife : MonoBehaviour
{
    /// <summary>Clouds move in whole canvas units (a hundredth of a building unit).</summary>
    public const float CloudStep = 0.01f;

    /// <summary>Clouds move on together this many times a second, by a pixel or two: a slow drift looks the
    /// same, and the picture round them changes in few frames.</summary>
    public const double CloudRate = 2.0;

    /// <summary>Passers-by step this many times a second (the clouds' moments among them): small figures in
    /// the background look the same, and the picture under them changes at under a seventh of the frames
    /// (at 12 a second a wide window's frame cost 4-9 % more than at 8).</summary>
    public const double WalkerRate = 8.0;

    /// <summary>The skins passers-by wear, one per walk along the street.</summary>
    public static readonly string[] Skins = ["Passer01", "Passer02", "Passer03", "Passer04", "Passer05", "Passer06"];

    /// <summary>A cloud crossing the sky from <paramref name="from"/> to <paramref name="to"/> at a height, again
    /// and again; <paramref name="start"/> is where it was at time 0.</summary>
    public readonly record struct CloudPath(float from, float to, float height, float speed, float start);

    /// <summary>A passer-by walking the pavement end to end at a pace, turning round each time; each walk
    /// has its own direction and look. <paramref name="depth"/> is how far back on the pavement they walk.</summary>
    public readonly record struct WalkPath(float from, float to, float depth, float speed, float phase, int seed);

    public readonly List<(SpriteRenderer cloud, CloudPath path)> clouds = new();
    public readonly List<(Figure walker, WalkPath path)> walkers = new();

    /// <summary>The building's roof: a cloud wholly behind the building, below it, is not drawn, so drifting
    /// there changes nothing on screen.</summary>
    public Transform? roof;

    /// <summary>The building's width from x = 0, in its units.</summary>
    public float buildingWidth;

    double heldSince = double.NaN;
    double held;

    // What the street was last placed for: clouds and passers-by move only at the walkers' steps, so a frame
    // between two steps finds everything in place already.
    double placedStep = double.NaN;
    float placedTop = float.NaN, placedWidth = float.NaN;
    int placedClouds = -1, placedWalkers = -1;

    /// <summary>The game time the street has lived: the time with no popup open.</summary>
    public double streetTime => (double.IsNaN(heldSince) ? Time.time : heldSince) - held;

    protected override void Start() => Place(streetTime);

    protected override void Update()
    {
        // Reduced motion holds the street still, as a popup over it does.
        bool covered = OpenPopups.Any || DisplaySettings.reduceMotion;
        if (covered && double.IsNaN(heldSince)) heldSince = Time.time;
        else if (!covered && !double.IsNaN(heldSince))
        {
            held += Time.time - heldSince;
            heldSince = double.NaN;
        }
        if (!covered) Place(streetTime);
    }

    /// <summary>Puts every cloud and passer-by where it is at a game time.</summary>
    public void Place(double time)
    {
        float top = roof is null ? float.NegativeInfinity : WorkerMotion.PointIn(transform, roof).Y;
        double stepped = Math.Floor(time * WalkerRate) / WalkerRate;
        if (stepped == placedStep && top == placedTop && buildingWidth == placedWidth
            && clouds.Count == placedClouds && walkers.Count == placedWalkers) return;
        (placedStep, placedTop, placedWidth, placedClouds, placedWalkers) = (stepped, top, buildingWidth, clouds.Count, walkers.Count);
        foreach (var (cloud, path) in clouds)
        {
            var at = new Vector3(CloudX(path, time), path.height, 0f);
            if (cloud.transform.localPosition != at) cloud.transform.localPosition = at;
            cloud.enabled = !Hidden(at, cloud.size, top);
        }
        foreach (var (walker, path) in walkers)
        {
            var (x, left, walk) = Walker(path, stepped);
            // Their stride follows the same steps (the clip's own clock stands still).
            walker.timeScale = 0f;
            walker.phase = (float)(stepped + path.phase);
            var t = walker.transform;
            t.localPosition = new Vector3(x, path.depth, 0f);
            t.localRotationY = left ? 180f : 0f;
            string skin = Skins[(int)((uint)HashCode.Combine(path.seed, walk) % (uint)Skins.Length)];
            if (walker.Skeleton.skinName != skin) walker.SetSkin(skin);
        }
    }

    // A cloud's box (centred on its place) wholly inside the building's, below the roof.
    bool Hidden(Vector3 at, Vector2 size, float top) =>
        at.X - size.X / 2 >= 0f && at.X + size.X / 2 <= buildingWidth && at.Y + size.Y / 2 <= top;

    /// <summary>Where a cloud is at a time, on whole canvas units, moved on at <see cref="CloudRate"/>.</summary>
    public static float CloudX(CloudPath path, double time)
    {
        time = Math.Floor(time * CloudRate) / CloudRate;
        double span = path.to - path.from;
        double travelled = path.start - path.from + path.speed * time;
        double x = path.from + (travelled % span + span) % span;
        return (float)(Math.Floor(x / CloudStep) * CloudStep);
    }

    /// <summary>Where a passer-by is at a time, whether they face left, and which walk along the street it is.</summary>
    public static (float x, bool left, long walk) Walker(WalkPath path, double time)
    {
        double length = path.to - path.from;
        double walked = Math.Max(0.0, time * path.speed + path.phase * length);
        long walk = (long)Math.Floor(walked / length);
        float along = (float)(walked - walk * length);
        // Every other walk goes back the other way, so a passer-by never jumps from one end to the other in view.
        bool left = ((walk + path.seed) & 1) == 1;
        return (left ? path.to - along : path.from + along, left, walk);
    }
}
