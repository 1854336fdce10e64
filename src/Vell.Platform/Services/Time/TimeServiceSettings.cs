namespace Vell.Platform.Services.OnlineTime;

/// <summary>How the stand-in time service behaves: how long it takes to answer, whether it can be reached at
/// all, and how far its clock is from the device's.</summary>
public sealed record TimeServiceSettings
{
    /// <summary>Milliseconds the service waits before each answer.</summary>
    public int LatencyMs { get; init; } = 150;

    /// <summary>No connection: every request is cut off without an answer, as a dead network does.</summary>
    public bool Offline { get; init; }

    /// <summary>Seconds the world clock runs ahead of the device clock; negative when the device clock has
    /// been set forward.</summary>
    public double WorldClockOffsetSeconds { get; init; }

    /// <summary>Seconds the free-diamond time server runs ahead of the device clock.</summary>
    public double TimeServerOffsetSeconds { get; init; }

    public void Validate()
    {
        if (LatencyMs < 0) throw new ArgumentOutOfRangeException(nameof(LatencyMs), LatencyMs, "Latency cannot be negative.");
        CheckOffset(WorldClockOffsetSeconds, nameof(WorldClockOffsetSeconds));
        CheckOffset(TimeServerOffsetSeconds, nameof(TimeServerOffsetSeconds));
    }

    static void CheckOffset(double seconds, string name)
    {
        if (!double.IsFinite(seconds) || Math.Abs(seconds) > 100 * 365 * 86400.0)
            throw new ArgumentOutOfRangeException(name, seconds, "Clock offset must be a finite number of seconds within a century.");
    }
}
