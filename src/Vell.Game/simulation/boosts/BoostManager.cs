using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// The restaurant's income multiplier: item boosts from the inventory add up, the ad boost and the online pack
/// multiply them. Drives the countdown, the boost popup and the badge on the main screen. Without the screens
/// (simulation tests) the multiplier and the countdown work the same and nothing is drawn.
/// </summary>
public sealed class BoostManager : MonoBehaviour
{
    public const string ScreenName = "BoostPopup";
    public const string OnlinePack = Boosts.OnlinePack;

    public static BoostManager? instance { get => RunState.Current.One<BoostManager>(); private set => RunState.Current.One<BoostManager>() = value; }

    /// <summary>The restaurant's boosts, whose rules this shows; set by the scene's builder.</summary>
    public Boosts boosts = null!;

    /// <summary>The whole-number factor applied to every sale; 1 when no boost runs.</summary>
    public int totalEffective => boosts.Effective;
    public int totalRemaining => boosts.Remaining;

    /// <summary>Raised when a boost item is used or a video boost is earned.</summary>
    public Action? onBoostUsed;
    public bool boosting { get; private set; }
    /// <summary>
    /// Each turn of Boosting takes one off every counter, so this wait has to stay at one second.
    /// </summary>
    public WaitForSeconds waitForSeconds = new(1f);
    public DataManager dataManager = null!;
    public SoundManagerSO? soundManagerSO;
    public ActionChannelSO? onInterstitialReq;

    /// <summary>The icon of each item multiplier.</summary>
    public List<(string sprite, int effective)> spriteBoost = new();
    /// <summary>One slot per running item boost; each slot's second child holds the icon.</summary>
    public List<GameObject> boostItem = new();
    public Image? boostBorder;
    public GameObject? boostVFX;
    public Image? nextBoostFill;
    public Image? currentBoostFill;
    public Text? boostDescription;
    public LocalizeStringEvent? boostDescriptionEvent;
    public Text? inventoryEffective;
    public Text? mainScreenEffective;
    public Text? inventoryRemaining;
    public Text? mainScreenRemaining;
    public LocalizeStringEvent? mainScreenRemainingEvent;
    public LocalizedString BoostLs = new();
    public LocalizedString UnlimitedLs = new();
    public GameObject? targetPopup;
    public GameObject? enablePanel;
    public GameObject? disablePanel;

    /// <summary>Arguments of the ad offer sentence: the ad multiplier, and the time one more ad adds.</summary>
    public string BoostDescription1 { get; set; } = "";
    public string BoostDescription2 { get; set; } = "";

    BoostData boostData => dataManager.ConfigSO.Restaurant.BoostData;

    BoostConfig config => dataManager.ConfigSO.SharedSO.BoostConfig;

    bool ownsOnlinePack => boosts.OwnsOnlinePack;

    /// <summary>
    /// The popup stands for the whole set of widgets: when it is assigned, the drawing methods take
    /// the other fields as assigned too.
    /// </summary>
    bool hasScreens => targetPopup is not null;

    static InputAction backAction => InputManagement.GameControl.MenuActions.BoostClose;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnEnable() => backAction.performed += BoostClose_performed;

