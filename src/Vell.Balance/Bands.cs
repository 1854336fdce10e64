namespace Vell.Balance;

/// <summary>A figure of the timeline drawn as a curve: its column name and how to read it from a run's row.</summary>
public sealed record Curve(string name, Func<RunResult, TimelineRow, double> value)
{
    public static readonly Curve Cash = new("cash", (_, r) => r.cash);
    public static readonly Curve Income = new("income_per_s", (_, r) => r.incomePerSecond);
    public static readonly Curve IdleIncome = new("idle_income_per_s", (_, r) => r.idleIncome);
    public static readonly Curve Floors = new("floors", (_, r) => r.floors);
    public static readonly Curve ElevatorLevel = new("elevator_level", (_, r) => r.elevatorLevel);
    public static readonly Curve CounterLevel = new("counter_level", (_, r) => r.counterLevel);
    public static readonly Curve FirstFloorLevel = new("floor1_level", (_, r) => r.floorLevels.Count > 0 ? r.floorLevels[0] : 0);
    public static readonly Curve MeanFloorLevel = new("floors_mean_level", (_, r) => r.floorLevels.Count > 0 ? r.floorLevels.Average() : 0);
    public static readonly Curve Diamonds = new("diamonds", (_, r) => r.diamonds);

    /// <summary>Minutes from this row to the next milestone of the run; infinity when none came before its end.</summary>
    public static readonly Curve ToNextGoal = new("minutes_to_next_goal", (run, r) => Goals.MinutesToNext(run.milestones, r.minute));

    public static Curve Spent(Spending kind) => new("spent_" + kind.ToString().ToLowerInvariant(), (_, r) => r.spent[(int)kind]);

    /// <summary>Every curve the report draws, in the column order of the bands file.</summary>
    public static IReadOnlyList<Curve> All =>
    [
        Cash, Income, IdleIncome, Floors, ElevatorLevel, CounterLevel, FirstFloorLevel, MeanFloorLevel, Diamonds, ToNextGoal,
        .. Enum.GetValues<Spending>().Select(Spent),
    ];
}

/// <summary>One game minute across the runs that have a row for it (time away leaves gaps), a band per curve.</summary>
public sealed record BandRow(int minute, int runs, IReadOnlyList<Band> bands);

/// <summary>The timeline of a batch: for every minute, the 10-90 % band and median of each curve across the runs.</summary>
public static class Bands
{
    public static IReadOnlyList<BandRow> Of(IReadOnlyList<RunResult> runs, IReadOnlyList<Curve> curves)
    {
        var byMinute = new SortedDictionary<int, List<(RunResult run, TimelineRow row)>>();
        foreach (var run in runs)
            foreach (var row in run.timeline)
            {
                if (!byMinute.TryGetValue(row.minute, out var list)) byMinute[row.minute] = list = new();
                list.Add((run, row));
            }
        return [.. byMinute.Select(m => new BandRow(m.Key, m.Value.Count, [.. curves.Select(c => Band.Of(m.Value.Select(x => c.value(x.run, x.row))))]))];
    }
}
