/*
 * Shows one kitchen floor at a time in the shared upgrade popup. Show(kitchen) picks the floor,
 * the overrides then read their station and figures from it, and Close lets it go again.
 */
using Vell.Input;
using Vell.Model;
using Vell.Platform.Input;

namespace Vell.Screens;

/// <summary>The upgrade popup of one kitchen floor: total, chefs, load per chef, cooking and walking speed.</summary>
public sealed class KitchenPopup : UpgradePopup
{
    public KitchenController? kitchenController;

    /// <summary>The floor's number as players count, the argument of the title.</summary>
    public string FloorNumber => kitchenController is null ? "" : Plain(kitchenController.kitchenData.floor + 1);

    protected override string PopupName => "KitchenPopup";
    /// <summary>
    /// Null while no kitchen is chosen, that is, before the first Show(kitchen) and after Close.
    /// </summary>
    protected override Station? station => kitchenController?.station;
    protected override InputAction backAction => InputManagement.GameControl.MenuActions.KitchenClose;
    protected override void EnableBackAction() => InputManagement.Open("KitchenClose");
    protected override void DisableBackAction() => InputManagement.Close("KitchenClose");

    public void Show(KitchenController kitchen)
    {
        // Set before the base Show runs, so anything that reads station or FloorNumber from there
        // on gets this kitchen.
        kitchenController = kitchen;
        Show();
    }

    protected override void ShowFigures(int steps)
    {
        // Needs a chosen kitchen: with none, the next line would throw.
        var k = kitchenController!;
        var now = k.kitchenProperties;
        var next = k.PropertiesAt(k.kitchenData.level + steps);
        SetTotal(now.totalExtraction, next.totalExtraction);
        Set(figures[1], Plain(now.transporter), Gain(next.transporter - now.transporter));
        Set(figures[2], Amount(now.transporterCapacity), AmountGain(now.transporterCapacity, next.transporterCapacity));
        Set(figures[3], Amount(now.workingSpeed), AmountGain(now.workingSpeed, next.workingSpeed));
        Set(figures[4], Speed(now.walkingSpeed), SpeedGain(now.walkingSpeed, next.walkingSpeed));
    }

    public override void Close()
    {
        // The base closes first, while station still gives the kitchen; clearing the field earlier
        // would make it null during that call.
        base.Close();
        kitchenController = null;
    }
}
