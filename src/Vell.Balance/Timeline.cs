using System.Globalization;
using System.Text;
using Vell.Data;

namespace Vell.Balance;

/// <summary>Where the bot's money went, and what it was given (welcome-back income, rewards), so far.</summary>
public sealed class Ledger
{
    readonly double[] spent = new double[Enum.GetValues<Spending>().Length];

    public double collected { get; private set; }

    public double totalSpent => spent.Sum();

    public IReadOnlyList<double> spentByCategory => spent;

    public void Spend(Spending category, double amount) => spent[(int)category] += amount;

    public void Collected(double amount) => collected += amount;
}

/// <summary>One minute of the run: the wallet, the income, the building and the spending so far.</summary>
public sealed record TimelineRow(
    int minute, double cash, double incomePerSecond, double idleIncome, int floors, int elevatorLevel, int counterLevel,
    IReadOnlyList<int> floorLevels, double diamonds, IReadOnlyList<double> spent);

/// <summary>A moment a designer tunes for, in minutes since the start.</summary>
public sealed record Milestone(string name, double minute);

/// <summary>
/// Samples the running game once a game second: a timeline row at each whole minute, and milestones the
/// moment they are reached.
/// </summary>
public sealed class Recorder(HeadlessGame game, Ledger ledger)
{
    readonly List<TimelineRow> rows = new();
    readonly List<Milestone> milestones = new();
    readonly HashSet<string> reached = new();
    int nextMinute = 1;
    double lastCash = double.NaN, lastSpent, lastCollected;
    double lastSampleTime;

    public IReadOnlyList<TimelineRow> Rows => rows;

    public IReadOnlyList<Milestone> Milestones => milestones;

    public string? latest => milestones.Count > 0 ? milestones[^1].name : null;

    public static string FloorMilestone(int floors) => "floor " + floors.ToString(CultureInfo.InvariantCulture);

    public static string WorksStarted(int floors) => $"barrier at {floors.ToString(CultureInfo.InvariantCulture)} floors: works start";

    public static string WorksDone(int floors) => $"barrier at {floors.ToString(CultureInfo.InvariantCulture)} floors: works done";

    public const string FirstManager = "first manager";
    public const string AllManagers = "all three managers";

    public void Sample()
    {
        if (double.IsNaN(lastCash)) (lastCash, lastSampleTime) = (game.Database.cash, Vell.Platform.Time.time);
        double minute = game.Elapsed.TotalMinutes;
        var gm = game.Game;
        ref var restaurant = ref game.Configuration.Restaurant;

        if (restaurant.ManagerProfiles.Count > 0) Reach(FirstManager, minute);
        if (gm.elevator.managerController.hasManager && gm.restaurantController.managerController.hasManager
            && gm.kitchenController.Any(f => f.managerController.hasManager)) Reach(AllManagers, minute);
        for (int n = 1; n <= gm.kitchenController.Count; n++) Reach(FloorMilestone(n), minute);
        var barrier = restaurant.BarrierData;
        if (barrier.state == BarrierState.Process) Reach(WorksStarted(barrier.nextBarrierFloor), minute);
        int step = game.Configuration.KitchenConfig.barrierStep;
        for (int done = barrier.nextBarrierFloor - step; done > 0 && step > 0; done -= step)
        {
            Reach(WorksStarted(done), minute);
            Reach(WorksDone(done), minute);
        }
        foreach (var scene in game.Map.RestaurantScenes)
            if (scene.Sold && scene.BuyPrice > 0) Reach("restaurant " + scene.SceneName + " bought", minute);

        if (minute + 1e-9 >= nextMinute)
        {
            Row(nextMinute);
            nextMinute++;
        }
    }

    /// <summary>
    /// The clock jumped over time away: those minutes get no rows, and the next row is the first whole minute
    /// of play after the return, measured from the return.
    /// </summary>
    public void Returned()
    {
        nextMinute = (int)Math.Floor(game.Elapsed.TotalMinutes + 1e-9) + 1;
        (lastCash, lastSpent, lastCollected, lastSampleTime) = (game.Database.cash, ledger.totalSpent, ledger.collected, Vell.Platform.Time.time);
    }

    void Reach(string name, double minute)
    {
        if (reached.Add(name)) milestones.Add(new Milestone(name, Math.Round(minute, 2)));
    }

    void Row(int minute)
    {
        var db = game.Database;
        ref var restaurant = ref game.Configuration.Restaurant;
        double now = Vell.Platform.Time.time;
        double played = Math.Max(1e-9, now - lastSampleTime);
        // Sales only: what was spent is added back, what was handed out (welcome-back income, rewards) taken off.
        double earned = db.cash - lastCash + (ledger.totalSpent - lastSpent) - (ledger.collected - lastCollected);
        rows.Add(new TimelineRow(minute, db.cash, Math.Max(0, earned) / played, restaurant.idleCash, restaurant.KitchenDatas.Count,
            restaurant.ElevatorData.level, restaurant.Level, [.. restaurant.KitchenDatas.Select(k => k.level)], db.diamond, [.. ledger.spentByCategory]));
        (lastCash, lastSpent, lastCollected, lastSampleTime) = (db.cash, ledger.totalSpent, ledger.collected, now);
    }
}

