using System.Diagnostics;

namespace Vell.Desktop.Window;

/// <summary>How much of the window the player can see, which sets how often it is drawn.</summary>
public enum WindowPresence { Focused, Unfocused, Hidden }

/// <summary>Real time for the frame loop: a monotonic clock and a way to wait on it.</summary>
public interface IFrameClock
{
    double seconds { get; }

    void Sleep(double seconds);
}

/// <summary>The real clock: a stopwatch, and the thread sleeps.</summary>
public sealed class SystemFrameClock : IFrameClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();

    public double seconds => watch.Elapsed.TotalSeconds;

    public void Sleep(double seconds)
    {
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}

/// <summary>
/// Paces the window's loop: the player's cap while focused (60 by default, 30, or uncapped), 30 frames a
/// second while visible but unfocused, 10 loop turns a second with nothing drawn while hidden. However
/// often the loop turns, the game is stepped by all of the real time that passed, in steps no longer than
/// a 60th of a second, so a resting game plays exactly as a watched one.
/// </summary>
public sealed class FramePacer
{
    public const int DefaultCap = Vell.Platform.UI.DisplaySettings.DefaultFrameRateCap;
    public const int UnfocusedRate = 30;
    public const int HiddenRate = 10;

    /// <summary>Longest step of the game: the step of a watched game at 60 frames a second.</summary>
    public const double MaxStep = 1.0 / 60.0;

    /// <summary>Longest real time one loop turn may pass on (a stall, a drag of the window, a breakpoint).</summary>
    public const double MaxTurnSeconds = 0.1;

    /// <summary>The same while hidden, where each turn is a tenth of a second plus however late the wait wakes.</summary>
    public const double MaxHiddenTurnSeconds = 0.25;

    readonly IFrameClock clock;
    double turnStart = double.NaN;
    double nextTurn;

    public FramePacer(IFrameClock? clock = null) => this.clock = clock ?? new SystemFrameClock();

    /// <summary>Frames a second while focused; 0 runs uncapped.</summary>
    public int cap { get; set; } = DefaultCap;

    /// <summary>Loop turns a second in a presence (0: as fast as it goes).</summary>
    public int RateFor(WindowPresence presence) => presence switch
    {
        WindowPresence.Focused => cap,
        WindowPresence.Unfocused => cap is > 0 and < UnfocusedRate ? cap : UnfocusedRate,
        _ => HiddenRate,
    };

    /// <summary>
    /// Starts a loop turn: the real seconds since the last one (a 60th of a second at the first), held to
    /// the longest a turn may pass on.
    /// </summary>
    public double BeginTurn(WindowPresence presence)
    {
        double now = clock.seconds;
        double elapsed = double.IsNaN(turnStart) ? MaxStep : now - turnStart;
        turnStart = now;
        return Math.Min(elapsed, presence == WindowPresence.Hidden ? MaxHiddenTurnSeconds : MaxTurnSeconds);
    }

    /// <summary>Ends a loop turn: waits until the next is due. A late turn starts the schedule afresh rather than hurrying.</summary>
    public void EndTurn(WindowPresence presence)
    {
        int rate = RateFor(presence);
        if (rate <= 0)
        {
            nextTurn = clock.seconds;
            return;
        }
        double period = 1.0 / rate;
        nextTurn += period;
        if (nextTurn < turnStart) nextTurn = turnStart + period;
        double now = clock.seconds;
        if (nextTurn < now) nextTurn = now;
        else clock.Sleep(nextTurn - now);
    }

    /// <summary>Splits real seconds into equal game steps no longer than <see cref="MaxStep"/>.</summary>
    public static (int count, float step) Steps(double seconds)
    {
        if (seconds <= 0) return (0, 0f);
        // A hair of slack so that a tenth of a second is six steps, not seven.
        int count = Math.Max(1, (int)Math.Ceiling(seconds / MaxStep - 1e-6));
        return (count, (float)(seconds / count));
    }
}
