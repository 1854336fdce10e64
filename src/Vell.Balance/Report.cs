/*
 * Turns finished runs into a folder of results: CSV files and a choice log per run, the plots, and
 * a Markdown report that ties them together. Write drives the work, and the report comes last
 * because it links the plot files that Plots.Write returns. Markdown builds its text from the same
 * run results, with small helpers formatting clocks, amounts and shares. A null second run
 * switches the tables to their single-run shape.
 */
using System.Globalization;
using System.Text;

namespace Vell.Balance;

/// <summary>Writes a run's files and its report (report.md with the milestone table and the plots).</summary>
public static class Report
{
    public const string FileName = "report.md";
    public const string TimelineFile = "timeline.csv";
    public const string MilestonesFile = "milestones.csv";
    public const string LogFile = "choices.log";

    /// <summary>Files of the second configuration of a comparison start with this.</summary>
    public const string VersusPrefix = "vs-";

    public static void Write(string folder, RunResult first, RunResult? second)
    {
        Directory.CreateDirectory(folder);
        WriteRunFiles(folder, "", first);
        if (second is not null) WriteRunFiles(folder, VersusPrefix, second);
        var plots = Plots.Write(folder, first, second);
        File.WriteAllText(Path.Combine(folder, FileName), Markdown(first, second, plots));
    }

    static void WriteRunFiles(string folder, string prefix, RunResult run)
    {
        // maxFloors fixes the number of floor columns, so rows from before a floor was built get
        // empty cells instead of a shorter line.
        File.WriteAllText(Path.Combine(folder, prefix + TimelineFile), Csv.Timeline(run.timeline, run.maxFloors));
        File.WriteAllText(Path.Combine(folder, prefix + MilestonesFile), Csv.Milestones(run.milestones));
        File.WriteAllLines(Path.Combine(folder, prefix + LogFile), run.log);
    }

    /// <summary>The one line printed at the end.</summary>
    public static string Summary(RunResult first, RunResult? second) =>
        second is null ? Line("", first) : Line("A: ", first) + " | " + Line("B: ", second);

    static string Line(string label, RunResult run)
    {
        // The figures come from the last sampled minute, not from an average over the run; without
        // a row, as in a run shorter than a minute, they print as zero.
        var last = run.timeline.Count > 0 ? run.timeline[^1] : null;
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}{run.settings.Hours:0.##} h played in {run.realTime.TotalSeconds:0.0} s ({run.gameHoursPerRealSecond:0.00} game h/s): {last?.floors ?? 0} floors, income {Amount(last?.incomePerSecond ?? 0)}/s, cash {Amount(last?.cash ?? 0)}, {run.milestones.Count} milestones");
    }

    /// <summary>The milestone names of both runs, in the order first reached.</summary>
    public static IReadOnlyList<(string name, double? a, double? b)> Compare(IReadOnlyList<Milestone> a, IReadOnlyList<Milestone> b)
    {
        // Distinct keeps first appearances: A's milestones in A's order, then those only B
        // reached. With A = floor 1, floor 2 and B = floor 1, first manager, the result is floor
        // 1, floor 2, first manager.
        var names = a.Select(m => m.name).Concat(b.Select(m => m.name)).Distinct();
        // A run that did not reach the name yields null, not 0, which Clock and Difference print
        // as a dash.
        return [.. names.Select(n => (n, a.FirstOrDefault(m => m.name == n)?.minute, b.FirstOrDefault(m => m.name == n)?.minute))];
    }

