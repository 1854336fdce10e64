using System.Globalization;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Services.Ads;

namespace Vell.Services;

/// <summary>
/// The only holder of an ad. Every video reward in the game is asked for on <see cref="onInterstitialReq"/>;
/// with an ad loaded it shows the ad and grants the reward as the show starts, otherwise it says that no
/// video is available, drops the reward and loads a new ad.
/// </summary>
public sealed class InterstitialManager : MonoBehaviour
{
    public required SoundManagerSO soundManagerSO;
    public required ActionChannelSO onInterstitialReq;
    public required AdConfigSO androidConfig;
    public AdConfigSO? iOSConfig;
    public InterstitialAd? interstitial;

    protected override void OnEnable() => onInterstitialReq.OnEventRaised += PlayDelegateRewardVideo;

    protected override void OnDisable() => onInterstitialReq.OnEventRaised -= PlayDelegateRewardVideo;

    protected override void Start() => MakeNewInterstial();

    protected override void OnDestroy() => interstitial?.Destroy();

    public void MakeNewInterstial()
    {
        interstitial = new InterstitialAd(androidConfig.InterstitialID);
        interstitial.OnAdClosed += HandleInterstialAdClosed;
        interstitial.OnAdFailedToLoad += HandleInterstialAdFailedToLoad;
        interstitial.OnAdFailedToShow += HandleInterstialAdFailedToShow;
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    public void PlayDelegateRewardVideo(Action reward)
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            reward();
            return;
        }
        Notification.instance?.Warning(WarningType.NoAvailableVideo);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Notification);
        HandleInterstialAdClosed(this, EventArgs.Empty);
    }

    public void HandleInterstialAdClosed(object? sender, EventArgs args)
    {
        if (interstitial is not null)
        {
            interstitial.OnAdClosed -= HandleInterstialAdClosed;
            interstitial.Destroy();
        }
        MakeNewInterstial();
    }

    // No fill and an ad not ready are what ad networks answer every day: one line of information, no trace.
    public void HandleInterstialAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Debug.Log("No ad loaded: " + OneLine(args.LoadAdError));

    public void HandleInterstialAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Debug.Log("The ad could not be shown: " + OneLine(args.AdError));

    /// <summary>An ad error and its causes on one line: "code 3, No fill. (code 3, No ad to show for this request.)".</summary>
    public static string OneLine(AdError error)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"code {error.GetCode()}, {error.GetMessage()}");
        return error.GetCause() is { } cause ? $"{line} ({OneLine(cause)})" : line;
    }
}
