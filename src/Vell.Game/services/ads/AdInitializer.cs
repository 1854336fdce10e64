/*
 * Hands its settings to the static AdNetwork and starts it on Awake; while enabled, it answers two
 * channels by opening the matching link outside the game.
 */
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Services.Ads;

namespace Vell.Services;

/// <summary>Starts the ad network once and opens the two outbound links on request.</summary>
public sealed class AdInitializer : MonoBehaviour
{
    public required VoidChannelSO onShowFacebookReq;
    public required VoidChannelSO onRateGameReq;
    public string appFacebookLink = "";
    public string iosStoreLink = "";
    public string androidStoreLink = "";

    /// <summary>How the stand-in network behaves in this run.</summary>
    public AdNetworkSettings networkSettings = new();

    protected override void Awake()
    {
        // Set before Initialize, so that the network starts with these settings.
        AdNetwork.Settings = networkSettings;
        AdNetwork.Initialize(_ => { }, gameObject);
    }

    protected override void OnEnable()
    {
        onShowFacebookReq.OnEventRaised += ShowFB;
        onRateGameReq.OnEventRaised += RateMyGame;
    }

    /// <summary>
    /// Mirrors OnEnable handler for handler; a subscription left behind would open the link twice
    /// after the next enable.
    /// </summary>
    protected override void OnDisable()
    {
        onShowFacebookReq.OnEventRaised -= ShowFB;
        onRateGameReq.OnEventRaised -= RateMyGame;
    }

    public void ShowFB() => Application.OpenURL(appFacebookLink);

    public void RateMyGame() => Application.OpenURL(androidStoreLink);
}
