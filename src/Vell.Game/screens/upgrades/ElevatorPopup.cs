using Vell.Input;
using Vell.Platform.Input;

/// <summary>The elevator's upgrade popup: total, load, loading speed and movement speed.</summary>
public sealed class ElevatorPopup : UpgradePopup
{
    /// <summary>Height of one kitchen floor in the elevator's travel.</summary>
    public const float DistancePerFloor = 2f;

    public ElevatorController elevatorController = null!;

    protected override string PopupName => "ElevatorPopup";
    protected override Location location => Location.Elevator;
    protected override int floor => 0;
    protected override int level { get => elevatorController.elevatorData.level; set => elevatorController.elevatorData.level = value; }
    protected override BoostController boostController => elevatorController.boostController;
    protected override InputAction backAction => InputManagement.GameControl.MenuActions.ElevatorClose;
    protected override void EnableBackAction() => InputManagement.EnableElevatorClose();
    protected override void DisableBackAction() => InputManagement.DisableElevatorClose();
    protected override void ApplyLevel() => elevatorController.Upgrade();
    protected override string BonusText(int diamonds) => Plain(diamonds);

    protected override void ShowFigures(int steps)
    {
        var now = elevatorController.elevatorProperties;
        var next = gameProcess.GetElevatorProperties(DistancePerFloor * gameManager.kitchenController.Count, level + steps);
        CurrentTotalValue = Amount(now.transportation);
        NextTotalValue = Amount(next.transportation - now.transportation);
        Set(figures[0], CurrentTotalValue, "+" + NextTotalValue);
        Set(figures[1], Amount(now.load), "+" + Amount(next.load - now.load));
        Set(figures[2], Amount(now.loadingSpeed), "+" + Amount(next.loadingSpeed - now.loadingSpeed));
        Set(figures[3], Speed(now.movementSpeed), "+" + Speed(next.movementSpeed - now.movementSpeed));
    }
}
