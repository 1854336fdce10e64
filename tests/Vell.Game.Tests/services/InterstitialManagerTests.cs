/*
 * Follows a rewarded ad from the request on the game's channel, through the show, to the close
 * that puts a new ad in ads.interstitial, and covers the cases where no ad can be had. Tests keep
 * a reference to the current ad and compare it later, since a replaced ad is a different object. A
 * FillRate of 0 makes loads fail, but only those begun after it is set. The last test checks the
 * outbound links instead.
 */
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Services.Ads;

namespace Vell.Game.Tests.Services;

public sealed class InterstitialManagerTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    InterstitialManager ads => run.host.Find<InterstitialManager>("Ads");

    [Fact]
    public void The_reward_runs_once_as_the_show_starts_and_a_fresh_ad_loads_after_the_close()
    {
        var shown = ads.interstitial!;
        Assert.True(shown.IsLoaded());
        int rewards = 0;
        // The callback is the reward. It runs inside RaiseEvent, which is why the count can be
        // checked straight after with no time advanced.
        run.host.Assets.Channels.onInterstitialReq.RaiseEvent(() =>
        {
            rewards++;
            Assert.Equal(AdState.Showing, shown.state);
        });
        Assert.Equal(1, rewards);
        // The page says what is true: the reward is in already, only the close button waits.
        run.Advance(0.1);
        Assert.Equal("Reward received · close in 2", run.TextAt(ObjectPaths.Ad.Countdown));

        // With the 0.1 s above this makes 2.2 s, past the two second countdown, so the close
        // button can be clicked.
        run.Advance(2.1);
        run.Click(ObjectPaths.Ad.Close);
        Assert.Equal(1, rewards);
        Assert.NotSame(shown, ads.interstitial);
        Assert.Equal(AdState.Loading, ads.interstitial!.state);
    }

    [Fact]
    public void With_no_ad_loaded_the_player_is_warned_the_reward_is_dropped_and_a_new_load_starts()
    {
        AdNetwork.Settings = AdNetwork.Settings with { FillRate = 0 };
        // An ad is already loaded at the start, so the close handler is called directly to replace
        // it with a load that falls under the new FillRate.
        ads.HandleInterstialAdClosed(null, EventArgs.Empty);
        var pending = ads.interstitial!;
        int rewards = 0;
        run.host.Assets.Channels.onInterstitialReq.RaiseEvent(() => rewards++);
        Assert.Equal(0, rewards);
        Assert.Equal("No video is available right now. Please try again in a moment.", run.WarningText);
        // The refused request itself replaced the pending ad.
        Assert.NotSame(pending, ads.interstitial);
    }

    [Fact]
    public void A_failed_load_is_one_line_of_information_and_the_ad_stays_in_place()
    {
        var lines = new List<(Microsoft.Extensions.Logging.LogLevel level, string text)>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string text) => lines.Add((level, text));
        // The event is static and would go on calling Watch after this test, hence the finally
        // that takes it off.
        Debug.LineLogged += Watch;
        try
        {
            AdNetwork.Settings = AdNetwork.Settings with { FillRate = 0 };
            ads.HandleInterstialAdClosed(null, EventArgs.Empty);
            var failing = ads.interstitial;
            run.Advance(1);
            Assert.Same(failing, ads.interstitial);
            Assert.Equal(AdState.Failed, failing!.state);
            // Single also fails if the message is logged twice.
            var told = Assert.Single(lines, l => l.text.Contains("No ad loaded", StringComparison.Ordinal));
            Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Information, told.level);
            Assert.Equal("No ad loaded: code 3, No fill. (code 3, No ad to show for this request.)", told.text);
            // The cloud's start, which finds no service in this host, may report within the same second: not the ad's.
            Assert.DoesNotContain(lines, l => l.level >= Microsoft.Extensions.Logging.LogLevel.Warning
                && !l.text.StartsWith("Cloud services unavailable", StringComparison.Ordinal));
        }
        finally { Debug.LineLogged -= Watch; }
    }

    [Fact]
    public void The_outbound_links_open_through_the_platform()
    {
        run.host.Assets.Channels.onShowFacebookReq.RaiseEvent();
        run.host.Assets.Channels.onRateGameReq.RaiseEvent();
        // Compares the whole list, so the order of the two requests counts and a further opened
        // link would fail.
        Assert.Equal([run.host.Assets.Ads.appFacebookLink, run.host.Assets.Ads.androidStoreLink], Application.openedUrls);
    }
}
