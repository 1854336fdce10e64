using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.UI;
using Vell.Model;

/// <summary>
/// Where the next kitchen floor is built: the offer of a floor for cash or diamonds, or every few floors a
/// barrier whose timed works process (shortened by ads, skipped with diamonds) must run before building goes on.
/// </summary>
public sealed class BarrierController : MonoBehaviour
{
    public BarrierData barrierData = null!;
    public bool processRunning { get; private set; }
    public Coroutine? processing;
    public WaitForSeconds waiting = null!;

    /// <summary>The diamond price being confirmed, the argument of the confirmation texts.</summary>
    public string DiamondValue { get; set; } = "";

    public GameObject barrierEnabled = null!;
    public GameObject barrierDisable = null!;
    public string buttonEnableSprite { get; private set; } = PopupKit.EnableSprite;
    public string buttonDisableSprite { get; private set; } = PopupKit.DisableSprite;

    public Image unlockCashButton = null!;
    public Text kitchenPriceCashText = null!;
    public Text kitchenPriceDiamondText = null!;
    public GameObject unlockButtonDiamond = null!;

    /// <summary>The two diamond prices' buttons, grey while the wallet cannot pay them.</summary>
    public Image? unlockDiamondImage, skipDiamondImage;

    /// <summary>Opens the shop at its diamonds: the way on when a diamond price is out of reach.</summary>
    public VoidChannelSO? onDiamondShopReq;

    public Text processTimeText = null!;
    public Text barrierPriceText = null!;
    public Image unlockButtonImage = null!;
    public GameObject lockedContent = null!;

    public Text diamondText = null!;
    public Text remainingText = null!;
    public Text reduceTimeText = null!;
    public Image processFillBar = null!;
    public GameObject processContent = null!;

    public GameObject unlocked = null!;
    public GameObject? tutorial_1;
    public Rating? rating;
    public SoundManagerSO soundManagerSO = null!;
    public ActionChannelSO onInterstitialReq = null!;
    public GameManager gameManager = null!;

    RestaurantModel model => gameManager.model;

    Formulas gameProcess => model.Formulas;

    KitchenConfig kitchenConfig => model.Configuration.KitchenConfig;

    int floors => gameManager.kitchenController.Count;

    /// <summary>Called by the wallet at restaurant start, after the floors are built.</summary>
    public void Initialize()
    {
        waiting = new WaitForSeconds(1f);
        gameManager.onCashChange += OnCashChange;
        gameManager.onIdleCashChange += OnIdleCashChange;
        gameManager.onDiamondChange += OnDiamondChange;
        barrierData = model.Configuration.Restaurant.BarrierData;
        MendRecord();
        ApplyTimeAway();
        Refresh();
        bool firstFloorPending = !gameManager.IsDoneTutorial(1);
        tutorial_1?.SetActive(firstFloorPending);
        if (firstFloorPending) Tracking.instance?.Tutorial_Start("Step1");
    }

