namespace Vell.Platform;

/// <summary>The real clock moved forward by a chosen amount: lets a script or player test time away.</summary>
public sealed class OffsetClock(IClock inner) : IClock
{
    public TimeSpan offset { get; private set; }

    public DateTime Now => inner.Now + offset;

    public void Advance(TimeSpan by) => offset += by;
}
