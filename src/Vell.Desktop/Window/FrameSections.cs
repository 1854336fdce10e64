using System.Diagnostics;

namespace Vell.Desktop.Window;

/// <summary>
/// Where a window turn's time goes, section by section (the benchmark's breakdown): each mark charges the time
/// since the previous mark to a section. Only the benchmark sets one; a normal run has none and pays nothing.
/// </summary>
internal sealed class FrameSections
{
    public enum Section { Input, Step, Canvases, Walk, Compare, Replay, Copy, Present, Wait }

    static readonly Section[] All = Enum.GetValues<Section>();

    readonly long[] ticks = new long[All.Length];
    long mark = Stopwatch.GetTimestamp();

    /// <summary>Starts timing from now, charging nothing.</summary>
    public void Restart() => mark = Stopwatch.GetTimestamp();

    /// <summary>Charges the time since the last mark to a section.</summary>
    public void Mark(Section section)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)section] += now - mark;
        mark = now;
    }

    /// <summary>Forgets what was charged so far.</summary>
    public void Clear() => Array.Clear(ticks);

    /// <summary>Milliseconds per turn of each section, e.g. "walk 1.20".</summary>
    public IEnumerable<(string name, double ms)> PerTurn(int turns) =>
        All.Select(s => (s.ToString().ToLowerInvariant(), turns > 0 ? ticks[(int)s] * 1000.0 / Stopwatch.Frequency / turns : 0));
}
