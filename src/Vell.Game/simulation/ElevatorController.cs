using System.Collections;
using System.Globalization;
using System.Numerics;
using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Simulation.WorkerMotion;

namespace Vell.Simulation;

/// <summary>
/// The elevator: a trip visits the floors in order, loads what the cabin still has room for, turns back when
/// full or after the last floor, and unloads into the elevator's stock at the restaurant level.
/// </summary>
public sealed class ElevatorController : MonoBehaviour, IStationTaps
{
    /// <summary>Height of the cabin's fill bar at a full load, in the bar's own units.</summary>
    public const float FullBar = 116f;
    /// <summary>Least visible height of the bar for any load.</summary>
    public const float LeastBar = 30f;

    public Text cashText = null!;
    public Text cabinText = null!;
    public Text levelText = null!;
    public Image? processFill;
    public Transform cabinPoint = null!;
    public Transform targetCabin = null!;
    public GameObject? productFX;
    public GameObject? progress;
    public GameObject[] levelUp = [];
    public RectTransform? productFill;
    public BoostController boostController = null!;
    public ManagerController managerController = null!;
    public GameObject? tutorial_3;
    public GameObject? tutorial_4;
    public LocalizeStringEvent? currentLevelLse;
    public string CurrentLevelValue { get; set; } = "";
    public ElevatorProperties elevatorProperties => station.Properties;
    public List<KitchenController> kitchenController = new();
    public int processCount { get; private set; }
    public bool transporting { get; private set; }
    public float movementSpeed { get; private set; }
    public float transferDuration { get; private set; }
    public double cashAfterTransfer { get; private set; }
    public double cashBeforeTransfer { get; private set; }
    public double totalCashTransport { get; private set; }

    public GameManager gameManager = null!;

    /// <summary>The elevator this shows.</summary>
    public Elevator station = null!;

    /// <summary>The manager slot was tapped (the manager popup listens).</summary>
    public event Action<ElevatorController>? managerProfileRequested;

    /// <summary>The upgrade control was tapped (the elevator popup listens).</summary>
    public event Action<ElevatorController>? propertiesRequested;

    /// <summary>Stock in the cabin, taken from the floors and not yet unloaded: a save counts it as elevator stock.</summary>
    public double inFlight => totalCashTransport;

    /// <summary>The saved level and stock, read from the restaurant's record at every use.</summary>
    public ElevatorData elevatorData => gameManager.model.Record.ElevatorData;

    protected override void Awake()
    {
        currentLevelLse ??= levelText.GetComponent<LocalizeStringEvent>();
        boostController.values = station.Boost;
        managerController.station = station;
        station.Upgraded += Upgrade;
    }

    protected override void OnDestroy() => station.Upgraded -= Upgrade;

    /// <summary>Keeps the very floor list of the game manager, so floors added later are visited too.</summary>
    public void Initialize(List<KitchenController> kitchenControllers)
    {
        kitchenController = kitchenControllers;
        managerController.managerAssign = StartTransport;
        gameManager.onCashChange += OnCashChange;
        station.Open();
        AmountText.Set(cashText, elevatorData.cash);
        SetLevel();
        boostController.Refresh();
        FillProduct(0);
        tutorial_3?.SetActive(!gameManager.IsDoneTutorial(3) && gameManager.IsDoneTutorial(2));
    }

    /// <summary>Starts a trip unless one runs or there is no floor to visit.</summary>
    public void StartTransport()
    {
        if (kitchenController.Count == 0 || transporting) return;
        transporting = true;
        StartCoroutine(Transporting());
        if (!gameManager.IsDoneTutorial(3) && gameManager.IsDoneTutorial(2))
        {
            gameManager.TutorialDone(3);
            tutorial_3?.SetActive(false);
            Tracking.instance?.Tutorial_Done("Step3");
        }
    }

