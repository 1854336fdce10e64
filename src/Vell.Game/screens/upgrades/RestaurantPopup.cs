/*
 * Connects the restaurant counter to the shared upgrade flow in UpgradePopup. Unlike a popup whose
 * station holds its own level, it reads and writes the level in the data manager's configuration,
 * while the current figures and the preview come from the controller. A purchase therefore stores
 * the level first and then calls the controller's Upgrade through ApplyLevel.
 */
using Vell.Input;
using Vell.Platform.Input;

/// <summary>The restaurant counter's upgrade popup: total, waiters, load per waiter, loading and walking speed.</summary>
public sealed class RestaurantPopup : UpgradePopup
{
    public RestaurantController restaurantController = null!;

    protected override string PopupName => "RestaurantPopup";
    protected override Location location => Location.Restaurant;
    protected override int floor => 0;
    protected override int level { get => dataManager.ConfigSO.Restaurant.Level; set => dataManager.ConfigSO.Restaurant.Level = value; }
    protected override BoostController boostController => restaurantController.boostController;
    protected override InputAction backAction => InputManagement.GameControl.MenuActions.RetaurantClose;
    protected override void EnableBackAction() => InputManagement.EnableRestaurantClose();
    protected override void DisableBackAction() => InputManagement.DisableRetaurantClose();
    protected override void ApplyLevel() => restaurantController.Upgrade();

    protected override void ShowFigures(int steps)
    {
        var now = restaurantController.restaurantProperties;
        // Previews the level after the purchase; nothing is stored here.
        var next = restaurantController.PropertiesAt(level + steps);
        SetTotal(now.transportation, next.transportation);
        // Waiters are whole numbers, so they use the integer forms; going from 2 to 3 shows "2"
        // and "+1". Row 0 is already filled by SetTotal.
        Set(figures[1], Plain(now.waiter), Gain(next.waiter - now.waiter));
        Set(figures[2], Amount(now.loadPerWaiter), AmountGain(now.loadPerWaiter, next.loadPerWaiter));
        Set(figures[3], Amount(now.loadingSpeed), AmountGain(now.loadingSpeed, next.loadingSpeed));
        Set(figures[4], Speed(now.walkingSpeed), SpeedGain(now.walkingSpeed, next.walkingSpeed));
    }
}
