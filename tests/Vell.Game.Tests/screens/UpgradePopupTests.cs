/*
 * Taps through the upgrade popups of the kitchen, the elevator and the counter in the running
 * game, then compares their texts and button looks with the levels and cash behind them. Expected
 * kitchen prices come from the game's own formulas, so retuned prices do not break these tests,
 * while level limits and bonus amounts are partly written out as numbers. Tests often set levels
 * or cash directly to reach an edge case, then let a tap or a cash change refresh the popup.
 */
using Vell.Platform.UI;
namespace Vell.Game.Tests.Screens;

public sealed class UpgradePopupTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Kitchen = ScreensHost.Popups + "KitchenPopup/Popup/Panel/";
    const string Elevator = ScreensHost.Popups + "ElevatorPopup/Popup/Panel/";

    KitchenPopup kitchen => run.host.Find<KitchenPopup>(ScreensHost.Popups + "KitchenPopup");
    ElevatorPopup elevator => run.host.Find<ElevatorPopup>(ScreensHost.Popups + "ElevatorPopup");
    /// <summary>
    /// Needs at least one floor, so OpenKitchen or AddFloors has to run before this is read.
    /// </summary>
    KitchenData floor0 => run.restaurant.KitchenDatas[0];

    void OpenKitchen()
    {
        run.AddFloors(1);
        run.Click("World/Floors/Floor0/Controls/UpgradeButton");
        // Gives the popup a moment to open before its texts are read or its buttons tapped.
        run.Advance(0.2);
    }

    [Fact]
    public void Tapping_a_floor_opens_its_popup_with_level_figures_and_price()
    {
        OpenKitchen();
        Assert.True(kitchen.isOpen);
        Assert.Equal("Kitchen floor 1", run.TextAt(Kitchen.Replace("Panel/", "Panel/Header/Title")));
        Assert.Equal("Lv. 1", run.TextAt(Kitchen + "Level"));
        Assert.Equal("Next bonus at level 10", run.TextAt(Kitchen + "NextBonus"));
        Assert.Equal(GameUtilities.Currencies.Convert(run.formulas.GetUpgradePrice(1, 1, 0, Location.Kitchen, 0)), run.TextAt(Kitchen + "UpgradeButton/Price"));
        Assert.Equal("Upgrade x1", run.TextAt(Kitchen + "UpgradeButton/Label"));
        Assert.StartsWith("+", run.TextAt(Kitchen + "Figure2/Increase"));
    }

    [Fact]
    public void Buying_raises_the_level_charges_the_price_and_closing_forgets_the_floor()
    {
        OpenKitchen();
        run.SetCash(1000);
        double price = run.formulas.GetUpgradePrice(1, 1, 0, Location.Kitchen, 0);
        run.Click(Kitchen + "UpgradeButton");
        Assert.Equal(2, floor0.level);
        Assert.Equal(1000 - price, run.database.cash);
        // The purchase must reach the running floor as well as the saved data.
        Assert.Equal(2, run.game.kitchenController[0].kitchenData.level);

        run.Click(Kitchen + "CloseButton");
        Assert.False(kitchen.isOpen);
        // A closed popup must hold no floor, or a later refresh could still act on the old one.
        Assert.Null(kitchen.kitchenController);
    }

    [Fact]
    public void At_x10_with_fewer_levels_left_the_price_shows_but_nothing_is_bought()
    {
        OpenKitchen();
        // Five levels remain below the limit of 400, so a step of ten does not fit, however much
        // cash there is.
        floor0.level = 395;
        run.SetCash(1e30);
        run.Click(Kitchen + "Step10");
        Assert.Equal(GameUtilities.Currencies.Convert(run.formulas.GetUpgradePrice(395, 10, 0, Location.Kitchen, 0)), run.TextAt(Kitchen + "UpgradeButton/Price"));
        Assert.Equal(PopupKit.DisableSprite, kitchen.upgradeButton.sprite);
        // The button merely looks disabled here: the tap gets through, and it is the purchase that
        // must be refused.
        run.Click(Kitchen + "UpgradeButton");
        Assert.Equal(395, floor0.level);

        // The largest step shrinks to the five levels left, 395 + 5 = 400.
        run.Click(Kitchen + "StepMax");
        run.Click(Kitchen + "UpgradeButton");
        Assert.Equal(400, floor0.level);
        Assert.Equal("Max", run.TextAt(Kitchen + "Figure0/Increase"));
        Assert.Equal("", run.TextAt(Kitchen + "UpgradeButton/Price"));
    }

    public static TheoryData<string, Location> Stations => new()
    {
        { "World/Floors/Floor0/Controls/UpgradeButton", Location.Kitchen },
        { "World/Elevator/Controls/UpgradeButton", Location.Elevator },
        { "World/Counter/Controls/UpgradeButton", Location.Restaurant },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void At_the_last_level_the_popup_says_so_and_offers_nothing_live(string station, Location location)
    {
        run.AddFloors(1);
        run.SetCash(1e300);
        int max = run.formulas.GetMaxLevel(location);
        // Writes the level straight into the station's data, past any purchase, so the popup
        // learns of it when it is next opened.
        void SetLevel(int level)
        {
            if (location == Location.Kitchen) floor0.level = level;
            else if (location == Location.Elevator) run.restaurant.ElevatorData.level = level;
            else run.restaurant.Level = level;
        }
        string panel = location switch { Location.Kitchen => Kitchen, Location.Elevator => Elevator, _ => ObjectPaths.RestaurantPanel };
        // Cuts the panel path at its inner "/Popup/", so "KitchenPopup/Popup/Panel/" leads to the
        // KitchenPopup object that carries the component.
        var popup = run.host.Find<UpgradePopup>(panel[..panel.IndexOf("/Popup/", StringComparison.Ordinal)]);

        // One level short of the limit, so a single purchase reaches it while the popup is open.
        SetLevel(max - 1);
        run.Click(station);
        run.Advance(0.2);
        Assert.Equal("Upgrade x1", run.TextAt(panel + "UpgradeButton/Label"));
        run.Click(panel + "UpgradeButton");

        // The purchase reached the last level: the popup stays open and says so.
        Assert.True(popup.IsMaxLevel());
        Assert.Equal("Maximum level reached", run.TextAt(panel + "UpgradeButton/Label"));
        Assert.Equal("", run.TextAt(panel + "UpgradeButton/Price"));
        Assert.Equal(PopupKit.DisableSprite, popup.upgradeButton.sprite);
        Assert.False(run.Shown(panel + "StepHandle"), "no step is lit");
        foreach (var step in new[] { "Step1", "Step10", "Step50", "StepMax", "UpgradeButton" })
            Assert.False(run.host.Find<Button>(panel + step).interactable, step);
        double cash = run.database.cash;
        // Unlike the merely greyed button in the x10 case, this one is not interactable, and a
        // scripted click on it throws. The cash is compared afterwards to show that nothing was
        // charged.
        Assert.Throws<Vell.Platform.Hosting.ScriptException>(() => run.Click(panel + "UpgradeButton"));
        Assert.Equal(cash, run.database.cash);

        // A level below it, everything is live again.
        run.Click(panel + "CloseButton");
        // Five levels are left, fewer than Step10 and Step50 ask for, yet those buttons must be
        // interactable: a step that does not fit blocks the purchase, not the choice.
        SetLevel(max - 5);
        run.Click(station);
        run.Advance(0.2);
        Assert.True(run.Shown(panel + "StepHandle"));
        Assert.All(new[] { "Step1", "Step10", "Step50", "StepMax", "UpgradeButton" }, step => Assert.True(run.host.Find<Button>(panel + step).interactable, step));
    }

    [Fact]
    public void The_affordable_step_without_cash_shows_one_level_disabled()
    {
        OpenKitchen();
        run.SetCash(0);
        run.Click(Kitchen + "StepMax");
        // No level is affordable, but the count stops at one, so the popup still has a price to
        // show.
        Assert.Equal(1, kitchen.StepsToBuy());
        Assert.Equal("Upgrade x1", run.TextAt(Kitchen + "UpgradeButton/Label"));
        Assert.Equal(PopupKit.DisableSprite, kitchen.upgradeButton.sprite);

        // More cash while open changes the step count at once.
        run.SetCash((run.formulas.GetUpgradePrice(1, 3, 0, Location.Kitchen, 0) + run.formulas.GetUpgradePrice(1, 4, 0, Location.Kitchen, 0)) / 2);
        // The cash lies halfway between the prices of three and four levels, so three is the most
        // it buys. No tap comes in between: the cash change itself must refresh the popup.
        Assert.Equal("Upgrade x3", run.TextAt(Kitchen + "UpgradeButton/Label"));
        Assert.Equal(PopupKit.EnableSprite, kitchen.upgradeButton.sprite);
    }

    [Fact]
    public void A_purchase_past_bonus_levels_pays_their_diamonds_shown_beforehand()
    {
        run.Click("World/Elevator/Controls/UpgradeButton");
        run.SetCash(1e12);
        run.Click(Elevator + "Step50");
        // Fifty steps from level 1 end at 51, and the bonus levels on the way are worth 35
        // diamonds together. The amount is read before buying and must match what is paid out.
        Assert.Equal("+35", run.TextAt(Elevator + "UpgradeButton/BonusDiamond/Amount"));
        run.Click(Elevator + "UpgradeButton");
        Assert.Equal(51, run.restaurant.ElevatorData.level);
        Assert.Equal(35, run.database.diamond);
    }

    [Fact]
    public void An_upgrade_cost_skill_lowers_the_price_at_once()
    {
        OpenKitchen();
        double full = run.formulas.GetUpgradePrice(1, 1, 0, Location.Kitchen, 0);
        var boosts = run.game.kitchenController[0].boostController;
        boosts.upgradeCostReduced = 50;
        // Setting the field does not announce itself, so the cash event is raised by hand with the
        // cash unchanged to make the popup work out its price again.
        run.game.onCashChange!(run.database.cash);
        Assert.Equal(GameUtilities.Currencies.Convert(full / 2), run.TextAt(Kitchen + "UpgradeButton/Price"));
        run.SetCash(full);
        run.Click(Kitchen + "UpgradeButton");
        // A reduction of 50 is a percentage: the full price in hand, less half of it, leaves half.
        Assert.Equal(full / 2, run.database.cash);
    }

    [Fact]
    public void The_back_key_closes_the_open_popup_and_gives_quit_back()
    {
        OpenKitchen();
        run.host.PressBack();
        Assert.False(kitchen.isOpen);
        // Closing must leave the quit action enabled, or the game could no longer be closed by key
        // after a popup had been open.
        Assert.True(Vell.Input.InputManagement.GameControl.GameActions.CloseGameAction.enabled);
    }
}
