/*
 * Checks the small parts that feed or print a balance run, without playing one. Each test hands
 * fixed values to the away plan parser, the CSV writer, the milestone comparison, the clock or the
 * progress bar, and compares the result with text or numbers worked out by hand.
 */
using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>The pieces around a run: the away plan, the CSV form, the comparison, the progress line.</summary>
public sealed class ReportPartsTests
{
    /// <summary>
    /// Text, then time away and interval in seconds: 90m is 90 * 60 = 5400, and 0.5h shows that
    /// fractions are accepted.
    /// </summary>
    public static TheoryData<string, double, double> Plans => new()
    {
        { "2h every 6h", 7200, 21600 },
        { "30m every 90m", 1800, 5400 },
        { "90s every 0.5h", 90, 1800 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Away_plans_read_durations_in_seconds_minutes_and_hours(string text, double away, double every)
    {
        var plan = AwayPlan.Parse(text);
        Assert.Equal(away, plan.duration.TotalSeconds);
        Assert.Equal(every, plan.every.TotalSeconds);
    }

    /// <summary>
    /// In order: no interval, a wrong joining word, an unknown unit, a zero duration, and a unit
    /// without a number.
    /// </summary>
    [Theory]
    [InlineData("2h")]
    [InlineData("2h each 6h")]
    [InlineData("2x every 6h")]
    [InlineData("0h every 6h")]
    [InlineData("2h every h")]
    public void Malformed_away_plans_are_refused(string text) => Assert.Throws<FormatException>(() => AwayPlan.Parse(text));

    [Fact]
    public void The_timeline_has_a_column_per_possible_floor_and_leaves_unbuilt_floors_empty()
    {
        // Two floor levels against three possible floors leave the third column empty, hence the
        // ",," before the 10 diamonds. The closing array fills the five spent columns in order.
        var row = new TimelineRow(3, 1234.5, 12.25, 2, 2, 4, 5, [7, 1], 10, [60, 200, 750, 0, 0]);
        var lines = Csv.Timeline([row], maxFloors: 3).Split('\n');
        Assert.Equal("minute,cash,income_per_s,idle_income_per_s,floors,elevator_level,counter_level,floor1_level,floor2_level,floor3_level,diamonds,"
            + "spent_floors,spent_upgrades,spent_managers,spent_barriers,spent_restaurants", lines[0]);
        Assert.Equal("3,1234.5,12.25,2,2,4,5,7,1,,10,60,200,750,0,0", lines[1]);
    }

    [Fact]
    public void Milestones_compare_by_name_with_those_reached_by_one_run_only()
    {
        // The expected order is the first run's milestones, then those only the second one
        // reached.
        var a = new[] { new Milestone("floor 1", 0.5), new Milestone("floor 2", 3) };
        var b = new[] { new Milestone("floor 1", 0.75), new Milestone("first manager", 1) };
        Assert.Equal(
            [("floor 1", 0.5, 0.75), ("floor 2", 3, null), ("first manager", null, 1)],
            Report.Compare(a, b).Select(r => (r.name, r.a, r.b)));
    }

    /// <summary>
    /// Minutes go in as fractions: 61.25 is one hour, one minute and 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.5, "0:00:30")]
    [InlineData(61.25, "1:01:15")]
    [InlineData(null, "—")]
    public void Milestone_times_print_as_hours_minutes_seconds(double? minute, string text) => Assert.Equal(text, Report.Clock(minute));

    [Fact]
    public void The_progress_line_shows_game_time_speed_and_the_latest_milestone()
    {
        var terminal = new StringWriter();
        // Two of eight hours is a quarter, shown as 8 filled cells of 30.
        new ProgressBar(terminal).Show("A", new Progress(TimeSpan.FromHours(2), TimeSpan.FromHours(8), 1.5, "floor 7"));
        var line = terminal.ToString();
        Assert.StartsWith("\rA [########----------------------]", line);
        Assert.Contains(" 2.00/8 h", line);
        Assert.Contains("1.50 game h/s", line);
        Assert.Contains("floor 7", line);
    }
}
