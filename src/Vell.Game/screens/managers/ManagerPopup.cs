/*
 * Runs the hiring, seating, swapping and selling of managers for whichever station was last
 * opened. A Show overload remembers that station and Open fills the two lists from the model; the
 * station then decides kind, openSlot and the hire price until Close forgets it. Rows come from a
 * pool: CreateProfileItem takes an inactive one or clones the template, so hiding a row gives it
 * back. A change of who works where sets profile.assign before a row is drawn, because the row
 * picks its buttons by it, and then calls IdleCashCompute.
 */
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;
using Vell.Model;

namespace Vell.Screens;

/// <summary>
/// The managers of one station kind: the one working at the opened station and those waiting, hiring for cash
/// or a video, assigning, unassigning, activating and selling.
/// </summary>
public sealed class ManagerPopup : MonoBehaviour
{
    public const string ScreenName = "ManagerPopup";

    public KitchenController? kitchen;
    public ElevatorController? elevator;
    public RestaurantController? restaurant;
    public GameObject targetPopup = null!;
    public Transform assignContent = null!;
    public Transform unassignContent = null!;
    public ScrollRect? unassignScroll;
    public GameObject managerItem = null!;
    /// <summary>
    /// Pool of rows shared by both lists; an inactive row is free for reuse.
    /// </summary>
    public List<ManagerItem> profileItem = new();
    public Text managerPriceText = null!;
    public Image hireManagerButton = null!;
    public string enableSprite { get; private set; } = PopupKit.EnableSprite;
    public string disableSprite { get; private set; } = PopupKit.DisableSprite;
    public GameObject hireSpecialButton = null!;
    public SellManagerPopup sellManager = null!;
    public GameObject? tutorial_6;

    /// <summary>What the last sale paid back, the argument of the sold-manager warning.</summary>
    public string SellPrice { get; set; } = "";

    public required SoundManagerSO soundManagerSO;
    public required ActionChannelSO onInterstitialReq;
    public required GameManager gameManager;

    RestaurantModel model => gameManager.model;

    public Formulas gameProcess => model.Formulas;

    static InputAction backAction => InputManagement.GameControl.MenuActions.ManagerClose;

    /// <summary>The kind of the open station.</summary>
    public Location kind => kitchen is not null ? Location.Kitchen : elevator is not null ? Location.Elevator : Location.Restaurant;

    /// <summary>
    /// The Show overloads clear all three stations before setting one, so the chain finds that
    /// station's slot. With none open it is null, and hiring or assigning does nothing.
    /// </summary>
    ManagerController? openSlot => kitchen?.managerController ?? elevator?.managerController ?? restaurant?.managerController;

    protected override void Awake()
    {
        profileItem = new List<ManagerItem>();
        gameManager.onCashChange += OnCashChange;
        tutorial_6?.SetActive(Tutorial6Pending);
        hireSpecialButton.SetActive(gameManager.IsDoneTutorial(6));
    }

    protected override void OnDestroy()
    {
        if (gameManager is not null) gameManager.onCashChange -= OnCashChange;
    }

    protected override void OnEnable() => backAction.performed += ManagerClose_performed;

    protected override void OnDisable() => backAction.performed -= ManagerClose_performed;

    void ManagerClose_performed(InputAction.CallbackContext context)
    {
        if (targetPopup.activeSelf && context.performed) Close();
    }

    /// <summary>
    /// True only between two steps: step 5 is done and step 6 is not.
    /// </summary>
    bool Tutorial6Pending => !gameManager.IsDoneTutorial(6) && gameManager.IsDoneTutorial(5);

    public void Show(KitchenController station)
    {
        Forget();
        kitchen = station;
        Open();
        if (Tutorial6Pending)
        {
            tutorial_6?.SetActive(true);
            Tracking.instance?.Tutorial_Start("Step6");
        }
        else tutorial_6?.SetActive(false);
    }

