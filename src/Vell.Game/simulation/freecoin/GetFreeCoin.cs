using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Services.OnlineTime;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// Free diamonds: one gift a calendar day, and a few videos that pay the same, after which a cooldown must run
/// out. The day change and the end of the cooldown are judged by the time server, so that a device clock set
/// forward does not bring the gift back early. Draws its buttons in the free-diamond popup and the badges
/// that announce a waiting gift.
/// </summary>
public sealed class GetFreeCoin : MonoBehaviour
{
    public const string ScreenName = "FreeDiamondsPopup";
    public const string TimePath = "/index.php?index=get_time";

    // Seconds since 1970 beyond which the calendar ends (with two days to spare for any time zone).
    static readonly double LatestSeconds = (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds - 2 * 86400;

    public GameObject freeCashButton = null!;
    public GameObject watchAdsButton = null!;
    public GameObject[] notification = [];
    public GameObject watchAdsLabel = null!;
    public Text watchAdsRemaining = null!;
    public bool cooldown { get; private set; }
    public Coroutine? cooldowing;
    /// <summary>The server time of the last successful request.</summary>
    public DateTime currentTime;

    /// <summary>A fetch has succeeded since the game last came to the front; claims wait for one.</summary>
    public bool serverTimeKnown { get; private set; }

    // Game time at the last successful fetch: the server's clock is taken on from there, whatever the
    // device clock does meanwhile.
    double fetchedAt;
    public TimeRequest? www;
    public WaitForSeconds waitForSeconds = null!;
    public required SoundManagerSO soundManagerSO;
    public required ActionChannelSO onInterstitialReq;
    public required DataManager dataManager;
    public required GameManager gameManager;

    /// <summary>The configured host of the time server (it may name the stand-in).</summary>
    public string timeServerHost = "";
    public TimeSpan timeLimit = TimeSpan.FromSeconds(10);
    public GameObject? popup;
    public Text? amount;

    /// <summary>Argument of the reward notice.</summary>
    public string DiamondValue { get; set; } = "";

    FreeCoinData data => dataManager.DatabaseSO.freeCoinData;

    FreeCoinConfig config => dataManager.DatabaseSO.freeCoinConfig;

    bool atLimit => data.watchAds == config.watchAdLimited;

    static InputAction backAction => InputManagement.GameControl.MenuActions.ShopeeClose;

    protected override void OnEnable() => backAction.performed += Close_performed;

    protected override void OnDisable() => backAction.performed -= Close_performed;

    protected override void Start()
    {
        waitForSeconds = new WaitForSeconds(1f);
        if (amount is not null) amount.text = "+" + config.diamondBonus.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(waitForDownload());
    }

    protected override void OnDestroy() => www?.Dispose();

    protected override void OnApplicationPause(bool pause)
    {
        // Time in the background is not game time: the server's clock must be asked again.
        serverTimeKnown = false;
        if (!pause)
        {
            StartCoroutine(waitForDownload());
            return;
        }
        // The next redraw restarts the countdown from the saved date of the last video.
        if (!cooldown) return;
        if (cooldowing is not null) StopCoroutine(cooldowing);
        cooldowing = null;
        cooldown = false;
    }

    void Close_performed(InputAction.CallbackContext context)
    {
        if (context.performed && popup is not null && popup.activeSelf) ShowPopup(false);
    }

    public void ShowPopup(bool show)
    {
        if (popup is null) return;
        if (show)
        {
            InputManagement.Open("ShopeeClose");
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
            popup.SetActive(true);
            Tracking.instance?.UI_Interaction(ScreenName, "OpenPopup");
            return;
        }
        popup.SetActive(false);
        InputManagement.Close("ShopeeClose");
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
    }

    /// <summary>A time fetch still waits for its answer.</summary>
    public bool fetching => www is not null;

    IEnumerator waitForDownload()
    {
        www?.Dispose();
        var host = TimeService.Resolve(timeServerHost);
        var request = TimeRequest.Get(host is null ? null : host.TrimEnd('/') + TimePath, timeLimit);
        www = request;
        while (!request.isDone) yield return null;
        // A newer fetch has taken over; its answer decides.
        if (www != request) yield break;
        www = null;
        Initialize(request);
    }

    void Initialize(TimeRequest request)
    {
        request.Dispose();
        if (request.success && TryReadServerTime(request.text, out var now))
        {
            currentTime = now;
            fetchedAt = Time.time;
            serverTimeKnown = true;
            // Day and month only: a claim on the same date of another year does not count as a new day.
            var claimed = LocalDateText.Parse(data.lastTimeGetFree);
            if (claimed.Day != currentTime.Day || claimed.Month != currentTime.Month) data.free = true;
            if (atLimit && WholeSeconds(currentTime - LocalDateText.Parse(data.lastTimeWatchAd)) >= config.cooldownPerAds)
            {
                data.watchAds = 0;
                StopCooldown();
            }
        }
        FreeCashValidate();
    }

    /// <summary>The server's clock now: its last answer taken on by the game time since.</summary>
    public DateTime ServerNow => currentTime.AddSeconds(Time.time - fetchedAt);

    /// <summary>
    /// The time server's answer, a decimal number of seconds since 1970-01-01 00:00:00 UTC, as local time.
    /// False for anything else, for 0 (what a failing server answers) and for a time past the calendar.
    /// </summary>
    public static bool TryReadServerTime(string? body, out DateTime local)
    {
        local = default;
        if (body is null) return false;
        var text = body.AsSpan().Trim();
        if (text.Length is 0 or > 32) return false;
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)) return false;
        if (!double.IsFinite(seconds) || seconds <= 0 || seconds > LatestSeconds) return false;
        local = DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();
        return true;
    }

    public void FreeCashValidate()
    {
        bool free = data.free;
        freeCashButton.SetActive(free);
        foreach (var badge in notification) badge.SetActive(free);
        watchAdsButton.SetActive(!free);
        bool limited = atLimit;
        watchAdsLabel.SetActive(!limited);
        watchAdsRemaining.gameObject.SetActive(limited);
        // Claims are stamped with the server's clock, so they wait for its answer.
        if (freeCashButton.GetComponent<Button>() is { } gift) gift.interactable = serverTimeKnown;
        if (watchAdsButton.GetComponent<Button>() is { } button) button.interactable = !limited && serverTimeKnown;
        if (limited && !cooldown) cooldowing = StartCoroutine(Cooldown());
    }

    public void GetFreeCash()
    {
        if (!data.free || !serverTimeKnown) return;
        data.free = false;
        data.lastTimeGetFree = LocalDateText.Print(ServerNow);
        gameManager.SetDiamond(config.diamondBonus);
        DiamondValue = config.diamondBonus.ToString(CultureInfo.InvariantCulture);
        FreeCashValidate();
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Rewarded);
        Notification.instance?.Warning(WarningType.PurchasingDiamond, this);
    }

    public void WatchAdsFreeCash()
    {
        // During the cooldown a video would pay nothing, so none is asked for.
        if (atLimit || !serverTimeKnown) return;
        onInterstitialReq.RaiseEvent(() =>
        {
            if (atLimit || !serverTimeKnown) return;
            data.watchAds++;
            if (atLimit) data.lastTimeWatchAd = LocalDateText.Print(ServerNow);
            gameManager.SetDiamond(config.diamondBonus);
            DiamondValue = config.diamondBonus.ToString(CultureInfo.InvariantCulture);
            Notification.instance?.Warning(WarningType.PurchasingDiamond, this);
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Rewarded);
            FreeCashValidate();
            Tracking.instance?.Ads_Impress("reward", "GetFreeDiamond");
        });
    }

    IEnumerator Cooldown()
    {
        cooldown = true;
        // Judged by the server's clock, which the device clock cannot move.
        while (!serverTimeKnown) yield return null;
        long elapsed = WholeSeconds(ServerNow - LocalDateText.Parse(data.lastTimeWatchAd));
        int left = (int)Math.Clamp(config.cooldownPerAds - elapsed, 0, config.cooldownPerAds);
        while (true)
        {
            if (left < 1)
            {
                cooldown = false;
                cooldowing = null;
                data.watchAds = 0;
                FreeCashValidate();
                yield break;
            }
            watchAdsRemaining.text = GameUtilities.DateTime.Convert(left);
            yield return waitForSeconds;
            left--;
        }
    }

    void StopCooldown()
    {
        if (cooldowing is not null) StopCoroutine(cooldowing);
        cooldowing = null;
        cooldown = false;
    }

    static long WholeSeconds(TimeSpan span) => (long)Math.Round(span.TotalSeconds, MidpointRounding.ToEven);
}
