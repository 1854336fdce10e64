namespace Vell.Input;

/// <summary>
/// One close action of a popup on the back key, and the actions it suspends while the popup is open: the
/// quit action for a popup over the restaurant, the enclosing popup's action for a nested one.
/// </summary>
public sealed record BackAction(string name, params string[] suspends);

/// <summary>
/// Every back-key action of the game, in definition order. The actions definition is made from these names,
/// and opening or closing a popup switches its action and what it suspends from this table. A new popup
/// closed by the back key needs one row here and its <see cref="InputManagement.Open"/> / <see cref="InputManagement.Close"/> calls.
/// </summary>
public static class BackActions
{
    public const string Quit = "CloseGameAction";

    public static readonly IReadOnlyList<BackAction> Menu =
    [
        // Closing it hands the key back to the welcome-back popup's action and to quit, in that order.
        new("RewardClose", "OfflineClose", Quit),
        // The reward schedule opens from the bottom bar, over the restaurant.
        new("DailyRewardInfoClose", Quit),
        new("ConnectionFailedClose", Quit),
        new("SettingClose", Quit),
        new("RatingClose", Quit),
        new("KitchenClose", Quit),
        new("ElevatorClose", Quit),
        new("RetaurantClose", Quit),
        new("InventoryClose", Quit),
        new("ManagerClose", Quit),
        new("SellClose", "ManagerClose"),
        // The overview opens from the bottom bar, not from the inventory.
        new("OverviewClose", Quit),
        new("BoostClose", Quit),
        new("ShopeeClose", Quit),
        new("OfflineClose", Quit),
        new("MapClose", Quit),
        new("SignInClose", "SettingClose"),
        new("LeaderboardClose", Quit),
        // Opened from the shop's change-country popup it suspends that one instead (see InputManagement).
        new("CountryDropdownClose", "SignInClose"),
        new("ChangeCountryClose", "ShopeeClose"),
        new("ChangeRestNameClose", "ShopeeClose"),
        new("StatisticsClose", Quit),
        // The display choices open over settings.
        new("DisplayClose", "SettingClose"),
        // So does the save file's.
        new("SaveFileClose", "SettingClose"),
        // The cloud saves open over the save file's.
        new("CloudSaveClose", "SaveFileClose"),
    ];

    public static readonly IReadOnlyList<BackAction> Game = [new(Quit)];

    /// <summary>The row of a menu action.</summary>
    public static BackAction Of(string name) =>
        Menu.FirstOrDefault(a => a.name == name) ?? throw new ArgumentException($"No back action named {name}.", nameof(name));
}
