using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;

/// <summary>
/// The life round the restaurant: clouds drifting over the sky and people walking the pavement. Where each
/// one is follows from the game time alone, through the paths the scene was built with, so a run, a test
/// and a screenshot at the same moment show the same street, whatever the frame rate.
/// Positions are in the building's units (the parent's frame), the street's surface at y = 0.
/// </summary>
public sealed class StreetLife : MonoBehaviour
{
    /// <summary>Clouds move in whole canvas units (a hundredth of a building unit), so a slow cloud changes
    /// the picture only a few times a second.</summary>
    public const float CloudStep = 0.01f;

    /// <summary>The skins passers-by wear, one per walk along the street.</summary>
    public static readonly string[] Skins = ["Passer01", "Passer02", "Passer03", "Passer04", "Passer05", "Passer06"];

    /// <summary>A cloud crossing the sky from <paramref name="from"/> to <paramref name="to"/> at a height, again
    /// and again; <paramref name="start"/> is where it was at time 0.</summary>
    public readonly record struct CloudPath(float from, float to, float height, float speed, float start);

    /// <summary>A passer-by walking the pavement end to end at a pace, turning round each time; each walk
    /// has its own direction and look. <paramref name="depth"/> is how far back on the pavement they walk.</summary>
    public readonly record struct WalkPath(float from, float to, float depth, float speed, float phase, int seed);

    public readonly List<(Transform cloud, CloudPath path)> clouds = new();
    public readonly List<(Figure walker, WalkPath path)> walkers = new();

    protected override void Start() => Place(Time.time);

    protected override void Update() => Place(Time.time);

    /// <summary>Puts every cloud and passer-by where it is at a game time.</summary>
    public void Place(double time)
    {
        foreach (var (cloud, path) in clouds)
        {
            var at = new Vector3(CloudX(path, time), path.height, 0f);
            if (cloud.localPosition != at) cloud.localPosition = at;
        }
        foreach (var (walker, path) in walkers)
        {
            var (x, left, walk) = Walker(path, time);
            var t = walker.transform;
            t.localPosition = new Vector3(x, path.depth, 0f);
            t.localRotationY = left ? 180f : 0f;
            string skin = Skins[(int)((uint)HashCode.Combine(path.seed, walk) % (uint)Skins.Length)];
            if (walker.Skeleton.skinName != skin) walker.SetSkin(skin);
        }
    }

    /// <summary>Where a cloud is at a time, on whole canvas units.</summary>
    public static float CloudX(CloudPath path, double time)
    {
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