    /// <summary>Trips follow one another while a manager is seated.</summary>
    public IEnumerator Transporting()
    {
        do
        {
            RefreshTransportData();
            movementSpeed = elevatorProperties.movementSpeed * boostController.movementSpeedBoost;
            for (int i = 0; i < kitchenController.Count; i++)
            {
                var floor = kitchenController[i];
                while (MoveCabinToFloor(floor)) yield return null;

                cashBeforeTransfer = floor.kitchenData.cash;
                if (cashBeforeTransfer == 0) continue;

                transferDuration = (float)(Math.Min(cashBeforeTransfer, Load() - totalCashTransport) / LoadingSpeed());
                progress?.SetActive(true);
                for (float t = 0f; t < transferDuration; t += Time.deltaTime)
                {
                    ShowProgress(t);
                    yield return null;
                }
                progress?.SetActive(false);

                // The chefs may have delivered meanwhile: the amount is decided now.
                cashAfterTransfer = floor.kitchenData.cash;
                double load = Load();
                floor.SetCash(-Math.Min(cashAfterTransfer, load - totalCashTransport));
                totalCashTransport = Math.Min(cashAfterTransfer + totalCashTransport, load);
                FillProduct((float)(totalCashTransport / load));
                AmountText.Set(cabinText, totalCashTransport);
                if (totalCashTransport == load) break;
            }

            movementSpeed = elevatorProperties.movementSpeed * boostController.movementSpeedBoost;
            while (MoveCabinHome()) yield return null;

            if (totalCashTransport > 0)
            {
                transferDuration = (float)(totalCashTransport / LoadingSpeed());
                progress?.SetActive(true);
                for (float t = 0f; t < transferDuration; t += Time.deltaTime)
                {
                    ShowProgress(t);
                    yield return null;
                }
                progress?.SetActive(false);
                SetCash(totalCashTransport);
                RefreshTransportData();
            }
        }
        while (managerController.hasManager);
        transporting = false;
    }

    /// <summary>Signed change of the stock at the restaurant: trips deliver, waiters take.</summary>
    public void SetCash(double cash)
    {
        var data = elevatorData;
        data.cash += cash;
        AmountText.Set(cashText, data.cash);
        if (cash > 0 && !gameManager.IsDoneTutorial(4))
        {
            tutorial_4?.SetActive(true);
            Tracking.instance?.Tutorial_Start("Step4");
        }
    }

    /// <summary>Waiters count themselves in (+1) and out (-1) while they load from the stock.</summary>
    public void Process(int value)
    {
        processCount = Math.Max(0, processCount + value);
        productFX?.SetActive(processCount > 0);
    }

    /// <summary>The cabin's fill bar: empty shows nothing, any load at least the least height.</summary>
    public void FillProduct(float value)
    {
        float height = value * FullBar;
        if (height > 0) height = Math.Clamp(height, LeastBar, FullBar);
        if (productFill is not null) productFill.sizeDelta = new Vector2(productFill.sizeDelta.X, height);
    }

    // A purchase raised the level.
    void Upgrade() => SetLevel();

    public void OnCashChange(double cash)
    {
        int levels = station.AffordableLevels(cash);
        if (levelUp.Length > 0) levelUp[0].SetActive(levels > 0);
    }

    public void Tutorial_3()
    {
        tutorial_3?.SetActive(true);
        Tracking.instance?.Tutorial_Start("Step3");
    }

    public void ShowManagerProfile() => managerProfileRequested?.Invoke(this);

    public void ShowElevatorProperties() => propertiesRequested?.Invoke(this);

    void IStationTaps.StartWork() => StartTransport();

    void IStationTaps.ShowProperties() => ShowElevatorProperties();

    // The cabin's load limit and loading speed, with the running skill, read at the moment of use.
    double Load() => elevatorProperties.load * boostController.loadExpansionBoost;

    double LoadingSpeed() => elevatorProperties.loadingSpeed * boostController.loadingSpeedBoost;

    /// <summary>The elevator's figures at <paramref name="level"/>, over the shaft it travels now.</summary>
    public ElevatorProperties PropertiesAt(int level) => station.PropertiesAt(level);

    /// <summary>The cabin's trip as the figures take it: two scene units per floor, at least one floor's worth.</summary>
    public float TravelDistance() => station.Distance;

    void RefreshTransportData()
    {
        cashAfterTransfer = cashBeforeTransfer = totalCashTransport = 0;
        FillProduct(0);
        cabinText.text = "0";
    }

    void ShowProgress(float elapsed)
    {
        if (processFill is not null) processFill.fillAmount = elapsed / transferDuration;
    }

    // The cabin moves in its parent's frame, toward the floor's height and depth 0.
    bool MoveCabinToFloor(KitchenController floor)
    {
        var cabin = targetCabin.localPosition;
        float floorY = PointIn(targetCabin.parent, floor.transform).Y;
        if (cabin.Y == floorY) return false;
        targetCabin.localPosition = MoveTowards(cabin, new Vector3(cabin.X, floorY, 0f), Time.deltaTime * movementSpeed);
        return true;
    }

    bool MoveCabinHome()
    {
        var cabin = targetCabin.localPosition;
        var home = PointIn(targetCabin.parent, cabinPoint);
        if (cabin == home) return false;
        targetCabin.localPosition = MoveTowards(cabin, home, Time.deltaTime * movementSpeed);
        return true;
    }

    void SetLevel()
    {
        CurrentLevelValue = elevatorData.level.ToString(CultureInfo.CurrentCulture);
        if (currentLevelLse is not null) currentLevelLse.RefreshString();
        else levelText.text = CurrentLevelValue;
    }
}
