/*
 * Turns one batch of finished runs, or two to compare, into a folder of CSV tables, choice logs,
 * plots and a Markdown report, and into a one-line summary. Control enters at Write, which saves
 * each batch's own files first, then the seed-by-seed shifts, then the plots, whose names and
 * captions go on to Markdown. Markdown creates one StringBuilder and passes it through the section
 * methods, so their call order is the order of the report. Nothing is kept between calls. Times
 * and money pass through the small formatters at the end, which also decide how missing or
 * infinite values read.
 */
using System.Globalization;
using System.Text;

namespace Vell.Balance;

/// <summary>
/// Writes a batch's files and its report (report.md with the tables and the plots). One seed writes its
/// timeline, milestones and log in the folder itself; many seeds write each run's in <c>seed-N/</c> and the
/// bands across the runs beside the report. The files of a second configuration start with <c>vs-</c>.
/// </summary>
public static class Report
{
    /// <summary>
    /// The report's text inserts the names of the log, goals and stations files from these
    /// constants, so a rename here changes the file and its mention together.
    /// </summary>
    public const string FileName = "report.md";
    public const string TimelineFile = "timeline.csv";
    public const string MilestonesFile = "milestones.csv";
    public const string LogFile = "choices.log";
    public const string BandsFile = "bands.csv";
    public const string SpreadFile = "milestone-spread.csv";
    /// <summary>
    /// This name takes no prefix, because the one table covers both batches.
    /// </summary>
    public const string ShiftFile = "milestone-shift.csv";
    public const string StationsFile = "stations.csv";
    public const string GoalsFile = "goals.csv";
    public const string SpendingFile = "spending.csv";

    /// <summary>Files of the second configuration of a comparison start with this.</summary>
    public const string VersusPrefix = "vs-";

    /// <summary>
    /// The invariant culture keeps digits and minus sign the same on every machine: seed 7 gives
    /// "seed-7" and seed -3 gives "seed--3".
    /// </summary>
    public static string SeedFolder(int seed) => "seed-" + seed.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Wraps each run in a batch of one, which makes oneSeed true, so single runs take the same
    /// path as batches and their files land in the folder itself.
    /// </summary>
    public static void Write(string folder, RunResult first, RunResult? second) =>
        Write(folder, new Batch(first.settings, [first], first.realTime), second is null ? null : new Batch(second.settings, [second], second.realTime));

    public static void Write(string folder, Batch a, Batch? b)
    {
        // Creating a folder that already exists does nothing, so a report can be written into the
        // same folder again and replaces files of the same name.
        Directory.CreateDirectory(folder);
        WriteBatchFiles(folder, "", a);
        if (b is not null) WriteBatchFiles(folder, VersusPrefix, b);
        // Shifts are written as soon as either batch has several seeds. Two single runs need no
        // such table, since the report sets their times side by side.
        if (b is not null && !(a.oneSeed && b.oneSeed)) File.WriteAllText(Path.Combine(folder, ShiftFile), Csv.Shifts(Spreads.Shifts(a.runs, b.runs)));
        // The plots come before the report because Markdown needs the returned names and captions
        // for its image links.
        var plots = Plots.Write(folder, a, b);
        File.WriteAllText(Path.Combine(folder, FileName), Markdown(a, b, plots));
    }