/// <summary>The timeline and milestone files: fixed columns, invariant numbers, so equal runs give equal bytes.</summary>
public static class Csv
{
    static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Timeline(IReadOnlyList<TimelineRow> rows, int maxFloors)
    {
        var text = new StringBuilder("minute,cash,income_per_s,idle_income_per_s,floors,elevator_level,counter_level");
        for (int i = 1; i <= maxFloors; i++) text.Append(",floor").Append(N(i)).Append("_level");
        text.Append(",diamonds");
        foreach (var category in Enum.GetNames<Spending>()) text.Append(",spent_").Append(category.ToLowerInvariant());
        text.Append('\n');
        foreach (var r in rows)
        {
            text.Append(N(r.minute)).Append(',').Append(N(r.cash)).Append(',').Append(N(r.incomePerSecond)).Append(',').Append(N(r.idleIncome))
                .Append(',').Append(N(r.floors)).Append(',').Append(N(r.elevatorLevel)).Append(',').Append(N(r.counterLevel));
            for (int i = 0; i < maxFloors; i++) text.Append(',').Append(i < r.floorLevels.Count ? N(r.floorLevels[i]) : "");
            text.Append(',').Append(N(r.diamonds));
            foreach (var s in r.spent) text.Append(',').Append(N(s));
            text.Append('\n');
        }
        return text.ToString();
    }

    public static string Milestones(IReadOnlyList<Milestone> milestones)
    {
        var text = new StringBuilder("milestone,minute\n");
        foreach (var m in milestones) text.Append(m.name).Append(',').Append(m.minute.ToString("0.00", CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <summary>Empty for a figure past the end of the run (a milestone not reached, no next goal).</summary>
    static string F(double v) => double.IsFinite(v) ? N(v) : "";

    /// <summary>Per game minute, the runs with a row for it and each curve's 10 %, median and 90 %.</summary>
    public static string Bands(IReadOnlyList<BandRow> rows, IReadOnlyList<Curve> curves)
    {
        var text = new StringBuilder("minute,runs");
        foreach (var c in curves) text.Append(',').Append(c.name).Append("_p10,").Append(c.name).Append("_median,").Append(c.name).Append("_p90");
        text.Append('\n');
        foreach (var r in rows)
        {
            text.Append(N(r.minute)).Append(',').Append(N(r.runs));
            foreach (var b in r.bands) text.Append(',').Append(F(b.p10)).Append(',').Append(F(b.median)).Append(',').Append(F(b.p90));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Milestones (or the waits for them) across the runs, in minutes.</summary>
    public static string Spreads(IReadOnlyList<MilestoneSpread> spreads)
    {
        var text = new StringBuilder("milestone,reached,runs,p10_minute,median_minute,p90_minute\n");
        foreach (var s in spreads)
            text.Append(s.name).Append(',').Append(N(s.reached)).Append(',').Append(N(s.runs)).Append(',')
                .Append(F(s.minute.p10)).Append(',').Append(F(s.minute.median)).Append(',').Append(F(s.minute.p90)).Append('\n');
        return text.ToString();
    }

    /// <summary>Each milestone's shift from A to B in minutes, over the seeds where both reached it.</summary>
    public static string Shifts(IReadOnlyList<MilestoneShift> shifts)
    {
        var text = new StringBuilder("milestone,a_median_minute,b_median_minute,seeds,shift_p10,shift_median,shift_p90\n");
        foreach (var s in shifts)
            text.Append(s.name).Append(',').Append(s.a is { } a ? F(a.minute.median) : "").Append(',').Append(s.b is { } b ? F(b.minute.median) : "")
                .Append(',').Append(N(s.paired)).Append(',').Append(s.shift is { } x ? F(x.p10) + "," + F(x.median) + "," + F(x.p90) : ",,").Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Every station and level: the cost of the next one (and barrier works), output before and after, gain,
    /// payback in seconds; nine significant digits, as many as a designer reads in a table of thousands of rows.
    /// </summary>
    public static string Stations(IReadOnlyList<StationLevel> rows)
    {
        static string N(double v) => v.ToString("G9", CultureInfo.InvariantCulture);
        static string F(double v) => double.IsFinite(v) ? N(v) : "";
        var text = new StringBuilder("station,level,cost,barrier_works,income_per_s,next_income_per_s,gain_per_s,payback_s\n");
        foreach (var r in rows)
            text.Append(r.station).Append(',').Append(N(r.level)).Append(',').Append(N(r.cost)).Append(',').Append(N(r.works)).Append(',')
                .Append(N(r.output)).Append(',').Append(N(r.nextOutput)).Append(',').Append(N(r.gain)).Append(',').Append(F(r.payback)).Append('\n');
        return text.ToString();
    }

    /// <summary>Per stretch of play, the cash spent on each kind (10 %, median, 90 % across the runs).</summary>
    public static string Spending(IReadOnlyList<(double from, double to, IReadOnlyList<Band> spent)> stretches)
    {
        var text = new StringBuilder("from_minute,to_minute");
        foreach (var kind in Enum.GetNames<Spending>())
        {
            string k = kind.ToLowerInvariant();
            text.Append(',').Append(k).Append("_p10,").Append(k).Append("_median,").Append(k).Append("_p90");
        }
        text.Append('\n');
        foreach (var (from, to, spent) in stretches)
        {
            text.Append(N(from)).Append(',').Append(N(to));
            foreach (var b in spent) text.Append(',').Append(N(b.p10)).Append(',').Append(N(b.median)).Append(',').Append(N(b.p90));
            text.Append('\n');
        }
        return text.ToString();
    }
}
