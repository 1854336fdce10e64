using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// The centre of one running restaurant: builds it at start in a fixed order, owns the wallet, computes the
/// idle income, adds kitchen floors and keeps the tutorial registry.
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    public const int TargetFrameRate = 60;

    public ElevatorController elevator = null!;
    public RestaurantController restaurantController = null!;
    public List<KitchenController> kitchenController = new();

    /// <summary>Raised with the new cash total after every cash change.</summary>
    public Action<double>? onCashChange;

    /// <summary>Raised with the new idle income after every idle-income computation.</summary>
    public Action<double>? onIdleCashChange;

    // What the statistics count: cash credited, loads cooked, floors built, managers hired.
    public Action<double>? onCashEarned;
    public Action? onDishCooked;
    public Action? onKitchenUnlock;
    public Action? onManagerHired;

    /// <summary>Raised with each floor's copy as it is made, so that the screens hear its taps.</summary>
    public event Action<KitchenController>? floorAdded;

    public Text? idleCashText;

    /// <summary>The idle income's tooltip, which names the same figures the welcome-back pays with.</summary>
    public LocalizeStringEvent? idleTooltip;

    /// <summary>The longest time away that pays, as the idle income's tooltip says it.</summary>
    public string GameManagerOfflineMaxTime => GameUtilities.DateTime.Convert(database.maxOfflineTime).Trim();

    /// <summary>The shortest time away that pays, as the idle income's tooltip says it.</summary>
    public string GameManagerOfflineMinTime => GameUtilities.DateTime.Convert(database.minOfflineTime).Trim();
    public Text? mainScreenCash;
    public Text? shopScreenCash;
    public Text? mainScreenDiamond;
    public Text? shopScreenDiamond;

    /// <summary>The idle income as amount text, the argument of the idle-income sentence.</summary>
    public string GameManagerIdleCashValue { get; set; } = "";

    public LocalizeStringEvent? IdleCashLocalizeStringEvent;
    public BoostManager boostManager = null!;
    public BarrierController? barrier;
    public GameObject kitchenPrefab = null!;
    public Transform kitchenContent = null!;

    /// <summary>The rules this restaurant runs on; set by the scene's builder.</summary>
    public RestaurantModel model = null!;

    DatabaseSO database => model.Database;

    ref Restaurant restaurant => ref model.Record;

    protected override void Awake()
    {
        Application.targetFrameRate = TargetFrameRate;
        model.Wallet.CashChanged += CashChanged;
        model.Wallet.CashEarned += CashEarned;
        model.Wallet.DiamondsChanged += DiamondsChanged;
        model.IdleIncomeChanged += IdleIncomeChanged;
    }

    protected override void OnDestroy()
    {
        model.Wallet.CashChanged -= CashChanged;
        model.Wallet.CashEarned -= CashEarned;
        model.Wallet.DiamondsChanged -= DiamondsChanged;
        model.IdleIncomeChanged -= IdleIncomeChanged;
    }

    void CashChanged(double cash)
    {
        SetCashTexts();
        onCashChange?.Invoke(cash);
    }

    void CashEarned(double cash) => onCashEarned?.Invoke(cash);

    void DiamondsChanged(double diamonds)
    {
        SetDiamondTexts();
        onDiamondChange?.Invoke();
    }

    void IdleIncomeChanged(double idle)
    {
        onIdleCashChange?.Invoke(idle);
        ShowIdleCash(idle);
    }

    protected override void OnEnable()
    {
        Vell.Input.InputManagement.GameControl.GameActions.CloseGameAction.performed += CloseGameAction_performed;
        NumberNotation.changed += NotationChanged;
    }

    protected override void OnDisable()
    {
        Vell.Input.InputManagement.GameControl.GameActions.CloseGameAction.performed -= CloseGameAction_performed;
        NumberNotation.changed -= NotationChanged;
    }

    // The amounts printed outside the amount labels: the idle income and the barrier's prices.
    void NotationChanged()
    {
        ShowIdleCash(restaurant.idleCash);
        barrier?.Refresh();
    }

    /// <summary>The back key with no popup open: ask before quitting.</summary>
    void CloseGameAction_performed(Vell.Platform.Input.InputAction.CallbackContext context)
    {
        // Only with nothing open: a popup on screen is closed by its own action, never quit from under it.
        if (context.performed && !OpenPopups.Any) Notification.instance?.Confirm(Application.Quit, ConfirmType.QuitGame);
    }

    protected override void Start()
    {
        IdleCashLocalizeStringEvent = idleCashText?.GetComponent<LocalizeStringEvent>();
        SetDiamondTexts();
        SetCashTexts();
        ShowIdleCash(restaurant.idleCash);

        // Each step stands alone: one damaged record must not keep the rest of the restaurant from starting.
        InitKitchen();
        StartStep.Run("the elevator", () => elevator.Initialize(kitchenController));
        StartStep.Run("the restaurant counter", restaurantController.Initialize);
        InitManager();
        // A saved income of 0 (or one an edit broke) would show "0/s" and pay no time away until the next hire.
        if (!(restaurant.idleCash > 0) || !double.IsFinite(restaurant.idleCash)) StartStep.Run("the idle income", IdleCashCompute);
        if (barrier is not null) StartStep.Run("the barrier", barrier.Initialize);
        StartStep.Run("the boosts", boostManager.Initialize);
        onCashChange?.Invoke(database.cash);
    }

    void InitKitchen()
    {
        kitchenController = new List<KitchenController>();
        foreach (var station in model.OpenFloors())
        {
            var floor = AddFloorObject(station);
            StartStep.Run($"kitchen floor {kitchenController.Count}", floor.Initialize);
            // A floor that failed keeps its place, so that later floors and their managers keep their numbers.
            kitchenController.Add(floor);
        }
    }

    void InitManager()
    {
        for (int i = 0; i < restaurant.ManagerProfiles.Count; i++)
        {
            var profile = restaurant.ManagerProfiles[i];
            StartStep.Run($"manager {i}", () => SeatManager(profile));
        }
    }

    void SeatManager(ManagerProfile profile)
    {
        if (!profile.assign) return;
        var slot = SlotOf(profile);
        if (slot is null)
        {
            // A damaged or edited save must not keep the restaurant from opening.
            if (profile.location == Location.Kitchen)
                Debug.LogWarning($"Kitchen manager for floor {profile.kitchenFloor} left unseated: the restaurant has {kitchenController.Count} floors.");
            return;
        }
        slot.managerProfile = profile;
        slot.ManagerAssign();
    }

    /// <summary>Where a manager works: the counter's slot, the elevator's, or its kitchen floor's; none for a floor that does not exist.</summary>
    public ManagerController? SlotOf(ManagerProfile profile) => profile.location switch
    {
        Location.Restaurant => restaurantController.managerController,
        Location.Elevator => elevator.managerController,
        Location.Kitchen when profile.kitchenFloor >= 0 && profile.kitchenFloor < kitchenController.Count
            => kitchenController[profile.kitchenFloor].managerController,
        _ => null,
    };

    /// <summary>Adds a signed change to the player's cash (see <see cref="Wallet.AddCash"/>).</summary>
    public void SetCash(double cash) => model.Wallet.AddCash(cash);

    /// <summary>Raised after every change of the diamonds, so that diamond prices show whether they are payable.</summary>
    public Action? onDiamondChange;

    /// <summary>Adds a signed change to the player's diamonds.</summary>
    public void SetDiamond(double diamond) => model.Wallet.AddDiamonds(diamond);

    /// <summary>Works the idle income out again (see <see cref="RestaurantModel.ComputeIdleIncome"/>).</summary>
    public void IdleCashCompute() => model.ComputeIdleIncome();

    /// <summary>Adds one kitchen floor, paid at the barrier or the new-floor offer.</summary>
    public void UnlockKitchen()
    {
        var station = model.NewFloor();
        var floor = AddFloorObject(station);
        floor.Initialize();
        model.AddFloor(station);
        kitchenController.Add(floor);
        onKitchenUnlock?.Invoke();
        barrier?.Refresh();
        if (kitchenController.Count == 1 && elevator.managerController.hasManager) elevator.StartTransport();
    }

    public bool IsDoneTutorial(int index) => database.tutorialCompleted.Contains(index);

    public void TutorialDone(int index) => database.tutorialCompleted.Add(index);

    // New floors go to child position 1: above them only the container's authored top piece.
    KitchenController AddFloorObject(KitchenFloor station)
    {
        var copy = Instantiate(kitchenPrefab, kitchenContent);
        copy.transform.SetSiblingIndex(1);
        kitchenContent.gameObject.GetComponent<FloorStackLayout>()?.Arrange();
        var floor = copy.GetComponent<KitchenController>()!;
        floor.station = station;
        floor.kitchenData = station.Record;
        floorAdded?.Invoke(floor);
        return floor;
    }

    void SetCashTexts()
    {
        if (mainScreenCash is not null) AmountText.Set(mainScreenCash, database.cash);
        if (shopScreenCash is not null) AmountText.Set(shopScreenCash, database.cash);
    }

    void SetDiamondTexts()
    {
        if (mainScreenDiamond is not null) AmountText.Set(mainScreenDiamond, database.diamond);
        if (shopScreenDiamond is not null) AmountText.Set(shopScreenDiamond, database.diamond);
    }

    void ShowIdleCash(double idle)
    {
        GameManagerIdleCashValue = GameUtilities.Currencies.Convert(idle);
        if (IdleCashLocalizeStringEvent is not null) IdleCashLocalizeStringEvent.RefreshString();
        else if (idleCashText is not null) idleCashText.text = GameManagerIdleCashValue;
        idleTooltip?.RefreshString();
    }
}
