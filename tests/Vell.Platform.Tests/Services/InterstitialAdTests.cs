/*
 * Follows a simulated full-screen ad from load request to closing, along with its refusals, its
 * destruction and handlers that throw. The constructor sets predictable network settings and
 * initializes the network in the fixture's run, which has to exist first. Watched builds an ad
 * whose events go into the shared journal, and Seconds advances loading and countdowns, which move
 * only as frames run. Tests then compare the journal, the ad's state and the page on screen.
 */
using Vell.Platform.Services.Ads;
using Vell.Platform.Tests.Runtime;

namespace Vell.Platform.Tests.Services;

public sealed class InterstitialAdTests : IDisposable
{
    readonly EngineFixture fixture = new();
    readonly List<string> journal = new();

    public InterstitialAdTests()
    {
        // A fill rate of 1 makes every load succeed and the fixed seed keeps draws repeatable. The
        // waits in the tests are measured against the one-second load and three-second showing.
        AdNetwork.Settings = new AdNetworkSettings { FillRate = 1, LoadSeconds = 1f, ShowSeconds = 3f, Seed = 7 };
        AdNetwork.Initialize(null);
    }

    public void Dispose()
    {
        AdNetwork.Settings = new AdNetworkSettings();
        fixture.Dispose();
    }

    /// <summary>
    /// Failures are journalled with their numeric code. Entries carry no unit name, so tests with
    /// two ads tell them apart by order alone.
    /// </summary>
    InterstitialAd Watched(string unit = "unit-1")
    {
        var ad = new InterstitialAd(unit);
        ad.OnAdLoaded += (_, _) => journal.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => journal.Add($"failed-to-load {e.LoadAdError.GetCode()}");
        ad.OnAdOpening += (_, _) => journal.Add("opening");
        ad.OnAdFailedToShow += (_, e) => journal.Add($"failed-to-show {e.AdError.GetCode()}");
        ad.OnAdClosed += (_, _) => journal.Add("closed");
        return ad;
    }

    /// <summary>
    /// Rounds up so that at least the requested time passes: with a step of 0.25, for instance, 0.6
    /// seconds is 2.4 steps and becomes 3 frames.
    /// </summary>
    void Seconds(float s) => fixture.Frames((int)Math.Ceiling(s / EngineFixture.Step));

    [Fact]
    public void A_load_takes_the_load_time_then_reports_loaded_once()
    {
        var ad = Watched();
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.Equal(AdState.Loading, ad.state);

        Seconds(0.5f);
        Assert.False(ad.IsLoaded());
        Assert.Empty(journal);

        // Brings the total to 1.1 seconds, just past the one-second load time. The further two
        // seconds would expose a second "loaded" event.
        Seconds(0.6f);
        Assert.True(ad.IsLoaded());
        Seconds(2f);
        Assert.Equal(["loaded"], journal);
    }

    [Fact]
    public void An_unfilled_load_reports_no_fill_with_a_cause_and_stays_failed()
    {
        AdNetwork.Settings = AdNetwork.Settings with { FillRate = 0 };
        var ad = Watched();
        LoadAdError? error = null;
        // A second handler keeps the error object itself, because the journal stores only its
        // code.
        ad.OnAdFailedToLoad += (_, e) => error = e.LoadAdError;
        ad.LoadAd(new AdRequest());
        Seconds(1.1f);

        Assert.Equal(AdState.Failed, ad.state);
        Assert.False(ad.IsLoaded());
        Assert.Equal(["failed-to-load 3"], journal);
        Assert.NotNull(error!.GetCause());
        Assert.Contains("No fill.", error.ToString());
        Assert.Contains("Cause:", error.ToString());
    }

    [Theory]
    [InlineData("", AdErrorCode.InvalidRequest)]
    [InlineData("   ", AdErrorCode.InvalidRequest)]
    public void A_request_that_cannot_be_made_fails_at_once(string unit, int code)
    {
        var ad = Watched(unit);
        ad.LoadAd(new AdRequest());
        // No frame has run, so a blank unit must be rejected inside LoadAd without waiting for the
        // load time.
        Assert.Equal(AdState.Failed, ad.state);
        Assert.Equal([$"failed-to-load {code}"], journal);
    }

    [Fact]
    public void Without_initialization_in_this_run_a_load_fails()
    {
        // Initialization belongs to the run in which it was made, so the constructor's call does
        // not count in the new one. Dispose will be called on this fixture again after the test,
        // so it has to tolerate a second call.
        fixture.Dispose();
        using var other = new EngineFixture();
        var ad = Watched();
        ad.LoadAd(new AdRequest());
        Assert.Equal([$"failed-to-load {AdErrorCode.NotInitialized}"], journal);
    }

