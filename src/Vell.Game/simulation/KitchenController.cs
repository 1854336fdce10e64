using System.Globalization;
using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// One kitchen floor: its chefs cook full loads at the stove and add them to the floor's stock at the
/// collection point, where the elevator picks them up.
/// </summary>
public sealed class KitchenController : MonoBehaviour, IStationTaps
{
    /// <summary>The step between chefs' places along the floor (see <see cref="WorkerSpread"/>).</summary>
    public const float ChefSpacing = 0.4f;

    public Text cashText = null!;
    public Text levelText = null!;
    public Text floorText = null!;
    public Transform kitchenGroup = null!;
    public Transform exploitedPoint = null!;
    public Transform gatheringPoint = null!;
    public GameObject[] levelUp = [];
    public GameObject transporterPrefab = null!;
    public GameObject? tutorial_2;
    public GameObject? tutorial_5;
    public BoostController boostController = null!;
    public ManagerController managerController = null!;
    public SpriteRenderer? RoomImage;
    public GameObject? cookingRing;
    public Image? cookingFill;
    public KitchenData kitchenData = null!;

    /// <summary>The floor this copy shows; set by the game manager when it adds the copy.</summary>
    public KitchenFloor station = null!;

    public KitchenProperties kitchenProperties => station.Properties;
    public float distance => station.Distance;

    /// <summary>The level as the badge prints it, the argument of its caption.</summary>
    public string LevelValue { get; set; } = "";
    public LocalizeStringEvent? levelTextLse;
    public List<TransporterController> transporterController = new();

    public GameManager gameManager = null!;

    /// <summary>The manager slot was tapped (the manager popup listens).</summary>
    public event Action<KitchenController>? managerProfileRequested;

    /// <summary>The upgrade control was tapped (the kitchen popup listens).</summary>
    public event Action<KitchenController>? propertiesRequested;

    /// <summary>Sets the floor up for its <see cref="kitchenData"/> (set before) and creates its chefs.</summary>
    public void Initialize()
    {
        boostController.values = station.Boost;
        managerController.station = station;
        station.Upgraded += Upgrade;
        // Scripts and tests reach a floor's controls by this name.
        gameObject.name = "Floor" + kitchenData.floor.ToString(CultureInfo.InvariantCulture);
        // Each copy of the floor renders its own level, not the template's.
        levelTextLse = levelText.GetComponent<LocalizeStringEvent>();
        levelTextLse?.SetArguments(this);
        managerController.managerAssign = StartWorking;
        gameManager.onCashChange += OnCashChange;
        transporterController = new List<TransporterController>();
        station.Open(System.Numerics.Vector3.Distance(WorkerMotion.PointIn(transform, gatheringPoint), WorkerMotion.PointIn(transform, exploitedPoint)));
        floorText.text = (kitchenData.floor + 1).ToString(CultureInfo.CurrentCulture);
        AmountText.Set(cashText, kitchenData.cash);
        SetLevel();
        boostController.Refresh();
        SetTransporter(kitchenProperties.transporter);
        tutorial_2?.SetActive(!gameManager.IsDoneTutorial(2));
        tutorial_5?.SetActive(!gameManager.IsDoneTutorial(5) && gameManager.IsDoneTutorial(4));
        if (!gameManager.IsDoneTutorial(2)) Tracking.instance?.Tutorial_Start("Step2");
    }

    // The ring follows the most advanced load at the stove, so it never runs backwards while chefs overlap.
    protected override void Update()
    {
        if (cookingRing is null) return;
        bool cooking = false;
        float most = 0f;
        foreach (var chef in transporterController)
        {
            if (!chef.isCooking) continue;
            cooking = true;
            most = Math.Max(most, chef.CookingProgress);
        }
        if (cookingRing.activeSelf != cooking) cookingRing.SetActive(cooking);
        if (cooking && cookingFill is not null) cookingFill.fillAmount = most;
    }

    /// <summary>Makes chefs until there are <paramref name="count"/>; chefs are never removed.</summary>
    public void SetTransporter(int count)
    {
        while (transporterController.Count < count)
        {
            int i = transporterController.Count;
            var chef = Instantiate(transporterPrefab, kitchenGroup);
            WorkerSpread.Place(chef, WorkerMotion.PointIn(kitchenGroup, gatheringPoint), i, ChefSpacing);
            var transporter = chef.GetComponent<TransporterController>()!;
            transporterController.Add(transporter);
            transporter.Initialize(this);
        }
        if (managerController.hasManager) StartWorking();
    }

    /// <summary>Starts every idle chef for one cycle (or for good while a manager is seated).</summary>
    public void StartWorking()
    {
        foreach (var chef in transporterController)
            if (chef.isIdle) chef.StartWorking();
        if (!gameManager.IsDoneTutorial(2))
        {
            gameManager.TutorialDone(2);
            tutorial_2?.SetActive(false);
            Tracking.instance?.Tutorial_Done("Step2");
        }
    }

    /// <summary>Signed change of the floor's stock: chefs deliver, the elevator takes.</summary>
    public void SetCash(double cash)
    {
        kitchenData.cash += cash;
        AmountText.Set(cashText, kitchenData.cash);
        if (!gameManager.IsDoneTutorial(3)) gameManager.elevator.Tutorial_3();
    }

    protected override void OnDestroy()
    {
        if (station is not null) station.Upgraded -= Upgrade;
    }

    // A purchase raised the level: more chefs when the new level brings them.
    void Upgrade()
    {
        if (transporterController.Count < kitchenProperties.transporter) SetTransporter(kitchenProperties.transporter);
        SetLevel();
    }

    /// <summary>The floor's figures at <paramref name="level"/>, over this floor's own walk.</summary>
    public KitchenProperties PropertiesAt(int level) => station.PropertiesAt(level);

    /// <summary>Shows the upgrade arrow while at least one level is affordable.</summary>
    public void OnCashChange(double cash)
    {
        int levels = station.AffordableLevels(cash);
        if (levelUp.Length > 0) levelUp[0].SetActive(levels > 0);
    }

    /// <summary>The manager slot tap.</summary>
    public void ShowManagerProfile()
    {
        if (!gameManager.IsDoneTutorial(5) && gameManager.IsDoneTutorial(4))
        {
            gameManager.TutorialDone(5);
            tutorial_5?.SetActive(false);
            Tracking.instance?.Tutorial_Done("Step5");
        }
        managerProfileRequested?.Invoke(this);
    }

    /// <summary>The upgrade tap.</summary>
    public void ShowKitchenProperties() => propertiesRequested?.Invoke(this);

    void IStationTaps.StartWork() => StartWorking();

    void IStationTaps.ShowProperties() => ShowKitchenProperties();

    public void Tutorial_5()
    {
        tutorial_5?.SetActive(true);
        Tracking.instance?.Tutorial_Start("Step5");
    }

    void SetLevel()
    {
        LevelValue = kitchenData.level.ToString(CultureInfo.CurrentCulture);
        if (levelTextLse is not null) levelTextLse.RefreshString();
        else levelText.text = LevelValue;
    }
}
