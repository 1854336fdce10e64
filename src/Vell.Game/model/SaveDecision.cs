namespace Vell.Model;

/// <summary>
/// When progress is written besides leaving: every minute of play, and at the end of the frame in which
/// something asked for it (a big spend, a real-money purchase), once the change that asked is complete.
/// </summary>
public sealed class SaveDecision
{
    /// <summary>Seconds of play between two autosaves.</summary>
    public const double Interval = 60;

    double savedAt;

    /// <summary>Whether a save was asked for since the last one.</summary>
    public bool Requested { get; private set; }

    /// <summary>A spend of more than a tenth of what the wallet held is saved soon, not only when the player leaves.</summary>
    public static bool IsBigSpend(double change, double held) => change < 0 && -change > held / 10;

    /// <summary>Asks for a save at the end of this frame.</summary>
    public void Request() => Requested = true;

    /// <summary>Whether the frame that ends at <paramref name="now"/> (seconds of play) must save.</summary>
    public bool IsDue(double now) => Requested || now - savedAt >= Interval;

    /// <summary>A save was made (or the count starts) at <paramref name="now"/>: the next one is a minute away.</summary>
    public void Saved(double now)
    {
        Requested = false;
        savedAt = now;
    }

    /// <summary>The count starts again at <paramref name="now"/>; a request still pending stays.</summary>
    public void Restart(double now) => savedAt = now;
}
