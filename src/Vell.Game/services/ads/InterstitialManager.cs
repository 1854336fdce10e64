using System.Globalization;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Services.Ads;

/// <summary>
/// The only holder of an ad. Every video reward in the game is asked for on <see cref="onInterstitialReq"/>;
/// with an ad loaded it shows the ad and grants the reward as the show starts, otherwise it says that no
/// video is available, drops the reward and loads a new ad.
/// </summary>
public sealed class InterstitialManager : MonoBehaviour
{
    public SoundManagerSO soundManagerSO = null!;
    public ActionChannelSO onInterstitialReq = null!;
    public AdConfigSO androidConfig = null!;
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

    public void HandleInterstialAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        throw new InvalidOperationException(ErrorReport(args.LoadAdError, "e.LoadAdError.ToString() : "));

    public void HandleInterstialAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        throw new InvalidOperationException(ErrorReport(args.AdError, "e.AdError.ToString() : "));

    public static string ErrorReport(AdError error, string fullFormLabel) =>
        string.Format(CultureInfo.InvariantCulture, "Error Code : {0} {1} ", error.GetCode(), "\n")
        + "Error Message : " + error.GetMessage() + " " + "\n"
        + "Error Cause : " + error.GetCause() + " " + "\n"
        + fullFormLabel + error;
}
