/*
 * Builds the elevator station and returns its controller, passing the shaft sprite out so that its
 * height can be changed as floors are added. The cabin is a node of its own, with the box, the
 * operator and the display as children, so moving targetCabin carries them along. The tap controls
 * stay on a fixed panel that covers the basement and the ground floor. The boost and manager
 * controllers are shared with the manager slot, and StationControls is wired last, when the
 * buttons exist.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.RestaurantLayout;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>The elevator: the shaft up the left side, the cabin with its fill bar, the stock at the bottom.</summary>
static class ElevatorBuilder
{
    /// <summary>
    /// The cabin's origin is the middle of its floor, so its parts span half of this width to
    /// either side.
    /// </summary>
    public const float CabinWidth = 1.5f;
    public const float CabinHeight = 1.6f;

    /// <summary>Builds the elevator; <paramref name="shaft"/> receives the shaft picture, whose height follows the floors.</summary>
    public static ElevatorController Build(Transform world, GameManager game, out Vell.Platform.Rendering.SpriteRenderer shaft)
    {
        var root = Node("Elevator", world);
        var boosts = root.AddComponent<BoostController>();
        var elevator = root.AddComponent<ElevatorController>();
        elevator.boostController = boosts;
        elevator.gameManager = game;
        elevator.station = game.model.Elevator;

        shaft = Sprite("Shaft", root.transform, "elevator_shaft", ShaftCentre, 0, ShaftWidth, FloorHeight, Palette.greyDark, BackOrder);
        // The pivot at the bottom edge makes the shaft grow upwards only: FloorStackLayout changes
        // its size and leaves its position, so a centred pivot would push half of the added height
        // below the ground.
        shaft.pivot = new Vector2(0.5f, 0f);
        // Centred at half the basement's depth, so it reaches from -BasementHeight up to the
        // ground line at 0.
        Sprite("MachineRoom", root.transform, "ground", ShaftCentre, -BasementHeight / 2, ShaftWidth, BasementHeight, Palette.brownLight, BackOrder);
        elevator.cabinPoint = Node("CabinPoint", root.transform, ShaftCentre, 0).transform;

        var cabin = Node("Cabin", root.transform, ShaftCentre, 0);
        elevator.targetCabin = cabin.transform;
        Sprite("Box", cabin.transform, "elevator_cabin", 0, CabinHeight / 2, CabinWidth, CabinHeight, Palette.mustard, PropOrder);
        var operatorFigure = WorldFigure("Operator", cabin.transform, FigureKind.ElevatorOperator, "ElevatorGuy", WorkerTemplates.FigureHeight);
        operatorFigure.transform.localPosition = new Vector3(-0.3f, 0.05f, 0);
        operatorFigure.Play(WorkerMotion.Rest, loop: true);

        // The panel starts at the cabin's left edge, so x inside it runs from 0 to CabinWidth and
        // the middle is CabinWidth / 2, or 0.75.
        var display = Panel("Display", cabin.transform, -CabinWidth / 2, 0, CabinWidth, CabinHeight).transform;
        // The fill bar grows from the bottom; its height is the load in the bar's own units (canvas units).
        var bar = Widget("FillBar", display, CabinWidth - 0.22f, 0.1f, 0.22f, 0f).gameObject;
        var barRect = bar.GetComponent<RectTransform>()!;
        // Pivot y 1 is the bottom edge for this UI rectangle, while for the shaft sprite the
        // bottom is 0.
        barRect.pivot = new Vector2(0.5f, 1f);
        // Height 0 is an empty cabin. The width is given again because sizeDelta sets both
        // dimensions.
        barRect.sizeDelta = new Vector2(22f, 0f);
        var barImage = bar.AddComponent<Image>();
        barImage.color = Palette.mint;
        barImage.cornerRadius = 6f;
        // The bar rides with the cabin across the start button's area, so it must not catch taps
        // meant for that button.
        barImage.raycastTarget = false;
        elevator.productFill = barRect;
        elevator.cabinText = Label("CabinText", display, CabinWidth / 2, CabinHeight + 0.2f, 1.4f, 0.36f, 30f, Palette.white, "0");
        elevator.cabinText.outline = true;
        var progress = Picture("Progress", display, null, CabinWidth / 2, -0.12f, 1.4f, 0.16f, Palette.brown).gameObject;
        // Centred in the 1.4 by 0.16 track and 0.04 smaller each way, which leaves a rim of 0.02
        // all round.
        var fill = Picture("Fill", progress.transform, null, 0.7f, 0.08f, 1.36f, 0.12f, Palette.mint);
        fill.fillAmount = 0f;
        elevator.processFill = fill;
        progress.SetActive(false);
        elevator.progress = progress;

        // The elevator's controls: the shaft's ground floor, the stock at the pick-up point, the machine room.
        var panel = Panel("Controls", root.transform, 0, -BasementHeight, CounterPickUp + 0.8f, BasementHeight + FloorHeight).transform;
        const float B = BasementHeight;
        // The panel begins at the basement's floor, so adding B measures from the ground: B + 0.8
        // is 0.8 above it. With a height of 1.5 the area covers 0.05 to 1.55, about the cabin's
        // size when it stands at the bottom.
        var start = Tap("StartButton", panel, ShaftCentre, B + 0.8f, ShaftWidth - 0.1f, 1.5f);
        elevator.cashText = Label("StockText", panel, CounterPickUp + 0.1f, B + 1.7f, 1.3f, 0.38f, 34f, Palette.brown);
        var fx = Picture("ProductFX", panel, "star", CounterPickUp, B + 1.25f, 0.5f, 0.5f, Palette.mustard).gameObject;
        fx.SetActive(false);
        elevator.productFX = fx;
        // This y has no B, so it counts from the basement's floor and puts the slot level with the
        // upgrade button below.
        var slot = ManagerSlotBuilder.Build(panel, 0.6f, 0.8f, boosts, game);
        elevator.managerController = slot.controller;
        var upgrade = Tap("UpgradeButton", panel, 1.65f, 0.8f, 0.95f, 0.5f, "button", Palette.mustard);
        elevator.levelText = Label("LevelText", upgrade.transform, 0.475f, 0.25f, 0.85f, 0.45f, 26f, Palette.brown);
        elevator.currentLevelLse = RestaurantText.Bind(elevator.levelText, "ElevatorLevel", elevator);
        var arrow = Picture("Arrow", upgrade.transform, "arrow_up", 0.9f, 0.45f, 0.34f, 0.34f, Palette.mint);
        arrow.gameObject.SetActive(false);
        elevator.levelUp = [arrow.gameObject];

        elevator.tutorial_3 = KitchenFloorTemplate.Hint("Tutorial3", panel, ShaftCentre, B + 1.75f);
        // The counter has a hint named "Tutorial4" as well, so a search by name alone can find
        // either one.
        elevator.tutorial_4 = KitchenFloorTemplate.Hint("Tutorial4", panel, CounterPickUp + 0.5f, B + 1.3f);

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
