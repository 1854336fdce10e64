using Vell.Platform;
using Vell.Platform.UI;
using static Vell.Scenes.RestaurantLayout;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>The template of one kitchen floor, copied by the game manager for every floor.</summary>
static class KitchenFloorTemplate
{
    public static GameObject Build(Transform templates, GameObject chef, GameManager game)
    {
        var floor = Node("KitchenFloor", templates);
        var boosts = floor.AddComponent<BoostController>();
        var kitchen = floor.AddComponent<KitchenController>();
        kitchen.boostController = boosts;
        kitchen.transporterPrefab = chef;
        kitchen.gameManager = game;

        kitchen.RoomImage = Sprite("Wall", floor.transform, "room", RoomCentre, FloorHeight / 2, RoomWidth, FloorHeight, Palette.cream, BackOrder);
        kitchen.RoomImage.sprite = game.model.Configuration.RoomSprite;
        Sprite("Stove", floor.transform, "stove", FloorStove + 0.55f, 0.5f, 1.1f, 1.0f, Palette.greyDark, PropOrder);
        Sprite("Crate", floor.transform, "box", FloorGathering - 0.35f, 0.25f, 0.55f, 0.5f, Palette.brownLight, PropOrder);
        kitchen.exploitedPoint = Node("ExploitedPoint", floor.transform, FloorStove, 0).transform;
        kitchen.gatheringPoint = Node("GatheringPoint", floor.transform, FloorGathering, 0).transform;
        kitchen.kitchenGroup = Node("Chefs", floor.transform).transform;

        var panel = Panel("Controls", floor.transform, RoomLeft, 0, RoomWidth, FloorHeight).transform;
        // Panel coordinates run from the room's left wall.
        const float L = RoomLeft;
        var start = Tap("StartButton", panel, FloorStove + 0.55f - L, 0.7f, 1.8f, 1.3f);
        // The stock reads from just inside the left wall over the crate, with room up to the manager's seat, so a
        // long amount in an exponent form ("17.7E+15") shrinks to fit instead of running under the shaft.
        const float stockLeft = 0.08f, stockRight = ManagerSlotX - 0.7f - L;
        kitchen.cashText = Label("StockText", panel, (stockLeft + stockRight) / 2f, 0.85f, stockRight - stockLeft, 0.38f, 34f, Palette.brown);
        kitchen.cashText.alignment = TextAnchor.MiddleLeft;
        var badge = Picture("FloorBadge", panel, "circle", 0.35f, FloorHeight - 0.32f, 0.5f, 0.5f, Palette.tomato);
        kitchen.floorText = Label("FloorText", badge.transform, 0.25f, 0.25f, 0.45f, 0.4f, 30f, Palette.white);

        // The same badge as the elevator's and the counter's: "Lv. 1" in every language.
        var upgrade = Tap("UpgradeButton", panel, UpgradeX - L, UpgradeY, 1.0f, 0.5f, "button", Palette.mustard);
        kitchen.levelText = Label("LevelText", upgrade.transform, 0.5f, 0.25f, 0.9f, 0.45f, 26f, Palette.brown);
        kitchen.levelTextLse = RestaurantText.Bind(kitchen.levelText, "KitchenLevel", kitchen);
        var arrow = Picture("Arrow", upgrade.transform, "arrow_up", 0.95f, 0.57f, 0.36f, 0.36f, Palette.mint);
        arrow.gameObject.SetActive(false);
        kitchen.levelUp = [arrow.gameObject];

        var slot = ManagerSlotBuilder.Build(panel, ManagerSlotX - L, ManagerSlotY, boosts, game);
        kitchen.managerController = slot.controller;

        // The cooking ring over the stove, like the elevator's bar: mustard sweeps over a tomato track around a cream hole.
        var ring = Picture("CookingRing", panel, "circle", FloorStove + 0.55f - L, 1.48f, 0.42f, 0.42f, Palette.tomato).gameObject;
        var sweep = Picture("Fill", ring.transform, null, 0.21f, 0.21f, 0.36f, 0.36f, Palette.mustard);
        sweep.fillMethod = FillMethod.Radial360;
        sweep.fillAmount = 0f;
        Picture("Hole", ring.transform, "circle", 0.21f, 0.21f, 0.2f, 0.2f, Palette.cream);
        ring.SetActive(false);
        kitchen.cookingRing = ring;
        kitchen.cookingFill = sweep;

        kitchen.tutorial_2 = Hint("Tutorial2", panel, FloorStove + 0.55f - L, 1.5f);
        kitchen.tutorial_5 = Hint("Tutorial5", panel, ManagerSlotX - L, ManagerSlotY + 0.45f);

        var controls = floor.AddComponent<StationControls>();
        controls.station = kitchen;
        controls.managerController = slot.controller;
        controls.startButton = start;
        controls.managerButton = slot.button;
        controls.upgradeButton = upgrade;
        controls.activateButton = slot.activate;
        return floor;
    }

    /// <summary>A tutorial hint: a pointing hand over the control to tap; it never catches the tap itself.</summary>
    public static GameObject Hint(string name, Transform panel, float x, float y)
    {
        var hint = Picture(name, panel, "hint_hand", x, y, 0.55f, 0.55f, Palette.white).gameObject;
        // Hidden from the start, so the station that keeps the returned object has to activate it
        // to show the hand.
        hint.SetActive(false);
        return hint;
    }
}