    [Fact]
    public void A_shown_ad_counts_down_and_closes_only_after_the_countdown()
    {
        var ad = Watched();
        ad.LoadAd(new AdRequest());
        Seconds(1.1f);
        ad.Show();

        Assert.Equal(AdState.Showing, ad.state);
        Assert.Same(ad, AdNetwork.showingAd);
        Assert.False(AdNetwork.CloseShowingAd());
        Seconds(1f);
        // Three seconds less one leaves about two. The margin absorbs the rounding to whole
        // frames.
        Assert.InRange(ad.remainingSeconds, 1.9f, 2.1f);
        Assert.False(ad.canClose);

        Seconds(2.1f);
        // About 3.1 seconds have now passed. Reaching zero only permits closing, and the ad stays
        // on screen until it is asked to close.
        Assert.True(ad.canClose);
        Assert.True(AdNetwork.CloseShowingAd());
        Assert.Equal(AdState.Closed, ad.state);
        Assert.Null(AdNetwork.showingAd);
        Assert.Equal(["loaded", "opening", "closed"], journal);

        // An ad plays once.
        ad.Show();
        Assert.Equal("failed-to-show 4", journal[^1]);
    }

    [Fact]
    public void The_ad_covers_the_screen_counts_down_and_is_closed_by_its_button()
    {
        var ad = Watched();
        ad.LoadAd(new AdRequest());
        Seconds(1.1f);
        ad.Show();
        // One frame is run before the page is read, and the text must still announce the full
        // three seconds.
        fixture.Frames(1);

        var page = SceneManager.Find("AdNetwork/AdCanvas/Page")!;
        Assert.True(page.activeInHierarchy);
        Assert.Equal("Reward received · close in 3", page.Find("Countdown")!.GetComponent<Vell.Platform.UI.Text>()!.text);
        Assert.False(page.Find("CloseButton")!.activeSelf);
        // The page catches taps meant for the game behind it.
        Assert.Equal(page, Vell.Platform.UI.EventSystem.Raycast(new System.Numerics.Vector2(540, 1700)));

        Seconds(3.1f);
        Vell.Platform.UI.EventSystem.ClickObject(page.Find("CloseButton")!);
        Assert.Equal(["loaded", "opening", "closed"], journal);
        Assert.False(page.activeInHierarchy);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_loaded_or_a_second_ad_fails_to_show()
    {
        var first = Watched("a");
        var second = Watched("b");
        second.Show();
        Assert.Equal(["failed-to-show 4"], journal);

        first.LoadAd(new AdRequest());
        second.LoadAd(new AdRequest());
        // One wait serves both ads, because their one-second loads run side by side.
        Seconds(1.1f);
        first.Show();
        second.Show();
        // Code 4 is the refusal for an ad that is not loaded, while 5 comes from the screen being
        // taken. The second refusal does not use up the ad, which remains loaded.
        Assert.Equal(["failed-to-show 4", "loaded", "loaded", "opening", "failed-to-show 5"], journal);
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void A_destroyed_ad_reports_nothing_and_leaves_the_screen()
    {
        var loading = Watched("a");
        loading.LoadAd(new AdRequest());
        // Destroyed halfway through loading: the wait runs past the load time to show that the
        // pending result is dropped.
        loading.Destroy();
        Seconds(1.1f);
        Assert.Empty(journal);

        var shown = Watched("b");
        shown.LoadAd(new AdRequest());
        Seconds(1.1f);
        shown.Show();
        shown.Destroy();
        Assert.Null(AdNetwork.showingAd);
        Assert.Equal(AdState.Destroyed, shown.state);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        var errors = new List<string>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string text)
        {
            if (level == Microsoft.Extensions.Logging.LogLevel.Error) errors.Add(text);
        }
        Debug.LineLogged += Watch;
        try
        {
            var ad = new InterstitialAd("a");
            // Subscribed first on purpose. A plain event call would stop at this exception, so the
            // "second" entry proves that handlers are invoked one by one.
            ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler broke");
            ad.OnAdLoaded += (_, _) => journal.Add("second");
            ad.LoadAd(new AdRequest());
            Seconds(1.1f);
            Assert.Equal(["second"], journal);
            Assert.Contains(errors, e => e.Contains("handler broke"));
        }
        finally { Debug.LineLogged -= Watch; }
    }

    [Fact]
    public void The_fill_rate_decides_the_share_of_filled_loads()
    {
        // With no load time, one frame settles each load. The expected count is 400 × 0.25 = 100
        // with a standard deviation near 8.7, so 70 to 130 is a wide band, and the fixed seed
        // makes the outcome repeatable.
        AdNetwork.Settings = AdNetwork.Settings with { FillRate = 0.25, LoadSeconds = 0, Seed = 11 };
        int filled = 0;
        for (int i = 0; i < 400; i++)
        {
            var ad = new InterstitialAd("a");
            ad.OnAdLoaded += (_, _) => filled++;
            ad.LoadAd(new AdRequest());
            fixture.Frames(1);
        }
        Assert.InRange(filled, 70, 130);
    }

    /// <summary>
    /// Each row has one bad value among valid ones. NaN needs its own rows because it compares
    /// false with both limits, so a simple "below or above" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 1, 1)]
    [InlineData(1.1, 1, 1)]
    [InlineData(double.NaN, 1, 1)]
    [InlineData(0.5, -1, 1)]
    [InlineData(0.5, 1, float.NaN)]
    public void Settings_out_of_range_are_refused(double fill, float load, float show)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            AdNetwork.Settings = new AdNetworkSettings { FillRate = fill, LoadSeconds = load, ShowSeconds = show });
    }
}
