/*
 * Checks the free diamonds popup, which offers a daily gift and, once that is taken, three videos
 * followed by a four-hour cooldown. Both are judged by the time server's clock and not by the
 * device's. FreeCoinData keeps the claim dates and the video count, and GetFreeCoin compares them
 * with the server time it fetches on opening and on return from the background. Tests therefore
 * change the saved data or the server settings first, then call Resume or Restart, which also wait
 * for the fetch, and only then look at the buttons.
 */
using System.Globalization;
using Vell.Data;
using Vell.Game.Tests.Cloud;
using Vell.Game.Tests.Screens;
using Vell.Input;
using Vell.Platform.Services.Ads;
using Vell.Platform.Services.OnlineTime;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Simulation.FreeCoin;

public sealed class FreeDiamondsTests : IDisposable
{
    readonly ScreensHost run = new();

    const string Holder = ScreensHost.Popups + GetFreeCoin.ScreenName;
    const string Panel = Holder + "/Popup/Panel/";
    const string Gift = Panel + "FreeCashButton";
    const string Watch = Panel + "WatchAdsButton";
    const string Entry = ObjectPaths.FreeDiamondsButton;

    /// <summary>
    /// Waits for the fetch made on opening. The gift button is not live until the server's time is
    /// known.
    /// </summary>
    public FreeDiamondsTests() => Settle();

    public void Dispose() => run.Dispose();

    GetFreeCoin coin => run.freeCoin;
    FreeCoinData data => run.database.freeCoinData;
    /// <summary>
    /// The device's time. It differs from coin.ServerNow as soon as ServerAhead sets an offset.
    /// </summary>
    DateTime now => run.host.Clock.Now;

    // Drawn as shown, whether or not the popup is open.
    bool On(string path) => run.host.Find(path)!.activeSelf;

    void Settle() => run.SettleTimeFetch();

    // The game goes to the background and comes back: the time is fetched again.
    void Resume()
    {
        run.host.Engine.SetPaused(true);
        run.host.Engine.SetPaused(false);
        Settle();
    }

    /// <summary>
    /// Reopens the game after the given absence and waits for its new fetch, so the checks that
    /// follow see the server's verdict and not just the saved state.
    /// </summary>
    void Restart(TimeSpan away)
    {
        run.host.Restart(away);
        Settle();
    }

    void WatchVideo()
    {
        run.Click(Watch);
        run.Advance(2.1);
        run.Click(ObjectPaths.Ad.Close);
        run.Advance(1);
    }

    // The server's clock against the device's.
    static void ServerAhead(TimeSpan by) => TimeService.Settings = TimeService.Settings with { TimeServerOffsetSeconds = by.TotalSeconds };

    [Fact]
    public void A_new_player_collects_the_daily_gift_once_and_it_comes_back_on_the_next_day()
    {
        Assert.True(run.Shown(Entry + "/Badge"));
        run.Click(Entry);
        Assert.True(On(Gift));
        // The gift and the video button take turns: the video is offered only after the gift has
        // been taken.
        Assert.False(On(Watch));
        Assert.Equal("+15", run.TextAt(Panel + "Plate/Amount"));

        run.Click(Gift);
        Assert.Equal(15, run.database.diamond);
        Assert.Equal("You received 15 diamonds!", run.WarningText);
        Assert.False(On(Gift));
        Assert.False(run.Shown(Entry + "/Badge"));
        Assert.True(On(Watch));
        Assert.True(On(Watch + "/Label"));

        // Two hours on it is still the same day by the test clock, so the claim stands. The
        // further day below changes the date and brings the gift back, for 30 diamonds in all.
        Restart(TimeSpan.FromHours(2));
        Assert.False(data.free);
        Assert.False(run.Shown(Entry + "/Badge"));

        Restart(TimeSpan.FromDays(1));
        Assert.True(data.free);
        Assert.True(run.Shown(Entry + "/Badge"));
        run.Click(Entry);
        run.Click(Gift);
        Assert.Equal(30, run.database.diamond);
    }

    /// <summary>
    /// The rows depend on the date of the test clock. Going back 28 days lands on the same day of
    /// the month before only in March of a year without a leap day.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    [InlineData(-28, true)] // the same day of the month before
    [InlineData(-365, false)] // the same date a year before: the year is not compared
    public void The_gift_comes_back_when_the_servers_day_or_month_differs_from_the_claims(int daysSinceClaim, bool free)
    {
        // Clears the flag so that the claim date alone decides whether the gift returns.
        data.free = false;
        data.lastTimeGetFree = LocalDateText.Print(now.AddDays(daysSinceClaim));
        Resume();
        Assert.Equal(free, data.free);
        Assert.Equal(free, On(Gift));
        Assert.Equal(free, run.Shown(Entry + "/Badge"));
    }

