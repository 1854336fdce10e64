using Vell.Platform;

namespace Vell.Scenes;

/// <summary>
/// The persistent scene's message host, busy popup and ads: "Overlay/Notification/..." and
/// "Overlay/OperationContinue/..." above every other canvas, and
/// "Ads" with the ad network's start-up and the one holder of an ad, "TimeService" with the time service's
/// stand-in and the date and connection check, and "Purchases" with the in-app store.
/// </summary>
public static class ServicesBuilder
{
    public const int OverlayOrder = 100;

    public static void Build(GameAssets assets)
    {
        var overlay = PopupKit.Canvas("Overlay", OverlayOrder);
        OperationContinueBuilder.Build(overlay.transform, assets.Channels);
        NotificationBuilder.Build(overlay.transform, assets.Sounds);
        new GameObject("SaveNotice").AddComponent<SaveNotice>();

        var settings = assets.Ads;
        var ads = new GameObject("Ads");
        var initializer = new AdInitializer
        {
            onShowFacebookReq = assets.Channels.onShowFacebookReq,
            onRateGameReq = assets.Channels.onRateGameReq,
            appFacebookLink = settings.appFacebookLink,
            iosStoreLink = settings.iosStoreLink,
            androidStoreLink = settings.androidStoreLink,
            networkSettings = settings.network,
        };
        ads.AddComponent(initializer);
        ads.AddComponent(new InterstitialManager
        {
            soundManagerSO = assets.Sounds,
            onInterstitialReq = assets.Channels.onInterstitialReq,
            androidConfig = settings.android,
            iOSConfig = settings.ios,
        });

        var time = assets.Time;
        var clocks = new GameObject("TimeService");
        clocks.AddComponent(new TimeServiceHost { settings = time });
        clocks.AddComponent(new DateAndConnectionController
        {
            onDateRequested = assets.Channels.onDateRequested,
            onDateRecieved = assets.Channels.onDateRecieved,
            serviceHost = time.worldClockHost,
            timeLimit = time.timeLimit,
        });

        ShopBuilder.BuildStore(assets);
    }
}
