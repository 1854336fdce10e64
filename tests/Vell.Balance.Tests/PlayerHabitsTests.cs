using System.Globalization;
using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>The player's habits a designer can switch on: time away, and watching videos.</summary>
public sealed class PlayerHabitsTests
{
    [Fact]
    public void Time_away_leaves_a_gap_in_the_timeline_and_its_income_is_collected_but_not_counted_as_sales()
    {
        var run = BalanceRun.Play(ShippedRun.Settings(AssetsFolder.ShippedConfig) with { Away = AwayPlan.Parse("5m every 5m") });

        // Five minutes of play, five away, five of play again: the minutes away have no rows, and the first row
        // after the return closes its first whole minute of play.
        Assert.Equal([1, 2, 3, 4, 5, 11, 12, 13, 14, 15], run.timeline.Select(r => r.minute));
        Assert.StartsWith("00:10:0", run.log.Single(l => l.Contains("collect welcome-back income", StringComparison.Ordinal)));
        // Five minutes at the idle income of the moment of leaving (the daily reward's 2K coins came at the start).
        double idle = run.timeline.Single(r => r.minute == 5).idleIncome;
        Assert.InRange(run.collected - 2000, 0.9 * idle * 300, 1.2 * idle * 300);

    }

    [Fact]
    public void A_player_who_watches_videos_keeps_the_income_boost_topped_up()
    {
        var run = BalanceRun.Play(ShippedRun.Settings(AssetsFolder.ShippedConfig) with { Hours = 0.05, Ads = true });

        // Each line says how much boost was left when the next video was asked for: it grows by the video's worth.
        var left = run.log.Where(l => l.Contains("watch a video for the x2 income boost", StringComparison.Ordinal))
            .Select(l => int.Parse(l[(l.IndexOf('(') + 1)..l.IndexOf(" s left", StringComparison.Ordinal)], CultureInfo.InvariantCulture)).ToList();
        Assert.True(left.Count >= 3, string.Join("\n", run.log));
        Assert.Contains(left.Skip(1), s => s > 7000);
        Assert.True(left[^1] > left[1], $"boost left: {string.Join(", ", left)}");
    }
}
