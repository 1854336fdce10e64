/*
 * Serves the kitchen floors with a single popup that is pointed at one kitchen at a time.
 * Show(kitchen) stores the kitchen and runs the shared redraw, and Close forgets it again. In
 * between, the level, floor, boosts and figures come from that kitchen; with none set, HasStation
 * is false and the base class skips drawing.
 */
using Vell.Input;
using Vell.Platform.Input;

/// <summary>The upgrade popup of one kitchen floor: total, chefs, load per chef, cooking and walking speed.</summary>
public sealed class KitchenPopup : UpgradePopup
{
    public KitchenController? kitchenController;

    /// <summary>The floor's number as players count, the argument of the title.</summary>
    public string FloorNumber => kitchenController is null ? "" : Plain(kitchenController.kitchenData.floor + 1);

    protected override string PopupName => "KitchenPopup";
    protected override Location location => Location.Kitchen;
    protected override int floor => kitchenController!.kitchenData.floor;
    protected override int level { get => kitchenController!.kitchenData.level; set => kitchenController!.kitchenData.level = value; }
    protected override BoostController boostController => kitchenController!.boostController;
    protected override InputAction backAction => InputManagement.GameControl.MenuActions.KitchenClose;
    protected override bool HasStation => kitchenController is not null;
    protected override void EnableBackAction() => InputManagement.EnableKitchenClose();
    protected override void DisableBackAction() => InputManagement.DisableKitchenClose();
    protected override void ApplyLevel() => kitchenController!.Upgrade();

    public void Show(KitchenController kitchen)
    {
        // Set before the base Show, which returns at once without a station.
        kitchenController = kitchen;
        Show();
    }

    protected override void ShowFigures(int steps)
    {
        var k = kitchenController!;
        var now = k.kitchenProperties;
        // Reads the stored level plus the steps, so the figures preview the purchase without
        // changing the kitchen.
        var next = k.PropertiesAt(k.kitchenData.level + steps);
        SetTotal(now.totalExtraction, next.totalExtraction);
        Set(figures[1], Plain(now.transporter), Gain(next.transporter - now.transporter));
        Set(figures[2], Amount(now.transporterCapacity), AmountGain(now.transporterCapacity, next.transporterCapacity));
        Set(figures[3], Amount(now.workingSpeed), AmountGain(now.workingSpeed, next.workingSpeed));
        Set(figures[4], Speed(now.walkingSpeed), SpeedGain(now.walkingSpeed, next.walkingSpeed));
    }

    public override void Close()
    {
        base.Close();
        // From here a cash change stops at HasStation, before anything reads the level of a
        // missing kitchen.
        kitchenController = null;
    }
}