    [Fact]
    public void Three_videos_pay_45_then_a_four_hour_countdown_refuses_more_until_it_runs_out()
    {
        run.Click(Entry);
        // The gift has to go first to uncover the video button. Its 15 diamonds are then wiped, so
        // that the 45 below come from three videos at 15 each.
        run.Click(Gift);
        run.SetDiamonds(0);
        for (int i = 0; i < 3; i++) WatchVideo();

        Assert.Equal(45, run.database.diamond);
        Assert.Equal(3, data.watchAds);
        // Stamped with the server's clock, taken on by the game time since its answer.
        Assert.InRange(LocalDateText.Parse(data.lastTimeWatchAd), coin.ServerNow.AddSeconds(-3.2), coin.ServerNow);
        Assert.True(coin.cooldown);
        Assert.False(On(Watch + "/Label"));
        Assert.True(On(Watch + "/Remaining"));
        Assert.Equal(GameUtilities.DateTime.Convert(14400 - 10), run.TextAt(Watch + "/Remaining"));
        Assert.False(run.host.Find<Button>(Watch).interactable);

        // No video is asked for while it runs: one would pay nothing.
        coin.WatchAdsFreeCash();
        Assert.Null(AdNetwork.showingAd);
        Assert.Equal(45, run.database.diamond);

        // Going to the background stops the countdown; coming back starts it again from the saved date.
        run.host.Engine.SetPaused(true);
        Assert.False(coin.cooldown);
        // Puts the last video 14397 s back, which leaves 3 s of the cooldown. The 4 s that run
        // below carry it past its end, and the count returns to 0 without another fetch.
        data.lastTimeWatchAd = LocalDateText.Print(now.AddSeconds(-(14400 - 3)));
        run.host.Engine.SetPaused(false);
        Settle();
        Assert.Equal(3, data.watchAds);
        Assert.Equal(GameUtilities.DateTime.Convert(3), run.TextAt(Watch + "/Remaining"));
        run.Advance(4);
        Assert.Equal(0, data.watchAds);
        Assert.False(coin.cooldown);
        Assert.True(On(Watch + "/Label"));
        Assert.False(On(Watch + "/Remaining"));
        Assert.True(run.host.Find<Button>(Watch).interactable);
        WatchVideo();
        // One video after the reset pays 15 on top of the 45, so the limit has really been lifted.
        Assert.Equal(60, run.database.diamond);
    }

