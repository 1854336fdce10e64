using System.Numerics;

/// <summary>Moving a point toward a target by at most a step, landing exactly on it.</summary>
public static class WorkerMotion
{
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
