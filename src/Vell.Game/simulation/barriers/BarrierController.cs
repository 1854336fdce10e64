/*
 * Runs the next-floor spot: it shows prices, takes cash or diamonds, and counts down a barrier's
 * works. The saved barrierData.state goes from Locked to Process to Unlocked and back to Locked,
 * while FloorBarrier supplies the prices and rules. Initialize must come first, as it sets
 * barrierData and attaches the wallet handlers. Refresh redraws everything from the current state
 * and starts the countdown when works are running; the wallet handlers update just the affected
 * buttons and the diamond offer. Countdown, ad and diamonds all finish the works through
 * ProcessDone.
 */
using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.UI;
using Vell.Model;

namespace Vell.Simulation;

/// <summary>
/// Where the next kitchen floor is built: the offer of a floor for cash or diamonds, or every few floors a
/// barrier whose timed works process (shortened by ads, skipped with diamonds) must run before building goes on.
/// </summary>
public sealed class BarrierController : MonoBehaviour
{
    /// <summary>
    /// Null until Initialize; OnDestroy and OnApplicationPause take null to mean that nothing has
    /// been set up yet.
    /// </summary>
    public BarrierData barrierData = null!;
    /// <summary>
    /// True from the countdown's first step until StopProcessing or ProcessDone. Refresh relies on
    /// it to keep a single countdown alive.
    /// </summary>
    public bool processRunning { get; private set; }
    public Coroutine? processing;
    public WaitForSeconds waiting = null!;

    /// <summary>The diamond price being confirmed, the argument of the confirmation texts.</summary>
    public string DiamondValue { get; set; } = "";

    /// <summary>
    /// The active flags of these two sections also tell the wallet handlers which prices are on
    /// view.
    /// </summary>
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
    public required SoundManagerSO soundManagerSO;
    public required ActionChannelSO onInterstitialReq;
    public required GameManager gameManager;

