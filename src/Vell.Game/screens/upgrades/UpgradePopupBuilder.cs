/*
 * Builds the upgrade popups in code and stores in the popup's public fields the widgets that
 * UpgradePopup.Show later redraws. The three public methods choose the title and the figure keys;
 * the generic Build creates the popup first, then lays out its panel inside the Host callback.
 * Button taps go straight to the popup's Close, SelectUpgradeStep and Upgrade. The step row moves
 * down with the number of figures, while the buy button is placed from the bottom edge.
 */
using System.Globalization;
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the three upgrade popups, one design with four or five figure rows. Paths, with NAME the popup's
/// class name: "NAME" (holder, always active), "NAME/Popup" (shown while open), and under "NAME/Popup/Panel":
/// "CloseButton", "Step1", "Step10", "Step50", "StepMax", "UpgradeButton".
/// </summary>
public static class UpgradePopupBuilder
{
    static readonly Vector2 PanelSize = new(980, 1480);
    /// <summary>
    /// Runs parallel to UpgradePopup.Steps: the step loop runs over Steps and reads the name at the
    /// same index, so a step added there needs a name here.
    /// </summary>
    static readonly string[] stepNames = ["Step1", "Step10", "Step50", "StepMax"];

    /// <summary>
    /// The total output key has to come first, because SetTotal writes into figures[0].
    /// </summary>
    public static KitchenPopup BuildKitchen(Transform canvas, SoundManagerSO soundManagerSO, GameManager game) =>
        Build<KitchenPopup>(canvas, soundManagerSO, game, "KitchenTitle", ["TotalProduction", "Chefs", "LoadPerChef", "CookingSpeed", "WalkingSpeed"]);

    public static ElevatorPopup BuildElevator(Transform canvas, SoundManagerSO soundManagerSO, GameManager game)
    {
        var elevator = game.elevator;
        var popup = Build<ElevatorPopup>(canvas, soundManagerSO, game, "ElevatorTitle", ["TotalProduction", "Load", "LoadingSpeed", "MovementSpeed"]);
        popup.elevatorController = elevator;
        return popup;
    }

    public static RestaurantPopup BuildRestaurant(Transform canvas, SoundManagerSO soundManagerSO, GameManager game)
    {
        var restaurant = game.restaurantController;
        var popup = Build<RestaurantPopup>(canvas, soundManagerSO, game, "RestaurantTitle", ["TotalProduction", "Waiters", "LoadPerWaiter", "LoadingSpeed", "WalkingSpeed"]);
        popup.restaurantController = restaurant;
        return popup;
    }