    [Fact]
    public void Coming_back_after_the_cooldown_passed_on_the_server_resets_the_count_at_once()
    {
        // With the gift marked as taken, the video button is the one on show.
        data.free = false;
        data.watchAds = 3;
        data.lastTimeWatchAd = LocalDateText.Print(now);
        Resume();
        Assert.True(coin.cooldown);

        // The device clock still says four hours to go; the server says they are over.
        ServerAhead(TimeSpan.FromSeconds(14400));
        Resume();
        Assert.Equal(0, data.watchAds);
        Assert.True(On(Watch + "/Label"));

        data.watchAds = 3;
        data.lastTimeWatchAd = LocalDateText.Print(now);
        // Brings the server level with the device again, so that this time the five hours away end
        // the cooldown, through a restart instead of a resume.
        ServerAhead(TimeSpan.Zero);
        Restart(TimeSpan.FromHours(5));
        Assert.Equal(0, data.watchAds);
        Assert.True(On(Watch + "/Label"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(26)]
    [InlineData(-26)]
    public void Moving_the_device_clock_moves_neither_the_countdown_nor_the_gift(int hours)
    {
        // Claims the gift at the present server time. A shift of 26 hours that got through would
        // change the day and offer it again.
        run.Click(Entry);
        run.Click(Gift);
        data.watchAds = 3;
        data.lastTimeWatchAd = LocalDateText.Print(now);
        Resume();
        Assert.Equal(GameUtilities.DateTime.Convert(14400), run.TextAt(Watch + "/Remaining"));

        // The device clock moves; the server's does not.
        run.host.Away(TimeSpan.FromHours(hours));
        // The offset counts from the device's clock, so moving the device would take the server
        // along. The opposite offset cancels that: 26 hours forward and 26 back leave the server
        // where it was.
        ServerAhead(TimeSpan.FromHours(-hours));
        Resume();
        Assert.Equal(GameUtilities.DateTime.Convert(14400), run.TextAt(Watch + "/Remaining"));
        Assert.Equal(3, data.watchAds);
        Assert.False(data.free);
        Assert.False(run.Shown(Entry + "/Badge"));
    }

    /// <summary>Takes the gift whenever it is offered, through a few fetches of the same server day.</summary>
    int GiftsInOneServerDay(Action beforeEachFetch)
    {
        // Returns how many gifts were taken in four fetches. beforeEachFetch runs ahead of each
        // one and may change what the server will answer.
        int gifts = 0;
        for (int i = 0; i < 4; i++)
        {
            beforeEachFetch();
            Resume();
            // What the player can press: the gift shown and live.
            if (!On(Gift) || !run.host.Find<Button>(Gift).interactable) continue;
            // Calls the claim directly because the popup may be closed, which is why the button's
            // state is tested first.
            coin.GetFreeCash();
            gifts++;
        }
        return gifts;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_device_a_day_off_the_server_gets_the_gift_once_a_server_day(int deviceDays)
    {
        run.host.Away(TimeSpan.FromDays(deviceDays));
        ServerAhead(TimeSpan.FromDays(-deviceDays));

        Assert.Equal(1, GiftsInOneServerDay(() => { }));
        Assert.Equal(15, run.database.diamond);
        // The claim has to carry the server's date. With the device's date, a day off, the next
        // fetch would see a different day and hand out another gift.
        Assert.Equal(coin.ServerNow.Date, LocalDateText.Parse(data.lastTimeGetFree).Date);

        // The server's next day brings it back.
        ServerAhead(TimeSpan.FromDays(1 - deviceDays));
        Assert.Equal(1, GiftsInOneServerDay(() => { }));
    }

    [Fact]
    public void A_server_answering_0_is_no_answer_and_allows_no_claim()
    {
        using var zero = RawHttpServer.Reply(200, "0");
        // Keeps the working host, so that the later fetches can switch between it and the one that
        // answers 0.
        string real = coin.timeServerHost;
        coin.timeServerHost = zero.Host;
        Resume();
        Assert.False(coin.serverTimeKnown);
        Assert.False(run.host.Find<Button>(Gift).interactable);
        // Claims without the button, to show that the method itself pays nothing while the
        // server's time is unknown.
        coin.GetFreeCash();
        Assert.Equal(0, run.database.diamond);

        // Real answers and zeros by turns: one gift in the server's day.
        int fetch = 0;
        // Fetches 0 and 2 get the real time, 1 and 3 get a zero. The first one takes the gift.
        // Read as Unix time, a zero would be a date in 1970 and could pass for a new day.
        Assert.Equal(1, GiftsInOneServerDay(() => coin.timeServerHost = fetch++ % 2 == 0 ? real : zero.Host));
        Assert.Equal(15, run.database.diamond);
    }

    [Fact]
    public void Without_a_connection_the_saved_state_decides()
    {
        data.free = false;
        // A claim from yesterday would bring the gift back if the server could be asked. Offline
        // the saved flag stays false, and the first fetch with a connection turns it.
        data.lastTimeGetFree = LocalDateText.Print(now.AddDays(-1));
        TimeService.Settings = TimeService.Settings with { Offline = true };
        Resume();
        Assert.False(data.free);
        Assert.True(On(Watch));
        Assert.False(run.Shown(Entry + "/Badge"));

        TimeService.Settings = TimeService.Settings with { Offline = false };
        Resume();
        Assert.True(data.free);
    }

    /// <summary>
    /// A fraction and surrounding white space are accepted. Error codes, empty or non-numeric text,
    /// negative or non-finite values and numbers too large for a date are refused, even though some
    /// of them parse as a double.
    /// </summary>
    [Theory]
    [InlineData(200, "{0}", true)]
    [InlineData(200, " {0}.75\n", true)]
    [InlineData(404, "{0}", false)]
    [InlineData(500, "{0}", false)]
    [InlineData(200, "", false)]
    [InlineData(200, "<html>It works</html>", false)]
    [InlineData(200, "-{0}", false)]
    [InlineData(200, "1e400", false)]
    [InlineData(200, "NaN", false)]
    [InlineData(200, "Infinity", false)]
    [InlineData(200, "99999999999999999", false)]
    [InlineData(200, "{0}{0}{0}{0}", false)]
    public void The_time_servers_answer_counts_only_as_a_plain_number_of_seconds(int status, string body, bool read)
    {
        // Yesterday's claim makes data.free a probe: it turns true only if the answer was accepted
        // as the time.
        data.free = false;
        data.lastTimeGetFree = LocalDateText.Print(now.AddDays(-1));
        string seconds = new DateTimeOffset(now).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // Puts the current Unix seconds in place of {0}. Bodies without the placeholder are sent
        // as they stand.
        using var server = RawHttpServer.Reply(status, string.Format(CultureInfo.InvariantCulture, body, seconds));
        coin.timeServerHost = server.Host;
        Resume();
        Assert.Equal(read, data.free);
        if (read) Assert.Equal(now, coin.currentTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void The_popup_opens_from_the_bottom_bar_and_the_back_key_closes_it()
    {
        run.Click(Entry);
        Assert.True(run.Shown(Holder + "/Popup"));
        // While the popup is open the quit action is switched off, so the back key closes only the
        // popup. Closing it switches the action on again.
        Assert.False(InputManagement.GameControl.GameActions.CloseGameAction.enabled);
        run.host.PressBack();
        Assert.False(run.Shown(Holder + "/Popup"));
        Assert.True(InputManagement.GameControl.GameActions.CloseGameAction.enabled);

        // Opens it a second time to check the close button as the other way out.
        run.Click(Entry);
        run.Click(Holder + "/Popup/Panel/CloseButton");
        Assert.False(run.Shown(Holder + "/Popup"));
    }
}
