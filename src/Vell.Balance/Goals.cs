namespace Vell.Balance;

/// <summary>
/// The player's goals are the milestones: the next floor, the end of the barrier works, the next restaurant.
/// How long a player waits for each tells where the game drags.
/// </summary>
public static class Goals
{
    /// <summary>Minutes from <paramref name="minute"/> to the next milestone reached after it; infinity when none came.</summary>
    public static double MinutesToNext(IReadOnlyList<Milestone> milestones, double minute)
    {
        double next = double.PositiveInfinity;
        foreach (var m in milestones)
            if (m.minute > minute && m.minute < next) next = m.minute;
        return next - minute;
    }

    /// <summary>Each milestone with the minutes since the one reached before it (or since the start).</summary>
    public static IReadOnlyList<(string name, double wait)> Waits(IReadOnlyList<Milestone> milestones)
    {
        double previous = 0;
        var waits = new List<(string, double)>();
        foreach (var m in milestones.OrderBy(m => m.minute))
        {
            waits.Add((m.name, m.minute - previous));
            previous = m.minute;
        }
        return waits;
    }

    /// <summary>
    /// The band of each milestone's wait across the runs, longest median first. A run that never reached it is
    /// still waiting at its end, an unknown wait that counts as longer than any.
    /// </summary>
    public static IReadOnlyList<MilestoneSpread> WaitSpread(IReadOnlyList<RunResult> runs)
    {
        var waits = runs.Select(r => Waits(r.milestones).ToDictionary(w => w.name, w => w.wait)).ToList();
        var names = runs.SelectMany(r => r.milestones).Select(m => m.name).Distinct();
        return [.. names.Select(n =>
            {
                var each = waits.Select(w => w.TryGetValue(n, out double x) ? x : double.PositiveInfinity).ToList();
                return new MilestoneSpread(n, each.Count(double.IsFinite), runs.Count, Band.Of(each));
            })
            .OrderByDescending(s => s.minute.median).ThenByDescending(s => s.minute.p90)];
    }
}
