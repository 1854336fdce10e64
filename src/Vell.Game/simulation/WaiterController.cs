using System.Collections;
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Simulation.WorkerMotion;

namespace Vell.Simulation;

/// <summary>
/// One waiter: walks to the elevator's pick-up point, loads what the stock holds up to its load, carries it
/// to the counter and sells it, walks back to rest; loops while the counter has a manager.
/// </summary>
public sealed class WaiterController : MonoBehaviour
{
    public Figure animator = null!;
    public Vector3 gatheringPoint { get; private set; }
    public Vector3 exploitedPoint { get; private set; }

    /// <summary>The station's shared track, walked with this worker's own offset.</summary>
    public WalkingTrack track;

    public Vector3 restingPosition { get => track.resting; set => track.resting = value; }

    /// <summary>Where the worker is on the station's shared track; it is drawn at this plus <see cref="spread"/>.</summary>
    public Vector3 trackPosition { get => track.position; set => track.position = value; }

    /// <summary>This worker's sideways offset from the first one.</summary>
    public Vector3 spread { get => track.spread; set => track.spread = value; }
    public Transform myselfTransform = null!;
    public Transform animatorTransform = null!;
    public ElevatorController elevatorController = null!;
    public RestaurantController restaurantController = null!;
    public float loadingTime;
    public float walkingSpeed { get; private set; }
    public double totalCashTransfer { get; private set; }
    public double cashAfterTransfer { get; private set; }
    public double cashBeforeTransfer { get; private set; }
    public bool isIdle { get; private set; } = true;
    public Text? cashText;

    /// <summary>The waiter's own walking factor, authored on the template.</summary>
    public float movement = 1f;

    readonly WaitForSeconds waiting = new(0f);

    double carried;

    /// <summary>Stock taken from the elevator and not yet sold: a save counts it as elevator stock.</summary>
    public double inFlight => carried;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Figure>(includeInactive: true)!;
        animatorTransform = animator.transform;
        myselfTransform = transform;
    }

    public void Initialize(ElevatorController elevator, RestaurantController restaurant)
    {
        elevatorController = elevator;
        restaurantController = restaurant;
        gatheringPoint = PointIn(transform.parent, restaurant.gatheringPoint);
        exploitedPoint = PointIn(transform.parent, restaurant.exploitedPoint);
        track.SpreadFrom(myselfTransform, gatheringPoint);
    }

    public void StartTransport()
    {
        if (!isIdle) return;
        isIdle = false;
        StartCoroutine(Transport());
    }

    public void ApplyAnimationSpeed(string clip, float speed)
    {
        if (clip is RunEmpty or RunLoaded) walkingSpeed = restaurantController.restaurantProperties.walkingSpeed * speed * movement;
        animator.timeScale = speed;
        animator.Play(clip, loop: true);
    }

    /// <summary>The waiter's cycle; a seated manager makes it run again at once.</summary>
    public IEnumerator Transport()
    {
        var boosts = restaurantController.boostController;
        do
        {
            isIdle = false;
            ApplyAnimationSpeed(RunEmpty, boosts.walkingSpeedBoost);
            totalCashTransfer = 0;
            while (Step(exploitedPoint)) yield return null;

            cashBeforeTransfer = elevatorController.elevatorData.cash;
            if (cashBeforeTransfer > 0)
            {
                elevatorController.Process(1);
                ApplyAnimationSpeed(Work, 1f);
                loadingTime = (float)(Math.Min(cashBeforeTransfer, Load()) / LoadingSpeed());
                waiting.seconds = loadingTime;
                yield return waiting;
                // Other waiters may have loaded meanwhile: the amount is decided from the stock now.
                cashAfterTransfer = elevatorController.elevatorData.cash;
                if (cashAfterTransfer > 0)
                {
                    totalCashTransfer = Math.Min(cashAfterTransfer, Load());
                    elevatorController.SetCash(-totalCashTransfer);
                    carried = totalCashTransfer;
                    if (cashText is not null)
                    {
                        cashText.gameObject.SetActive(true);
                        AmountText.Set(cashText, totalCashTransfer);
                    }
                }
                elevatorController.Process(-1);
            }

            animatorTransform.localRotationY += 180f;
            ApplyAnimationSpeed(totalCashTransfer > 0 ? RunLoaded : RunEmpty, boosts.walkingSpeedBoost);
            while (Step(gatheringPoint)) yield return null;

            if (totalCashTransfer > 0)
            {
                ApplyAnimationSpeed(Work, 1f);
                waiting.seconds = (float)(totalCashTransfer / LoadingSpeed());
                yield return waiting;
                carried = 0;
                restaurantController.SetCash(totalCashTransfer);
                if (cashText is not null)
                {
                    cashText.text = "";
                    cashText.gameObject.SetActive(false);
                }
            }

            animatorTransform.localRotationY -= 180f;
            ApplyAnimationSpeed(RunEmpty, boosts.walkingSpeedBoost);
            while (Step(restingPosition)) yield return null;
        }
        while (restaurantController.managerController.hasManager);
        // The time scale stays as the last walk left it.
        animator.Play(Rest, loop: true);
        isIdle = true;
    }

    double Load() => restaurantController.restaurantProperties.loadPerWaiter * restaurantController.boostController.loadExpansionBoost;

    double LoadingSpeed() => restaurantController.restaurantProperties.loadingSpeed * restaurantController.boostController.loadingSpeedBoost;

    bool Step(Vector3 target) => track.Step(myselfTransform, target, Time.deltaTime * walkingSpeed);
}
