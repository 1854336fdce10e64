/*
 * Holds the event channels through which components reach each other without direct references.
 * The fixed channels are built by field initializers through Make, which gives each its field's
 * name; purchase channels are built on demand by ProductChannel and kept in a dictionary. Raiser
 * and listener meet only if both hold the same channel instance, so they must be wired from one
 * GameChannels object. A raise runs its subscribers synchronously and is not stored, so a
 * component that subscribes afterwards misses it.
 */
using Vell;
using Vell.Channels;
using Vell.Platform;

namespace Vell.Channels;

/// <summary>
/// Every channel instance of the game, created once per run and handed to the components that raise or
/// listen to it. Components that share an instance hold it under the same field name as here.
/// </summary>
public sealed class GameChannels
{
    /// <summary>
    /// A request to switch restaurants. SceneLoader listens, and answers on sceneLoadedChannel once
    /// the new scene has loaded.
    /// </summary>
    public readonly SceneLoadChannelSO sceneLoadChannel = Make<SceneLoadChannelSO>(nameof(sceneLoadChannel));
    /// <summary>
    /// Raised by Loading for the opening restaurant and by SceneLoader for later ones, in both
    /// cases after the attempt to make the scene active. SceneLoader relies on it to know what to
    /// unload next.
    /// </summary>
    public readonly SceneLoadChannelSO sceneLoadedChannel = Make<SceneLoadChannelSO>(nameof(sceneLoadedChannel));
    /// <summary>
    /// Loading raises this right after announcing the opening scene. It is the same instance as
    /// onConnectionReq, so a subscriber through either name hears both kinds of request.
    /// </summary>
    public readonly VoidChannelSO onDateRequested = Make<VoidChannelSO>(nameof(onDateRequested));
    public readonly DateTimeChannelSO onDateRecieved = Make<DateTimeChannelSO>(nameof(onDateRecieved));
    public readonly DateTimeChannelSO onRewardCollected = Make<DateTimeChannelSO>(nameof(onRewardCollected));
    public readonly VoidChannelSO onUserSignedIn = Make<VoidChannelSO>(nameof(onUserSignedIn));
    public readonly VoidChannelSO onUserSignedOut = Make<VoidChannelSO>(nameof(onUserSignedOut));
    public readonly VoidChannelSO onUserSignInFailed = Make<VoidChannelSO>(nameof(onUserSignInFailed));
    public readonly VoidChannelSO startGoogleSignInProcess = Make<VoidChannelSO>(nameof(startGoogleSignInProcess));
    public readonly VoidChannelSO startSignOutProcess = Make<VoidChannelSO>(nameof(startSignOutProcess));
    public readonly VoidChannelSO onGoogleSignInPressed = Make<VoidChannelSO>(nameof(onGoogleSignInPressed));
    public readonly VoidChannelSO startDeviceSignInProcess = Make<VoidChannelSO>(nameof(startDeviceSignInProcess));
    public readonly VoidChannelSO startProviderSignInProcess = Make<VoidChannelSO>(nameof(startProviderSignInProcess));
    public readonly VoidChannelSO onAccountSheetPressed = Make<VoidChannelSO>(nameof(onAccountSheetPressed));
    public readonly VoidChannelSO onProviderSignInPressed = Make<VoidChannelSO>(nameof(onProviderSignInPressed));
    public readonly StringChannelSO passRestaurantName = Make<StringChannelSO>(nameof(passRestaurantName));
    public readonly StringChannelSO passCountry = Make<StringChannelSO>(nameof(passCountry));
    public readonly BoolChannelSO onSignInPopupReq = Make<BoolChannelSO>(nameof(onSignInPopupReq));
    public readonly BoolChannelSO onOperationContinueReq = Make<BoolChannelSO>(nameof(onOperationContinueReq));
    public readonly OperationContinueChannelSO operationContinueChannel = Make<OperationContinueChannelSO>(nameof(operationContinueChannel));
    public readonly VoidChannelSO refreshLeaderboard = Make<VoidChannelSO>(nameof(refreshLeaderboard));
    public readonly BoolChannelSO onLeaderboardReq = Make<BoolChannelSO>(nameof(onLeaderboardReq));
    public readonly BoolChannelSO onChangeCountryReq = Make<BoolChannelSO>(nameof(onChangeCountryReq));
    public readonly VoidChannelSO btn_ChangeCountryOnClick = Make<VoidChannelSO>(nameof(btn_ChangeCountryOnClick));
    public readonly BoolChannelSO onCountryDropdownReq = Make<BoolChannelSO>(nameof(onCountryDropdownReq));
    public readonly BoolChannelSO onCountryDropdownReqFromShop = Make<BoolChannelSO>(nameof(onCountryDropdownReqFromShop));
    public readonly CountryDataChannelSO onCountrySelected = Make<CountryDataChannelSO>(nameof(onCountrySelected));
    public readonly BoolChannelSO onProfileReq = Make<BoolChannelSO>(nameof(onProfileReq));
    public readonly BoolChannelSO onChangeRestNameReq = Make<BoolChannelSO>(nameof(onChangeRestNameReq));
    public readonly VoidChannelSO btn_ChangeRestName_OnClick = Make<VoidChannelSO>(nameof(btn_ChangeRestName_OnClick));
    public readonly BoolChannelSO showDailyRewardInfoPopup = Make<BoolChannelSO>(nameof(showDailyRewardInfoPopup));
    public readonly BoolChannelSO onSettingRequested = Make<BoolChannelSO>(nameof(onSettingRequested));
    public readonly BoolChannelSO onMuteMusicSource = Make<BoolChannelSO>(nameof(onMuteMusicSource));
    public readonly BoolChannelSO onMuteSoundSource = Make<BoolChannelSO>(nameof(onMuteSoundSource));
    public readonly AudioChannelSO audioChannel = Make<AudioChannelSO>(nameof(audioChannel));
    /// <summary>
    /// Raising only hands the callback to the listeners; it does not run it. With no subscriber the
    /// callback is dropped.
    /// </summary>
    public readonly ActionChannelSO onInterstitialReq = Make<ActionChannelSO>(nameof(onInterstitialReq));
    public readonly VoidChannelSO onShowFacebookReq = Make<VoidChannelSO>(nameof(onShowFacebookReq));
    public readonly VoidChannelSO onRateGameReq = Make<VoidChannelSO>(nameof(onRateGameReq));
    public readonly BoolChannelSO onShopReq = Make<BoolChannelSO>(nameof(onShopReq));

