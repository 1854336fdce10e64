using System.Globalization;
using ScottPlot;
using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>The designer's tables (stations, levels, costs, paybacks) and the plots a report draws.</summary>
public sealed class DesignerTablesTests(ShippedRun shipped) : IClassFixture<ShippedRun>
{
    RunResult run => shipped.result;

    [Fact]
    public void Every_station_has_every_level_and_every_floor_its_building_cost()
    {
        var byStation = run.stations.GroupBy(r => r.station).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(run.maxFloors + 2, byStation.Count);
        Assert.Equal(Enumerable.Range(0, 400), byStation["floor 1"].Select(r => r.level));
        Assert.Contains("elevator", byStation.Keys);
        Assert.All(byStation["counter"], r => Assert.True(r.level >= 1));
        // The floors' building costs are the game's floor prices: the first is the configuration's 60.
        Assert.Equal(60, byStation["floor 1"][0].cost);
        Assert.All(run.stations, r => Assert.Equal((r.cost + r.works) / (r.nextOutput - r.output), r.payback, 6));
        // Barrier works stand before every fifth floor after the first five.
        Assert.Equal(["floor 6", "floor 11", "floor 16", "floor 21", "floor 26"], run.stations.Where(r => r.works > 0).Select(r => r.station));
    }

    [Fact]
    public void Upgrade_costs_are_the_prices_the_bot_paid_in_the_game()
    {
        // "buy upgrade counter x1 to 6: price 154, ..." — a single level from 5, as the game's upgrade popup priced it. The table
        // has no managers' skills: a station whose manager cuts upgrade costs pays less, and is left out.
        var cut = run.log.Where(l => l.Contains("UpgradeCost)", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("use skill of ", StringComparison.Ordinal) + 13)..l.IndexOf(" (", StringComparison.Ordinal)]).ToHashSet();
        var bought = run.log.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"buy upgrade (counter|elevator|floor \d+) x1 to (\d+): price (\d+),"))
            .Where(m => m.Success && !cut.Contains(m.Groups[1].Value)).Take(20).ToList();
        Assert.True(bought.Count >= 5, string.Join("\n", run.log.Take(40)));
        foreach (var m in bought)
        {
            int from = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - 1;
            var row = run.stations.Single(r => r.station == m.Groups[1].Value && r.level == from);
            Assert.Equal(m.Groups[3].Value, GameUtilities.Currencies.Convert(row.cost));
        }
    }

    [Fact]
    public void The_station_file_has_a_row_per_station_and_level_with_an_empty_payback_where_nothing_is_gained()
    {
        var rows = new[] { new StationLevel("floor 1", 0, 60, 0, 0, 12), new StationLevel("counter", 7, 200, 0, 5, 5), new StationLevel("floor 6", 0, 5898240, 1966080, 0, 36141) };
        Assert.Equal(
            "station,level,cost,barrier_works,income_per_s,next_income_per_s,gain_per_s,payback_s\nfloor 1,0,60,0,0,12,12,5\ncounter,7,200,0,5,5,0,\nfloor 6,0,5898240,1966080,0,36141,36141,217.601063\n",
            Csv.Stations(rows));
    }

    [Theory]
    [InlineData(0.4, "under 1 s")]
    [InlineData(90, "0:01:30")]
    [InlineData(86400, "24:00:00")]
    [InlineData(3 * 86400, "3 days")]
    [InlineData(2.5 * 365.25 * 86400, "2.5 years")]
    [InlineData(12345 * 365.25 * 86400, "1.2e4 years")]
    [InlineData(double.PositiveInfinity, "never")]
    public void Paybacks_print_as_time_days_or_years(double seconds, string text) => Assert.Equal(text, Report.Duration(seconds));

    [Fact]
    public void Every_plot_keeps_its_legend_beside_the_data_where_it_covers_no_curve()
    {
        var batch = new Batch(run.settings, [run], run.realTime);
        foreach (var (file, _, plot, height) in Plots.Build(batch, batch))
        {
            plot.GetImage(1400, height);
            // The legend inside the data area is off; a legend panel stands at the figure's right edge instead.
            Assert.False(plot.Legend.IsVisible, file);
            Assert.Contains(plot.Axes.GetPanels(), p => p.GetType().Name.Contains("Legend", StringComparison.Ordinal) && p.Edge == Edge.Right);
            Assert.Contains(plot.GetPlottables(), p => p.LegendItems.Any(i => i.LabelText.Length > 0));
        }
    }
}
