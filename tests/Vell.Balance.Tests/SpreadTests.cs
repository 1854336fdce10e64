/*
 * Checks the arithmetic that turns runs of several seeds into figures, without playing the game.
 * Synthetic builds the runs from hand-written milestones and timeline rows, so each expected
 * number can be worked out on paper. Band.Of is the base: milestone spreads, paired shifts, bands
 * per minute and wait spreads are expected to give its kind of 10, 50 and 90 percent points. The
 * tests share no state and can run in any order.
 */
using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>The figures across seeds: seed lists, quantiles with runs that never got there, milestone shifts, bands, goals, stretches.</summary>
public sealed class SpreadTests
{
    /// <summary>
    /// Infinity marks a milestone that was not reached: it sorts after every real minute, and two
    /// infinities compare equal in the asserts.
    /// </summary>
    const double Never = double.PositiveInfinity;

    /// <summary>
    /// In the last case the first minus is a sign and the second a range mark, so -2-1 runs from -2
    /// up to 1.
    /// </summary>
    public static TheoryData<string, int[]> SeedLists => new()
    {
        { "1-5", [1, 2, 3, 4, 5] },
        { "1,4,9", [1, 4, 9] },
        { "2-4, 9", [2, 3, 4, 9] },
        { "7", [7] },
        { "-2-1", [-2, -1, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(SeedLists))]
    public void Seeds_read_as_ranges_lists_or_both(string text, int[] seeds) => Assert.Equal(seeds, Seeds.Parse(text));

    /// <summary>
    /// A seed named twice is refused, also when a range already covers it (1-3,2). The last case is
    /// well formed and fails by its length of 20000 seeds.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("5-1")]
    [InlineData("1,1")]
    [InlineData("1-3,2")]
    [InlineData("1-")]
    [InlineData("1-20000")]
    public void Malformed_seed_lists_are_refused(string text) => Assert.Throws<FormatException>(() => Seeds.Parse(text));

    /// <summary>
    /// A point p of n sorted values lies at rank p * (n - 1), counted from 0. In the eleven-value
    /// case the 90 % rank is exactly 9, the last of the 3s, so the infinity beside it must not
    /// enter: weighted by zero it would give NaN.
    /// </summary>
    public static TheoryData<double[], double, double, double> Quantiles => new()
    {
        // Linear between ranks: 10 % of five values lies 0.4 of the way from the first to the second.
        { [5, 1, 3, 2, 4], 1.4, 3, 4.6 },
        { [7], 7, 7, 7 },
        { [1, 2], 1.1, 1.5, 1.9 },
        // A run that never got there is later than any that did: the upper points are unknown.
        { [1, 2, Never], 1.2, 2, Never },
        { [1, Never, Never], Never, Never, Never },
        { [3, 3, 3, 3, 3, 3, 3, 3, 3, 3, Never], 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Quantiles))]
    public void Bands_hold_the_10_50_and_90_percent_points(double[] values, double p10, double median, double p90)
    {
        var band = Band.Of(values);
        Assert.Equal(p10, band.p10, 9);
        Assert.Equal(median, band.median, 9);
        Assert.Equal(p90, band.p90, 9);
    }

    [Fact]
    public void A_milestone_spread_counts_the_runs_that_reached_it_and_orders_by_median()
    {
        // Run 3 lists floor 2 before floor 1, so the order of the result cannot come from the
        // order of the input.
        var runs = new[]
        {
            Synthetic.Run(1, [new("floor 1", 1), new("floor 2", 10)]),
            Synthetic.Run(2, [new("floor 1", 2), new("floor 2", 30), new("floor 3", 50)]),
            Synthetic.Run(3, [new("floor 2", 20), new("floor 1", 3)]),
        };
        var spreads = Spreads.Milestones(runs);

        Assert.Equal(["floor 1", "floor 2", "floor 3"], spreads.Select(s => s.name));
        Assert.Equal([3, 3, 1], spreads.Select(s => s.reached));
        Assert.All(spreads, s => Assert.Equal(3, s.runs));
        // Minutes 1, 2 and 3: the 10 % point is 0.2 of the way from 1 to 2, the 90 % point 0.8 of
        // the way from 2 to 3.
        Assert.Equal(new Band(1.2, 2, 2.8), spreads[0].minute);
        Assert.Equal(20, spreads[1].minute.median);
        // One run of three reached floor 3: even its 10 % point lies between that run's time and the unknown.
        Assert.Equal(new Band(Never, Never, Never), spreads[2].minute);
    }

