using System.Collections;
using Vell.Channels;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The daily reward: every completed date check runs the daily check and offers what it grants; a failed
/// check shows the no-connection panel. Also shows the schedule with the rewards already collected struck through.
/// </summary>
public sealed class RewardPopup : MonoBehaviour
{
    public const string ScreenName = "RewardPopup";

    public SoundManagerSO? soundManagerSO;
    public required DateTimeChannelSO onDateRecieved;
    public required BoolChannelSO showDailyRewardInfoPopup;
    public DateTimeChannelSO? onRewardCollected;
    public required RewardSO rewardSO;
    public GameObject DailyRewardInfoPopup = null!;
    public GameObject[] DailyRewardInfoDays = [];
    /// <summary>The parts of each day of the schedule, as the builder made them.</summary>
    public Day[] dayParts = [];
    public GameObject popup = null!;
    public GameObject connectionFailedPopup = null!;
    public Text rewardButtonTitle = null!;
    public Text rewardButtonText = null!;
    public Image rewardButtonTitleIcon = null!;
    public RewardSO.Reward? reward;
    public bool isDailyPopupInitialized { get; private set; }
    public Inventory? inventory;
    public CoinItemPool? coinItemPool;
    public GameManager? gameManager;
    /// <summary>The table that holds the rewards' names.</summary>
    public string rewardTable = "Rewards";
    public WaitForSeconds waitForSeconds = new(1f);
    bool offered;
    bool failedPanelWaiting;

    static GameControls.MenuActionsMap menu => InputManagement.GameControl.MenuActions;

    protected override void OnEnable()
    {
        onDateRecieved.OnEventRaised += RewardControl;
        showDailyRewardInfoPopup.OnEventRaised += DailyRewardInfoPopupShow;
        menu.RewardClose.performed += RewardClose_performed;
        menu.DailyRewardInfoClose.performed += DailyRewardInfoClose_performed;
        menu.ConnectionFailedClose.performed += ConnectionFailedClose_performed;
    }

    protected override void OnDisable()
    {
        onDateRecieved.OnEventRaised -= RewardControl;
        showDailyRewardInfoPopup.OnEventRaised -= DailyRewardInfoPopupShow;
        menu.RewardClose.performed -= RewardClose_performed;
        menu.DailyRewardInfoClose.performed -= DailyRewardInfoClose_performed;
        menu.ConnectionFailedClose.performed -= ConnectionFailedClose_performed;
    }

