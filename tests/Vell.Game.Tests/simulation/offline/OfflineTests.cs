/*
 * Checks what the game pays for time away, how the popup shows it and how it is collected. The
 * amount is idle income times the seconds away, from two minutes up to a cap of eight hours, times
 * the boosts that count offline. Time away comes from closing and reopening the game or from
 * pausing and resuming it, and both lead to offlineCashGain, which waits in the popup until it is
 * collected. Several tests move the device clock back or forward to show that no span is paid
 * twice.
 */
using Vell.Game.Tests.Screens;

namespace Vell.Game.Tests.Simulation.Offline;

public sealed class OfflineTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Popup = ScreensHost.Popups + "OfflinePopup/Popup/";
    const string Panel = Popup + "Panel/";
    const double Idle = 5;

    /// <summary>
    /// Searched for in the scene on each read, so after a restart it gives the popup of the
    /// reopened game.
    /// </summary>
    OfflinePopup offline => run.host.Find<OfflinePopup>(ScreensHost.Popups + "OfflinePopup");

    /// <summary>Quits with the given idle income and comes back after the given time.</summary>
    void AwayFor(TimeSpan time, double idleCash = Idle)
    {
        // The income has to be set before the restart, because the reopened game works out the pay
        // from what was saved on closing.
        run.restaurant.idleCash = idleCash;
        run.host.Restart(time);
    }

    /// <summary>
    /// Below 120 seconds nothing is paid, and from there the full span counts, not just the part
    /// beyond the limit. Ten hours are cut to eight: 5 * 28,800 = 144,000. A clock that went
    /// backwards pays nothing.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(119, 0)]
    [InlineData(120, 120)]
    [InlineData(3600, 3600)]
    [InlineData(28800, 28800)]
    [InlineData(36000, 28800)]
    [InlineData(-7200, 0)]
    public void Time_away_pays_the_idle_income_between_the_shortest_and_the_longest_span(int seconds, int paid)
    {
        AwayFor(TimeSpan.FromSeconds(seconds));
        Assert.Equal(paid > 0, run.Shown(Popup));
        if (paid == 0) return;
        Assert.Equal(Idle * paid, offline.offlineCashGain);
        Assert.Equal(GameUtilities.Currencies.Convert(Idle * paid), run.TextAt(Panel + "Plate/Amount"));
        Assert.Equal(GameUtilities.Currencies.Convert(Idle * paid * 2), run.TextAt(Panel + "DoubleButton/Amount"));
    }

    [Fact]
    public void A_restaurant_without_idle_income_never_shows_the_popup()
    {
        AwayFor(TimeSpan.FromHours(5), idleCash: 0);
        Assert.False(run.Shown(Popup));
    }

    /// <summary>
    /// Gives 5 * 3600 = 18,000, times 2 for the offline pack, times 2 + 3 for the items, times 2
    /// for the ad boost: 360,000. Counting the online pack too would double that.
    /// </summary>
    [Fact]
    public void The_offline_pack_the_items_and_the_ad_boost_multiply_the_pay_and_the_online_pack_does_not()
    {
        run.database.nonConsume.AddRange([OfflinePopup.OfflinePack, BoostManager.OnlinePack]);
        // The boosts last 100,000 seconds, far longer than the hour away, so the whole span is
        // paid at the full multiplier.
        run.restaurant.BoostData.RemainingBoostCount = 100_000;
        run.game.boostManager.AddBoostItem(new Boost { effective = 2, duration = 100_000, remaining = 100_000 });
        run.game.boostManager.AddBoostItem(new Boost { effective = 3, duration = 100_000, remaining = 100_000 });

        AwayFor(TimeSpan.FromHours(1));
        Assert.Equal(Idle * 3600 * 2 * 5 * 2, offline.offlineCashGain);
    }

    [Fact]
    public void Collecting_flies_the_coins_to_the_wallet_and_the_video_doubles_them()
    {
        AwayFor(TimeSpan.FromHours(1));
        // The reopened game loads its first video.
        run.Advance(1);
        double before = run.database.cash;
        run.Click(Panel + "DoubleButton");
        Assert.False(run.Shown(Popup));
        // The waiting amount is cleared on the tap, before the coins arrive, so a second tap finds
        // nothing left to pay. The wallet is read five seconds later, when the coins have landed.
        Assert.Equal(0, offline.offlineCashGain);
        run.Advance(5);
        Assert.Equal(Idle * 3600 * 2, run.database.cash - before);

        run.Click(ObjectPaths.Ad.Close);
        run.host.Restart(TimeSpan.FromMinutes(10));
        // Read again after the restart, so the difference holds only the ten minutes and not the
        // doubled pay before them.
        before = run.database.cash;
        run.Click(Panel + "CollectButton");
        run.Advance(5);
        Assert.Equal(Idle * 600, run.database.cash - before);
    }

    [Fact]
    public void Without_a_video_the_popup_stays_open_for_the_normal_collect()
    {
        AwayFor(TimeSpan.FromHours(1));
        // The ads are turned off only once the amount is waiting. The failed tap must neither
        // close the popup nor clear the amount, or the player would lose the normal collect as
        // well.
        run.UseAdFillRate(0);
        run.Click(Panel + "DoubleButton");
        Assert.True(run.Shown(Popup));
        Assert.Equal(Idle * 3600, offline.offlineCashGain);
    }

    [Fact]
    public void Coming_back_from_the_background_pays_for_the_time_spent_there()
    {
        run.restaurant.idleCash = Idle;
        run.host.Engine.SetPaused(true);
        run.host.Away(TimeSpan.FromMinutes(30));
        run.host.Engine.SetPaused(false);
        Assert.True(run.Shown(Popup));
        Assert.Equal(Idle * 1800, offline.offlineCashGain);
    }

    [Fact]
    public void A_clock_set_a_day_forward_and_then_back_never_pays_the_same_span_twice()
    {
        double paid = 0;
        void CollectAll()
        {
            // Added before the tap, since collecting sets the amount back to 0. The popup may be
            // closed when nothing was paid, so the button is tapped only if it shows.
            paid += offline.offlineCashGain;
            if (run.Shown(Popup)) run.Click(Panel + "CollectButton");
            run.Advance(5);
        }

        AwayFor(TimeSpan.FromDays(1));
        Assert.Equal(Idle * 28800, offline.offlineCashGain);
        CollectAll();
        // Back to the true time, ten real minutes after the first save; then ten more.
        run.host.Restart(-TimeSpan.FromDays(1) + TimeSpan.FromMinutes(10));
        CollectAll();
        run.host.Restart(TimeSpan.FromMinutes(10));
        CollectAll();
        // Only the first jump paid, 28,800 seconds at the cap. The two returns to the true time
        // lie before the save made a day ahead, so they add nothing.
        Assert.Equal(Idle * 28800, paid);

        // A day later the true time has passed the save made a day ahead: the twenty minutes since it pay.
        run.host.Restart(TimeSpan.FromDays(1));
        Assert.Equal(Idle * 20 * 60, offline.offlineCashGain);
    }

    /// <summary>
    /// The waiting time and the trip are added up before the cap: 3600 + 600 = 4200 seconds pay
    /// 21,000. The pay and the line about time away part at the cap, where the line goes on
    /// counting the real time.
    /// </summary>
    [Theory]
    [InlineData(3, 8 * 3600 - 180, 8 * 3600, "8h")] // a short trip adds to eight hours waiting, up to the cap
    [InlineData(10, 3600, 3600 + 600, "1h 10m")]
    [InlineData(3, 7200, 7200 + 180, "2h 3m")]
    [InlineData(1, 3600, 3600, "1h")] // shorter than the shortest span that pays: nothing added, nothing lost
    [InlineData(30, 8 * 3600, 8 * 3600, "8h 30m")] // past the cap: all the time away, and the cap beside it
    public void A_trip_to_the_background_adds_to_an_amount_waiting_within_the_cap(int tripMinutes, int waitingSeconds, int paidSeconds, string awayLine)
    {
        AwayFor(TimeSpan.FromSeconds(waitingSeconds));
        Assert.Equal(Idle * waitingSeconds, offline.offlineCashGain);

        run.host.Engine.SetPaused(true);
        run.host.Away(TimeSpan.FromMinutes(tripMinutes));
        run.host.Engine.SetPaused(false);

        Assert.True(run.Shown(Popup));
        Assert.Equal(Idle * paidSeconds, offline.offlineCashGain);
        Assert.Equal(GameUtilities.Currencies.Convert(Idle * paidSeconds), run.TextAt(Panel + "Plate/Amount"));
        Assert.Equal($"Away {awayLine} · pays up to 8h", run.TextAt(Panel + "Away"));
    }

    /// <summary>
    /// Closing the game without collecting must not drop the amount: two hours waiting and one more
    /// away make 3 * 3600 * 5 = 54,000.
    /// </summary>
    [Fact]
    public void An_amount_left_waiting_when_the_game_closes_still_waits_at_the_next_start()
    {
        AwayFor(TimeSpan.FromHours(2));
        run.host.Restart(TimeSpan.FromHours(1));
        Assert.Equal(Idle * 3 * 3600, offline.offlineCashGain);

        double before = run.database.cash;
        run.Click(Panel + "CollectButton");
        run.Advance(5);
        Assert.Equal(Idle * 3 * 3600, run.database.cash - before);
        // One minute is below the shortest span that pays, so a popup here could only come from
        // the amount already collected.
        run.host.Restart(TimeSpan.FromMinutes(1));
        Assert.False(run.Shown(Popup));
        Assert.Equal(0, offline.offlineCashGain);
    }

    [Theory]
    [InlineData(0, false)] // the control: the clock never moved
    [InlineData(3600, false)]
    [InlineData(8 * 3600, false)]
    [InlineData(3600, true)] // set back before the restaurant was ever saved
    public void A_clock_set_back_during_play_pays_nothing_at_the_next_start(int backSeconds, bool fresh)
    {
        if (!fresh) run.Advance(61); // an autosave before the clock moves
        run.restaurant.idleCash = Idle;
        for (int round = 0; round < 3; round++)
        {
            // The clock goes back, thirty seconds are played, and the restart moves it forward by
            // the same amount. The true time passed is only those thirty seconds, so no round may
            // pay. Three rounds show that nothing builds up from one to the next.
            run.host.Away(-TimeSpan.FromSeconds(backSeconds));
            run.Advance(30);
            // The device clock is put right before the game starts again, thirty seconds of play later.
            run.host.Restart(TimeSpan.FromSeconds(backSeconds));
            Assert.False(run.Shown(Popup), $"round {round}: paid {offline.offlineCashGain}");
            Assert.Equal(0, offline.offlineCashGain);
        }

        // Time truly away still pays, and only that.
        run.host.Restart(TimeSpan.FromHours(1));
        // The three rounds held 90 seconds of play. Counted as time away they would add 450, far
        // outside the tolerance of 0.01.
        Assert.Equal(Idle * 3600, offline.offlineCashGain, 0.01);
    }

    [Fact]
    public void A_save_whose_idle_income_reads_0_works_it_out_at_load_and_pays_the_time_away()
    {
        // The kitchen manager below is assigned to floor 0, so that floor has to exist. With the
        // elevator and the restaurant, all three stations then have a manager.
        run.AddFloors(1);
        foreach (var (location, skill) in new[] { (Location.Kitchen, ManagerSkill.CookingSpeed), (Location.Elevator, ManagerSkill.LoadingSpeed), (Location.Restaurant, ManagerSkill.WalkingSpeed) })
            run.restaurant.ManagerProfiles.Add(new ManagerProfile { assign = true, location = location, skill = skill, kitchenFloor = 0, experience = Experience.Junior, lastActive = "" });
        // Set after the managers are added, so the save holds managed stations together with an
        // income of 0.
        run.restaurant.idleCash = 0;

        run.host.Restart(TimeSpan.FromHours(2));
        // Read after the restart, as the income worked out at load. The pay for the two hours must
        // use this value and not the 0 in the save.
        double idle = run.restaurant.idleCash;
        Assert.True(idle > 0, "three managed stations earn while away");
        Assert.Contains(GameUtilities.Currencies.Convert(idle), run.TextAt(ObjectPaths.IdleCashText));
        Assert.True(run.Shown(Popup));
        Assert.Equal(idle * 7200, offline.offlineCashGain);
    }
}