    protected override void OnDestroy()
    {
        if (gameManager is null || barrierData is null) return;
        gameManager.onCashChange -= OnCashChange;
        gameManager.onIdleCashChange -= OnIdleCashChange;
        gameManager.onDiamondChange -= OnDiamondChange;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause && barrierData is not null) ApplyTimeAway();
    }

    // ---- prices ----

    double FloorCashPrice => gameProcess.GetFloorPrice(floors);

    int FloorDiamondPrice => gameProcess.GetFloorPrice(floors, model.Configuration.Restaurant.idleCash);

    double StartPrice => gameProcess.GetFloorPrice(floors) / kitchenConfig.unlockBarrierFactor;

    Barrier[] table => model.Configuration.SharedSO.barrier;

    /// <summary>The barrier that blocks the current number of floors; a count past the table uses its nearest entry.</summary>
    Barrier CurrentBarrier
    {
        get
        {
            int k = kitchenConfig.barrierStep == 0 ? 0 : floors / kitchenConfig.barrierStep;
            if (table.Length == 0) throw new InvalidOperationException("No barrier entry: the configuration holds no barriers.");
            if (k >= 1 && k <= table.Length) return table[k - 1];
            Debug.LogWarning($"No barrier entry for {floors} floors: the configuration holds {table.Length} barriers; the nearest is used.");
            return table[Math.Clamp(k, 1, table.Length) - 1];
        }
    }

    /// <summary>
    /// A waiting barrier record that names no barrier of the table (an edited save, or a new barrierStep)
    /// would block the stack for good: the next barrier moves to the next multiple of barrierStep above the
    /// floor count.
    /// </summary>
    void MendRecord()
    {
        int step = kitchenConfig.barrierStep, next = barrierData.nextBarrierFloor;
        if (barrierData.state == BarrierState.Process || step <= 0 || next >= kitchenConfig.maxFloor) return;
        int k = next / step;
        if (next % step == 0 && next >= floors && k >= 1 && k <= table.Length) return;
        barrierData.nextBarrierFloor = (floors / step + 1) * step;
        Debug.LogWarning($"The saved barrier at {next} floors names no barrier for {floors} floors and a step of {step}; the next barrier is at {barrierData.nextBarrierFloor} floors.");
    }

    /// <summary>Diamonds that finish the works now: the share of time left, always rounded up.</summary>
    public static int SkipPrice(int unlockRemaining, int unlockDuration, int diamondToUnlock)
    {
        float share = (float)unlockRemaining / unlockDuration;
        return (int)MathF.Ceiling(share * diamondToUnlock);
    }

    bool OfferShown => barrierData.state != BarrierState.Unlocked && floors < kitchenConfig.maxFloor && floors != barrierData.nextBarrierFloor;

    // ---- drawing ----

    public void Refresh()
    {
        bool offer = OfferShown;
        barrierEnabled.SetActive(offer);
        barrierDisable.SetActive(floors < kitchenConfig.maxFloor && !offer);

        if (offer)
        {
            double price = FloorCashPrice;
            kitchenPriceCashText.text = GameUtilities.Currencies.Convert(price);
            SetLook(unlockCashButton, price <= Cash);
            ShowDiamondOffer(model.Configuration.Restaurant.idleCash);
            return;
        }
        if (floors >= kitchenConfig.maxFloor) return;

        switch (barrierData.state)
        {
            case BarrierState.Locked:
                lockedContent.SetActive(true);
                processContent.SetActive(false);
                unlocked.SetActive(false);
                double start = StartPrice;
                barrierPriceText.text = GameUtilities.Currencies.Convert(start);
                processTimeText.text = GameUtilities.DateTime.Convert(CurrentBarrier.unlockDuration);
                SetLook(unlockButtonImage, start <= Cash);
                break;
            case BarrierState.Process:
                lockedContent.SetActive(false);
                processContent.SetActive(true);
                unlocked.SetActive(false);
                reduceTimeText.text = "-" + GameUtilities.DateTime.Convert(CurrentBarrier.reduceProcessTime);
                if (!processRunning) processing = StartCoroutine(Processing());
                break;
            case BarrierState.Unlocked:
                lockedContent.SetActive(false);
                processContent.SetActive(false);
                unlocked.SetActive(true);
                break;
        }
    }

    double Cash => model.Database.cash;

    void SetLook(Image button, bool affordable) => PopupKit.SetLook(button, affordable, buttonEnableSprite, buttonDisableSprite);

    double Diamonds => model.Database.diamond;

    void ShowDiamondOffer(double idleCash)
    {
        bool shown = idleCash > 0;
        unlockButtonDiamond.SetActive(shown);
        if (!shown) return;
        int price = gameProcess.GetFloorPrice(floors, idleCash);
        kitchenPriceDiamondText.text = Plain(price);
        DiamondLook(unlockDiamondImage, price <= Diamonds);
    }

    // Grey and flat as an unaffordable cash price is; the deep diamond blue only when the wallet pays it.
    static void DiamondLook(Image? button, bool affordable)
    {
        if (button is not null) PopupKit.SetPriceLook(button, affordable, Palette.diamondFill);
    }

    /// <summary>The diamonds changed: the diamond prices' looks follow.</summary>
    public void OnDiamondChange()
    {
        if (barrierEnabled.activeSelf) ShowDiamondOffer(model.Configuration.Restaurant.idleCash);
        else if (processContent.activeSelf) ShowSkipLook();
    }

    void ShowSkipLook()
    {
        var barrier = CurrentBarrier;
        DiamondLook(skipDiamondImage, SkipPrice(barrierData.unlockRemaining, barrier.unlockDuration, barrier.diamondToUnlock) <= Diamonds);
    }

    static string Plain(int value) => value.ToString(CultureInfo.CurrentCulture);

    public void OnCashChange(double cash)
    {
        if (barrierEnabled.activeSelf)
            SetLook(unlockCashButton, FloorCashPrice <= cash);
        else if (barrierDisable.activeSelf && barrierData.state == BarrierState.Locked)
            SetLook(unlockButtonImage, StartPrice <= cash);
    }

    public void OnIdleCashChange(double idleCash)
    {
        if (barrierEnabled.activeSelf) ShowDiamondOffer(idleCash);
    }

    // ---- the floor offer ----

    public void UnlockKitchenWithCoin()
    {
        double price = FloorCashPrice;
        if (Cash < price) return;
        gameManager.UnlockKitchen();
        gameManager.SetCash(-price);
        if (gameManager.IsDoneTutorial(1)) return;
        gameManager.TutorialDone(1);
        tutorial_1?.SetActive(false);
        Tracking.instance?.Tutorial_Done("Step1");
    }

    public void UnlockKitchenWithDiamond()
    {
        int price = FloorDiamondPrice;
        if (price <= Diamonds)
        {
            DiamondValue = Plain(price);
            Notification.instance!.Confirm(() =>
            {
                gameManager.UnlockKitchen();
                gameManager.SetDiamond(-price);
            }, ConfirmType.UnlockKitchenWithDiamond, this);
        }
        else NotEnoughDiamonds();
    }

    // ---- the barrier ----

    public void StartProcess()
    {
        double price = StartPrice;
        if (Cash < price) return;
        gameManager.SetCash(-price);
        barrierData.unlockRemaining = CurrentBarrier.unlockDuration;
        barrierData.state = BarrierState.Process;
        Refresh();
    }

    IEnumerator Processing()
    {
        processRunning = true;
        var barrier = CurrentBarrier;
        float total = barrier.unlockDuration;
        while (true)
        {
            if (barrierData.unlockRemaining < 1)
            {
                ProcessDone();
                yield break;
            }
            float share = barrierData.unlockRemaining / total;
            remainingText.text = GameUtilities.DateTime.Convert(barrierData.unlockRemaining);
            diamondText.text = Plain((int)MathF.Ceiling(share * barrier.diamondToUnlock));
            ShowSkipLook();
            processFillBar.fillAmount = share;
            if (barrierData.unlockRemaining > 0) barrierData.unlockRemaining--;
            yield return waiting;
        }
    }

    public void ReduceProcess()
    {
        onInterstitialReq.RaiseEvent(() =>
        {
            // The reward may arrive after the works ended by themselves; it must not finish them twice.
            if (barrierData.state != BarrierState.Process) return;
            barrierData.unlockRemaining = Math.Max(0, barrierData.unlockRemaining - CurrentBarrier.reduceProcessTime);
            remainingText.text = GameUtilities.DateTime.Convert(barrierData.unlockRemaining);
            if (barrierData.unlockRemaining == 0)
            {
                StopProcessing();
                ProcessDone();
            }
            Tracking.instance?.Ads_Impress("reward", "ReduceBarrierProcess");
        });
    }

    public void UnlockBarrierWithDiamond()
    {
        var barrier = CurrentBarrier;
        int price = SkipPrice(barrierData.unlockRemaining, barrier.unlockDuration, barrier.diamondToUnlock);
        if (Diamonds < price)
        {
            NotEnoughDiamonds();
            return;
        }
        DiamondValue = Plain(price);
        Notification.instance!.Confirm(() =>
        {
            // The countdown goes on while the question is open; if it finished meanwhile, nothing is owed.
            if (barrierData.state != BarrierState.Process) return;
            gameManager.SetDiamond(-price);
            StopProcessing();
            ProcessDone();
        }, ConfirmType.RemoveBarrierWithDiamond, this);
    }

    void StopProcessing()
    {
        if (processing is not null) StopCoroutine(processing);
        processing = null;
        processRunning = false;
    }

    void ProcessDone()
    {
        barrierData.nextBarrierFloor += kitchenConfig.barrierStep;
        barrierData.state = BarrierState.Unlocked;
        processRunning = false;
        processing = null;
        Refresh();
    }

    public void UnlockBarrierFinal()
    {
        barrierData.state = BarrierState.Locked;
        unlocked.SetActive(false);
        Refresh();
        if (barrierData.nextBarrierFloor == 2 * kitchenConfig.barrierStep) rating?.Show(true);
    }

    void ApplyTimeAway()
    {
        if (barrierData.state != BarrierState.Process) return;
        // A clock set back is no time away: the works must not grow longer than they were.
        int away = Math.Max(0, GameUtilities.DateTime.Offline(model.Configuration.Restaurant.dateTime));
        barrierData.unlockRemaining = away <= barrierData.unlockRemaining ? barrierData.unlockRemaining - away : 0;
    }

    // Not only a word: the question's answer opens the shop at its diamonds.
    void NotEnoughDiamonds()
    {
        Notification.instance!.Confirm(() => onDiamondShopReq?.RaiseEvent(), ConfirmType.GetDiamonds);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Notification);
    }
}
