using ScottPlot;
using ScottPlot.TickGenerators;

namespace Vell.Balance;

/// <summary>
/// The report's pictures: cash and income on a log scale, floors and levels, and where the money went. A
/// second run is drawn over the first with dashed lines.
/// </summary>
public static class Plots
{
    const int Width = 1200, Height = 700;

    static readonly Color[] palette =
    [
        Color.FromHex("#c0392b"), Color.FromHex("#2471a3"), Color.FromHex("#d4a017"), Color.FromHex("#239b56"),
        Color.FromHex("#7d3c98"), Color.FromHex("#5d4037"),
    ];

    public static IReadOnlyList<(string file, string caption)> Write(string folder, RunResult first, RunResult? second)
    {
        var runs = second is null ? new[] { first } : [first, second];
        var written = new List<(string, string)>
        {
            Save(folder, "cash-income.png", "Cash and income per second (log scale)", CashAndIncome(runs)),
            Save(folder, "floors-levels.png", "Floors and station levels", FloorsAndLevels(runs)),
            Save(folder, "spending.png", "Where the money went (share of each stretch of play)", Spending(runs)),
        };
        return written;
    }

    static (string, string) Save(string folder, string file, string caption, Plot plot)
    {
        plot.SavePng(Path.Combine(folder, file), Width, Height);
        return (file, caption);
    }

    static string Label(RunResult[] runs, int run, string series) => runs.Length == 1 ? series : (run == 0 ? "A " : "B ") + series;

    static double[] Hours(RunResult run) => [.. run.timeline.Select(r => r.minute / 60.0)];

    static Plot NewPlot(string title, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel("game time (hours)");
        plot.YLabel(yLabel);
        plot.Axes.Title.Label.FontSize = 22;
        plot.Axes.Bottom.Label.FontSize = 18;
        plot.Axes.Left.Label.FontSize = 18;
        plot.Axes.Right.Label.FontSize = 18;
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    static void Line(Plot plot, double[] xs, double[] ys, Color color, string label, bool dashed, IYAxis? axis = null, float width = 2)
    {
        var line = plot.Add.ScatterLine(xs, ys, color);
        line.LegendText = label;
        line.LineWidth = width;
        if (dashed) line.LinePattern = LinePattern.Dashed;
        if (axis is not null) line.Axes.YAxis = axis;
    }

    /// <summary>Log-scale ticks labelled with the game's short amounts (1K, 1M, ...).</summary>
    static void LogAmounts(IAxis axis)
    {
        axis.TickGenerator = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => GameUtilities.Currencies.Convert(Math.Pow(10, y)),
        };
    }

    static double Log(double v) => Math.Log10(Math.Max(1, v));

    static Plot CashAndIncome(RunResult[] runs)
    {
        var plot = NewPlot("Cash and income per second", "cash (log scale)");
        plot.Axes.Right.Label.Text = "income per second (log scale)";
        for (int i = 0; i < runs.Length; i++)
        {
            var xs = Hours(runs[i]);
            Line(plot, xs, [.. runs[i].timeline.Select(r => Log(r.cash))], palette[0], Label(runs, i, "cash"), i == 1);
            Line(plot, xs, [.. runs[i].timeline.Select(r => Log(r.incomePerSecond))], palette[1], Label(runs, i, "income per second (right)"), i == 1, plot.Axes.Right);
        }
        LogAmounts(plot.Axes.Left);
        LogAmounts(plot.Axes.Right);
        return plot;
    }

