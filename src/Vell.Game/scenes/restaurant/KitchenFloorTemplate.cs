using Vell.Platform;
using static RestaurantLayout;
using static SceneKit;

/// <summary>The template of one kitchen floor, copied by the game manager for every floor.</summary>
static class KitchenFloorTemplate
{
    public static GameObject Build(Transform templates, GameObject chef)
    {
        var floor = Node("KitchenFloor", templates);
        var boosts = floor.AddComponent<BoostController>();
        var kitchen = floor.AddComponent<KitchenController>();
        kitchen.boostController = boosts;
        kitchen.transporterPrefab = chef;

        kitchen.RoomImage = Sprite("Room", floor.transform, "room", RoomCentre, FloorHeight / 2, RoomWidth, FloorHeight, Palette.Cream);
        Sprite("Stove", floor.transform, "stove", FloorStove + 0.5f, 0.55f, 1.1f, 1.1f, Palette.Steel);
        Sprite("Crate", floor.transform, "crate", FloorGathering - 0.35f, 0.3f, 0.6f, 0.6f, Palette.BrownLight);

        var start = Tap("StartButton", floor.transform, FloorStove, 0.8f, 2.0f, 1.4f, () => { });
        kitchen.exploitedPoint = Node("ExploitedPoint", floor.transform, FloorStove, 0).transform;
        kitchen.gatheringPoint = Node("GatheringPoint", floor.transform, FloorGathering, 0).transform;
        kitchen.kitchenGroup = Node("Chefs", floor.transform).transform;

        kitchen.cashText = Label("StockText", floor.transform, FloorGathering - 0.35f, 1.0f, 0.3f, Palette.Brown);
        var badge = Sprite("FloorBadge", floor.transform, "badge", RoomLeft + 0.35f, 1.6f, 0.55f, 0.55f, Palette.Tomato);
        kitchen.floorText = Label("FloorText", badge.transform, 0, 0, 0.3f, Palette.White);

        var upgrade = Tap("UpgradeButton", floor.transform, UpgradeX, 1.55f, 1.2f, 0.6f, () => { });
        Sprite("Plate", upgrade.transform, "button", 0, 0, 1.2f, 0.6f, Palette.Mustard);
        kitchen.levelText = Label("LevelText", upgrade.transform, 0, 0, 0.24f, Palette.Brown);
        var arrow = Sprite("Arrow", upgrade.transform, "arrow_up", 0.55f, 0.25f, 0.35f, 0.35f, Palette.Mint);
        arrow.gameObject.SetActive(false);
        kitchen.levelUp = [arrow.gameObject];

        var slot = ManagerSlotBuilder.Build(floor.transform, ManagerSlotX, 1.1f, boosts);
        kitchen.managerController = slot.controller;

        kitchen.tutorial_2 = Hint("Tutorial2", floor.transform, FloorStove, 1.6f);
        kitchen.tutorial_5 = Hint("Tutorial5", floor.transform, ManagerSlotX, 1.9f);

        var controls = floor.AddComponent<StationControls>();
        controls.station = kitchen;
        controls.managerController = slot.controller;
        controls.startButton = start;
        controls.managerButton = slot.button;
        controls.upgradeButton = upgrade;
        controls.activateButton = slot.activate;
        return floor;
    }

    public static GameObject Hint(string name, Transform parent, float x, float y)
    {
        var hint = Node(name, parent, x, y);
        Sprite("Hand", hint.transform, "hint_hand", 0, 0, 0.6f, 0.6f, Palette.White);
        hint.SetActive(false);
        return hint;
    }
}
