/*
 * Builds the counter station under the world node and returns its controller. The room's sprites
 * and the waiters' points are placed in world units first; the tap controls follow on a panel that
 * starts at the room's left wall. One boost controller and one manager controller are shared
 * between the counter, its manager slot and the StationControls, which is wired last because it
 * needs the finished buttons.
 */
using Vell.Platform;
using Vell.Platform.UI;
using static Vell.Scenes.RestaurantLayout;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>The counter's room on the ground floor: pick-up point at the shaft, the counter, the waiters.</summary>
static class CounterBuilder
{
    public static RestaurantController Build(Transform world, GameObject waiter, GameObject jumpCash, ElevatorController elevator, GameManager game)
    {
        var root = Node("Counter", world);
        var boosts = root.AddComponent<BoostController>();
        var counter = root.AddComponent<RestaurantController>();
        counter.boostController = boosts;
        counter.boostManager = game.boostManager;
        counter.gameManager = game;
        counter.station = game.model.Counter;
        counter.elevatorController = elevator;
        counter.waiterPrefab = waiter;
        counter.jumpCashPrefab = jumpCash;

        Sprite("Wall", root.transform, "dining_room", RoomCentre, FloorHeight / 2, RoomWidth, FloorHeight, Palette.creamDark, BackOrder);
        Sprite("Desk", root.transform, "counter", CounterDesk + 0.75f, 0.5f, 1.5f, 1.0f, Palette.tomato, PropOrder);
        counter.gatheringPoint = Node("GatheringPoint", root.transform, CounterDesk, 0).transform;
        counter.exploitedPoint = Node("ExploitedPoint", root.transform, CounterPickUp, 0).transform;
        counter.restaurantGroup = Node("Waiters", root.transform).transform;
        // The desk is 1.0 high and centred at 0.5, so 1.15 puts this point just above its top.
        counter.jumpCashPosition = Node("JumpCashPosition", root.transform, CounterDesk + 0.75f, 1.15f).transform;

        var panel = Panel("Controls", root.transform, RoomLeft, 0, RoomWidth, FloorHeight).transform;
        const float L = RoomLeft;
        // Panel positions count from the left wall, so L is taken off each world x. The tap area
        // has the desk sprite's centre and its 1.5 by 1.0 size; move or resize both together.
        var start = Tap("StartButton", panel, CounterDesk + 0.75f - L, 0.5f, 1.5f, 1.0f);
        var upgrade = Tap("UpgradeButton", panel, UpgradeX - L, UpgradeY, 1.0f, 0.5f, "button", Palette.mustard);
        counter.levelText = Label("LevelText", upgrade.transform, 0.5f, 0.25f, 0.9f, 0.45f, 26f, Palette.brown);
        counter.levelTextLocalizeStringEvent = RestaurantText.Bind(counter.levelText, "RestaurantLevel", counter);
        var arrow = Picture("Arrow", upgrade.transform, "arrow_up", 0.95f, 0.45f, 0.36f, 0.36f, Palette.mint);
        arrow.gameObject.SetActive(false);
        // The arrow starts hidden and is handed to the counter as its only levelUp object.
        counter.levelUp = [arrow.gameObject];

        // The slot gets the same boost controller as the counter; a second one would split the
        // boosts between them.
        var slot = ManagerSlotBuilder.Build(panel, ManagerSlotX - L, ManagerSlotY, boosts, game);
        counter.managerController = slot.controller;
        counter.tutorial_4 = KitchenFloorTemplate.Hint("Tutorial4", panel, CounterDesk + 0.75f - L, 1.35f);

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