    static Plot FloorsAndLevels(RunResult[] runs)
    {
        var plot = NewPlot("Floors and station levels", "level");
        plot.Axes.Right.Label.Text = "kitchen floors";
        for (int i = 0; i < runs.Length; i++)
        {
            var rows = runs[i].timeline;
            var xs = Hours(runs[i]);
            bool dashed = i == 1;
            Line(plot, xs, [.. rows.Select(r => (double)r.elevatorLevel)], palette[1], Label(runs, i, "elevator"), dashed);
            Line(plot, xs, [.. rows.Select(r => (double)r.counterLevel)], palette[3], Label(runs, i, "counter"), dashed);
            Line(plot, xs, [.. rows.Select(r => r.floorLevels.Count > 0 ? r.floorLevels[0] : 0.0)], palette[2], Label(runs, i, "floor 1"), dashed);
            Line(plot, xs, [.. rows.Select(r => r.floorLevels.Count > 0 ? r.floorLevels.Average() : 0.0)], palette[4], Label(runs, i, "floors' mean level"), dashed);
            Line(plot, xs, [.. rows.Select(r => (double)r.floors)], palette[0], Label(runs, i, "floors (right)"), dashed, plot.Axes.Right, 3);
        }
        plot.Axes.Right.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.SetLimitsY(0, runs.Max(r => r.timeline.Count > 0 ? r.timeline.Max(x => x.floors) : 1) + 1, plot.Axes.Right);
        plot.Axes.SetLimitsY(0, runs.Max(r => r.timeline.Count > 0 ? r.timeline.Max(x => Math.Max(x.elevatorLevel, Math.Max(x.counterLevel, x.floorLevels.DefaultIfEmpty(0).Max()))) : 1) * 1.05, plot.Axes.Left);
        return plot;
    }

    /// <summary>
    /// How the cash spent in each stretch of play splits between floors, upgrades, managers, barriers and
    /// restaurants, stacked to 100 %. Each stretch is twice as long as the one before (the first minute, the
    /// second, minutes 2 to 4, 4 to 8, ...) on a log time axis: the early game, where the mix changes, gets
    /// as much room as the hours of upgrades after it.
    /// </summary>
    static Plot Spending(RunResult[] runs)
    {
        var plot = NewPlot("Where the money went (share of the cash spent in each stretch of play)", "share of spending (%)");
        plot.XLabel("game time (log scale; each stretch twice the one before)");
        var categories = Enum.GetValues<Spending>();
        for (int i = 0; i < runs.Length; i++)
        {
            var (xs, shares) = SpendingShares(runs[i].timeline, categories.Length);
            var below = new double[xs.Length];
            foreach (var c in categories)
            {
                var above = below.Select((b, j) => b + shares[j][(int)c]).ToArray();
                var color = palette[(int)c];
                string name = c.ToString().ToLowerInvariant();
                if (i == 0)
                {
                    var fill = plot.Add.FillY(xs, below, above);
                    fill.FillColor = color.WithAlpha(0.6);
                    fill.LineColor = color;
                    fill.LegendText = name;
                }
                else Line(plot, xs, above, color, "B " + name + " (top of band)", dashed: true);
                below = above;
            }
        }
        var ticks = new NumericManual();
        foreach (var (minutes, label) in new[] { (1.0, "1 min"), (2, "2 min"), (5, "5 min"), (10, "10 min"), (30, "30 min"), (60, "1 h"), (120, "2 h"), (240, "4 h"), (480, "8 h"), (960, "16 h") })
            ticks.AddMajor(Math.Log10(minutes), label);
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.SetLimitsY(0, 100);
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    /// <summary>
    /// Per stretch of play, two points (its start and its end, in log10 minutes) and each category's share of
    /// what was spent in it, so that every band is flat across its stretch. Stretches without spending are left out.
    /// </summary>
    static (double[] xs, double[][] shares) SpendingShares(IReadOnlyList<TimelineRow> rows, int categories)
    {
        var xs = new List<double>();
        var shares = new List<double[]>();
        var previous = new double[categories];
        int start = 0;
        for (int end = 1; rows.Count > 0 && start < rows[^1].minute; start = end, end *= 2)
        {
            var row = rows.LastOrDefault(r => r.minute <= end) ?? rows[0];
            var spent = row.spent.Select((v, c) => v - previous[c]).ToArray();
            double total = spent.Sum();
            previous = [.. row.spent];
            if (total <= 0) continue;
            var share = spent.Select(v => 100 * v / total).ToArray();
            // The first stretch starts at the first sampled minute: the log axis has no zero.
            xs.Add(Math.Log10(Math.Max(start, 0.5)));
            xs.Add(Math.Log10(Math.Min(end, row.minute)));
            shares.Add(share);
            shares.Add(share);
        }
        return ([.. xs], [.. shares]);
    }
}
