using Vell.Platform;
using static RestaurantLayout;
using static SceneKit;

/// <summary>The counter's room on the ground floor: pick-up point at the shaft, the counter, the waiters.</summary>
static class CounterBuilder
{
    public static RestaurantController Build(Transform world, GameObject waiter, GameObject jumpCash, ElevatorController elevator, BoostManager boostManager)
    {
        var root = Node("Counter", world);
        var boosts = root.AddComponent<BoostController>();
        var counter = root.AddComponent<RestaurantController>();
        counter.boostController = boosts;
        counter.boostManager = boostManager;
        counter.elevatorController = elevator;
        counter.waiterPrefab = waiter;
        counter.jumpCashPrefab = jumpCash;

        Sprite("Room", root.transform, "dining_room", RoomCentre, FloorHeight / 2, RoomWidth, FloorHeight, Palette.CreamDark);
        Sprite("Desk", root.transform, "counter", CounterDesk + 0.7f, 0.5f, 1.4f, 1.0f, Palette.Tomato);
        var start = Tap("StartButton", root.transform, CounterDesk + 0.7f, 0.5f, 1.4f, 1.0f, () => { });
        counter.gatheringPoint = Node("GatheringPoint", root.transform, CounterDesk, 0).transform;
        counter.exploitedPoint = Node("ExploitedPoint", root.transform, CounterPickUp, 0).transform;
        counter.restaurantGroup = Node("Waiters", root.transform).transform;
        counter.jumpCashPosition = Node("JumpCashPosition", root.transform, CounterDesk + 0.7f, 1.3f).transform;

        var upgrade = Tap("UpgradeButton", root.transform, UpgradeX, 1.55f, 1.2f, 0.6f, () => { });
        Sprite("Plate", upgrade.transform, "button", 0, 0, 1.2f, 0.6f, Palette.Mustard);
        counter.levelText = Label("LevelText", upgrade.transform, 0, 0, 0.24f, Palette.Brown);
        var arrow = Sprite("Arrow", upgrade.transform, "arrow_up", 0.55f, 0.25f, 0.35f, 0.35f, Palette.Mint);
        arrow.gameObject.SetActive(false);
        counter.levelUp = [arrow.gameObject];

        var slot = ManagerSlotBuilder.Build(root.transform, ManagerSlotX, 1.1f, boosts);
        counter.managerController = slot.controller;
        counter.tutorial_4 = KitchenFloorTemplate.Hint("Tutorial4", root.transform, CounterDesk + 0.7f, 1.5f);

        var controls = root.AddComponent<StationControls>();
        controls.station = counter;
        controls.managerController = slot.controller;
        controls.startButton = start;
        controls.managerButton = slot.button;
        controls.upgradeButton = upgrade;
        controls.activateButton = slot.activate;
        return counter;
    }
}
