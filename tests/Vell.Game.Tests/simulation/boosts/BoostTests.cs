/*
 * Checks how income boosts combine, run down and show on the top bar's badge and in the boost
 * popup. Timed items add up, and their sum is multiplied by the ad boost and by the online pack.
 * Tests put boosts in through AddBoostItem, the saved data or a watched video, then move game time
 * with Advance or time away with a restart or a pause. The expected figures depend on the
 * countdown taking one second from what is present when it starts, and none from an item added
 * while it runs.
 */
using Vell.Game.Tests.Screens;
using Vell.Platform;

namespace Vell.Game.Tests.Simulation.Boosts;

public sealed class BoostTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Popup = ScreensHost.Popups + "BoostPopup/Popup/";
    const string Panel = Popup + "Panel/";
    const string Badge = "Canvas/TopBar/BoostButton/";

    /// <summary>
    /// These three are looked up through run on each read, so after a restart they do not hold on
    /// to an object fetched before it.
    /// </summary>
    BoostManager boost => run.game.boostManager;
    BoostData data => run.restaurant.BoostData;
    BoostConfig config => run.game.model.Configuration.SharedSO.BoostConfig;

    // The countdown takes its first second as it starts, so what was just started shows one second less.
    static Boost Item(int effective, int seconds) => new() { effective = effective, duration = seconds, remaining = seconds };

    // Watches the video to its end, closes it and lets the next one load.
    void WatchVideo()
    {
        run.Click(Panel + "WatchAdButton");
        run.Advance(2.1);
        run.Click(ObjectPaths.Ad.Close);
        run.Advance(1);
    }

    /// <summary>
    /// Only records the purchase. The multiplier has to be computed afterwards, by
    /// TotalEffectiveCompute or by a restart, before the pack can be seen in it.
    /// </summary>
    void OwnPack() => run.database.nonConsume.Add(BoostManager.OnlinePack);

    [Fact]
    public void With_nothing_running_the_multiplier_is_one_and_the_screens_say_so()
    {
        Assert.Equal(1, boost.totalEffective);
        Assert.False(run.Shown(Badge + "Effective"));
        Assert.Equal("Boost", run.TextAt(Badge + "Remaining"));

        run.Click(Badge + "Pill");
        Assert.True(run.Shown(Panel + "Idle"));
        Assert.False(run.Shown(Panel + "Running"));
        Assert.Equal($"Watch a video: income x2 for {GameUtilities.DateTime.Convert(config.boostIncomeDuration)} more", run.TextAt(Panel + "AdOffer/Description"));
    }

    /// <summary>
    /// The rule is the sum of the items, or 1 without any, times 2 for the ad boost and times 2 for
    /// the pack. The last row gives (2 + 3) * 2 * 2 = 20.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, false, 1)]
    [InlineData(new[] { 2 }, false, false, 2)]
    [InlineData(new[] { 2, 3 }, false, false, 5)]
    [InlineData(new int[0], true, false, 2)]
    [InlineData(new int[0], false, true, 2)]
    [InlineData(new[] { 2, 3 }, true, true, 20)]
    public void Items_add_up_and_the_ad_boost_and_the_online_pack_multiply_them(int[] items, bool ad, bool pack, int expected)
    {
        if (pack) OwnPack();
        if (ad) data.RemainingBoostCount = 600;
        foreach (int effective in items) boost.AddBoostItem(Item(effective, 900));
        // The pack and the ad time are written straight into the data, and in rows without items
        // nothing else would bring the multiplier up to date.
        boost.TotalEffectiveCompute();

        Assert.Equal(expected, boost.totalEffective);
        Assert.Equal(expected > 1, run.Shown(Badge + "Effective"));
        Assert.Equal("x" + expected, run.TextAt(Badge + "Effective/Text"));
        // The lit badge and its glow belong to the ad boost alone; items or the pack raise the
        // number but leave these off.
        Assert.Equal(ad, run.host.Find(Badge)!.GetComponent<Vell.Platform.UI.Image>()!.enabled);
        Assert.Equal(ad, run.Shown(Badge + "Glow"));
    }

    [Fact]
    public void A_second_item_of_the_same_multiplier_lengthens_the_first_and_the_slots_show_each_kind()
    {
        boost.AddBoostItem(Item(2, 600));
        boost.AddBoostItem(Item(2, 300));
        var entry = Assert.Single(data.boosts);
        // The first item is at 599 once the countdown has started, and the second adds its full
        // 300 to give 899. The duration keeps the first item's 600, so the remaining time may
        // exceed it.
        Assert.Equal((600, 599 + 300), (entry.duration, entry.remaining));

        boost.AddBoostItem(Item(3, 100));
        Assert.Equal(2, data.boosts.Count);
        run.Click(Badge + "Pill");
        Assert.True(run.Shown(Panel + "Running/Items/Slot1"));
        Assert.False(run.Shown(Panel + "Running/Items/Slot2"));
        Assert.Equal("boost_x3", run.host.Find<Vell.Platform.UI.Image>(Panel + "Running/Items/Slot1/Icon").sprite);
        Assert.Equal("x5", run.TextAt(Panel + "Running/Effective"));
        // The countdown follows the item that ends first.
        Assert.Equal(100, boost.totalRemaining);
    }

    [Fact]
    public void Without_the_ad_boost_the_countdown_moves_on_to_the_next_item_without_a_pause()
    {
        boost.AddBoostItem(Item(2, 3));
        boost.AddBoostItem(Item(3, 7));
        // The first item started the countdown and stands at 2, while the second still has its
        // full 7. Three ticks later the first is gone and the second is at 7 - 3 = 4. The extra
        // 0.05 second puts the reading just after a tick, not on it.
        Assert.Equal((5, 2), (boost.totalEffective, boost.totalRemaining));

        run.Advance(3.05);
        var left = Assert.Single(data.boosts);
        Assert.Equal(3, left.effective);
        Assert.Equal((3, 4), (boost.totalEffective, boost.totalRemaining));

        // The second item's count began a second after it was added.
        run.Advance(5.05);
        Assert.Empty(data.boosts);
        Assert.Equal(1, boost.totalEffective);
        Assert.False(boost.boosting);
        Assert.Equal("Boost", run.TextAt(Badge + "Remaining"));
        Assert.False(run.Shown(Badge + "Effective"));
    }

    /// <summary>
    /// With the ad boost running, the total countdown follows the ad time and not the shortest
    /// item. The ad's 6 seconds drop to 5 at the start and to 2 after three ticks. The item of 2
    /// seconds is then at 0 but stays in the list, so the multiplier remains 3 * 2 = 6 until the ad
    /// time ends and both go together.
    /// </summary>
    [Fact]
    public void While_the_ad_boost_runs_an_ended_item_stays_counted_until_the_countdown_ends()
    {
        data.RemainingBoostCount = 6;
        boost.AddBoostItem(Item(3, 2));
        Assert.Equal((6, 5), (boost.totalEffective, boost.totalRemaining));

        run.Advance(3.05);
        Assert.Equal(0, Assert.Single(data.boosts).remaining);
        Assert.Equal(6, boost.totalEffective);
        Assert.Equal(GameUtilities.DateTime.Convert(2), run.TextAt(Badge + "Remaining"));

        run.Advance(3.05);
        Assert.Empty(data.boosts);
        Assert.Equal((1, 0), (boost.totalEffective, data.RemainingBoostCount));
    }

    [Fact]
    public void Videos_add_time_up_to_the_cap_and_the_offer_then_adds_nothing()
    {
        run.Click(Badge + "Pill");
        run.Click(Panel + "WatchAdButton");
        // The reward runs as the video starts.
        Assert.Equal(config.boostIncomeDuration - 1, data.RemainingBoostCount);
        Assert.Equal(config.boostIncomeEffective, boost.totalEffective);
        Assert.True(run.Shown(Panel + "Running"));

        // The whole videos that fit under the cap, plus one. Time runs down while the videos play,
        // so the exact number would end a little short of the cap. The first one is already
        // running here, which is why the loop watches one fewer.
        int videos = config.boostIncomeMaxDuration / config.boostIncomeDuration + 1;
        run.Advance(2.1);
        run.Click(ObjectPaths.Ad.Close);
        run.Advance(1);
        for (int i = 0; i < videos - 1; i++) WatchVideo();
        run.Click(Panel + "WatchAdButton");
        // The last tap's reward is read before any time passes, and the countdown was already
        // running, so no second is missing from the cap.
        Assert.Equal(config.boostIncomeMaxDuration, data.RemainingBoostCount);
        Assert.Equal("Watch a video: income x2 for 0s more", run.TextAt(Panel + "AdOffer/Description"));
        Assert.Equal(1f, boost.nextBoostFill!.fillAmount);
        Assert.Equal(1f, boost.currentBoostFill!.fillAmount);
    }

    [Fact]
    public void Without_an_ad_to_show_the_video_adds_nothing()
    {
        run.UseAdFillRate(0);
        run.Click(Badge + "Pill");
        run.Click(Panel + "WatchAdButton");
        Assert.Equal(0, data.RemainingBoostCount);
        Assert.Equal(1, boost.totalEffective);
        Assert.Equal("No video is available right now. Please try again in a moment.", run.WarningText);
    }

    [Fact]
    public void Time_away_is_taken_off_every_boost_and_the_online_pack_stays_unlimited()
    {
        OwnPack();
        data.RemainingBoostCount = 3600;
        boost.AddBoostItem(Item(2, 600));
        boost.AddBoostItem(Item(3, 7200));

        run.host.Restart(away: TimeSpan.FromHours(1));
        var left = Assert.Single(run.restaurant.BoostData.boosts);
        // Of the 7200 seconds, 3600 go for the hour away and one for the countdown starting anew.
        // The item with 600 seconds and the ad boost, with an hour at most, have both run out.
        Assert.Equal((3, 3600 - 1), (left.effective, left.remaining));
        Assert.Equal(0, run.restaurant.BoostData.RemainingBoostCount);
        Assert.Equal(2 * 3, run.game.boostManager.totalEffective);

        // Two hours exceed the 3599 seconds left, so the pack's factor of 2 is what remains. It
        // has no end, and so the popup says Unlimited while the badge has no time to count.
        run.host.Restart(away: TimeSpan.FromHours(2));
        Assert.Empty(run.restaurant.BoostData.boosts);
        Assert.Equal(2, run.game.boostManager.totalEffective);
        Assert.Equal("Unlimited", run.TextAt(Panel + "Running/Remaining"));
        Assert.Equal("Boost", run.TextAt(Badge + "Remaining"));
    }

    [Fact]
    public void The_background_takes_its_time_off_and_a_clock_set_back_adds_none()
    {
        boost.AddBoostItem(Item(2, 1000));
        run.host.Engine.SetPaused(true);
        run.host.Away(TimeSpan.FromSeconds(400));
        run.host.Engine.SetPaused(false);
        // The item was at 999 before the pause. Unlike a restart, coming back from the background
        // takes no extra second, which leaves 599.
        Assert.Equal(999 - 400, data.boosts[0].remaining);
        Assert.Equal(999 - 400, boost.totalRemaining);

        // A negative time away must count as none; subtracted as it is, it would add five hours to
        // the item.
        run.host.Engine.SetPaused(true);
        run.host.Away(TimeSpan.FromHours(-5));
        run.host.Engine.SetPaused(false);
        Assert.Equal(999 - 400, data.boosts[0].remaining);
    }

    [Fact]
    public void The_back_key_closes_the_open_popup_and_then_asks_to_quit()
    {
        run.Click(Badge + "Pill");
        Assert.True(run.Shown(Popup));
        run.host.PressBack();
        Assert.False(run.Shown(Popup));
        run.host.PressBack();
        Assert.True(run.Shown(ObjectPaths.Confirm));
    }
}
