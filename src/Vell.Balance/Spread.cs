namespace Vell.Balance;

/// <summary>The 10 %, 50 % and 90 % points of a figure across runs. Infinity stands for "not within the run".</summary>
public readonly record struct Band(double p10, double median, double p90)
{
    public static Band Of(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) throw new ArgumentException("A band needs at least one value.", nameof(values));
        Array.Sort(sorted);
        return new Band(Quantile(sorted, 0.1), Quantile(sorted, 0.5), Quantile(sorted, 0.9));
    }

    /// <summary>
    /// The q-quantile of sorted values, linear between the two nearest ranks (the common spreadsheet rule). A
    /// rank that touches infinity (a milestone some runs never reached) is infinity: its time is unknown.
    /// </summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        double rank = q * (sorted.Count - 1);
        int below = (int)Math.Floor(rank);
        int above = Math.Min(below + 1, sorted.Count - 1);
        double lo = sorted[below], hi = sorted[above], t = rank - below;
        if (t == 0 || lo == hi) return lo;
        if (double.IsPositiveInfinity(hi)) return double.PositiveInfinity;
        return lo + (hi - lo) * t;
    }
}

/// <summary>When the runs reached a milestone: how many did within the run, and the band of their times (minutes).</summary>
public sealed record MilestoneSpread(string name, int reached, int runs, Band minute);

/// <summary>A milestone in two configurations played with the same seeds, and how far B moved it, seed by seed.</summary>
public sealed record MilestoneShift(string name, MilestoneSpread? a, MilestoneSpread? b, int paired, Band? shift);

/// <summary>Figures across the runs of a batch: milestones, and the comparison of two batches.</summary>
public static class Spreads
{
    /// <summary>Every milestone any run reached, in the order of their median times (those most runs missed last).</summary>
    public static IReadOnlyList<MilestoneSpread> Milestones(IReadOnlyList<RunResult> runs)
    {
        var names = runs.SelectMany(r => r.milestones).Select(m => m.name).Distinct().ToList();
        var spreads = names.Select(n =>
        {
            var minutes = runs.Select(r => r.milestones.FirstOrDefault(m => m.name == n)?.minute ?? double.PositiveInfinity).ToList();
            return new MilestoneSpread(n, minutes.Count(double.IsFinite), runs.Count, Band.Of(minutes));
        });
        return [.. spreads.Select((s, order) => (s, order)).OrderBy(x => x.s.minute.median).ThenBy(x => x.s.minute.p10).ThenBy(x => x.order).Select(x => x.s)];
    }

    /// <summary>
    /// Each milestone of either batch with B's time minus A's, taken per seed where both runs of that seed
    /// reached it (the same seed gives both the same dice at the start).
    /// </summary>
    public static IReadOnlyList<MilestoneShift> Shifts(IReadOnlyList<RunResult> a, IReadOnlyList<RunResult> b)
    {
        var spreadA = Milestones(a).ToDictionary(s => s.name);
        var spreadB = Milestones(b).ToDictionary(s => s.name);
        var bySeed = b.ToDictionary(r => r.settings.Seed);
        var names = spreadA.Keys.Concat(spreadB.Keys).Distinct();
        return [.. names.Select(n =>
        {
            var shifts = new List<double>();
            foreach (var runA in a)
            {
                if (!bySeed.TryGetValue(runA.settings.Seed, out var runB)) continue;
                if (runA.milestones.FirstOrDefault(m => m.name == n) is { } ma && runB.milestones.FirstOrDefault(m => m.name == n) is { } mb)
                    shifts.Add(mb.minute - ma.minute);
            }
            return new MilestoneShift(n, spreadA.GetValueOrDefault(n), spreadB.GetValueOrDefault(n), shifts.Count, shifts.Count > 0 ? Band.Of(shifts) : null);
        })];
    }
}
