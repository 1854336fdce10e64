using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// What the restaurant earned while the game was closed or in the background, paid at its idle rate within
/// the database's minimum and maximum spans and multiplied by the boosts; collected as it is, or doubled by a video.
/// </summary>
public sealed class OfflinePopup : MonoBehaviour
{
    public const string OfflinePack = "offlinepack";

    public GameObject popup = null!;
    public Text offlineCash = null!;
    public Text rewardedCash = null!;
    public double offlineCashGain { get; private set; }

    /// <summary>Seconds of time away that <see cref="offlineCashGain"/> pays for.</summary>
    public int offlineSeconds { get; private set; }

    /// <summary>Every second away that the waiting amount covers, beyond the cap too: the away line's time.</summary>
    public int awaySeconds { get; private set; }

    public Transform targetCoinLabel = null!;
    public required CoinItemPool coinItemPool;
    public required ActionChannelSO onInterstitialReq;
    public required DataManager dataManager;

    protected override void Start()
    {
        Show();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) Show();
    }

    string restaurantName => dataManager.ConfigSO.name;

    /// <summary>
    /// Adds the time away since the last save to what waits for collection, within the longest span that
    /// pays, and shows the popup when anything waits. Only time past the latest save ever written counts.
    /// </summary>
    public void Show()
    {
        ref readonly var restaurant = ref dataManager.ConfigSO.Restaurant;
        var database = dataManager.DatabaseSO;
        // The run's first look at the clock: a step back from here on is caught.
        SaveStamps.KnownNow();
        // An amount left uncollected when the game closed still waits.
        if (offlineCashGain == 0)
        {
            (offlineSeconds, offlineCashGain) = SaveStamps.Pending(restaurantName);
            awaySeconds = offlineSeconds;
        }

        int away = GameUtilities.DateTime.Offline(restaurant.dateTime);
        if (SaveStamps.Latest(restaurantName) is { } latest)
            away = Math.Min(away, GameUtilities.DateTime.SecondsSince(latest));
        int paid = Math.Min(away, database.maxOfflineTime - offlineSeconds);
        if (away >= database.minOfflineTime && restaurant.idleCash != 0) awaySeconds += away;
        if (away != 0 && restaurant.idleCash != 0 && away >= database.minOfflineTime && paid > 0)
        {
            var boosts = dataManager.ConfigSO.SharedSO.BoostConfig;
            int pack = database.nonConsume.Contains(OfflinePack) ? boosts.offlineBoostEffective : 1;
            int items = 0;
            foreach (var boost in restaurant.BoostData.boosts) items += boost.effective;
            if (items == 0) items = 1;
            int ad = restaurant.BoostData.RemainingBoostCount != 0 ? boosts.boostIncomeEffective : 1;

            offlineCashGain += restaurant.idleCash * paid * pack * items * ad;
            offlineSeconds += paid;
            SaveStamps.SetPending(restaurantName, offlineSeconds, offlineCashGain);
        }
        if (offlineCashGain <= 0) return;
        offlineCash.text = GameUtilities.Currencies.Convert(offlineCashGain);
        rewardedCash.text = GameUtilities.Currencies.Convert(offlineCashGain * 2);
        // The line tells all the time the amount is for, not only the latest trip.
        ShowAway(Math.Max(awaySeconds, offlineSeconds), database.maxOfflineTime);
        if (popup.activeSelf) return;
        PopupQueue.Withdraw(this);
        PopupQueue.Request(this, Open);
    }

    void Open()
    {
        if (popup.activeSelf || offlineCashGain == 0) return;
        InputManagement.Open("OfflineClose");
        popup.SetActive(true);
    }

    public void Close(int factor)
    {
        coinItemPool.Pool(targetCoinLabel, offlineCashGain * factor, isCoin: true);
        if (popup.activeSelf) InputManagement.Close("OfflineClose");
        popup.SetActive(false);
        offlineCashGain = 0;
        offlineSeconds = 0;
        awaySeconds = 0;
        SaveStamps.SetPending(restaurantName, 0, 0);
    }

    // ---- back key and the time away ----

    static InputAction OfflineClose => InputManagement.GameControl.MenuActions.OfflineClose;

    protected override void OnEnable() => OfflineClose.performed += OfflineClose_performed;

    protected override void OnDisable() => OfflineClose.performed -= OfflineClose_performed;

    /// <summary>The back key collects, once, as the collect button does.</summary>
    void OfflineClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && popup.activeSelf) Close(1);
    }

    /// <summary>How long the player was away, the argument of the away line.</summary>
    public string AwayTime { get; set; } = "";

    /// <summary>The longest time away that pays, the argument of the away line.</summary>
    public string MaxTime { get; set; } = "";

    public LocalizeStringEvent? awayLse;

    void ShowAway(int away, int max)
    {
        AwayTime = GameUtilities.DateTime.Convert(away).Trim();
        MaxTime = GameUtilities.DateTime.Convert(max).Trim();
        awayLse?.RefreshString();
    }

    public void DoubleReward() => onInterstitialReq.RaiseEvent(() =>
    {
        Close(2);
        Tracking.instance?.Ads_Impress("reward", "DoubleOfflineCoin");
    });
}
