namespace Vell.Platform;

/// <summary>Wall-clock time source; injectable so tests can travel through time away from the game.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class FakeClock(DateTime start) : IClock
{
    public DateTime Now { get; private set; } = start;

    public void Advance(TimeSpan by) => Now += by;

    public void Set(DateTime now) => Now = now;
}

/// <summary>Local wall-clock time as the game reads it: the current run's clock.</summary>
public static class Clock
{
    public static IClock Source
    {
        get => RunState.Current.clock;
        set => RunState.Current.clock = value;
    }

    public static DateTime Now => Source.Now;
}