    public void Show(ElevatorController station)
    {
        Forget();
        elevator = station;
        Open();
    }

    public void Show(RestaurantController station)
    {
        Forget();
        restaurant = station;
        Open();
    }

    void Open()
    {
        // Frees the whole pool first, so rows of the station shown before are reused instead of
        // staying in the lists.
        foreach (var row in profileItem) row.gameObject.SetActive(false);
        if (openSlot is { hasManager: true, managerProfile: { } working }) CreateProfileItem(working, assignContent);
        // Each new row goes to the top, so waiting managers stored as A, B, C appear as C, B, A.
        foreach (var profile in model.Managers.All)
            if (profile.location == kind && !profile.assign) CreateProfileItem(profile, unassignContent);
        ShowPrice(model.Database.cash);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        InputManagement.Open("ManagerClose");
        targetPopup.SetActive(true);
    }

    public double HirePrice => model.Managers.HirePrice(kind);

    /// <summary>
    /// A price equal to the cash still lights the button, matching HireManager, which refuses only
    /// when the cash is below the price.
    /// </summary>
    void ShowPrice(double cash)
    {
        double price = HirePrice;
        managerPriceText.text = GameUtilities.Currencies.Convert(price);
        PopupKit.SetLook(hireManagerButton, price <= cash, enableSprite, disableSprite);
    }

    public void OnCashChange(double cash)
    {
        if (targetPopup.activeSelf) ShowPrice(cash);
    }

    /// <summary>A row for <paramref name="profile"/> at the top of <paramref name="content"/>, reusing a hidden one.</summary>
    public ManagerItem CreateProfileItem(ManagerProfile profile, Transform content)
    {
        // Whether a caller hides an old row before or after this call decides if that row can be
        // taken again here.
        var row = profileItem.Find(r => !r.gameObject.activeSelf);
        if (row is null)
        {
            row = Instantiate(managerItem, content).GetComponent<ManagerItem>()!;
            // Has to be set before Initialize, which reads the formulas through it.
            row.managerPopup = this;
            profileItem.Add(row);
        }
        // A reused row may still sit in the other list, so it is moved to the wanted one.
        row.gameObject.SetParent(content.gameObject);
        row.transform.SetSiblingIndex(0);
        row.gameObject.SetActive(true);
        row.Initialize(profile);
        if (unassignScroll is not null) unassignScroll.verticalNormalizedPosition = 1f;
        return row;
    }

    // ---- hiring ----

    public void HireManager(bool special)
    {
        if (!special)
        {
            double price = HirePrice;
            if (model.Database.cash < price) return;
            HireManagerApply(price, special: false);
            return;
        }
        onInterstitialReq.RaiseEvent(() =>
        {
            HireManagerApply(0, special: true);
            Tracking.instance?.Ads_Impress("reward", "HireManager");
        });
    }

    void HireManagerApply(double price, bool special)
    {
        // The station is read now, not when the button was pressed: if the popup was closed while
        // the video request ran, openSlot is null and no manager is drawn.
        var location = kind;
        var slot = openSlot;
        if (slot is null) return;
        var profile = model.Managers.Draw(location, price, special);
        gameManager.onManagerHired?.Invoke();
        if (!slot.hasManager)
        {
            // An empty station gets the new manager at once. The floor stored below lets SlotOf
            // find this kitchen again later.
            profile.assign = true;
            if (kitchen is not null) profile.kitchenFloor = kitchen.kitchenData.floor;
            Seat(slot, profile);
            CreateProfileItem(profile, assignContent);
        }
        else CreateProfileItem(profile, unassignContent);

        model.Managers.Add(profile);
        // SetCash takes a change, not a balance, so spending is negative. At a price of 0 no cash
        // moves and the label is refreshed directly, after the new manager has joined the list
        // that HirePrice is asked from.
        if (price != 0) gameManager.SetCash(-price);
        else ShowPrice(model.Database.cash);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Paper);
        gameManager.IdleCashCompute();

