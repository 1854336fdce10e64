using System.Numerics;
using Vell.Platform;

namespace Vell.Simulation;

/// <summary>
/// The track a station's workers walk. Every worker of a station walks the same track from the hand-over
/// point, so all keep the first one's cycle frame for frame and the output is unchanged; each is drawn shifted
/// by its resting offset, so none hides another. A further worker's first delivery comes its offset's walk
/// later, once, a small part of a cycle. A value: each copy of a worker template walks its own.
/// </summary>
public struct WalkingTrack
{
    /// <summary>Where the worker is on the shared track; it is drawn at this plus <see cref="spread"/>.</summary>
    public Vector3 position;

    /// <summary>This worker's sideways offset from the first one.</summary>
    public Vector3 spread;

    /// <summary>Where the worker rests between cycles, on the track.</summary>
    public Vector3 resting;

    /// <summary>Starts the track at <paramref name="handOver"/>, with the worker's offset from there.</summary>
    public void SpreadFrom(Transform worker, Vector3 handOver)
    {
        spread = worker.localPosition - handOver;
        position = handOver;
        resting = handOver;
    }

    /// <summary>One frame of walking <paramref name="distance"/> towards <paramref name="target"/>; false once it is reached.</summary>
    public bool Step(Transform worker, Vector3 target, float distance)
    {
        if (position == target) return false;
        position = WorkerMotion.MoveTowards(position, target, distance);
        worker.localPosition = position + spread;
        return true;
    }
}
