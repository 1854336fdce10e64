/*
 * Exercises the boosts on the saved record that holds the item boosts and the ad boost's seconds.
 * Compute derives the multiplier and the time left from that record, so a test that writes to the
 * record directly has to call it before reading them. Tick and EndExpired are separate steps: the
 * first counts down and the second drops ended items and brings the multiplier up to date.
 */
using Vell.Model;

namespace Vell.Game.Tests.Model;

/// <summary>The income multiplier: item boosts add up, the ad boost and the online pack multiply; time counts down.</summary>
public sealed class BoostRuleTests
{
    readonly RestaurantFixture fx = new();

    Boosts boosts => fx.restaurant.Boosts;

    BoostData record => fx.config.Restaurant.BoostData;

    /// <summary>
    /// The items' sum, or 1 without items, is doubled by a running ad boost and tripled by the
    /// online pack: 2 × 2 × 3 = 12. While the ad boost runs its time is the one reported, and the
    /// pack adds no time of its own.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, false, 1, 0)]
    [InlineData(new[] { 2, 30 }, 0, false, 2, 30)]
    [InlineData(new[] { 2, 30, 3, 10 }, 0, false, 5, 10)]
    [InlineData(new[] { 2, 30 }, 50, false, 4, 50)]
    [InlineData(new int[0], 0, true, 3, 0)]
    [InlineData(new[] { 2, 30 }, 50, true, 12, 50)]
    public void The_multiplier_and_the_time_left(int[] items, int adSeconds, bool onlinePack, int effective, int remaining)
    {
        // The array is flat, with multiplier and seconds in turn, hence the step of 2.
        for (int i = 0; i < items.Length; i += 2) record.boosts.Add(new Boost { effective = items[i], remaining = items[i + 1] });
        record.RemainingBoostCount = adSeconds;
        if (onlinePack) fx.database.nonConsume.Add(Boosts.OnlinePack);
        boosts.Compute();
        Assert.Equal((effective, remaining), (boosts.Effective, boosts.Remaining));
    }

    [Fact]
    public void A_second_counts_every_boost_down_and_an_ended_one_goes()
    {
        record.boosts.Add(new Boost { effective = 2, remaining = 1 });
        record.boosts.Add(new Boost { effective = 3, remaining = 5 });
        record.RemainingBoostCount = 1;
        boosts.Compute();
        boosts.Tick();
        // After the tick the ended item is still in the list with 0 seconds; it goes in the next
        // step.
        Assert.Equal((0, 0, 4, 0), (record.RemainingBoostCount, record.boosts[0].remaining, record.boosts[1].remaining, boosts.Remaining));
        boosts.EndExpired();
        // The ad boost and the item of 2 have both run out, which leaves the 3 with its 4 seconds.
        Assert.Equal((1, 3, 4), (record.boosts.Count, boosts.Effective, boosts.Remaining));
    }

    [Fact]
    public void An_item_of_a_running_multiplier_lengthens_it_and_ads_add_up_to_the_longest()
    {
        boosts.AddItem(new Boost { effective = 2, remaining = 60 });
        boosts.AddItem(new Boost { effective = 2, remaining = 30 });
        boosts.AddItem(new Boost { effective = 3, remaining = 10 });
        // Items of the same multiplier share one entry, 60 + 30 = 90, so they lengthen the boost
        // instead of adding to the sum. A different multiplier gets its own entry.
        Assert.Equal([(2, 90), (3, 10)], record.boosts.Select(b => (b.effective, b.remaining)));
        Assert.Equal(5, boosts.Effective);

        boosts.AddAdTime();
        boosts.AddAdTime();
        Assert.Equal(200, record.RemainingBoostCount);
        // One ad adds 100 seconds and the fixture's limit is 250, so the third adds only 50. The
        // multiplier is then (2 + 3) × 2 = 10.
        boosts.AddAdTime();
        Assert.Equal((250, 10, 250), (record.RemainingBoostCount, boosts.Effective, boosts.Remaining));
    }

    /// <summary>
    /// After 40 seconds away the ad has 60 left, the first item 40, and the second, which had 20,
    /// is removed.
    /// </summary>
    [Theory]
    [InlineData(40, 60, 40, 1)]
    [InlineData(100, 0, 0, 0)]
    [InlineData(-500, 100, 80, 2)]
    public void Time_away_comes_off_every_boost_and_a_clock_set_back_takes_nothing(int away, int ad, int item, int left)
    {
        record.RemainingBoostCount = 100;
        record.boosts.Add(new Boost { effective = 2, remaining = 80 });
        record.boosts.Add(new Boost { effective = 3, remaining = 20 });
        boosts.TakeAway(away);
        Assert.Equal(ad, record.RemainingBoostCount);
        Assert.Equal(left, record.boosts.Count);
        // With every item gone there is no first entry to read.
        if (left > 0) Assert.Equal(item, record.boosts[0].remaining);
    }
}