        // Only a hire without the video finishes step 6; it also reveals the video button that
        // Awake kept hidden until then.
        if (!special && Tutorial6Pending)
        {
            gameManager.TutorialDone(6);
            hireSpecialButton.SetActive(true);
            tutorial_6?.SetActive(false);
            Tracking.instance?.Tutorial_Done("Step6");
        }
        Tracking.instance?.UI_Interaction(ScreenName, "HireManager");
    }

    static void Seat(ManagerController slot, ManagerProfile profile)
    {
        // ManagerAssign takes no argument, so the profile must be in the slot first.
        slot.managerProfile = profile;
        slot.ManagerAssign();
    }

    // ---- assigning ----

    public void Assign(ManagerProfile profile)
    {
        var slot = openSlot;
        if (slot is null) return;
        profile.assign = true;
        if (kitchen is not null) profile.kitchenFloor = kitchen.kitchenData.floor;
        if (slot.hasManager && slot.managerProfile is { } working)
        {
            // Hidden first, so Unassign can reuse this row for the waiting list; left active, the
            // old manager would show in both lists.
            RowOf(working)?.gameObject.SetActive(false);
            Unassign(working);
        }
        CreateProfileItem(profile, assignContent);
        Seat(slot, profile);
        gameManager.IdleCashCompute();
        Tracking.instance?.UI_Interaction(ScreenName, "AssignManager");
    }

    public void Unassign(ManagerProfile profile)
    {
        profile.assign = false;
        // The slot is found by location and floor, not by the flag just cleared. The old row is
        // not touched here: the clicked row hides itself, and Assign hides it beforehand.
        SlotOf(profile)?.ManagerUnassign();
        CreateProfileItem(profile, unassignContent);
        gameManager.IdleCashCompute();
        Tracking.instance?.UI_Interaction(ScreenName, "UnassignManager");
    }

    /// <summary>
    /// Hidden rows keep their last profile, so only active ones are searched.
    /// </summary>
    ManagerItem? RowOf(ManagerProfile profile) => profileItem.Find(r => r.gameObject.activeSelf && r.profile == profile);

    /// <summary>The slot a profile works in: the counter, the elevator, or its kitchen floor.</summary>
    public ManagerController? SlotOf(ManagerProfile profile) => gameManager.SlotOf(profile);

    // ---- selling ----

    public void SellConfirm(ManagerProfile profile, ManagerItem row)
    {
        // The first callback pays back a share of 0.5, the second, run through the video request,
        // a share of 1.0.
        sellManager.Show(profile, () => Sell(profile, row, 0.5), () => Sell(profile, row, 1.0));
    }

    void Sell(ManagerProfile profile, ManagerItem row, double share)
    {
        double paid = Managers.SalePrice(profile, share);
        // A seated manager leaves its station first, so no station keeps working for a record that is gone.
        if (profile.assign)
        {
            profile.assign = false;
            var slot = SlotOf(profile);
            // Unseats only if the slot still holds this very profile, so another manager there is
            // left working.
            if (slot is not null && slot.managerProfile == profile) slot.ManagerUnassign();
            gameManager.IdleCashCompute();
        }
        gameManager.SetCash(paid);
        model.Managers.Remove(profile);
        row.gameObject.SetActive(false);
        // Set before the warning, which gets this popup for its text argument.
        SellPrice = GameUtilities.Currencies.Convert(paid);
        Notification.instance?.Warning(WarningType.ManagerSold, this);
        Tracking.instance?.UI_Interaction(ScreenName, "SellManager");
    }

    // ---- closing ----

    void Forget()
    {
        kitchen = null;
        elevator = null;
        restaurant = null;
    }

    public void Close()
    {
        InputManagement.Close("ManagerClose");
        Forget();
        foreach (var row in profileItem) row.gameObject.SetActive(false);
        targetPopup.SetActive(false);
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
    }
}
