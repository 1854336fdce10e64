/*
 * Turns one or two batches of runs into PNG charts. Write saves what Build returns, and Build
 * calls one method per chart, passing the batches as an array where index 0 is A and index 1, if
 * present, is B. Curves over game time go through BandCurve, which lays a Shade band under a Line;
 * the two station charts instead show the single run that Report.Typical picks from A, so B is
 * absent there. Log charts plot log10 values on linear axes and let the tick labels undo it, so an
 * axis's data and its ticks must change together.
 */
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Vell.Balance;

/// <summary>
/// The report's pictures: cash and income, floors and levels, where the money went, when each milestone
/// came, the time to the next goal, and the stations' costs and paybacks. With many seeds each curve is the
/// median with its 10-90 % band; a second configuration is drawn over the first with dashed lines. Every
/// legend stands beside the data, never over a curve.
/// </summary>
public static class Plots
{
    /// <summary>
    /// Pixels of a saved picture. Height is also the least height of the two charts that grow with
    /// their content.
    /// </summary>
    const int Width = 1400, Height = 700;

    /// <summary>
    /// Picked by position: Spending uses the kind's enum number as the index and CostAndGain the
    /// place in its list, so a kind numbered above 5 needs another colour here.
    /// </summary>
    static readonly Color[] palette =
    [
        Color.FromHex("#c0392b"), Color.FromHex("#2471a3"), Color.FromHex("#d4a017"), Color.FromHex("#239b56"),
        Color.FromHex("#7d3c98"), Color.FromHex("#5d4037"),
    ];

    public const string CashIncome = "cash-income.png";
    public const string FloorsLevels = "floors-levels.png";
    public const string SpendingPlot = "spending.png";
    public const string MilestonesPlot = "milestones.png";
    public const string NextGoal = "next-goal.png";
    public const string Payback = "stations-payback.png";
    public const string CostGain = "stations-cost-gain.png";

    /// <summary>
    /// The collection expression runs the lazy Select to its end, so every picture has been saved
    /// by the time the list is returned.
    /// </summary>
    public static IReadOnlyList<(string file, string caption)> Write(string folder, Batch a, Batch? b) =>
        [.. Build(a, b).Select(p =>
        {
            p.plot.SavePng(Path.Combine(folder, p.file), Width, p.height);
            return (p.file, p.caption);
        })];

    /// <summary>Every plot of the report, not yet drawn.</summary>
    public static IReadOnlyList<(string file, string caption, Plot plot, int height)> Build(Batch a, Batch? b)
    {
        // The order matters: the drawing methods read position 1 as B, and give it the "B " label
        // and, on curves, the dashed line.
        var batches = b is null ? new[] { a } : [a, b];
        // Names are counted once across both batches, since a milestone takes one row however many
        // runs reached it. With one batch 19 names need 120 + 30 * 19 = 690 and stay at 700
        // pixels; 20 names need 720 and stretch the picture.
        int milestones = batches.SelectMany(x => x.runs).SelectMany(r => r.milestones).Select(m => m.name).Distinct().Count();
        return
        [
            (CashIncome, "Cash and income per second (log scale)", CashAndIncome(batches), Height),
            (FloorsLevels, "Floors and station levels", FloorsAndLevels(batches), Height),
            (SpendingPlot, "Cash spent on each kind of purchase in each stretch of play (log scale)", Spending(batches), Height),
            (MilestonesPlot, "When each milestone is reached", Milestones(batches), Math.Max(Height, 120 + 30 * milestones * batches.Length)),
            (NextGoal, "Time to the next goal over the game", ToNextGoal(batches), Height),
            // A legend line for every station, in one column beside the data.
            (Payback, "Payback time of one level up, every station (log scale)", PaybackByLevel(Report.Typical(a)), Math.Max(Height, 160 + 21 * Report.Typical(a).stations.Select(r => r.station).Distinct().Count())),
            (CostGain, "Cost and income gained of one level up (log scale)", CostAndGain(Report.Typical(a)), Height),
        ];
    }

    /// <summary>
    /// One batch with many seeds is enough to make the labels say "median" for both, so the two
    /// legends use the same wording.
    /// </summary>
    static bool Many(Batch[] batches) => batches.Any(b => !b.oneSeed);

