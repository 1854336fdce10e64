using System.Numerics;
using Vplatform = Vell.Platform;

namespace Vell.Simulation;

/// <summary>
/// How workers and the cabin move. Distances and speeds are in the building's own units (two per floor); the
/// building's root scales them to the screen, so positions are taken in a parent's frame, not in the world.
/// </summary>
public static class WorkerMotion
{
    /// <summary>Where <paramref name="point"/> lies in the local frame of <paramref name="frame"/> (frames are not turned).</summary>
    public static Vector3 PointIn(Vplatform.Transform? frame, Vplatform.Transform point)
    {
        if (frame is null) return point.position;
        var scale = frame.lossyScale;
        var offset = point.position - frame.position;
        return new Vector3(Divide(offset.X, scale.X), Divide(offset.Y, scale.Y), Divide(offset.Z, scale.Z));
    }

    static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var delta = target - current;
        float length = delta.Length();
        if (length <= maxStep || length == 0f) return target;
        return current + delta / length * maxStep;
    }

    /// <summary>Figure clips shared by chefs and waiters.</summary>
    public const string RunEmpty = "Run_01";
    public const string RunLoaded = "Run_02";
    public const string Work = "Idle_02";
    public const string Rest = "Idle_01";
}
