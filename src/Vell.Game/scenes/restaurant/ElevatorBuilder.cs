using Vell.Platform;
using Vell.Platform.UI;
using static RestaurantLayout;
using static SceneKit;

/// <summary>The elevator: the shaft up the left side, the cabin with its fill bar, the stock at the bottom.</summary>
static class ElevatorBuilder
{
    public const int MaxShaftFloors = 30;

    public static ElevatorController Build(Transform world)
    {
        var root = Node("Elevator", world);
        var boosts = root.AddComponent<BoostController>();
        var elevator = root.AddComponent<ElevatorController>();
        elevator.boostController = boosts;

        float shaftHeight = FloorHeight * (MaxShaftFloors + 1);
        Sprite("Shaft", root.transform, "shaft", ShaftCentre, shaftHeight / 2, ShaftWidth, shaftHeight, Palette.Steel, order: -1);
        elevator.cabinPoint = Node("CabinPoint", root.transform, ShaftCentre, 0).transform;

        var cabin = Node("Cabin", root.transform, ShaftCentre, 0);
        elevator.targetCabin = cabin.transform;
        Sprite("Box", cabin.transform, "cabin", 0, 0.8f, 1.5f, 1.6f, Palette.Mustard);
        Figure("Operator", cabin.transform, "ElevatorGuy", "ElevatorGuy").Play(WorkerMotion.Rest, loop: true);
        var bar = Node("FillBar", cabin.transform, 0.62f, 0.2f);
        elevator.productFill = bar.AddComponent<RectTransform>();
        elevator.cabinText = Label("CabinText", cabin.transform, 0, 1.85f, 0.26f, Palette.White, "0");
        var progress = Node("Progress", cabin.transform, 0, -0.15f);
        Sprite("Track", progress.transform, "bar_track", 0, 0, 1.4f, 0.16f, Palette.Brown);
        elevator.processFill = Node("Fill", progress.transform).AddComponent<Image>();
        progress.SetActive(false);
        elevator.progress = progress;

        elevator.cashText = Label("StockText", root.transform, CounterPickUp - 0.2f, 1.55f, 0.3f, Palette.Brown);
        var fx = Node("ProductFX", root.transform, CounterPickUp, 1.2f);
        Sprite("Sparkle", fx.transform, "sparkle", 0, 0, 0.5f, 0.5f, Palette.Mustard);
        fx.SetActive(false);
        elevator.productFX = fx;

        // The machine room under the shaft holds the elevator's controls.
        var basement = Node("Basement", root.transform, 0, -BasementHeight);
        Sprite("Wall", basement.transform, "basement", ShaftCentre, BasementHeight / 2, ShaftWidth, BasementHeight, Palette.BrownLight);
        var start = Tap("StartButton", root.transform, ShaftCentre, 0.8f, 1.5f, 1.6f, () => { });
        var slot = ManagerSlotBuilder.Build(basement.transform, 0.6f, 0.8f, boosts);
        elevator.managerController = slot.controller;
        var upgrade = Tap("UpgradeButton", basement.transform, 1.65f, 0.8f, 0.9f, 0.6f, () => { });
        Sprite("Plate", upgrade.transform, "button", 0, 0, 0.9f, 0.6f, Palette.Mustard);
        elevator.levelText = Label("LevelText", upgrade.transform, 0, 0, 0.24f, Palette.Brown);
        var arrow = Sprite("Arrow", upgrade.transform, "arrow_up", 0.4f, 0.25f, 0.3f, 0.3f, Palette.Mint);
        arrow.gameObject.SetActive(false);
        elevator.levelUp = [arrow.gameObject];

        elevator.tutorial_3 = KitchenFloorTemplate.Hint("Tutorial3", root.transform, ShaftCentre, 1.9f);
        elevator.tutorial_4 = KitchenFloorTemplate.Hint("Tutorial4", root.transform, CounterPickUp, 1.9f);

        var controls = root.AddComponent<StationControls>();
        controls.station = elevator;
        controls.managerController = slot.controller;
        controls.startButton = start;
        controls.managerButton = slot.button;
        controls.upgradeButton = upgrade;
        controls.activateButton = slot.activate;
        return elevator;
    }
}
