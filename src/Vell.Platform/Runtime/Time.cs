namespace Vell.Platform;

/// <summary>Frame time of the current run, moved on by the engine at the start of every frame.</summary>
public static class Time
{
    static RunState run => RunState.Current;

    /// <summary>Scaled seconds the current frame covers.</summary>
    public static float deltaTime => run.deltaTime;

    /// <summary>Real seconds of the current frame, unaffected by timeScale.</summary>
    public static float unscaledDeltaTime => run.unscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double time => run.time;

    /// <summary>
    /// Real seconds since the engine started, unaffected by timeScale. Timers stamp it when they begin and
    /// compare against the stamp, so they end on the same frame as a wait of the same length.
    /// </summary>
    public static double unscaledTime => run.unscaledTime;

    public static long frameCount => run.frameCount;

    public static float timeScale
    {
        get => run.timeScale;
        set => run.timeScale = value;
    }
}