    static T Build<T>(Transform canvas, SoundManagerSO soundManagerSO, GameManager game, string titleKey, string[] figureKeys) where T : UpgradePopup, new()
    {
        // The holder stays active so the popup hears cash changes and its back action while closed.
        var popup = new T { soundManagerSO = soundManagerSO, gameManager = game };
        // The game reference is set before the popup goes to Host, since Awake subscribes to
        // gameManager.onCashChange. The title argument is null because the title label is made
        // below, bound to the popup's values.
        Host(typeof(T).Name, canvas, PanelSize, null, popup.Close, parts =>
        {
            var panel = parts.panel.transform;
            popup.popup = parts.root;

            var header = panel.gameObject.Find("Header")!.transform;
            var title = Label("Title", header, Centre, Vector2.Zero, new Vector2(PanelSize.X - 260, 110), TitleSize, Colors.white);
            title.bold = true;
            title.outline = true;
            title.outlineColor = Colors.tomatoDark;
            popup.title = Localize(title, UpgradeTable.Entry(titleKey), popup);

            // Level and the bar towards the next bonus level.
            var level = Label("Level", panel, TopLeft, new Vector2(60, 180), new Vector2(560, 80), 56f, Colors.brown, TextAnchor.MiddleLeft);
            level.bold = true;
            popup.currentLevel = Localize(level, UpgradeTable.Entry("Level"), popup);
            var bar = Panel("BonusBar", panel, TopCentre, new Vector2(0, 280), new Vector2(860, 50), Colors.creamDark, 25f);
            bar.shadow = false;
            // The next fill reaches further than the current one, so it comes first and the
            // current fill lies over it. At level 13 between bonuses at 10 and 25, buying 10 gives
            // 3/15 = 0.2 in mustard and 13/15, about 0.87, in mint.
            popup.nextLevelFill = Fill("NextFill", bar.transform, Colors.mint.WithAlpha(0.55f));
            popup.currentLevelFill = Fill("CurrentFill", bar.transform, Colors.mustard);
            var next = Label("NextBonus", panel, TopCentre, new Vector2(0, 340), new Vector2(860, 60), 38f, Colors.brownLight);
            popup.nextLevel = Localize(next, popup.NextBoostLevel, popup);

            // Figures: name, current value, increase.
            popup.figures = new FigureRow[figureKeys.Length];
            for (int i = 0; i < figureKeys.Length; i++)
            {
                var row = Panel("Figure" + i, panel, TopCentre, new Vector2(0, 420 + i * 118), new Vector2(880, 104), i % 2 == 0 ? Colors.creamDark : Colors.cream, 24f);
                row.shadow = false;
                var name = Label("Name", row.transform, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(400, 80), 40f, Colors.brownLight, TextAnchor.MiddleLeft);
                name.rectTransform.pivot = new Vector2(0f, 0.5f);
                Localize(name, UpgradeTable.Entry(figureKeys[i]));
                var current = Label("Current", row.transform, new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(240, 80), FigureSize, Colors.brown, TextAnchor.MiddleRight);
                current.bold = true;
                var increase = Label("Increase", row.transform, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(190, 80), 44f, Colors.mintDark, TextAnchor.MiddleRight);
                increase.rectTransform.pivot = new Vector2(1f, 0.5f);
                increase.bold = true;
                popup.figures[i] = new FigureRow { current = current, next = increase };
            }

            // Step choice with its marker.
            float stepsY = 420 + figureKeys.Length * 118 + 40;
            // Made before the buttons so that it lies behind them; at 214 by 124 against their 196
            // by 106 it shows as a rim of 9 around the chosen one.
            var handle = Panel("StepHandle", panel, TopCentre, Vector2.Zero, new Vector2(214, 124), Colors.mustard, 34f);
            handle.shadow = false;
            popup.handle = handle.rectTransform;
            popup.selection = new Vector2[UpgradePopup.Steps.Length];
            popup.stepButtons = new Button[UpgradePopup.Steps.Length];
            for (int i = 0; i < UpgradePopup.Steps.Length; i++)
            {
                // A fresh local for each pass: the lambdas run after the loop, when the shared
                // loop variable i would be 4, past the end of Steps.
                int step = UpgradePopup.Steps[i];
                // x runs -345, -115, 115, 345, symmetric about the centre. With five figures
                // stepsY is 420 + 590 + 40 = 1050, with four it is 932.
                var position = new Vector2(-345 + i * 230, stepsY);
                popup.selection[i] = position;
                // The affordable step is the number 0, which would read "x0", so it gets a worded
                // caption.
                var button = step == UpgradePopup.AffordableStep
                    ? LocalizedButton(stepNames[i], panel, TopCentre, position, new Vector2(196, 106), Colors.brownLight, UpgradeTable.Entry("StepMax"), () => popup.SelectUpgradeStep(step))
                    : TextButton(stepNames[i], panel, TopCentre, position, new Vector2(196, 106), Colors.brownLight, "x" + step.ToString(CultureInfo.InvariantCulture), () => popup.SelectUpgradeStep(step));
                button.rectTransform.pivot = new Vector2(0.5f, 0f);
                popup.stepButtons[i] = button;
            }
            popup.handle.pivot = new Vector2(0.5f, 0f);
            // Both pivots sit on the top edge, so the taller marker starts (124 - 106) / 2 = 9
            // higher to be centred on its button. Index 0 matches the popup's initial upgradeStep
            // of 1. The loop below moves the stored positions by the same 9; run first, it would
            // put the marker 18 off.
            popup.handle.anchoredPosition = popup.selection[0] - new Vector2(0, 9);
            for (int i = 0; i < popup.selection.Length; i++) popup.selection[i] -= new Vector2(0, 9);

            // The buy button: levels, price and the milestone diamonds it pays.
            var buy = TextButton("UpgradeButton", panel, BottomCentre, new Vector2(0, -60), new Vector2(720, 210), Colors.mint, "", popup.Upgrade, 46f);
            buy.rectTransform.pivot = new Vector2(0.5f, 1f);
            // Show greys this image when the price exceeds the cash, but turns the button itself
            // off only at the last level, so a tap on a greyed button still reaches Upgrade and
            // the station decides.
            popup.upgradeButton = buy.GetComponent<Image>()!;
            popup.buyButton = buy;
            var caption = CaptionOf(buy);
            caption.rectTransform.Place(TopCentre, new Vector2(0, 18), new Vector2(660, 80));
            caption.rectTransform.pivot = new Vector2(0.5f, 0f);
            popup.levelNumber = Localize(caption, UpgradeTable.Entry("UpgradeLevels"), popup);
            var price = Label("Price", buy.transform, BottomCentre, new Vector2(0, -22), new Vector2(660, 96), 64f, Colors.white);
            price.rectTransform.pivot = new Vector2(0.5f, 1f);
            price.bold = true;
            price.outline = true;
            price.outlineColor = Colors.brown;
            popup.upgradePrice = price;
            var badge = Panel("BonusDiamond", buy.transform, TopRight, new Vector2(40, -30), new Vector2(170, 84), Colors.diamond, 42f);
            var diamonds = Label("Amount", badge.transform, Centre, Vector2.Zero, new Vector2(150, 70), 44f, Colors.white);
            diamonds.bold = true;
            diamonds.outline = true;
            diamonds.outlineColor = Colors.brown;
            popup.bonusDiamond = diamonds;
            popup.bonusDiamondBadge = badge.gameObject;
            badge.gameObject.SetActive(false);
        }, popup);
        return popup;
    }

    /// <summary>
    /// Inset by 4 in the bar, so the corner radius 21 is the bar's 25 less the inset. The fill
    /// stays empty until Show sets its amount.
    /// </summary>
    static Image Fill(string name, Transform bar, Color color)
    {
        var fill = Node(name, bar).Stretch(4f).AddComponent<Image>();
        fill.color = color;
        fill.cornerRadius = 21f;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        return fill;
    }
}
