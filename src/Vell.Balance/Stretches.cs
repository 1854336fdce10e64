namespace Vell.Balance;

/// <summary>Cash spent on each kind of purchase between two game minutes.</summary>
public sealed record Stretch(double from, double to, IReadOnlyList<double> spent);

/// <summary>
/// The run cut into stretches that each last twice the one before (the first minute, the second, minutes 2 to
/// 4, 4 to 8, ...): drawn on a log time axis, the early game, where the mix changes, gets as much room as the
/// hours of upgrades after it.
/// </summary>
public static class Stretches
{
    public static IReadOnlyList<Stretch> Of(IReadOnlyList<TimelineRow> rows)
    {
        var stretches = new List<Stretch>();
        if (rows.Count == 0) return stretches;
        var previous = new double[rows[0].spent.Count];
        for (int start = 0, end = 1; start < rows[^1].minute; start = end, end *= 2)
        {
            var row = rows.LastOrDefault(r => r.minute <= end);
            if (row is null) continue;
            stretches.Add(new Stretch(start, Math.Min(end, rows[^1].minute), [.. row.spent.Select((v, c) => v - previous[c])]));
            previous = [.. row.spent];
        }
        return stretches;
    }
}
