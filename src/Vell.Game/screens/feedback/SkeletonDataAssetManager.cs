using Vell.Platform;
using Vell.Platform.Rendering;

/// <summary>Which skeleton (figure kind) each kind of worker is drawn with.</summary>
public sealed class SkeletonDataAssetManager : MonoBehaviour
{
    public FigureKind Factory_Mainchar_01 = FigureKind.Waiter;
    public FigureKind Factory_Mainchar_02 = FigureKind.Chef;
    public FigureKind Factory_Mainchar_03 = FigureKind.ElevatorOperator;
    public FigureKind Manager = FigureKind.Manager;

    /// <summary>The skeleton for <paramref name="workerType"/>, or none (logged) for a worker without a valid type.</summary>
    public FigureKind? GetValidAsset(WorkerType workerType, Component figure)
    {
        switch (workerType)
        {
            case WorkerType.None:
                Debug.LogWarning("Worker Type cannot be None" + figure.gameObject.name);
                return null;
            case WorkerType.Waiter: return Factory_Mainchar_01;
            case WorkerType.ElevatorGuy: return Factory_Mainchar_03;
            case WorkerType.Manager: return Manager;
            case WorkerType.Chef: return Factory_Mainchar_02;
            default:
                Debug.LogError("Something went wrong while trying to return SkeletonDataAsset. " + figure.gameObject.name);
                return null;
        }
    }
}

/// <summary>An animated worker: takes its skeleton from the scene's skeleton table each time it is enabled.</summary>
public sealed class WorkerFigure : MonoBehaviour
{
    public WorkerType workerType;
    public Figure figure = null!;
    public SkeletonDataAssetManager? skeletons;

    protected override void OnEnable()
    {
        skeletons ??= FindObjectOfType<SkeletonDataAssetManager>();
        if (skeletons?.GetValidAsset(workerType, this) is { } kind) figure.kind = kind;
    }
}