    /// <summary>
    /// The prefix goes on each file name, not on the folder, so both batches can share a seed-N
    /// folder without overwriting each other.
    /// </summary>
    static void WriteBatchFiles(string folder, string prefix, Batch batch)
    {
        foreach (var run in batch.runs)
        {
            // Seeds within a batch must differ, or two runs would write to the same folder and the
            // later one would replace the earlier.
            var dir = batch.oneSeed ? folder : Path.Combine(folder, SeedFolder(run.settings.Seed));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, prefix + TimelineFile), Csv.Timeline(run.timeline, run.maxFloors));
            File.WriteAllText(Path.Combine(dir, prefix + MilestonesFile), Csv.Milestones(run.milestones));
            File.WriteAllLines(Path.Combine(dir, prefix + LogFile), run.log);
        }
        // Both tables show how runs differ, and with one run the 10 %, median and 90 % points
        // would be the same number. The tables below are written for one seed too.
        if (!batch.oneSeed)
        {
            File.WriteAllText(Path.Combine(folder, prefix + BandsFile), Csv.Bands(Bands.Of(batch.runs, Curve.All), Curve.All));
            File.WriteAllText(Path.Combine(folder, prefix + SpreadFile), Csv.Spreads(Spreads.Milestones(batch.runs)));
        }
        File.WriteAllText(Path.Combine(folder, prefix + StationsFile), Csv.Stations(Typical(batch).stations));
        File.WriteAllText(Path.Combine(folder, prefix + GoalsFile), Csv.Spreads(Goals.WaitSpread(batch.runs)));
        File.WriteAllText(Path.Combine(folder, prefix + SpendingFile), Csv.Spending(SpendingBands(batch)));
    }

    /// <summary>The run whose building ends at the median height: its station table prices the elevator's trip.</summary>
    public static RunResult Typical(Batch batch) => batch.runs.OrderBy(r => r.floorsAtEnd).ThenBy(r => r.settings.Seed).ElementAt(batch.runs.Count / 2);

    /// <summary>Each stretch of play with the band, across the runs, of the cash spent on each kind in it.</summary>
    public static IReadOnlyList<(double from, double to, IReadOnlyList<Band> spent)> SpendingBands(Batch batch)
    {
        // One list of stretches per run, in the order of the runs; the code below reads the same
        // position i from each of them.
        var each = batch.runs.Select(r => Stretches.Of(r.timeline)).ToList();
        // Runs may yield different numbers of stretches. Stopping at the shortest list keeps s[i]
        // in range for each run and gives each band a value from each run.
        int count = each.Min(s => s.Count);
        var kinds = Enum.GetValues<Spending>();
        // The bounds of stretch i come from the first run alone, so the runs' stretches have to
        // line up. The enum value is used as an index, so spent needs one entry per Spending
        // value, in that order.
        return [.. Enumerable.Range(0, count).Select(i => (each[0][i].from, each[0][i].to,
            (IReadOnlyList<Band>)[.. kinds.Select(k => Band.Of(each.Select(s => s[i].spent[(int)k])))]))];
    }

    /// <summary>The one line printed at the end.</summary>
    public static string Summary(Batch a, Batch? b) => b is null ? Line("", a) : Line("A: ", a) + " | " + Line("B: ", b);

    static string Line(string label, Batch batch)
    {
        if (batch.oneSeed)
        {
            var run = batch.runs[0];
            // A run without timeline entries has no last point, and the figures taken from it
            // below then read 0.
            var last = run.timeline.Count > 0 ? run.timeline[^1] : null;
            return string.Create(CultureInfo.InvariantCulture,
                $"{label}{run.settings.Hours:0.##} h played in {run.realTime.TotalSeconds:0.0} s ({run.gameHoursPerRealSecond:0.00} game h/s): {last?.floors ?? 0} floors, income {Amount(last?.incomePerSecond ?? 0)}/s, cash {Amount(last?.cash ?? 0)}, {run.milestones.Count} milestones");
        }
        // Runs with an empty timeline have no end state and are left out. If none remains, the
        // text is "0", because Band.Of throws on an empty sequence.
        var ends = batch.runs.Where(r => r.timeline.Count > 0).Select(r => r.timeline[^1]).ToList();
        // The frames of all runs are divided by the real time of the whole batch, so the speed
        // includes what is gained by playing seeds side by side.
        long frames = batch.runs.Sum(r => r.frames);
        // Floors become doubles because a median can fall between two runs: ends of 10 and 11
        // floors give 10.5.
        string floors = ends.Count == 0 ? "0" : Range(Band.Of(ends.Select(e => (double)e.floors)), v => v.ToString("0.#", CultureInfo.InvariantCulture));
        string income = ends.Count == 0 ? "0" : Range(Band.Of(ends.Select(e => e.incomePerSecond)), Amount);
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}{batch.runs.Count} seeds of {batch.settings.Hours:0.##} h played in {batch.realTime.TotalSeconds:0.0} s ({RunResult.GameHoursPerSecond(frames, batch.realTime):0.00} game h/s): median {floors} floors, income {income}/s (10-90 % in brackets)");
    }

    /// <summary>
    /// Puts the median first and the 10 % and 90 % points in brackets, as in "12 [10–15]". The
    /// caller's print function sets the number format.
    /// </summary>
    static string Range(Band band, Func<double, string> print) => $"{print(band.median)} [{print(band.p10)}–{print(band.p90)}]";

    /// <summary>The milestone names of both runs, in the order first reached.</summary>
    public static IReadOnlyList<(string name, double? a, double? b)> Compare(IReadOnlyList<Milestone> a, IReadOnlyList<Milestone> b)
    {
        // All of A's names come first, in A's order, followed by those only B reached. A name
        // missing on one side gets null there, not zero.
        var names = a.Select(m => m.name).Concat(b.Select(m => m.name)).Distinct();
        return [.. names.Select(n => (n, a.FirstOrDefault(m => m.name == n)?.minute, b.FirstOrDefault(m => m.name == n)?.minute))];
    }

    static string Markdown(Batch a, Batch? b, IReadOnlyList<(string file, string caption)> plots)
    {
        var md = new StringBuilder();
        md.Append("# Balance report\n\n");
        md.Append(Settings("Configuration", a));
        if (b is not null) md.Append(Settings("Compared with (B)", b));
        md.Append('\n').Append(Summary(a, b)).Append(".\n\n");
        // True if either batch has several seeds; a missing B does not count. One seed in A
        // against three in B therefore uses the tables with bands.
        bool many = !a.oneSeed || b is { oneSeed: false };

        md.Append("## Milestones\n\nGame time since a new player's start (h:mm:ss, time away included)");
        md.Append(many ? "; 10 %, median and 90 % of the seeds (\"—\": that share of the seeds had not reached it when the run ended).\n\n" : ".\n\n");
        // When many is false each batch holds exactly one run, so runs[0] stands for the whole
        // batch in the first two branches.
        if (!many && b is null) MilestonesOfOne(md, a.runs[0]);
        else if (!many) MilestonesOfTwo(md, a.runs[0], b!.runs[0]);
        else if (b is null) MilestoneSpreads(md, a);
        else MilestoneShifts(md, a, b);

        WhereTheyWait(md, a, b);
        WhereTheMoneyWent(md, a, b);
        StationTables(md, a, b);

        md.Append("\n## Plots\n\n");
        if (many) md.Append("Each curve is the median of the seeds; the shaded band around it holds the middle 80 % (10 % to 90 %). A curve or band stops where that share of the seeds lies past the end of the run (no next goal reached, say).\n\n");
        foreach (var (file, caption) in plots) md.Append(CultureInfo.InvariantCulture, $"![{caption}]({file})\n\n");

        // This account of the bot is fixed text and not derived from the bot's code or settings. A
        // change to its rules or numbers has to be repeated here by hand.
        md.Append("## How the bot plays\n\n");
        md.Append("It looks twice a game second and acts through the same clicks as scripts. It takes popups first ");
        md.Append("(welcome-back income, daily reward, rating), opens the way after a barrier, fires ready manager skills and ");
        md.Append("taps idle stations without a manager. It starts barrier works as soon as they are affordable. Then it prices every purchase with the game's formulas — a new floor, ");
        md.Append("each station's upgrade at x1, x10, x50 and MAX, a manager — and takes the one with the least ");
        md.Append("*wait to afford + payback*, payback being price over the income per second it adds; of one station's steps it ");
        md.Append("buys the largest affordable one that pays back within a quarter of the best. Income is the slowest of the ");
        md.Append("three stages (floors together, elevator, counter); purchases are compared on a soft minimum of the stages, so ");
        md.Append("that raising one of two equally slow stages still counts. A manager is worth its share of the income that flows ");
        md.Append("without taps (a third per stage) or the idle income it unlocks, whichever is more. The next restaurant on ");
        md.Append("the map is bought as soon as the cash is there. Every choice is in `").Append(LogFile).Append("`; ");
        md.Append("income per second counts sales only (welcome-back income and rewards are left out).\n");
        return md.ToString();
    }

    static void MilestonesOfOne(StringBuilder md, RunResult run)
    {
        md.Append("| milestone | reached at |\n|---|---|\n");
        foreach (var m in run.milestones) md.Append(CultureInfo.InvariantCulture, $"| {m.name} | {Clock(m.minute)} |\n");
    }

    /// <summary>
    /// A milestone only one run reached shows a dash for the other and for the difference. With A
    /// at 10 minutes and B at 12.5 the row ends in +0:02:30.
    /// </summary>
    static void MilestonesOfTwo(StringBuilder md, RunResult a, RunResult b)
    {
        md.Append("| milestone | A | B | B − A |\n|---|---|---|---|\n");
        foreach (var (name, x, y) in Compare(a.milestones, b.milestones))
            md.Append(CultureInfo.InvariantCulture, $"| {name} | {Clock(x)} | {Clock(y)} | {Difference(x, y)} |\n");
    }

    /// <summary>
    /// Runs that missed a milestone count as infinity. If 5 of 10 runs reached it, the median's
    /// rank 4.5 touches the sixth, infinite value and prints a dash, while the 10 % point still
    /// shows a time.
    /// </summary>
    static void MilestoneSpreads(StringBuilder md, Batch a)
    {
        md.Append("| milestone | reached by | 10 % | median | 90 % |\n|---|---|---|---|---|\n");
        foreach (var s in Spreads.Milestones(a.runs))
            md.Append(CultureInfo.InvariantCulture, $"| {s.name} | {s.reached} of {s.runs} | {Clock(s.minute.p10)} | {Clock(s.minute.median)} | {Clock(s.minute.p90)} |\n");
    }

    /// <summary>
    /// The median shift is not the difference of the two medians. With A at 10, 20, 30 and B at 12,
    /// 21, 60 minutes, the shifts are 2, 1 and 30 with median 2, yet the medians differ by 1.
    /// </summary>
    static void MilestoneShifts(StringBuilder md, Batch a, Batch b)
    {
        md.Append("The shift is B's time less A's, taken seed by seed over the seeds where both reached the milestone.\n\n");
        md.Append("| milestone | A median [10–90 %] | B median [10–90 %] | shift: median | shift: 10–90 % | seeds |\n|---|---|---|---|---|---|\n");
        foreach (var s in Spreads.Shifts(a.runs, b.runs))
        {
            // The shift is null when no seed reached the milestone in both batches. Subtracting 0
            // passes the median through Difference unchanged, which adds the sign.
            string shift = s.shift is { } x ? Difference(0, x.median) : "—";
            string spread = s.shift is { } y ? $"{Signed(y.p10)} to {Signed(y.p90)}" : "—";
            md.Append(CultureInfo.InvariantCulture, $"| {s.name} | {Spread(s.a)} | {Spread(s.b)} | {shift} | {spread} | {s.paired} |\n");
        }
    }

    /// <summary>
    /// Null means that no run of this batch reached the milestone, only runs of the other one.
    /// </summary>
    static string Spread(MilestoneSpread? s) => s is null ? "—" : $"{Clock(s.minute.median)} [{Clock(s.minute.p10)}–{Clock(s.minute.p90)}]";

    /// <summary>
    /// Sets both the number named in the text and the number of rows taken.
    /// </summary>
    const int LongestWaits = 8;

    /// <summary>The goals players wait longest for: the wait from the milestone before to this one.</summary>
    static void WhereTheyWait(StringBuilder md, Batch a, Batch? b)
    {
        md.Append("\n## Where players wait longest\n\n");
        md.Append("The wait for a goal runs from the milestone reached before it. The longest ").Append(LongestWaits)
            .Append(" by median; every goal is in `").Append(GoalsFile).Append("`, and the plot of the time to the next goal shows the waits over the game.\n\n");
        // Without B the only label is empty and no heading is printed; with B, "A: " is trimmed to
        // "A" above its table.
        foreach (var (label, batch) in b is null ? [("", a)] : new[] { ("A: ", a), ("B: ", b) })
        {
            if (b is not null) md.Append(label.TrimEnd(' ', ':')).Append("\n\n");
            md.Append(batch.oneSeed ? "| goal | wait |\n|---|---|\n" : "| goal | reached by | median wait | 10 % | 90 % |\n|---|---|---|---|---|\n");
            // The first rows are taken in the order WaitSpread returns them, with no sorting here,
            // so the heading's "longest" rests on that order.
            foreach (var s in Goals.WaitSpread(batch.runs).Take(LongestWaits))
                md.Append(batch.oneSeed
                    ? $"| {s.name} | {Clock(s.minute.median)} |\n"
                    : $"| {s.name} | {s.reached} of {s.runs} | {Clock(s.minute.median)} | {Clock(s.minute.p10)} | {Clock(s.minute.p90)} |\n");
            // The blank line ends the table; otherwise Markdown would read the next batch's label
            // as another row.
            md.Append('\n');
        }
    }

    static void WhereTheMoneyWent(StringBuilder md, Batch a, Batch? b)
    {
        md.Append("## Where the money went\n\n");
        bool many = !a.oneSeed || b is { oneSeed: false };
        if (many) md.Append("Medians of the seeds' totals at the end.\n\n");
        var batches = b is null ? new[] { a } : [a, b];
        md.Append(b is null ? "| spent on | cash | share |\n|---|---|---|\n" : "| spent on | A | A share | B | B share |\n|---|---|---|---|---|\n");
        foreach (var category in Enum.GetValues<Spending>())
        {
            md.Append("| ").Append(category.ToString().ToLowerInvariant());
            foreach (var batch in batches)
            {
                // The last timeline entry holds the totals at the end of the run. A run without
                // entries gives an empty list, which counts as zero spent instead of being dropped
                // from the median.
                var totals = batch.runs.Select(r => r.timeline.Count > 0 ? r.timeline[^1].spent : []).ToList();
                double amount = Band.Of(totals.Select(s => s.Count > 0 ? s[(int)category] : 0)).median;
                // This is the median of the runs' totals, not the sum of the medians, so shares
                // need not add up to 100 %. Runs spending 60+40, 20+80 and 50+150 have medians 50
                // and 80 but a median total of 100, giving 50 % and 80 %.
                double total = Band.Of(totals.Select(s => s.Sum())).median;
                md.Append(" | ").Append(Amount(amount)).Append(" | ").Append(Share(amount, total));
            }
            md.Append(" |\n");
        }
        string Collected(Batch x) => Amount(Band.Of(x.runs.Select(r => r.collected)).median);
        md.Append("\nCash handed out rather than earned (welcome-back income, daily reward coins): ")
            .Append(b is null ? Collected(a) : $"A {Collected(a)}, B {Collected(b)}").Append(".\n");
    }

    /// <summary>Levels the report prints; the station table file has every one.</summary>
    static readonly int[] ShownLevels = [1, 10, 25, 50, 100, 150, 200, 250, 300, 350, 399];

    static void StationTables(StringBuilder md, Batch a, Batch? b)
    {
        // Only A's typical run is printed. B's table goes to its own file, and the text below
        // names it.
        var run = Typical(a);
        md.Append("\n## Stations: cost, income gained, payback\n\n");
        md.Append("From the game's formulas, every station at full speed without managers' skills or boosts: the cost of the next level, the cash ");
        md.Append("per second the station passes on gains, and the seconds that gain takes to pay the cost back. The restaurant earns what ");
        md.Append("its slowest stage passes on, so a gain counts only while its station is the slowest. Every station and level is in `")
            .Append(StationsFile).Append('`');
        md.Append(CultureInfo.InvariantCulture, $"; the elevator's trip is priced for {run.floorsAtEnd} floors (the building at the end of seed {run.settings.Seed}'s run).");
        if (b is not null) md.Append(" B's table is in `").Append(VersusPrefix).Append(StationsFile).Append("`.");
        md.Append("\n\n### Building the floors\n\n| floor | build cost | barrier works | income at level 1 | payback |\n|---|---|---|---|---|\n");
        // Level 0 rows are the building of a floor. Works are above zero only for floors behind a
        // barrier; the others show a dash.
        foreach (var row in run.stations.Where(r => r.level == 0))
            md.Append(CultureInfo.InvariantCulture, $"| {row.station} | {Amount(row.cost)} | {(row.works > 0 ? Amount(row.works) : "—")} | {Amount(row.gain)}/s | {Duration(row.payback)} |\n");

        // These names must equal the station text in the rows, as they are lookup keys below. Max
        // turns a building of 0 floors into "floor 1", and Distinct then drops the repeated
        // column.
        var shown = new[] { "floor 1", "floor " + Math.Max(1, run.floorsAtEnd).ToString(CultureInfo.InvariantCulture), "elevator", "counter" }.Distinct().ToList();
        md.Append("\n### Upgrades\n\nOne level up from the level shown");
        md.Append(CultureInfo.InvariantCulture, $" (the last floor shown is the top one built by the end).\n\n| level |");
        foreach (var s in shown) md.Append(CultureInfo.InvariantCulture, $" {s}: cost | gain | payback |");
        // Each station shown takes three columns, so the separator grows with the list: three
        // stations make ten columns with the level.
        md.Append("\n|---|").Append(string.Concat(Enumerable.Repeat("---|---|---|", shown.Count))).Append('\n');
        var byStation = run.stations.Where(r => r.level > 0).ToLookup(r => r.station);
        foreach (int level in ShownLevels)
        {
            // A lookup returns an empty sequence for an unknown key, so a missing station or level
            // becomes a null cell and prints dashes.
            var cells = shown.Select(s => byStation[s].FirstOrDefault(r => r.level == level)).ToList();
            // A station's rows stop one level below its maximum, as the last level has no next
            // step. A shown level that no station has is skipped entirely.
            if (cells.All(c => c is null)) continue;
            md.Append(CultureInfo.InvariantCulture, $"| {level} |");
            foreach (var c in cells)
                md.Append(c is null ? " — | — | — |" : string.Create(CultureInfo.InvariantCulture, $" {Amount(c.cost)} | {Amount(c.gain)}/s | {Duration(c.payback)} |"));
            md.Append('\n');
        }
    }

    static string Settings(string title, Batch batch)
    {
        var s = batch.settings;
        // Comparing full paths without the trailing slash lets a relative and an absolute spelling
        // of the same folder both count as the shipped one.
        string config = Path.GetFullPath(s.ConfigDir).TrimEnd('/') == Path.GetFullPath(AssetsFolder.ShippedConfig).TrimEnd('/') ? "the shipped assets/config" : $"`{s.ConfigDir}`";
        string away = s.Away is { } a ? $", away {a.duration} every {a.every}" : "";
        string seeds = batch.oneSeed ? $"seed {batch.runs[0].settings.Seed}" : $"{batch.runs.Count} seeds ({SeedsText(batch.seeds)})";
        return string.Create(CultureInfo.InvariantCulture,
            $"- {title}: {config}, {s.Hours:0.##} h, {seeds}, {(s.Ads ? "watches videos" : "no videos")}{away}\n");
    }

    /// <summary>Seeds as ranges: 1-5, 9.</summary>
    public static string SeedsText(IReadOnlyList<int> seeds)
    {
        var parts = new List<string>();
        var sorted = seeds.Order().ToList();
        // The loop has no step of its own: each pass moves i past the range just written. Seeds 9,
        // 1, 2, 3 are sorted, give "1-3", then "9", and join to "1-3, 9".
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? N(sorted[i]) : N(sorted[i]) + "-" + N(sorted[j]));
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Minutes as h:mm:ss; "—" for none, and for a time past the end of the run.</summary>
    public static string Clock(double? minute)
    {
        // Null, infinity and NaN all stop here, which also matters because TimeSpan.FromMinutes
        // throws on values it cannot hold.
        if (minute is not { } m || !double.IsFinite(m)) return "—";
        var t = TimeSpan.FromMinutes(m);
        // The hours are taken from the total because a TimeSpan's own hour field starts again
        // after each day: 1505.5 minutes prints as 25:05:30, not 1:05:30.
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The result is b less a, so a plus sign means that B came later.
    /// </summary>
    static string Difference(double? a, double? b)
    {
        if (a is not { } x || b is not { } y) return "—";
        return Signed(y - x);
    }

    static string Signed(double d)
    {
        // This has to come before the sign is added, or an infinite shift would print as a sign
        // followed by a dash.
        if (!double.IsFinite(d)) return "—";
        // Under half a second prints as none: h:mm:ss has no finer place.
        if (Math.Abs(d) * 60 < 0.5) return "0";
        // Clock gets the absolute value because a custom TimeSpan format drops the minus sign.
        return (d > 0 ? "+" : "−") + Clock(Math.Abs(d));
    }

    /// <summary>A payback: h:mm:ss up to two days, then days, then years.</summary>
    public static string Duration(double seconds) => seconds switch
    {
        double.PositiveInfinity or double.NaN => "never",
        < 1 => "under 1 s",
        < 2 * 86400 => Clock(seconds / 60),
        < 365.25 * 86400 => (seconds / 86400).ToString("0.#", CultureInfo.InvariantCulture) + " days",
        < 1000 * 365.25 * 86400 => (seconds / (365.25 * 86400)).ToString("0.#", CultureInfo.InvariantCulture) + " years",
        _ => (seconds / (365.25 * 86400)).ToString("0.#e0", CultureInfo.InvariantCulture) + " years",
    };

    static string Amount(double v) => GameUtilities.Currencies.Convert(v);

    /// <summary>
    /// A total of zero gives a dash and avoids dividing by it. A small amount that would round
    /// towards nothing stays visible: 1 of 2000 prints "&lt; 0.1 %", while a true zero prints "0.0
    /// %".
    /// </summary>
    static string Share(double amount, double total) =>
        total <= 0 ? "—" : amount > 0 && amount < total / 1000 ? "< 0.1 %" : (100 * amount / total).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
