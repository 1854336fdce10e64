using System.Collections;
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using static Vell.Simulation.WorkerMotion;

namespace Vell.Simulation;

/// <summary>
/// One chef: walks to the stove, cooks a full load, carries it to the collection point, walks back to rest;
/// loops while the floor has a manager.
/// </summary>
public sealed class TransporterController : MonoBehaviour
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
    public KitchenController kitchenController = null!;
    public float cookingTime { get; private set; }
    public float walkingSpeed { get; private set; }

    /// <summary>The chef's own walking factor, authored on the template.</summary>
    public float movement = 1f;

    public bool isIdle { get; private set; } = true;

    /// <summary>True while the chef stands at the stove cooking a load.</summary>
    public bool isCooking { get; private set; }

    double cookingStarted;

    /// <summary>How far the load at the stove is cooked, 0 to 1; 0 while not cooking.</summary>
    public float CookingProgress => !isCooking ? 0f : cookingTime <= 0f ? 1f : Math.Clamp((float)((Time.time - cookingStarted) / cookingTime), 0f, 1f);

    readonly WaitForSeconds cooking = new(0f);

    protected override void Awake()
    {
        animator = GetComponentInChildren<Figure>(includeInactive: true)!;
        animatorTransform = animator.transform;
        myselfTransform = transform;
    }

    public void Initialize(KitchenController kitchen)
    {
        kitchenController = kitchen;
        exploitedPoint = PointIn(transform.parent, kitchen.exploitedPoint);
        gatheringPoint = PointIn(transform.parent, kitchen.gatheringPoint);
        track.SpreadFrom(myselfTransform, gatheringPoint);
    }

    public void StartWorking()
    {
        if (!isIdle) return;
        isIdle = false;
        StartCoroutine(Working());
    }

    public void ApplyAnimationSpeed(string clip, float speed)
    {
        var figures = kitchenController.kitchenProperties;
        if (clip is RunEmpty or RunLoaded) walkingSpeed = figures.walkingSpeed * speed * movement;
        else if (clip == Work) cookingTime = (float)(figures.transporterCapacity / (figures.workingSpeed * speed));
        animator.timeScale = speed;
        animator.Play(clip, loop: true);
    }

    /// <summary>The work cycle; a seated manager makes it run again at once.</summary>
    public IEnumerator Working()
    {
        var boosts = kitchenController.boostController;
        do
        {
            isIdle = false;
            ApplyAnimationSpeed(RunEmpty, boosts.walkingSpeedBoost);
            while (Step(exploitedPoint)) yield return null;

            ApplyAnimationSpeed(Work, boosts.cookingSpeedBoost);
            cooking.seconds = cookingTime;
            cookingStarted = Time.time;
            isCooking = true;
            yield return cooking;
            isCooking = false;
            kitchenController.gameManager?.onDishCooked?.Invoke();

            animatorTransform.localRotationY += 180f;
            ApplyAnimationSpeed(RunLoaded, boosts.walkingSpeedBoost);
            while (Step(gatheringPoint)) yield return null;

            animatorTransform.localRotationY -= 180f;
            kitchenController.SetCash(kitchenController.kitchenProperties.transporterCapacity);
            ApplyAnimationSpeed(RunEmpty, boosts.walkingSpeedBoost);
            while (Step(restingPosition)) yield return null;
        }
        while (kitchenController.managerController.hasManager);
        ApplyAnimationSpeed(Rest, 1f);
        isIdle = true;
    }

    bool Step(Vector3 target) => track.Step(myselfTransform, target, Time.deltaTime * walkingSpeed);
}
