/*
 * Fills the shared upgrade popup with the elevator's station, close action and figures.
 * UpgradePopup supplies the helpers used here, while the numbers come from elevatorController,
 * which must be set before station or ShowFigures is used.
 */
using Vell.Input;
using Vell.Model;
using Vell.Platform.Input;

namespace Vell.Screens;

/// <summary>The elevator's upgrade popup: total, load, loading speed and movement speed.</summary>
public sealed class ElevatorPopup : UpgradePopup
{
    public ElevatorController elevatorController = null!;

    protected override string PopupName => "ElevatorPopup";
    protected override Station station => elevatorController.station;
    protected override InputAction backAction => InputManagement.GameControl.MenuActions.ElevatorClose;
    protected override void EnableBackAction() => InputManagement.Open("ElevatorClose");
    protected override void DisableBackAction() => InputManagement.Close("ElevatorClose");

    /// <summary>
    /// Compares the properties held now with those PropertiesAt gives for a higher level: at level
    /// 10 with steps 5 it asks for level 15. The station's level itself is not changed.
    /// </summary>
    protected override void ShowFigures(int steps)
    {
        var now = elevatorController.elevatorProperties;
        var next = elevatorController.PropertiesAt(station.Level + steps);
        SetTotal(now.transportation, next.transportation);
        Set(figures[1], Amount(now.load), AmountGain(now.load, next.load));
        Set(figures[2], Amount(now.loadingSpeed), AmountGain(now.loadingSpeed, next.loadingSpeed));
        Set(figures[3], Speed(now.movementSpeed), SpeedGain(now.movementSpeed, next.movementSpeed));
    }
}