    protected override void OnDisable() => backAction.performed -= BoostClose_performed;

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the manager still in use.
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool pause)
    {
        // Only the return to the front matters. The null test covers a return before any
        // restaurant data is there to work on.
        if (pause || dataManager?.ConfigSO.Restaurant.BoostData is null) return;
        OfflineTimeCalculate();
        TotalEffectiveCompute();
    }

    void BoostClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && targetPopup is not null && targetPopup.activeSelf) ShowPopup(false);
    }

    /// <summary>Called by the wallet at restaurant start.</summary>
    public void Initialize()
    {
        // Time away comes off first, so that expired boosts are gone before the multiplier is
        // summed. The ad offer is drawn last because ShowBoosts does not touch its sentence or
        // bars.
        OfflineTimeCalculate();
        TotalEffectiveCompute();
        AdBoostPopupDisplay();
    }

    public void TotalEffectiveCompute()
    {
        boosts.Compute();
        if (totalRemaining >= 1 && !boosting) StartCoroutine(Boosting());
        ShowBoosts();
    }

    void ShowBoosts()
    {
        if (!hasScreens) return;
        var running = boostData.boosts;
        for (int i = 0; i < boostItem.Count; i++)
        {
            bool shown = i < running.Count;
            boostItem[i].SetActive(shown);
            if (shown) boostItem[i].transform.GetChild(1).gameObject.GetComponent<Image>()!.sprite = SpriteOf(running[i].effective);
        }
        bool adBoost = boostData.RemainingBoostCount > 0;
        boostBorder!.enabled = adBoost;
        boostVFX!.SetActive(adBoost);

        mainScreenEffective!.transform.parent!.gameObject.SetActive(totalEffective > 1);
        string factor = "x" + totalEffective.ToString(CultureInfo.InvariantCulture);
        inventoryEffective!.text = factor;
        mainScreenEffective.text = factor;

        if (totalRemaining == 0 && ownsOnlinePack) inventoryRemaining!.text = UnlimitedLs.GetLocalizedString();
        if (boosting) mainScreenRemainingEvent!.enabled = false;
        else if (!mainScreenRemainingEvent!.enabled)
        {
            mainScreenRemainingEvent.StringReference = BoostLs;
            mainScreenRemainingEvent.enabled = true;
            mainScreenRemainingEvent.RefreshString();
        }
        bool anyBoost = totalRemaining > 0 || ownsOnlinePack;
        enablePanel!.SetActive(anyBoost);
        disablePanel!.SetActive(!anyBoost);
    }

    // A multiplier with no picture of its own gets an empty one.
    string? SpriteOf(int effective)
    {
        foreach (var (sprite, value) in spriteBoost)
            if (value == effective) return sprite;
        return null;
    }

    IEnumerator Boosting()
    {
        boosting = true;
        while (totalRemaining >= 1)
        {
            boosts.Tick();
            AdBoostPopupDisplay();
            if (hasScreens)
            {
                string left = GameUtilities.DateTime.Convert(totalRemaining);
                inventoryRemaining!.text = left;
                mainScreenRemaining!.text = left;
            }
            yield return waitForSeconds;
            if (totalRemaining == 0)
            {
                boosts.EndExpired();
                TotalEffectiveCompute();
            }
        }
        boosting = false;
        // The label goes back to its idle text once nothing counts down.
        ShowBoosts();
    }

    /// <summary>Adds an item boost from the inventory, or lengthens the running one of the same multiplier.</summary>
    public void AddBoostItem(Boost boost)
    {
        boosts.AddItem(boost);
        TotalEffectiveCompute();
        onBoostUsed?.Invoke();
    }

    public void WatchAdBoost()
    {
        onInterstitialReq?.RaiseEvent(() =>
        {
            boosts.AddAdTime();
            TotalEffectiveCompute();
            AdBoostPopupDisplay();
            onBoostUsed?.Invoke();
            Tracking.instance?.Ads_Impress("reward", "BoostIncome");
        });
        Tracking.instance?.UI_Interaction(ScreenName, "WatchAdsBoost");
    }

    public void ShowPopup(bool show)
    {
        if (targetPopup is null) return;
        if (show)
        {
            InputManagement.Open("BoostClose");
            soundManagerSO?.RequestPlay(SoundManagerSO.AudioType.Popup);
            targetPopup.SetActive(true);
            return;
        }
        targetPopup.SetActive(false);
        InputManagement.Close("BoostClose");
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
    }

    public void AdBoostPopupDisplay()
    {
        if (!hasScreens) return;
        int r = boostData.RemainingBoostCount, d = config.boostIncomeDuration, m = config.boostIncomeMaxDuration;
        BoostDescription1 = ((float)config.boostIncomeEffective).ToString(CultureInfo.CurrentCulture);
        // Near the cap an ad adds less than its full duration: with d = 30, m = 120 and r = 100
        // the offer says 20. Both arguments must be set before the refresh below.
        BoostDescription2 = GameUtilities.DateTime.Convert(Math.Min(d, m - r));
        boostDescriptionEvent!.RefreshString();
        // The cast prevents whole-number division, which would give 0 for every part-filled bar.
        // With d = 30, r = 60 and m = 120 the bars stand at 0.75 and 0.5.
        nextBoostFill!.fillAmount = (float)(d + r) / m;
        currentBoostFill!.fillAmount = (float)r / m;
    }

    /// <summary>Takes the time since the last save off every boost; a clock set back takes nothing off.</summary>
    public void OfflineTimeCalculate()
    {
        boosts.TakeAway(GameUtilities.DateTime.Offline(dataManager.ConfigSO.Restaurant.dateTime));
    }
}