    /// <summary>The store says a pack is owned that the player database lacks: the shop gives the owned packs back.</summary>
    public readonly VoidChannelSO onRestorePurchasesReq = Make<VoidChannelSO>(nameof(onRestorePurchasesReq));
    public readonly VoidChannelSO onDiamondShopReq = Make<VoidChannelSO>(nameof(onDiamondShopReq));

    /// <summary>
    /// Keyed by full channel name, compared by exact case. The values share only the base type
    /// because products differ in payload, hence the cast in ProductChannel. Entries are never
    /// removed, so a channel handed out once stays the one for its name.
    /// </summary>
    readonly Dictionary<string, DescriptionBase> productChannels = new(StringComparer.Ordinal);

    /// <summary>
    /// The purchase channel of one shop product, made on first use: "onPurchase" and the product's asset name.
    /// Its button and the store raise it; the shop listens.
    /// </summary>
    public T ProductChannel<T>(ScriptableObject product) where T : DescriptionBase, new()
    {
        // A product asset named "Pack1" gets the channel "onPurchasePack1". Products are told
        // apart by asset name alone, so two of the same kind with equal names share one channel.
        string name = "onPurchase" + product.name;
        // Stored on creation so that the next caller gets the same instance; a fresh channel per
        // call would leave the raiser and the shop on different ones.
        if (!productChannels.TryGetValue(name, out var channel)) productChannels[name] = channel = Make<T>(name);
        // The first call for a name fixes its channel type. If it was made as
        // DiamondProductPurchaseChannelSO and is then requested as PackProductPurchaseChannelSO,
        // the cast gives null and this throws, leaving the stored channel in place.
        return channel as T ?? throw new InvalidOperationException($"Channel {name} carries another kind of product.");
    }

    /// <summary>The name popup's connection request is the date request itself.</summary>
    public VoidChannelSO onConnectionReq => onDateRequested;

    /// <summary>
    /// Static because field initializers cannot call instance methods.
    /// </summary>
    static T Make<T>(string name) where T : DescriptionBase, new() => new() { name = name };
}
