/*
 * Checks the order in which popups that open without a tap appear: the offline pay, the daily
 * reward and the rating request. The tests trigger them by restarting after time away, by calling
 * Show or by raising the date channel by hand, because this host boots without its date check.
 * They then step game time and look at which popup is visible, OpenPopups holding the open ones
 * and PopupQueue those still waiting.
 */
using Vell.Game.Tests.Hosting;
using Vell.Platform.Localization;

namespace Vell.Game.Tests.Screens;

/// <summary>The popups that open by themselves take turns, wait for the player's own, and say what is true.</summary>
public sealed class SelfOpeningPopupTests : IDisposable
{
    const string Offline = ScreensHost.Popups + "OfflinePopup/Popup";
    const string Reward = ScreensHost.Popups + "RewardPopup/Popup";
    const string Rating = ScreensHost.Popups + "RatingPopup/Popup";
    const string Shop = ScreensHost.Popups + "ShopPopup/Popup";

    readonly ScreensHost run = new();

    /// <summary>
    /// The expected lines are English text, so the locale is fixed before a test reads any.
    /// </summary>
    public SelfOpeningPopupTests() => LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("en")!;

    public void Dispose() => run.Dispose();

    void AwayFor(TimeSpan time)
    {
        // Gives the restaurant an idle income before the game closes, then reopens it with the
        // clock moved on by the given time.
        run.restaurant.idleCash = 42;
        run.host.Restart(time);
    }

    [Fact]
    public void After_time_away_the_welcome_back_comes_first_and_the_days_reward_after_it()
    {
        AwayFor(TimeSpan.FromHours(3));
        Assert.True(run.Shown(Offline));
        run.host.Assets.Channels.onDateRecieved.RaiseEvent(run.host.Clock.Now);
        run.Advance(3);
        Assert.True(run.Shown(Offline));
        Assert.False(run.Shown(Reward));
        Assert.Single(OpenPopups.All);

        run.Click(Offline + "/Panel/CollectButton");
        // Half the pause after closing is too early for the next popup; the further second carries
        // the time past it.
        run.Advance(PopupQueue.Pause / 2);
        Assert.False(run.Shown(Reward));
        run.Advance(1);
        Assert.True(run.Shown(Reward));
        Assert.Equal(0, PopupQueue.Count);
    }

    [Fact]
    public void A_popup_the_player_opened_is_never_covered_by_one_that_opens_itself()
    {
        run.Click(ObjectPaths.ShopButton);
        run.host.Find<Rating>(ScreensHost.Popups + "RatingPopup").Show(true);
        // The minimum date makes the reward popup show its ConnectionFailed panel, as the end of
        // this test checks. The rating was asked for first, so it must come out first.
        run.host.Assets.Channels.onDateRecieved.RaiseEvent(DateTime.MinValue);
        run.Advance(3);
        Assert.Same(run.host.Find(Shop), Assert.Single(OpenPopups.All));

        // Closing the shop lets them in, one at a time, in the order they came.
        run.host.PressBack();
        run.Advance(1);
        Assert.True(run.Shown(Rating));
        Assert.False(run.Shown(ScreensHost.Popups + "RewardPopup/ConnectionFailed"));
        run.Click(Rating + "/Panel/LaterButton");
        run.Advance(1);
        Assert.True(run.Shown(ScreensHost.Popups + "RewardPopup/ConnectionFailed"));
    }

    /// <summary>
    /// The line names at most the two largest units and drops a zero one: 11220 seconds read 3h 7m,
    /// 36000 read 10h, 176400 read 2d 1h and 150 read 2m 30s. The limit of 8h is printed whether or
    /// not the absence reached it.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 7 * 60, "Away 3h 7m · pays up to 8h")]
    [InlineData(10 * 3600, "Away 10h · pays up to 8h")]
    [InlineData(2 * 86400 + 3600, "Away 2d 1h · pays up to 8h")]
    [InlineData(150, "Away 2m 30s · pays up to 8h")]
    public void The_welcome_back_says_how_long_the_player_was_away_and_where_pay_stops(int seconds, string line)
    {
        AwayFor(TimeSpan.FromSeconds(seconds));
        Assert.True(run.Shown(Offline));
        Assert.Equal(line, run.TextAt(Offline + "/Panel/Away"));
    }
}