    RestaurantModel model => gameManager.model;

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
        // The record is mended and the time away taken off before Refresh, because Refresh may
        // start the countdown, which draws and lowers the remaining time at once.
        MendRecord();
        ApplyTimeAway();
        Refresh();
        bool firstFloorPending = !gameManager.IsDoneTutorial(1);
        tutorial_1?.SetActive(firstFloorPending);
        if (firstFloorPending) Tracking.instance?.Tutorial_Start("Step1");
    }

    protected override void OnDestroy()
    {
        // Without barrierData Initialize has not run, so there are no handlers to detach.
        // Otherwise they must go, or the wallet would keep calling a destroyed object.
        if (gameManager is null || barrierData is null) return;
        gameManager.onCashChange -= OnCashChange;
        gameManager.onIdleCashChange -= OnIdleCashChange;
        gameManager.onDiamondChange -= OnDiamondChange;
    }

    protected override void OnApplicationPause(bool pause)
    {
        // On return to the foreground the absence counts towards the works; a running countdown
        // reads the remaining time afresh at each pass and so needs no restart.
        if (!pause && barrierData is not null) ApplyTimeAway();
    }

    // ---- prices ----

    FloorBarrier rules => model.Barrier;

    double FloorCashPrice => rules.FloorCashPrice;

    int FloorDiamondPrice => rules.FloorDiamondPrice(model.IdleIncome);

    double StartPrice => rules.StartPrice;

    Barrier CurrentBarrier => rules.Current;

    void MendRecord() => rules.Mend();

    /// <summary>Diamonds that finish the works now (see <see cref="FloorBarrier.SkipPrice"/>).</summary>
    public static int SkipPrice(int unlockRemaining, int unlockDuration, int diamondToUnlock) =>
        FloorBarrier.SkipPrice(unlockRemaining, unlockDuration, diamondToUnlock);

    bool OfferShown => rules.OfferShown;

    // ---- drawing ----

    public void Refresh()
    {
        bool offer = OfferShown;
        barrierEnabled.SetActive(offer);
        // At maxFloor with no offer both sections stay hidden, and the return below skips the
        // barrier's drawing.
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
                // Refresh may run many times during the works. A second countdown would take two
                // seconds off for each one that passes, hence the check.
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
        // The diamond price is worked out from the idle income, so with an income of zero or less
        // the button is hidden rather than priced.
        bool shown = idleCash > 0;
        unlockButtonDiamond.SetActive(shown);
        if (!shown) return;
        int price = rules.FloorDiamondPrice(idleCash);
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
        // The offer is tested first because processContent keeps its own active flag even while
        // the section around it is hidden.
        if (barrierEnabled.activeSelf) ShowDiamondOffer(model.Configuration.Restaurant.idleCash);
        else if (processContent.activeSelf) ShowSkipLook();
    }

    void ShowSkipLook()
    {
        DiamondLook(skipDiamondImage, rules.SkipPriceNow <= Diamonds);
    }

    static string Plain(int value) => value.ToString(CultureInfo.CurrentCulture);

    public void OnCashChange(double cash)
    {
        // The price texts stay as they are, since a new balance changes only what is affordable.
        // In the works section just the Locked state has a cash price, so the other states are
        // left alone.
        if (barrierEnabled.activeSelf)
            SetLook(unlockCashButton, FloorCashPrice <= cash);
        else if (barrierDisable.activeSelf && barrierData.state == BarrierState.Locked)
            SetLook(unlockButtonImage, StartPrice <= cash);
    }

    public void OnIdleCashChange(double idleCash)
    {
        // A changed income changes the diamond price itself, so the amount is redrawn along with
        // the look.
        if (barrierEnabled.activeSelf) ShowDiamondOffer(idleCash);
    }

    // ---- the floor offer ----

    public void UnlockKitchenWithCoin()
    {
        // Read once before the floor is built, so that the amount charged is the one checked
        // against the wallet, whatever the new floor does to the next price.
        double price = FloorCashPrice;
        if (Cash < price) return;
        gameManager.UnlockKitchen();
        // SetCash takes a change, not a new balance: the negative price is a deduction. SetDiamond
        // is used the same way.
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
            // Set before the question opens, because the confirmation text takes its amount from
            // this object. The callback keeps the same price, so the player pays what was shown
            // even if the income changes meanwhile.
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
        // A refused start changes nothing on screen; after a successful one, Refresh shows the
        // running works and starts the countdown.
        if (!rules.TryStartWorks()) return;
        Refresh();
    }

    /// <summary>
    /// Each pass draws the remaining time, takes one second off and waits. The skip price shrinks
    /// with the share left: with 150 of 600 seconds left and a full price of 10, the share is 0.25
    /// and 2.5 is rounded up to 3 diamonds.
    /// </summary>
    IEnumerator Processing()
    {
        processRunning = true;
        var barrier = CurrentBarrier;
        // Held as a float so that the division below gives a fraction; two whole numbers would
        // give 0 for nearly the whole countdown.
        float total = barrier.unlockDuration;
        while (true)
        {
            // Tested before drawing: the pass with 1 left shows it, lowers it to 0 and waits, and
            // the next pass ends the works. Works already used up by the time away end here at
            // once.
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
        // Nothing is shortened on the click itself; the time comes off when the channel's receiver
        // invokes this callback.
        onInterstitialReq.RaiseEvent(() =>
        {
            // The reward may arrive after the works ended by themselves; it must not finish them twice.
            if (barrierData.state != BarrierState.Process) return;
            bool ended = rules.Shorten();
            remainingText.text = GameUtilities.DateTime.Convert(barrierData.unlockRemaining);
            if (ended)
            {
                // ProcessDone drops the reference without stopping the coroutine, so the countdown
                // must be stopped first, or it would wake up and finish the works again.
                StopProcessing();
                ProcessDone();
            }
            Tracking.instance?.Ads_Impress("reward", "ReduceBarrierProcess");
        });
    }

    public void UnlockBarrierWithDiamond()
    {
        // Fixed when the question opens: the countdown may lower the price while the player
        // decides, but the amount shown is the one deducted.
        int price = rules.SkipPriceNow;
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

    /// <summary>
    /// The common end of the works. The flag and reference are cleared before Refresh, which reads
    /// processRunning and draws the state that WorksDone leaves.
    /// </summary>
    void ProcessDone()
    {
        rules.WorksDone();
        processRunning = false;
        processing = null;
        Refresh();
    }

    /// <summary>
    /// Opens the way after finished works. The state returns to Locked for the next barrier, and
    /// Refresh then decides between a floor offer and that barrier. The rating is requested at one
    /// point: with a barrierStep of 5, when nextBarrierFloor is 10.
    /// </summary>
    public void UnlockBarrierFinal()
    {
        barrierData.state = BarrierState.Locked;
        unlocked.SetActive(false);
        Refresh();
        if (barrierData.nextBarrierFloor == 2 * kitchenConfig.barrierStep) rating?.Show(true);
    }

    void ApplyTimeAway()
    {
        // The stamp is read only while works run.
        if (barrierData.state == BarrierState.Process) rules.TakeAway(GameUtilities.DateTime.Offline(model.Configuration.Restaurant.dateTime));
    }

    // Not only a word: the question's answer opens the shop at its diamonds.
    void NotEnoughDiamonds()
    {
        // Without a shop channel, agreeing just closes the matter.
        Notification.instance!.Confirm(() => onDiamondShopReq?.RaiseEvent(), ConfirmType.GetDiamonds);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Notification);
    }
}