    [Fact]
    public void Shifts_pair_the_runs_of_one_seed_and_skip_seeds_where_either_missed_the_milestone()
    {
        var a = new[] { Synthetic.Run(1, [new("floor 2", 10)]), Synthetic.Run(2, [new("floor 2", 20)]), Synthetic.Run(3, [new("floor 2", 30)]) };
        // B in another order: pairing goes by seed, not by position. Seed 3 never gets there in B.
        var b = new[] { Synthetic.Run(2, [new("floor 2", 26), new("floor 3", 40)]), Synthetic.Run(1, [new("floor 2", 12)]), Synthetic.Run(3, []) };

        var shifts = Spreads.Shifts(a, b).ToDictionary(s => s.name);

        Assert.Equal(2, shifts["floor 2"].paired);
        // B minus A is 12 - 10 = 2 for seed 1 and 26 - 20 = 6 for seed 2; the band of 2 and 6 is
        // 2.4, 4, 5.6.
        Assert.Equal(new Band(2.4, 4, 5.6), shifts["floor 2"].shift);
        // A's own spread still covers its three runs (10, 20, 30); the two paired ones alone would
        // give 15.
        Assert.Equal(20, shifts["floor 2"].a!.minute.median);
        // A milestone reached on one side only stays in the list, with no shift rather than a
        // shift of zero.
        Assert.Null(shifts["floor 3"].a);
        Assert.Equal(0, shifts["floor 3"].paired);
        Assert.Null(shifts["floor 3"].shift);
    }

    [Fact]
    public void Bands_per_minute_take_the_runs_that_played_that_minute()
    {
        // Seed 2 was away in minute 2: that minute has two runs.
        var runs = new[]
        {
            Synthetic.Run(1, [], [Synthetic.Row(1, 10), Synthetic.Row(2, 20), Synthetic.Row(3, 30)]),
            Synthetic.Run(2, [], [Synthetic.Row(1, 30), Synthetic.Row(3, 90)]),
            Synthetic.Run(3, [], [Synthetic.Row(1, 20), Synthetic.Row(2, 40), Synthetic.Row(3, 60)]),
        };
        var rows = Bands.Of(runs, [Curve.Cash]);

        Assert.Equal([1, 2, 3], rows.Select(r => r.minute));
        Assert.Equal([3, 2, 3], rows.Select(r => r.runs));
        Assert.Equal([20.0, 30, 60], rows.Select(r => r.bands[0].median));
        // Minute 2 has the cash values 20 and 40, so its points lie 2, 10 and 18 above 20.
        Assert.Equal(new Band(22, 30, 38), rows[1].bands[0]);
    }

    /// <summary>
    /// The next goal must come strictly after the moment: at 1.5 floor 1 is already done, and the
    /// wait is 5.5 - 1.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5)]
    [InlineData(1.5, 4)]
    [InlineData(4, 1.5)]
    [InlineData(6, 4)]
    [InlineData(12, Never)]
    public void The_time_to_the_next_goal_runs_to_the_next_milestone_after_the_moment(double minute, double wait)
    {
        Milestone[] milestones = [new("floor 1", 1.5), new("first manager", 5.5), new("floor 2", 10)];
        Assert.Equal(wait, Goals.MinutesToNext(milestones, minute));
    }

    [Fact]
    public void The_longest_waits_come_first_and_a_goal_some_runs_never_reached_counts_as_longest()
    {
        var runs = new[]
        {
            Synthetic.Run(1, [new("floor 1", 1), new("floor 2", 5), new("floor 3", 6)]),
            Synthetic.Run(2, [new("floor 1", 1), new("floor 2", 7)]),
        };
        // A wait is the gap to the milestone before it, the first one counted from minute 0.
        Assert.Equal([("floor 1", 1.0), ("floor 2", 4.0), ("floor 3", 1.0)], Goals.Waits(runs[0].milestones));

        var spread = Goals.WaitSpread(runs);
        // Floor 3 has the waits 1 and Never, so its median is unknown and sorts first; floor 2 has
        // 4 and 6, median 5.
        Assert.Equal(["floor 3", "floor 2", "floor 1"], spread.Select(s => s.name));
        Assert.Equal(5, spread[1].minute.median);
        Assert.Equal(1, spread[0].reached);
    }

    [Fact]
    public void Spending_splits_into_stretches_each_twice_as_long_as_the_one_before()
    {
        // Cumulative spending by kind at minutes 1 to 5: the stretches are 0-1, 1-2, 2-4 and 4-5 (the run ends).
        TimelineRow[] rows =
        [
            Synthetic.Row(1, 0, 60, 100, 150, 0, 0), Synthetic.Row(2, 0, 60, 300, 450, 0, 0), Synthetic.Row(3, 0, 540, 400, 450, 0, 0),
            Synthetic.Row(4, 0, 540, 1000, 450, 0, 0), Synthetic.Row(5, 0, 540, 5000, 450, 2000, 0),
        ];
        var stretches = Stretches.Of(rows);

        Assert.Equal([(0.0, 1.0), (1, 2), (2, 4), (4, 5)], stretches.Select(s => (s.from, s.to)));
        Assert.Equal([60.0, 100, 150, 0, 0], stretches[0].spent);
        Assert.Equal([0.0, 200, 300, 0, 0], stretches[1].spent);
        // A stretch is the difference of two cumulative rows, here minute 4 less minute 2: floors
        // 540 - 60 = 480, upgrades 1000 - 300 = 700.
        Assert.Equal([480.0, 700, 0, 0, 0], stretches[2].spent);
        Assert.Equal([0.0, 4000, 0, 2000, 0], stretches[3].spent);
    }
}
