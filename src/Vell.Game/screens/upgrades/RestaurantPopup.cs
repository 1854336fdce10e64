/*
 * Fills the shared upgrade popup with the restaurant counter's station, close action and figures.
 * All of them are read from restaurantController on each use, so it must be set before the popup
 * asks for any.
 */
using Vell.Input;
using Vell.Model;
using Vell.Platform.Input;

namespace Vell.Screens;

/// <summary>The restaurant counter's upgrade popup: total, waiters, load per waiter, loading and walking speed.</summary>
public sealed class RestaurantPopup : UpgradePopup
{
    public RestaurantController restaurantController = null!;

    protected override string PopupName => "RestaurantPopup";
    protected override Station station => restaurantController.station;
    protected override InputAction backAction => InputManagement.GameControl.MenuActions.RetaurantClose;
    protected override void EnableBackAction() => InputManagement.Open("RetaurantClose");
    protected override void DisableBackAction() => InputManagement.Close("RetaurantClose");

    protected override void ShowFigures(int steps)
    {
        var now = restaurantController.restaurantProperties;
        // The level comes from the station and steps is added to it, so steps of 0 would ask for
        // the current level.
        var next = restaurantController.PropertiesAt(station.Level + steps);
        SetTotal(now.transportation, next.transportation);
        // Gain takes the difference itself, so 2 waiters now and 3 next pass 1; the gain helpers
        // below take both values instead.
        Set(figures[1], Plain(now.waiter), Gain(next.waiter - now.waiter));
        Set(figures[2], Amount(now.loadPerWaiter), AmountGain(now.loadPerWaiter, next.loadPerWaiter));
        Set(figures[3], Amount(now.loadingSpeed), AmountGain(now.loadingSpeed, next.loadingSpeed));
        Set(figures[4], Speed(now.walkingSpeed), SpeedGain(now.walkingSpeed, next.walkingSpeed));
    }
}
