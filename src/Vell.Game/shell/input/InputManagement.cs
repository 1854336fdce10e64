namespace Vell.Input;

/// <summary>
/// Switches the back-key actions so that only the topmost popup's close action is live. Opening a popup
/// suspends its parent's action (quit for top-level popups, the enclosing popup's for nested ones) and
/// enables its own; closing it reverses that.
/// </summary>
public static class InputManagement
{
    /// <summary>The single actions instance of the run, created on first use and never replaced.</summary>
    public static GameControls GameControl => Vell.Platform.RunState.Current.Part<GameControls>();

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

    // ---- popups: one table, one open/close pair ----

    /// <summary>The action of a name in either map.</summary>
    public static Vell.Platform.Input.InputAction Action(string name) =>
        name == BackActions.Quit ? Quit : Menu.Get()[name];

    /// <summary>A popup opens: what its action suspends goes off, its own action comes on.</summary>
    public static void Open(string action) => Open(BackActions.Of(action));

    /// <summary>A popup closes: its action goes off, what it suspended comes back on.</summary>
    public static void Close(string action) => Close(BackActions.Of(action));

    static void Open(BackAction row)
    {
        foreach (var name in row.suspends) Action(name).Disable();
        Action(row.name).Enable();
    }

    static void Close(BackAction row)
    {
        Action(row.name).Disable();
        foreach (var name in row.suspends) Action(name).Enable();
    }

    // The documented switches of each popup, read from the table.

    public static void EnableConnectionFailedClose() => Open("ConnectionFailedClose");

    public static void DisableConnectionFailedClose() => Close("ConnectionFailedClose");

    public static void EnableSettingClose() => Open("SettingClose");

    public static void DisableSettingClose() => Close("SettingClose");

    public static void EnableRatingClose() => Open("RatingClose");

    public static void DisableRatingClose() => Close("RatingClose");

    public static void EnableKitchenClose() => Open("KitchenClose");

    public static void DisableKitchenClose() => Close("KitchenClose");

    public static void EnableElevatorClose() => Open("ElevatorClose");

    public static void DisableElevatorClose() => Close("ElevatorClose");

    public static void EnableRestaurantClose() => Open("RetaurantClose");

    public static void DisableRetaurantClose() => Close("RetaurantClose");

    public static void EnableInventoryClose() => Open("InventoryClose");

    public static void DisableInventoryClose() => Close("InventoryClose");

    public static void EnableManagerClose() => Open("ManagerClose");

    public static void DisableManagerClose() => Close("ManagerClose");

    public static void EnableBoostClose() => Open("BoostClose");

    public static void DisableBoostClose() => Close("BoostClose");

    public static void EnableShopeeClose() => Open("ShopeeClose");

    public static void DisableShopeeClose() => Close("ShopeeClose");

    public static void EnableOfflineClose() => Open("OfflineClose");

    public static void DisablefflineClose() => Close("OfflineClose");

    public static void EnableMapClose() => Open("MapClose");

    public static void DisableMapClose() => Close("MapClose");

    public static void EnableLeaderboardClose() => Open("LeaderboardClose");

    public static void DisableLeaederboardClose() => Close("LeaderboardClose");

    public static void EnableSellClose() => Open("SellClose");

    public static void DisableSellClose() => Close("SellClose");

    public static void EnableOverviewClose() => Open("OverviewClose");

    public static void DisableOverviewClose() => Close("OverviewClose");

    public static void EnableSignInClose() => EnableSignInClose(overSettings: true);

    public static void DisableSignInClose() => DisableSignInClose(overSettings: true);

    /// <param name="overSettings">Opened from settings, rather than over the restaurant (the leaderboard's offer).</param>
    public static void EnableSignInClose(bool overSettings) => Open(SignIn(overSettings));

    public static void DisableSignInClose(bool overSettings) => Close(SignIn(overSettings));

    static BackAction SignIn(bool overSettings) =>
        overSettings ? BackActions.Of("SignInClose") : BackActions.Of("SignInClose") with { suspends = [BackActions.Quit] };

    /// <param name="fromShop">Opened from the change-country popup of the shop, rather than from sign-in.</param>
    public static void EnableCountryDropdownClose(bool fromShop) => Open(CountryDropdown(fromShop));

    public static void DisableCountryDropdownClose(bool fromShop) => Close(CountryDropdown(fromShop));

    static BackAction CountryDropdown(bool fromShop) =>
        fromShop ? BackActions.Of("CountryDropdownClose") with { suspends = ["ChangeCountryClose"] } : BackActions.Of("CountryDropdownClose");

    public static void EnableChangeCountryClose() => Open("ChangeCountryClose");

    public static void DisableChangeCountryClose() => Close("ChangeCountryClose");

    public static void EnableChangeRestNameClose() => Open("ChangeRestNameClose");

    public static void DisableChangeRestNameClose() => Close("ChangeRestNameClose");

    public static void EnableDailyRewardCloseAction() => Open("DailyRewardInfoClose");

    public static void DisableDailyRewardCloseAction() => Close("DailyRewardInfoClose");

    public static void EnableRewardClose() => Open("RewardClose");

    public static void DisableRewardClose() => Close("RewardClose");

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
