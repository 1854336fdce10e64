namespace Vell.Input;

/// <summary>
/// Switches the back-key actions so that only the topmost popup's close action is live. Opening a popup
/// suspends its parent's action (quit for top-level popups, the enclosing popup's for nested ones) and
/// enables its own; closing it reverses that.
/// </summary>
public static class InputManagement
{
    static GameControls? gameControl;

    /// <summary>The single actions instance of the process, created on first use and never replaced.</summary>
    public static GameControls GameControl => gameControl ??= new GameControls();

    static GameControls.MenuActionsMap Menu => GameControl.MenuActions;

    static Vell.Platform.Input.InputAction Quit => GameControl.GameActions.CloseGameAction;

    public static void EnableGameControl() => GameControl.Enable();

    public static void DisableGameControl() => GameControl.Disable();

    public static void EnableMenuActions() => Menu.Enable();

    public static void DisableMenuActions() => Menu.Disable();

    public static void EnableGameActions() => GameControl.GameActions.Enable();

    public static void DisableGameActions() => GameControl.GameActions.Disable();

    public static void EnableQuitGameAction() => Quit.Enable();

    public static void DisableQuitGameAction() => Quit.Disable();

    // ---- popups whose parent is quit ----

    static void OpenOverQuit(Vell.Platform.Input.InputAction own)
    {
        Quit.Disable();
        own.Enable();
    }

    static void CloseToQuit(Vell.Platform.Input.InputAction own)
    {
        own.Disable();
        Quit.Enable();
    }

    public static void EnableConnectionFailedClose() => OpenOverQuit(Menu.ConnectionFailedClose);

    public static void DisableConnectionFailedClose() => CloseToQuit(Menu.ConnectionFailedClose);

    public static void EnableSettingClose() => OpenOverQuit(Menu.SettingClose);

    public static void DisableSettingClose() => CloseToQuit(Menu.SettingClose);

    public static void EnableRatingClose() => OpenOverQuit(Menu.RatingClose);

    public static void DisableRatingClose() => CloseToQuit(Menu.RatingClose);

    public static void EnableKitchenClose() => OpenOverQuit(Menu.KitchenClose);

    public static void DisableKitchenClose() => CloseToQuit(Menu.KitchenClose);

    public static void EnableElevatorClose() => OpenOverQuit(Menu.ElevatorClose);

    public static void DisableElevatorClose() => CloseToQuit(Menu.ElevatorClose);

    public static void EnableRestaurantClose() => OpenOverQuit(Menu.RetaurantClose);

    public static void DisableRetaurantClose() => CloseToQuit(Menu.RetaurantClose);

    public static void EnableInventoryClose() => OpenOverQuit(Menu.InventoryClose);

    public static void DisableInventoryClose() => CloseToQuit(Menu.InventoryClose);

    public static void EnableManagerClose() => OpenOverQuit(Menu.ManagerClose);

    public static void DisableManagerClose() => CloseToQuit(Menu.ManagerClose);

    public static void EnableBoostClose() => OpenOverQuit(Menu.BoostClose);

    public static void DisableBoostClose() => CloseToQuit(Menu.BoostClose);

    public static void EnableShopeeClose() => OpenOverQuit(Menu.ShopeeClose);

    public static void DisableShopeeClose() => CloseToQuit(Menu.ShopeeClose);

    public static void EnableOfflineClose() => OpenOverQuit(Menu.OfflineClose);

    public static void DisablefflineClose() => CloseToQuit(Menu.OfflineClose);

    public static void EnableMapClose() => OpenOverQuit(Menu.MapClose);

    public static void DisableMapClose() => CloseToQuit(Menu.MapClose);

    public static void EnableLeaderboardClose() => OpenOverQuit(Menu.LeaderboardClose);

    public static void DisableLeaederboardClose() => CloseToQuit(Menu.LeaderboardClose);

    // ---- nested popups ----

    public static void EnableSellClose()
    {
        Menu.ManagerClose.Disable();
        Menu.SellClose.Enable();
    }

    public static void DisableSellClose()
    {
        Menu.SellClose.Disable();
        EnableManagerClose();
    }

    // The overview opens from the bottom bar, not from the inventory: its parent is quit.
    public static void EnableOverviewClose() => OpenOverQuit(Menu.OverviewClose);

    public static void DisableOverviewClose() => CloseToQuit(Menu.OverviewClose);

    public static void EnableSignInClose()
    {
        Menu.SettingClose.Disable();
        Menu.SignInClose.Enable();
    }

    public static void DisableSignInClose()
    {
        Menu.SignInClose.Disable();
        EnableSettingClose();
    }

    // The save-file popup opens from settings.
    public static void EnableSaveFileClose()
    {
        Menu.SettingClose.Disable();
        Menu.SaveFileClose.Enable();
    }

    public static void DisableSaveFileClose()
    {
        Menu.SaveFileClose.Disable();
        EnableSettingClose();
    }

    /// <param name="fromShop">Opened from the change-country popup of the shop, rather than from sign-in.</param>
    public static void EnableCountryDropdownClose(bool fromShop)
    {
        (fromShop ? Menu.ChangeCountryClose : Menu.SignInClose).Disable();
        Menu.CountryDropdownClose.Enable();
    }

    public static void DisableCountryDropdownClose(bool fromShop)
    {
        Menu.CountryDropdownClose.Disable();
        if (fromShop) EnableChangeCountryClose();
        else EnableSignInClose();
    }

    public static void EnableChangeCountryClose()
    {
        Menu.ShopeeClose.Disable();
        Menu.ChangeCountryClose.Enable();
    }

    public static void DisableChangeCountryClose()
    {
        Menu.ShopeeClose.Enable();
        Menu.ChangeCountryClose.Disable();
    }

    public static void EnableChangeRestNameClose()
    {
        Menu.ShopeeClose.Disable();
        Menu.ChangeRestNameClose.Enable();
    }

    public static void DisableChangeRestNameClose()
    {
        Menu.ShopeeClose.Enable();
        Menu.ChangeRestNameClose.Disable();
    }

    // The reward schedule opens from the bottom bar too.
    public static void EnableDailyRewardCloseAction() => OpenOverQuit(Menu.DailyRewardInfoClose);

    public static void DisableDailyRewardCloseAction() => CloseToQuit(Menu.DailyRewardInfoClose);

    public static void EnableRewardClose()
    {
        Quit.Disable();
        Menu.OfflineClose.Disable();
        Menu.RewardClose.Enable();
    }

    public static void DisableRewardClose()
    {
        Menu.RewardClose.Disable();
        Menu.OfflineClose.Enable();
        Quit.Enable();
    }

    // ---- a question over whatever is open ----

    /// <summary>Switches off every live action and returns them, so a question holds the key alone.</summary>
    public static List<Vell.Platform.Input.InputAction> SuspendAll()
    {
        var live = new List<Vell.Platform.Input.InputAction>();
        foreach (var map in new[] { Menu.Get(), GameControl.GameActions.Get() })
            foreach (var action in map.actions)
                if (action.enabled)
                {
                    live.Add(action);
                    action.Disable();
                }
        return live;
    }

    public static void Resume(IEnumerable<Vell.Platform.Input.InputAction> actions)
    {
        foreach (var action in actions) action.Enable();
    }
}
