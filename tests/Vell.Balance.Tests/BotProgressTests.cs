using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>The bot playing the real game: how far it gets, that a seed repeats it, and what a configuration change does.</summary>
public sealed class BotProgressTests(ShippedRun shipped) : IClassFixture<ShippedRun>
{
    RunResult run => shipped.result;

    // Measured on the shipped configuration: the first floor at 0:03, the first manager at 0:06, the second floor
    // at 0:10. The start cash (100) pays the first floor (60); the day's reward (2K cash, taken at once) pays the
    // three managers and the second floor (480). A new player reading each popup takes a minute or two for the
    // same; the bounds leave room for configuration tweaks but catch a bot that stalls or skips the start.
    [Theory]
    [InlineData(Recorder.FirstManager, 0.05, 2.0)]
    [InlineData(Recorder.AllManagers, 0.05, 3.0)]
    [InlineData("floor 1", 0.02, 1.0)]
    [InlineData("floor 2", 0.1, 3.0)]
    public void A_new_player_start_reaches_the_first_milestones_within_a_players_minutes(string milestone, double earliest, double latest)
    {
        double minute = ShippedRun.MinuteOf(run, milestone);
        Assert.InRange(minute, earliest, latest);
    }

    [Fact]
    public void The_quarter_hour_is_played_frame_by_frame_and_sampled_every_minute()
    {
        Assert.Equal((long)(ShippedRun.Hours * 3600 * 60), run.frames);
        Assert.Equal(Enumerable.Range(1, 15), run.timeline.Select(r => r.minute));
        // Upgrades raise the income well above the first floor's few coins a second.
        Assert.True(run.timeline[^1].incomePerSecond > 10 * run.timeline[0].incomePerSecond,
            $"income {run.timeline[0].incomePerSecond} at minute 1, {run.timeline[^1].incomePerSecond} at minute 15");
        Assert.Contains(run.log, line => line.Contains("buy build floor 1: price 60", StringComparison.Ordinal));
        Assert.All(run.timeline, r => Assert.Equal(r.floors, r.floorLevels.Count));
    }

    [Fact]
    public void The_same_seed_and_configuration_give_identical_files()
    {
        var again = BalanceRun.Play(ShippedRun.Settings(AssetsFolder.ShippedConfig));
        Assert.Equal(Csv.Timeline(run.timeline, run.maxFloors), Csv.Timeline(again.timeline, again.maxFloors));
        Assert.Equal(Csv.Milestones(run.milestones), Csv.Milestones(again.milestones));
        Assert.Equal(run.log, again.log);
    }

    [Fact]
    public void Two_copies_of_one_configuration_compared_show_no_difference()
    {
        var copy = BalanceRun.Play(ShippedRun.Settings(ShippedRun.CopyOfConfig()));
        var folder = Path.Combine(Path.GetTempPath(), "vell-balance-tests", Guid.NewGuid().ToString("N"));
        Report.Write(folder, run, copy);

        var rows = File.ReadAllLines(Path.Combine(folder, Report.FileName))
            .SkipWhile(l => l != "## Milestones").TakeWhile(l => !l.StartsWith("## Where", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| ", StringComparison.Ordinal) && !l.StartsWith("| milestone", StringComparison.Ordinal)).ToList();
        Assert.Equal(run.milestones.Count, rows.Count);
        Assert.All(rows, row => Assert.EndsWith("| 0 |", row));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, Report.TimelineFile)), File.ReadAllBytes(Path.Combine(folder, Report.VersusPrefix + Report.TimelineFile)));
        foreach (var png in new[] { "cash-income.png", "floors-levels.png", "spending.png" })
            Assert.True(new FileInfo(Path.Combine(folder, png)).Length > 10_000, png + " is drawn");
    }

    [Fact]
    public void A_doubled_floor_price_moves_the_floor_milestones_later()
    {
        var dearer = BalanceRun.Play(ShippedRun.Settings(ShippedRun.CopyOfConfig((file, text) =>
            file == "restaurant1.json" ? text.Replace("\"baseUnlockPrice\": 60,", "\"baseUnlockPrice\": 120,") : text)));

        var floors = run.milestones.Where(m => m.name.StartsWith("floor ", StringComparison.Ordinal)).Select(m => m.name).ToList();
        Assert.True(floors.Count >= 3, "the quarter hour builds a few floors");
        // Dearer floors come later on the whole. One late floor may come sooner: the cash the early floors did not
        // take went into upgrades that raised the income (measured: floor 4 at 14.07 min dearer, 14.25 shipped).
        double end = ShippedRun.Hours * 60;
        double MinuteOrEnd(RunResult r, string floor) => r.milestones.FirstOrDefault(m => m.name == floor)?.minute ?? end;
        Assert.True(ShippedRun.MinuteOf(dearer, "floor 2") > ShippedRun.MinuteOf(run, "floor 2"), "the first floor bought after the start comes later");
        Assert.True(floors.Sum(f => MinuteOrEnd(dearer, f)) > floors.Sum(f => MinuteOrEnd(run, f)),
            string.Join("; ", floors.Select(f => $"{f}: {MinuteOrEnd(dearer, f):F2} min at the doubled price, {MinuteOrEnd(run, f):F2} shipped")));
        Assert.True(dearer.milestones.Count(m => m.name.StartsWith("floor ", StringComparison.Ordinal)) <= floors.Count, "no more floors at the doubled price");
    }
}
