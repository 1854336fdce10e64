using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;

namespace Vell.Simulation;

/// <summary>
/// Where each worker of a station stands beside the first, so that every hired chef and waiter can be seen.
/// Workers take places a step apart along the room (the first at the hand-over point, the second a step
/// further in, the third a step back towards the shaft, the rest further in) and stand in three rows, each
/// row a little further back: higher up the floor, a little smaller and darker, drawn behind the nearer ones.
/// Places of one row are three steps apart, wider than a figure, so only figures of different rows overlap,
/// and each by less than a step. A worker walks the station's shared track drawn at its place, so the
/// simulation's timings are those of the first worker.
/// </summary>
public static class WorkerSpread
{
    public const int Rows = 3;

    /// <summary>How much further back (higher up the floor) each row stands, in building units.</summary>
    public const float RowDepth = 0.14f;

    /// <summary>How much smaller each row further back is drawn.</summary>
    public const float RowShrink = 0.07f;

    const float RowShade = 0.06f;

    /// <summary>The place of the worker with this index, in steps from the first one's (negative towards the shaft).</summary>
    public static int SlotOf(int index) => index switch { 0 => 0, 1 => 1, 2 => -1, _ => index - 1 };

    /// <summary>The row of a place: 0 the nearest.</summary>
    public static int RowOf(int slot) => (slot % Rows + Rows) % Rows;

    /// <summary>The worker's offset from the first one's place.</summary>
    public static Vector3 Offset(int index, float step)
    {
        int slot = SlotOf(index);
        return new Vector3(slot * step, RowOf(slot) * RowDepth, 0f);
    }

    /// <summary>Puts a new worker at its place by the hand-over point and gives its figure the look of its row.</summary>
    public static void Place(GameObject worker, Vector3 handOver, int index, float step)
    {
        int row = RowOf(SlotOf(index));
        float scale = 1f - RowShrink * row, shade = 1f - RowShade * row;
        worker.transform.localScale = new Vector3(scale, scale, 1f);
        worker.transform.localPosition = handOver + Offset(index, step);
        var figure = worker.GetComponentInChildren<Figure>(includeInactive: true);
        if (figure is null) return;
        figure.sortingOrder -= row;
        figure.color = new Color(shade, shade, shade, 1f);
    }
}
