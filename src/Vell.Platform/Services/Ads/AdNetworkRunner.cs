namespace Vell.Platform.Services.Ads;

/// <summary>Advances the network with the frame loop and hosts the full-screen view of the ad on screen.</summary>
internal sealed class AdNetworkRunner : MonoBehaviour
{
    protected override void Update() => AdNetwork.Tick(Time.unscaledDeltaTime);

    internal void ShowView(InterstitialAd ad) { }

    internal void UpdateView(InterstitialAd ad) { }

    internal void HideView() { }
}
