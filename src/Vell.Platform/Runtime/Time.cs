namespace Vell.Platform;

/// <summary>Frame time, set by the engine at the start of every frame.</summary>
public static class Time
{
    /// <summary>Scaled seconds the current frame covers.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by timeScale.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double time { get; internal set; }

    /// <summary>
    /// Real seconds since the engine started, unaffected by timeScale. Timers stamp it when they begin and
    /// compare against the stamp, so they end on the same frame as a wait of the same length.
    /// </summary>
    public static double unscaledTime { get; internal set; }

    public static long frameCount { get; internal set; }

    public static float timeScale { get; set; } = 1f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1f;
    }
}