    /// <summary>
    /// The prefix appears only in a comparison: "cash" stays "cash" for a lone batch and becomes "A
    /// cash" and "B cash" for two.
    /// </summary>
    static string Label(Batch[] batches, int batch, string series) => batches.Length == 1 ? series : (batch == 0 ? "A " : "B ") + series;

    static Plot NewPlot(string title, string yLabel, string xLabel = "game time (hours)")
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        plot.Axes.Title.Label.FontSize = 22;
        plot.Axes.Bottom.Label.FontSize = 18;
        plot.Axes.Left.Label.FontSize = 18;
        // Sized here for all charts, though only those that use the right axis give this label a
        // text.
        plot.Axes.Right.Label.FontSize = 18;
        return plot;
    }

    /// <summary>The legend in a panel of its own at the right, outside the data area, so it covers no curve.</summary>
    static Plot Legend(Plot plot)
    {
        // Called last by each chart method, once its curves are added, and it returns the same
        // plot so that the call can end the method.
        plot.ShowLegend(Edge.Right);
        return plot;
    }

    /// <summary>
    /// The two arrays must be equally long, as the same ranges cut both. A null axis leaves the
    /// curve on the plot's default left axis.
    /// </summary>
    static void Line(Plot plot, double[] xs, double[] ys, Color color, string? label, bool dashed, IYAxis? axis = null, float width = 2)
    {
        // A figure past the end of a run (infinity) breaks the line; each finite stretch is drawn, labelled once.
        foreach (var (from, to) in FiniteRuns(ys))
        {
            // The ranges are half-open, as FiniteRuns yields them, so "to" itself is left out of
            // the slice.
            var line = plot.Add.ScatterLine(xs[from..to], ys[from..to], color);
            line.LegendText = label ?? "";
            label = null;
            line.LineWidth = width;
            if (dashed) line.LinePattern = LinePattern.Dashed;
            if (axis is not null) line.Axes.YAxis = axis;
        }
    }

    /// <summary>
    /// Yields the stretches without infinity or NaN as half-open index pairs. For 1, 2, infinity, 3
    /// it gives (0, 2) and then (3, 4); an empty or wholly non-finite array gives nothing, so no
    /// curve is drawn.
    /// </summary>
    static IEnumerable<(int from, int to)> FiniteRuns(double[] ys)
    {
        for (int i = 0; i < ys.Length;)
        {
            if (!double.IsFinite(ys[i])) { i++; continue; }
            int j = i;
            while (j < ys.Length && double.IsFinite(ys[j])) j++;
            yield return (i, j);
            // Continues at the value that ended the stretch, which the next pass skips; j is at
            // least i + 1 here, so the loop moves on.
            i = j;
        }
    }

    /// <summary>
    /// Fills between lo and hi only where both are finite. If p90 is infinite at some minute the
    /// band stops there, even while the median line goes on.
    /// </summary>
    static void Shade(Plot plot, double[] xs, double[] lo, double[] hi, Color color, bool second, string label, IYAxis? axis = null)
    {
        // Emptied after the first stretch, so a band broken into pieces carries its legend text
        // once.
        string? legend = label;
        var finite = Enumerable.Range(0, xs.Length).Select(i => double.IsFinite(lo[i]) && double.IsFinite(hi[i]) ? 0.0 : double.NaN).ToArray();
        foreach (var (from, to) in FiniteRuns(finite))
        {
            var fill = plot.Add.FillY(xs[from..to], lo[from..to], hi[from..to]);
            // B's band is half as opaque as A's, which keeps A visible where the two overlap.
            fill.FillColor = color.WithAlpha(second ? 0.10 : 0.20);
            fill.LineColor = color.WithAlpha(0);
            fill.LegendText = legend ?? "";
            legend = null;
            if (axis is not null) fill.Axes.YAxis = axis;
        }
    }

    /// <summary>A curve of a batch: its median, and with many seeds the 10-90 % band under it.</summary>
    static void BandCurve(Plot plot, Batch[] batches, int batch, IReadOnlyList<BandRow> rows, int curve, Func<double, double> map, Color color, string series, IYAxis? axis = null, float width = 2)
    {
        // Rows are kept in minutes, while the time axis is in hours.
        var xs = rows.Select(r => r.minute / 60.0).ToArray();
        // Non-finite figures bypass the map, so Line and Shade still find the gaps whatever the
        // map does to ordinary numbers.
        double M(double v) => double.IsFinite(v) ? map(v) : v;
        if (!batches[batch].oneSeed)
            Shade(plot, xs, [.. rows.Select(r => M(r.bands[curve].p10))], [.. rows.Select(r => M(r.bands[curve].p90))], color, batch == 1,
                Label(batches, batch, series + " 10-90 %"), axis);
        // The band above depends on this batch's own seeds, but the wording on either batch having
        // many. The line is added after the band and so lies on top of it.
        string name = Many(batches) ? series + " (median)" : series;
        Line(plot, xs, [.. rows.Select(r => M(r.bands[curve].median))], color, Label(batches, batch, name), batch == 1, axis, width);
    }

    /// <summary>
    /// The position in Curve.All is also the position in a row's bands, because the callers pass
    /// Curve.All to Bands.Of. A curve missing from that list gives -1, which cannot index the
    /// bands.
    /// </summary>
    static int Index(Curve curve) => Curve.All.ToList().IndexOf(curve);

    /// <summary>Log-scale ticks labelled with the game's short amounts (1K, 1M, ...).</summary>
    static void LogAmounts(IAxis axis)
    {
        // The axis holds powers of ten, so ticks are kept to whole numbers and each label raises
        // 10 to the tick: a tick at 3 is labelled as the amount 1000.
        axis.TickGenerator = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => GameUtilities.Currencies.Convert(Math.Pow(10, y)),
        };
    }

    /// <summary>
    /// Amounts below 1 are raised to 1 first, because log10 of 0 is minus infinity and would leave
    /// a gap. So 0 and 0.5 both plot at 0, and 1000 plots at 3.
    /// </summary>
    static double Log(double v) => Math.Log10(Math.Max(1, v));

    static Plot CashAndIncome(Batch[] batches)
    {
        var plot = NewPlot("Cash and income per second", "cash (log scale)");
        plot.Axes.Right.Label.Text = "income per second (log scale)";
        for (int i = 0; i < batches.Length; i++)
        {
            // One set of rows serves both curves; Index picks the curve out of each row.
            var rows = Bands.Of(batches[i].runs, Curve.All);
            BandCurve(plot, batches, i, rows, Index(Curve.Cash), Log, palette[0], "cash");
            BandCurve(plot, batches, i, rows, Index(Curve.Income), Log, palette[1], "income per second (right)", plot.Axes.Right);
        }
        // Both axes received values through Log, so both need the labels that turn powers back
        // into amounts.
        LogAmounts(plot.Axes.Left);
        LogAmounts(plot.Axes.Right);
        return Legend(plot);
    }

    static Plot FloorsAndLevels(Batch[] batches)
    {
        var plot = NewPlot("Floors and station levels", "level");
        plot.Axes.Right.Label.Text = "kitchen floors";
        // Start at 1 so that both axes have a height above zero even when there are no rows.
        double top = 1, floors = 1;
        for (int i = 0; i < batches.Length; i++)
        {
            var rows = Bands.Of(batches[i].runs, Curve.All);
            BandCurve(plot, batches, i, rows, Index(Curve.ElevatorLevel), v => v, palette[1], "elevator");
            BandCurve(plot, batches, i, rows, Index(Curve.CounterLevel), v => v, palette[3], "counter");
            BandCurve(plot, batches, i, rows, Index(Curve.FirstFloorLevel), v => v, palette[2], "floor 1");
            BandCurve(plot, batches, i, rows, Index(Curve.MeanFloorLevel), v => v, palette[4], "floors' mean level");
            BandCurve(plot, batches, i, rows, Index(Curve.Floors), v => v, palette[0], "floors (right)", plot.Axes.Right, 3);
            foreach (var r in rows)
            {
                // The limits follow p90, the upper edge of the band, and gather it over both
                // batches, so A and B fit on the same scale.
                foreach (var c in new[] { Curve.ElevatorLevel, Curve.CounterLevel, Curve.FirstFloorLevel, Curve.MeanFloorLevel })
                    top = Math.Max(top, r.bands[Index(c)].p90);
                floors = Math.Max(floors, r.bands[Index(Curve.Floors)].p90);
            }
        }
        // Floors are counted in whole numbers, so fractional ticks would mean nothing.
        plot.Axes.Right.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        // Both axes start at 0, with room above the highest curve: 8 floors give a right axis up
        // to 9, and a top level of 100 gives a left axis up to 105.
        plot.Axes.SetLimitsY(0, floors + 1, plot.Axes.Right);
        plot.Axes.SetLimitsY(0, top * 1.05, plot.Axes.Left);
        return Legend(plot);
    }

    /// <summary>
    /// The cash spent on each kind in each stretch of play, every kind its own line on a log scale: upgrades
    /// outgrow the rest by orders of magnitude, and a share of the total would show nothing else. Each stretch
    /// is twice as long as the one before, on a log time axis.
    /// </summary>
    static Plot Spending(Batch[] batches)
    {
        var plot = NewPlot("Cash spent on each kind in each stretch of play", "cash spent in the stretch (log scale; none is drawn at 1)", "game time (log scale; each stretch twice the one before)");
        // The number behind each kind indexes both the stretch's spent bands and the palette, so
        // the enum's order and those two must agree.
        var kinds = Enum.GetValues<Spending>();
        for (int i = 0; i < batches.Length; i++)
        {
            // Times are raised to at least half a minute before the log, so a stretch starting at
            // 0 begins at log10(0.5), about -0.3, rather than at minus infinity.
            var stretches = Report.SpendingBands(batches[i]);
            // Each stretch is flat from its start to its end: two points a stretch.
            var xs = stretches.SelectMany(s => new[] { Math.Log10(Math.Max(s.from, 0.5)), Math.Log10(Math.Max(s.to, 0.5)) }).ToArray();
            foreach (var kind in kinds)
            {
                // Repeats each stretch's figure twice to pair with its start and end in xs; the
                // lengths must match. Where nothing was spent, Log puts the line at 0, the tick
                // for an amount of 1.
                double[] Of(Func<Band, double> pick) => [.. stretches.SelectMany(s => new[] { Log(pick(s.spent[(int)kind])), Log(pick(s.spent[(int)kind])) })];
                var color = palette[(int)kind];
                string name = kind.ToString().ToLowerInvariant();
                if (!batches[i].oneSeed) Shade(plot, xs, Of(b => b.p10), Of(b => b.p90), color, i == 1, Label(batches, i, name + " 10-90 %"));
                // Added only after the band has taken its label, so the band reads "10-90 %"
                // without "(median)" before it.
                if (Many(batches)) name += " (median)";
                Line(plot, xs, Of(b => b.median), color, Label(batches, i, name), i == 1, width: 2.5f);
            }
        }
        var ticks = new NumericManual();
        // Ticks go at log10 of the minutes, the same scale as xs: "1 h" stands at log10(60), about
        // 1.78.
        foreach (var (minutes, label) in new[] { (1.0, "1 min"), (2, "2 min"), (5, "5 min"), (10, "10 min"), (30, "30 min"), (60, "1 h"), (120, "2 h"), (240, "4 h"), (480, "8 h"), (960, "16 h"), (1440, "24 h"), (2880, "48 h") })
            ticks.AddMajor(Math.Log10(minutes), label);
        plot.Axes.Bottom.TickGenerator = ticks;
        LogAmounts(plot.Axes.Left);
        return Legend(plot);
    }

    /// <summary>
    /// One row a milestone, the first reached at the top: the median as a dot, the 10-90 % band as a bar, and a
    /// dotted bar to the end of the run where more than a tenth of the seeds had not reached it.
    /// </summary>
    static Plot Milestones(Batch[] batches)
    {
        var plot = NewPlot("When each milestone is reached", "");
        // A's milestones set the row order; those that only B reached follow below them.
        var order = Spreads.Milestones(batches[0].runs).Select(s => s.name)
            .Concat(batches.Skip(1).SelectMany(b => Spreads.Milestones(b.runs)).Select(s => s.name)).Distinct().ToList();
        var ticks = new NumericManual();
        // Row n lies at height -n, which puts the first name at the top.
        for (int n = 0; n < order.Count; n++) ticks.AddMajor(-n, order[n]);
        for (int i = 0; i < batches.Length; i++)
        {
            // Each batch has its own end, used below in place of a percentile that is infinite.
            double end = batches[i].settings.Hours;
            var color = palette[i == 0 ? 1 : 0];
            // Keeps the legend to one entry of each sort per batch; it is set once the first row
            // has been drawn.
            bool labelled = false;
            foreach (var s in Spreads.Milestones(batches[i].runs))
            {
                // B's marks sit 0.3 below A's in the same row: for the third name A is at -2 and B
                // at -2.3.
                double y = -order.IndexOf(s.name) - (i == 1 ? 0.3 : 0);
                double lo = Hours(s.minute.p10, end), hi = Hours(s.minute.p90, end);
                if (!batches[i].oneSeed)
                {
                    var bar = plot.Add.Line(lo, y, hi, y);
                    bar.LineColor = color;
                    bar.LineWidth = 6;
                    // An infinite p90 means the bar was cut off at the end of the run, so it is
                    // dotted to tell it from a time really reached.
                    if (double.IsPositiveInfinity(s.minute.p90)) bar.LinePattern = LinePattern.Dotted;
                    if (!labelled) bar.LegendText = Label(batches, i, "10-90 % of the seeds");
                }
                // With an infinite median there is no time to mark, so the row keeps only its bar,
                // if it has one.
                if (double.IsFinite(s.minute.median))
                {
                    var dot = plot.Add.Marker(s.minute.median / 60, y, MarkerShape.FilledCircle, 11, color);
                    if (!labelled) dot.LegendText = Label(batches, i, Many(batches) ? "median" : "reached");
                }
                labelled = true;
            }
        }
        plot.Axes.Left.TickGenerator = ticks;
        // Leaves space around the outer rows. With 10 names the last row is at -9, B's marks at
        // -9.3, and the axis ends at -9.7.
        plot.Axes.SetLimitsY(-order.Count + 0.3, 0.7);
        // Fits the longer of the two batches, plus 2 % so that marks at the very end are not cut.
        plot.Axes.SetLimitsX(0, batches.Max(b => b.settings.Hours) * 1.02);
        plot.Grid.YAxisStyle.IsVisible = true;
        return Legend(plot);
    }

    /// <summary>
    /// Minutes become hours; a milestone not reached is placed at the end, which is already in
    /// hours.
    /// </summary>
    static double Hours(double minute, double end) => double.IsFinite(minute) ? minute / 60 : end;

    /// <summary>
    /// Unlike the cash chart this one is linear, so the map returns the value unchanged. Minutes
    /// with no finite wait appear as gaps.
    /// </summary>
    static Plot ToNextGoal(Batch[] batches)
    {
        var plot = NewPlot("Time to the next goal (the next milestone) over the game", "minutes until the next milestone");
        for (int i = 0; i < batches.Length; i++)
            BandCurve(plot, batches, i, Bands.Of(batches[i].runs, Curve.All), Index(Curve.ToNextGoal), v => v, palette[i == 0 ? 1 : 0], "minutes to the next goal");
        // Removes the automatic margin below the data only; the other sides keep theirs.
        plot.Axes.Margins(bottom: 0);
        return Legend(plot);
    }

    /// <summary>The colour of a floor: from mustard at the first to brown at the last, so neighbours look alike.</summary>
    static Color FloorColor(int floor, int floors)
    {
        // The floor counts from 0, so t runs from 0 to 1: the third of five floors gets 2 / 4 =
        // 0.5. A single floor is handled apart, as 0 / 0 would give NaN.
        double t = floors <= 1 ? 0 : (double)floor / (floors - 1);
        Color a = Color.FromHex("#e6b422"), b = Color.FromHex("#4e342e");
        // Each channel moves in a straight line between the two colours: at t = 0.5 red goes from
        // 230 towards 78 and stops at 154. With t within 0 and 1 the result fits in a byte.
        return new Color((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));
    }

    static Plot PaybackByLevel(RunResult run)
    {
        var plot = NewPlot("Payback of one level up (cost / income gained), every station", "payback (log scale)", "level");
        // Level 0 rows are left out. GroupBy keeps the order in which stations first appear, and
        // that order sets both the legend and the floor colours.
        var stations = run.stations.Where(r => r.level > 0).GroupBy(r => r.station).ToList();
        // Counted before drawing, because FloorColor needs the total to spread its shades.
        int floors = stations.Count(g => g.Key.StartsWith("floor ", StringComparison.Ordinal));
        int floor = 0;
        foreach (var g in stations)
        {
            bool isFloor = g.Key.StartsWith("floor ", StringComparison.Ordinal);
            // The counter moves on only for floors, so an elevator or counter group between them
            // does not shift the shades.
            var color = isFloor ? FloorColor(floor++, floors) : g.Key == "elevator" ? palette[1] : palette[3];
            // A payback that is infinite, zero or negative has no place on a log scale; it is
            // passed on as infinity, so Line leaves a gap at that level.
            Line(plot, [.. g.Select(r => (double)r.level)], [.. g.Select(r => double.IsFinite(r.payback) && r.payback > 0 ? Math.Log10(r.payback) : double.PositiveInfinity)],
                color, g.Key, false, width: isFloor ? 1.5f : 3);
        }
        // Ticks are placed at log10 of seconds, like the curves: "1 min" is at log10(60), about
        // 1.78. The second list adds 1 year times 10 to the power n for n from 0 to 8; n = 3 reads
        // "1000 years" and n = 4 "1e4 years".
        plot.Axes.Left.TickGenerator = new NumericManual(
            [.. new[] { (0.01, "0.01 s"), (0.1, "0.1 s"), (1.0, "1 s"), (10, "10 s"), (60, "1 min"), (600, "10 min"), (3600, "1 h"), (36000, "10 h"), (86400, "1 day"), (864000, "10 days"), (8640000, "100 days") }
                    .Concat(Enumerable.Range(0, 9).Select(n => (Year * Math.Pow(10, n), n switch
                    {
                        0 => "1 year",
                        < 4 => Math.Pow(10, n).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " years",
                        _ => "1e" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " years",
                    })))
                .Select(t => new Tick(Math.Log10(t.Item1), t.Item2, true))]);
        return Legend(plot);
    }

    /// <summary>
    /// Seconds in a year of 365.25 days: 31,557,600.
    /// </summary>
    const double Year = 365.25 * 86400;

    static Plot CostAndGain(RunResult run)
    {
        var plot = NewPlot("Cost (solid) and income gained (dashed) of one level up", "cash, and cash per second (log scale)", "level");
        // Compares the first floor with the last one open at the end. With one floor both names
        // are "floor 1", and Distinct drops the second so it is not drawn twice; the colours of
        // the elevator and counter then move up one place.
        var shown = new[] { "floor 1", "floor " + Math.Max(1, run.floorsAtEnd).ToString(System.Globalization.CultureInfo.InvariantCulture), "elevator", "counter" }.Distinct().ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            // A station without rows above level 0 gives empty arrays, and Line then draws
            // nothing.
            var rows = run.stations.Where(r => r.station == shown[i] && r.level > 0).ToList();
            double[] levels = [.. rows.Select(r => (double)r.level)];
            // The elevator and the counter cost the same: the elevator, drawn first, is wider, so the counter on it leaves it seen.
            float width = shown[i] == "elevator" ? 6 : 2;
            Line(plot, levels, [.. rows.Select(r => Log(r.cost))], palette[i], shown[i] + " cost", false, width: width);
            // Dashes here mean income gained, not batch B as in the curves over time. Cost and
            // gain share a colour and a width, so a pair can be matched by eye.
            Line(plot, levels, [.. rows.Select(r => Log(r.gain))], palette[i], shown[i] + " income gained", true, width: width);
        }
        LogAmounts(plot.Axes.Left);
        return Legend(plot);
    }
}
