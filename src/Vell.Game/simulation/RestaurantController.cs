using System.Globalization;
using System.Numerics;
using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// The restaurant counter: waiters take the elevator's stock, carry it to the counter and sell it. The only
/// place where production becomes the player's cash.
/// </summary>
public sealed class RestaurantController : MonoBehaviour, IStationTaps
{
    /// <summary>The step between waiters' places along the room (see <see cref="WorkerSpread"/>).</summary>
    public const float WaiterSpacing = 0.45f;

    public Text levelText = null!;
    public GameObject[] levelUp = [];
    public GameObject waiterPrefab = null!;
    public GameObject jumpCashPrefab = null!;
    public GameObject? tutorial_4;
    public Transform gatheringPoint = null!;
    public Transform exploitedPoint = null!;
    public Transform restaurantGroup = null!;
    public Transform jumpCashPosition = null!;

    // The sale label last spawned: sales while it is still low add to it.
    JumpCash? lastJump;
    public BoostManager boostManager = null!;
    public BoostController boostController = null!;
    public ManagerController managerController = null!;
    public ElevatorController elevatorController = null!;
    public string LevelValue { get; set; } = "";
    public LocalizeStringEvent? levelTextLocalizeStringEvent;
    public RestaurantProperties restaurantProperties => station.Properties;
    public List<WaiterController> waiterController = new();

    public GameManager gameManager = null!;

    /// <summary>The counter this shows.</summary>
    public Counter station = null!;

    /// <summary>The manager slot was tapped (the manager popup listens).</summary>
    public event Action<RestaurantController>? managerProfileRequested;

    /// <summary>The upgrade control was tapped (the restaurant popup listens).</summary>
    public event Action<RestaurantController>? propertiesRequested;

    /// <summary>Each sale, with the cash it brought in (the load times the multiplier of the moment).</summary>
    public event Action<double>? sold;

    int level => station.Level;

    protected override void Awake()
    {
        levelTextLocalizeStringEvent ??= levelText.GetComponent<LocalizeStringEvent>();
        boostController.values = station.Boost;
        managerController.station = station;
        station.Upgraded += Upgrade;
    }

    protected override void OnDestroy() => station.Upgraded -= Upgrade;

    protected override void OnEnable() => Canvas.willRenderCanvases += MergeLoadBubbles;

    protected override void OnDisable() => Canvas.willRenderCanvases -= MergeLoadBubbles;

    readonly List<(Rect box, Text text, double amount)> bubbles = new();

    /// <summary>
    /// Before a drawing: waiters walking together carry bubbles that would overlap into one unreadable run of
    /// amounts ("215M215M215M"), so each run of overlapping bubbles shows one, the leftmost, with their sum.
    /// Only drawn runs do this; the simulation never lays out or prints a label.
    /// </summary>
    void MergeLoadBubbles()
    {
        bubbles.Clear();
        foreach (var waiter in waiterController)
            if (waiter.cashText is { } text && text.gameObject.activeInHierarchy && waiter.inFlight > 0)
                bubbles.Add((text.rectTransform.rect, text, waiter.inFlight));
        bubbles.Sort(static (a, b) => a.box.x.CompareTo(b.box.x));
        for (int i = 0; i < bubbles.Count;)
        {
            var (box, lead, sum) = bubbles[i];
            float reach = box.xMax;
            int j = i + 1;
            for (; j < bubbles.Count && bubbles[j].box.x < reach; j++)
            {
                sum += bubbles[j].amount;
                reach = MathF.Max(reach, bubbles[j].box.xMax);
                bubbles[j].text.enabled = false;
            }
            lead.enabled = true;
            AmountText.Keep(lead, sum);
            i = j;
        }
    }

    public void Initialize()
    {
        waiterController = new List<WaiterController>();
        managerController.managerAssign = StartTransport;
        gameManager.onCashChange += OnCashChange;
        station.Open(Distance());
        SetLevel();
        boostController.Refresh();
        SetWaiter(restaurantProperties.waiter);
    }

    /// <summary>What the waiters carry between the elevator and the counter.</summary>
    public double inFlight => waiterController.Sum(static w => w.inFlight);

    /// <summary>Makes waiters until there are <paramref name="count"/>; waiters are never removed.</summary>
    public void SetWaiter(int count)
    {
        while (waiterController.Count < count)
        {
            int i = waiterController.Count;
            var copy = Instantiate(waiterPrefab, restaurantGroup);
            WorkerSpread.Place(copy, WorkerMotion.PointIn(restaurantGroup, gatheringPoint), i, WaiterSpacing);
            var waiter = copy.GetComponent<WaiterController>()!;
            waiterController.Add(waiter);
            waiter.Initialize(elevatorController, this);
        }
        if (managerController.hasManager) StartTransport();
    }

    /// <summary>Starts every idle waiter.</summary>
    public void StartTransport()
    {
        foreach (var waiter in waiterController)
            if (waiter.isIdle) waiter.StartTransport();
        if (!gameManager.IsDoneTutorial(4))
        {
            gameManager.TutorialDone(4);
            tutorial_4?.SetActive(false);
            Tracking.instance?.Tutorial_Done("Step4");
        }
    }

    /// <summary>A sale: the wallet receives the load times the current income multiplier.</summary>
    public void SetCash(double cash)
    {
        int multiplier = boostManager.totalEffective;
        gameManager.SetCash(multiplier * cash);
        if (cash <= 0) return;
        sold?.Invoke(multiplier * cash);

        var pool = ObjectPool.Instance;
        if (lastJump is { takesMore: true } rising) rising.Add(multiplier * cash);
        else if (pool is not null)
        {
            var at = jumpCashPosition.position;
            var label = pool.Spawn(jumpCashPrefab, at, 0f);
            label.transform.SetParent(jumpCashPosition);
            // Attached where it was spawned.
            label.transform.position = at;
            label.transform.localScale = Vector3.One;
            lastJump = label.GetComponent<JumpCash>()!;
            lastJump.Init(multiplier * cash);
        }

        if (!gameManager.IsDoneTutorial(5))
        {
            if (gameManager.kitchenController.Count > 0) gameManager.kitchenController[0].Tutorial_5();
            Tracking.instance?.Tutorial_Start("Step5");
        }
    }

    // A purchase raised the level: more waiters when the new level brings them.
    void Upgrade()
    {
        if (waiterController.Count < restaurantProperties.waiter) SetWaiter(restaurantProperties.waiter);
        SetLevel();
    }

    public void OnCashChange(double cash)
    {
        int levels = station.AffordableLevels(cash);
        if (levelUp.Length > 0) levelUp[0].SetActive(levels > 0);
    }

    public void ShowManagerProfile() => managerProfileRequested?.Invoke(this);

    public void ShowRestaurantProperties() => propertiesRequested?.Invoke(this);

    void IStationTaps.StartWork() => StartTransport();

    void IStationTaps.ShowProperties() => ShowRestaurantProperties();

    /// <summary>The counter's figures at <paramref name="level"/>, over its waiters' own walk.</summary>
    public RestaurantProperties PropertiesAt(int level) => station.PropertiesAt(level);

    /// <summary>A waiter's walk from the pick-up point to the counter, as the figures take it.</summary>
    public float Distance() => Vector3.Distance(WorkerMotion.PointIn(transform, gatheringPoint), WorkerMotion.PointIn(transform, exploitedPoint));

    void SetLevel()
    {
        LevelValue = level.ToString(CultureInfo.CurrentCulture);
        if (levelTextLocalizeStringEvent is not null) levelTextLocalizeStringEvent.RefreshString();
        else levelText.text = LevelValue;
    }
}