    static string Markdown(RunResult first, RunResult? second, IReadOnlyList<(string file, string caption)> plots)
    {
        var md = new StringBuilder();
        md.Append("# Balance report\n\n");
        md.Append(Settings("Configuration", first));
        if (second is not null) md.Append(Settings("Compared with (B)", second));
        md.Append('\n').Append(Summary(first, second)).Append(".\n\n");

        md.Append("## Milestones\n\nGame time since a new player's start (h:mm:ss, time away included).\n\n");
        if (second is null)
        {
            md.Append("| milestone | reached at |\n|---|---|\n");
            foreach (var m in first.milestones) md.Append(CultureInfo.InvariantCulture, $"| {m.name} | {Clock(m.minute)} |\n");
        }
        else
        {
            md.Append("| milestone | A | B | B − A |\n|---|---|---|---|\n");
            foreach (var (name, a, b) in Compare(first.milestones, second.milestones))
                md.Append(CultureInfo.InvariantCulture, $"| {name} | {Clock(a)} | {Clock(b)} | {Difference(a, b)} |\n");
        }

        md.Append("\n## Where the money went\n\n");
        md.Append(second is null ? "| spent on | cash | share |\n|---|---|---|\n" : "| spent on | A | A share | B | B share |\n|---|---|---|---|---|\n");
        // The enum value doubles as the index into spent, which the ledger sizes by the same enum.
        foreach (var category in Enum.GetValues<Spending>())
        {
            md.Append("| ").Append(category.ToString().ToLowerInvariant());
            // Each run adds two cells, so this loop has to match the column count of the header
            // chosen above.
            foreach (var run in second is null ? [first] : new[] { first, second })
            {
                // Spending is cumulative, so the last row alone holds the totals; with no rows the
                // amount is 0 and its share a dash.
                var spent = run.timeline.Count > 0 ? run.timeline[^1].spent : [];
                double total = spent.Sum(), amount = spent.Count > 0 ? spent[(int)category] : 0;
                md.Append(" | ").Append(Amount(amount)).Append(" | ").Append(Share(amount, total));
            }
            md.Append(" |\n");
        }

        md.Append("\nCash handed out rather than earned (welcome-back income, daily reward coins): ")
            .Append(second is null ? Amount(first.collected) : $"A {Amount(first.collected)}, B {Amount(second.collected)}").Append(".\n");

        md.Append("\n## Plots\n\n");
        foreach (var (file, caption) in plots) md.Append(CultureInfo.InvariantCulture, $"![{caption}]({file})\n\n");

        // Fixed prose, not derived from the run: a change to the bot's rules, such as the
        // quarter-of-the-best limit, has to be repeated here by hand.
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

    static string Settings(string title, RunResult run)
    {
        var s = run.settings;
        // Full paths without a trailing slash let a relative or slash-ended spelling of the
        // shipped folder match it.
        string config = Path.GetFullPath(s.ConfigDir).TrimEnd('/') == Path.GetFullPath(AssetsFolder.ShippedConfig).TrimEnd('/') ? "the shipped assets/config" : $"`{s.ConfigDir}`";
        string away = s.Away is { } a ? $", away {a.duration} every {a.every}" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"- {title}: {config}, {s.Hours:0.##} h, seed {s.Seed}, {(s.Ads ? "watches videos" : "no videos")}{away}\n");
    }

    public static string Clock(double? minute)
    {
        if (minute is not { } m) return "—";
        var t = TimeSpan.FromMinutes(m);
        // Hours come from TotalHours because the hh format starts again at 24: 1530.5 minutes
        // gives 25:30:30, not 01:30:30.
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }

    static string Difference(double? a, double? b)
    {
        if (a is not { } x || b is not { } y) return "—";
        double d = y - x;
        // Milestone minutes are rounded to 0.01, so a gap under half that step is only
        // floating-point noise.
        if (Math.Abs(d) < 0.005) return "0";
        // The sign is added by hand, since a custom TimeSpan format drops it: −30 minutes through
        // Clock would read 0:30:00.
        return (d > 0 ? "+" : "−") + Clock(Math.Abs(d));
    }

    static string Amount(double v) => GameUtilities.Currencies.Convert(v);

    /// <summary>
    /// Spending 5 of 10,000 is 0.05 % and prints as "&lt; 0.1 %", which keeps it apart from a
    /// category with no spending, "0.0 %"; a total of zero gives a dash and avoids the division.
    /// </summary>
    static string Share(double amount, double total) =>
        total <= 0 ? "—" : amount > 0 && amount < total / 1000 ? "< 0.1 %" : (100 * amount / total).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
