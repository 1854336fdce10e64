namespace Vell.Platform.Services.Ads;

public enum AdState
{
    /// <summary>Made, no load asked yet.</summary>
    Idle,
    Loading,
    Loaded,
    /// <summary>The last load was not filled or could not be made.</summary>
    Failed,
    Showing,
    /// <summary>Shown and closed; an ad plays once.</summary>
    Closed,
    Destroyed,
}

/// <summary>
/// A full-screen ad for one ad unit. Load it, ask whether it is loaded, show it once; the network reports
/// loaded, failed-to-load, opening, failed-to-show and closed.
/// </summary>
public sealed class InterstitialAd
{
    float remaining;

    public InterstitialAd(string adUnitId)
    {
        this.adUnitId = adUnitId ?? "";
    }

    public string adUnitId { get; }

    public AdState state { get; private set; } = AdState.Idle;

    /// <summary>Seconds left of the current load or of the countdown on screen.</summary>
    public float remainingSeconds => remaining;

    /// <summary>The countdown has run out and the close button is live.</summary>
    public bool canClose => state == AdState.Showing && remaining <= 0;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsLoaded() => state == AdState.Loaded;

    /// <summary>Asks the network for an ad; the answer comes after the network's load time.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (state is AdState.Destroyed or AdState.Showing or AdState.Closed) return;
        if (!AdNetwork.initialized)
        {
            FailLoad(new LoadAdError(AdErrorCode.NotInitialized, "The ad network is not initialized."));
            return;
        }
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            FailLoad(new LoadAdError(AdErrorCode.InvalidRequest, "Invalid request: the ad unit id is empty."));
            return;
        }
        state = AdState.Loading;
        remaining = AdNetwork.Settings.LoadSeconds;
        AdNetwork.Track(this);
    }

    /// <summary>Puts the loaded ad on screen. An ad that is not loaded, or a second ad, fails to show.</summary>
    public void Show()
    {
        if (state == AdState.Destroyed) return;
        if (state != AdState.Loaded)
        {
            AdNetwork.Raise(OnAdFailedToShow, this, new AdErrorEventArgs(new AdError(AdErrorCode.NotReady, "The ad is not ready to be shown.")));
            return;
        }
        if (!AdNetwork.BeginShow(this))
        {
            AdNetwork.Raise(OnAdFailedToShow, this, new AdErrorEventArgs(new AdError(AdErrorCode.AlreadyShowing, "Another ad is already showing.")));
            return;
        }
        state = AdState.Showing;
        remaining = AdNetwork.Settings.ShowSeconds;
        AdNetwork.Raise(OnAdOpening, this, EventArgs.Empty);
    }

    /// <summary>The close button: closes once the countdown has run out.</summary>
    public bool Close()
    {
        if (!canClose) return false;
        state = AdState.Closed;
        AdNetwork.EndShow(this);
        AdNetwork.Forget(this);
        AdNetwork.Raise(OnAdClosed, this, EventArgs.Empty);
        return true;
    }

    /// <summary>Releases the ad; it reports nothing more. An ad on screen leaves the screen.</summary>
    public void Destroy()
    {
        if (state == AdState.Destroyed) return;
        state = AdState.Destroyed;
        AdNetwork.EndShow(this);
        AdNetwork.Forget(this);
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdFailedToShow = null;
        OnAdClosed = null;
    }

    internal void Tick(float seconds)
    {
        switch (state)
        {
            case AdState.Loading:
                remaining -= seconds;
                if (remaining > 0) return;
                remaining = 0;
                if (AdNetwork.DrawFill())
                {
                    state = AdState.Loaded;
                    AdNetwork.Raise(OnAdLoaded, this, EventArgs.Empty);
                }
                else FailLoad(new LoadAdError(AdErrorCode.NoFill, "No fill.", new AdError(AdErrorCode.NoFill, "No ad to show for this request.")));
                return;
            case AdState.Showing:
                if (remaining > 0) remaining = Math.Max(0, remaining - seconds);
                return;
        }
    }

    void FailLoad(LoadAdError error)
    {
        state = AdState.Failed;
        remaining = 0;
        AdNetwork.Forget(this);
        AdNetwork.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(error));
    }
}