    void RewardClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && popup.activeSelf) btn_GetReward();
    }

    void DailyRewardInfoClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && DailyRewardInfoPopup.activeSelf) DailyRewardInfoPopupShow(false);
    }

    void ConnectionFailedClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && connectionFailedPopup.activeSelf) CloseConnectionFailedPopup();
    }

    public void RewardControl(System.DateTime date)
    {
        if (date == System.DateTime.MinValue)
        {
            Show(false);
            return;
        }
        // A reward on offer (shown or about to be) stays on offer until collected: a later check of the same
        // run would otherwise replace it with an empty one and the collect button would grant nothing.
        if (offered) return;
        reward = rewardSO.DailyCheck(date, out bool isThereReward);
        if (!isThereReward) return;
        offered = true;
        rewardButtonTitle.text = new LocalizedString(rewardTable, reward.RewardName).GetLocalizedString();
        rewardButtonTitleIcon.sprite = reward.RewardIcon;
        rewardButtonText.text = GameUtilities.Currencies.Convert(reward.RewardAmount);
        rewardButtonText.outline = false;
        rewardButtonText.color = reward.RewardType switch
        {
            RewardType.Coin => rewardSO.coinColor,
            RewardType.Diamond => rewardSO.diamondColor,
            RewardType.Boost => rewardSO.boostColor,
            _ => throw new NotImplementedException($"Reward type {reward.RewardType} is not implemented."),
        };
        Show(true);
    }

    public void Show(bool isThereConnection) => StartCoroutine(ShowSequence(isThereConnection));

    IEnumerator ShowSequence(bool isThereConnection)
    {
        yield return waitForSeconds;
        // One no-connection panel waiting is enough, however many checks fail meanwhile.
        if (!isThereConnection)
        {
            if (failedPanelWaiting) yield break;
            failedPanelWaiting = true;
        }
        PopupQueue.Request(this, () => Open(isThereConnection));
    }

    void Open(bool isThereConnection)
    {
        if (!isThereConnection) failedPanelWaiting = false;
        var panel = isThereConnection ? popup : connectionFailedPopup;
        if (panel.activeSelf || isThereConnection && reward is null) return;
        if (isThereConnection) InputManagement.Open("RewardClose");
        else InputManagement.Open("ConnectionFailedClose");
        soundManagerSO?.RequestPlay(SoundManagerSO.AudioType.Popup);
        panel.SetActive(true);
    }

    /// <summary>The only way out of the popup is to collect, by its button or the back key.</summary>
    public void btn_GetReward()
    {
        if (reward is null) return;
        switch (reward.RewardType)
        {
            case RewardType.Boost:
                Close(RewardType.Boost, reward.RewardAmount, reward.ItemPrefab, false);
                // The schedule's own item stays untouched: the inventory keeps what it is given.
                inventory?.Add(new Item { duration = reward.item.duration, effective = reward.item.effective, itemCount = reward.item.itemCount });
                break;
            case RewardType.Diamond:
                Close(RewardType.Diamond, reward.RewardAmount, reward.ItemPrefab, false);
                gameManager?.SetDiamond(reward.RewardAmount);
                break;
            case RewardType.Coin:
                // The cash is credited with the flight, at once.
                Close(RewardType.Coin, reward.RewardAmount, reward.ItemPrefab, true);
                break;
            default:
                throw new NotImplementedException($"Reward type {reward.RewardType} is not implemented.");
        }
        reward = null;
        offered = false;
        rewardSO.SaveToFile();
        // Diamonds and items live in the player's file: saved now, as the coins' flight saves the cash.
        gameManager?.model.Saves.Request();
        onRewardCollected?.RaiseEvent(rewardSO.LastTimeRewarded);
    }

    public void Close(RewardType type, double amount, GameObject? template, bool isCoin)
    {
        InputManagement.Close("RewardClose");
        if (coinItemPool is not null && template is not null) coinItemPool.Pool(type, amount, template, isCoin);
        popup.SetActive(false);
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup_Rewarded");
    }

    public void DailyRewardInfoPopupShow(bool value)
    {
        if (!value)
        {
            if (!DailyRewardInfoPopup.activeSelf) return;
            DailyRewardInfoPopup.SetActive(false);
            InputManagement.Close("DailyRewardInfoClose");
            return;
        }
        if (DailyRewardInfoPopup.activeSelf) return;
        if (!isDailyPopupInitialized)
        {
            isDailyPopupInitialized = true;
            for (int i = 0; i < dayParts.Length; i++)
            {
                var day = dayParts[i];
                var r = rewardSO.GetReward(i);
                day.value.text = GameUtilities.Currencies.Convert(r.RewardAmount);
                day.valueIcon.sprite = r.RewardIcon;
                day.icon.sprite = r.RewardIcon;
                day.overLine.SetActive(rewardSO.IsRewardCollected(i));
            }
        }
        InputManagement.Open("DailyRewardInfoClose");
        soundManagerSO?.RequestPlay(SoundManagerSO.AudioType.Popup);
        DailyRewardInfoPopup.SetActive(true);
    }

    public void CloseConnectionFailedPopup()
    {
        InputManagement.Close("ConnectionFailedClose");
        connectionFailedPopup.SetActive(false);
    }

    /// <summary>One day of the schedule: its panel, the amount with its small icon, the big icon, the strike once collected.</summary>
    public sealed record Day(GameObject panel, Text value, Image valueIcon, Image icon, GameObject overLine);
}
