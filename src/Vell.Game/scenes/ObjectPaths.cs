/*
 * Composes lookup paths from shared prefixes, so a renamed parent is changed here once and the
 * paths built on it follow. The names must equal those the scene builders give their objects:
 * renaming "Controls" in a builder breaks the paths through it without a compile error. The
 * restaurant's bars and the persistent screens both start at a root called "Canvas", in different
 * scenes, so a lookup has to consider more than the first root of that name.
 */
using System.Globalization;

namespace Vell.Scenes;

/// <summary>
/// Where the scenes put what scripts, tests and the balance bot reach by path: object names from a scene
/// root, joined by "/". Paths ending in "/" are prefixes for the names below them. Every constant here is
/// checked against the booted game, and the README's list of paths is this class's.
/// </summary>
public static class ObjectPaths
{
    // ---- the restaurant's bars ----

    public const string TopBar = "Canvas/TopBar/";
    public const string CashText = TopBar + "CashText";
    public const string DiamondText = TopBar + "DiamondText";
    public const string IdleCashText = TopBar + "IdleCashText";
    public const string LiveIncomeText = TopBar + "LiveIncomeText";
    /// <summary>
    /// Points at the "Pill" child, not at the button's outer object as the other top bar entries
    /// do.
    /// </summary>
    public const string BoostButton = TopBar + "BoostButton/Pill";

    public const string BottomBar = "Canvas/BottomBar/";
    public const string SettingsButton = BottomBar + "SettingsButton";
    public const string MapButton = BottomBar + "MapButton";
    public const string ShopButton = BottomBar + "ShopButton";
    public const string InventoryButton = BottomBar + "InventoryButton";
    public const string OverviewButton = BottomBar + "OverviewButton";
    public const string LeaderboardButton = BottomBar + "LeaderboardButton";
    public const string FreeDiamondsButton = BottomBar + "FreeDiamondsButton";
    public const string DailyRewardButton = BottomBar + "DailyRewardButton";
    public const string ProfileButton = BottomBar + "ProfileButton";
    public const string StatisticsButton = BottomBar + "StatisticsButton";

    // ---- the building: each station's controls hold "StartButton", "UpgradeButton", "ManagerSlot" ----

    public const string Elevator = "World/Elevator/Controls/";
    /// <summary>
    /// Counter + "StartButton" gives "World/Counter/Controls/StartButton", the tap area
    /// CounterBuilder makes.
    /// </summary>
    public const string Counter = "World/Counter/Controls/";

    /// <summary>
    /// The number goes in as given, with no offset or range check: Floor(3) is
    /// "World/Floors/Floor3/Controls/". The invariant culture keeps the text independent of the
    /// machine's regional settings.
    /// </summary>
    public static string Floor(int floor) => "World/Floors/Floor" + floor.ToString(CultureInfo.InvariantCulture) + "/Controls/";

    /// <summary>
    /// The roof lies under the same "Floors" parent as the kitchen floors, so code that walks that
    /// container meets it too.
    /// </summary>
    public const string Barrier = "World/Floors/Roof/Barrier/";
    public const string NewFloor = Barrier + "Offer/UnlockCashButton";
    public const string StartWorks = Barrier + "Works/Locked/StartButton";
    /// <summary>
    /// The works buttons have different parents: StartButton is under "Locked", ReduceButton under
    /// "Process" and OpenButton directly under "Works".
    /// </summary>
    public const string ShortenWorks = Barrier + "Works/Process/ReduceButton";
    public const string OpenWay = Barrier + "Works/OpenButton";

    // ---- popups over the restaurant; each panel holds a "CloseButton" ----

    public const string Popups = "PopupCanvas/";
    public const string KitchenPanel = Popups + "KitchenPopup/Popup/Panel/";
    public const string ElevatorPanel = Popups + "ElevatorPopup/Popup/Panel/";
    public const string RestaurantPanel = Popups + "RestaurantPopup/Popup/Panel/";
    public const string ManagerPanel = Popups + "ManagerPopup/Popup/Panel/";
    public const string MapPanel = Popups + "MapPopup/Popup/Panel/";
    public const string BoostPanel = Popups + "BoostPopup/Popup/Panel/";
    public const string OverviewPanel = Popups + "OverviewPopup/Popup/Panel/";
    /// <summary>
    /// Without a trailing "/" this names the popup object itself, so a path below it must bring its
    /// own slash: RatingLater becomes "PopupCanvas/RatingPopup/Popup/Panel/LaterButton".
    /// </summary>
    public const string Rating = Popups + "RatingPopup/Popup";
    public const string RatingLater = Rating + "/Panel/LaterButton";
    public const string OfflineCollect = Popups + "OfflinePopup/Popup/Panel/CollectButton";
    public const string Reward = Popups + "RewardPopup/Popup";
    public const string DailyReward = Reward + "/Panel/GetRewardButton";
    public const string Statistics = Popups + "StatisticsPopup/Popup";

    // ---- screens of the persistent canvas ----

    public const string Settings = "Canvas/SettingPopup/Popup";
    /// <summary>
    /// Adds the slash that Settings leaves out, so button names can be appended directly.
    /// </summary>
    public const string SettingsPanel = Settings + "/Panel/";
    public const string DisplayButton = SettingsPanel + "DisplayButton";
    public const string SaveFileButton = SettingsPanel + "SaveFileButton";
    public const string Display = "Canvas/DisplayPopup/Popup";
    public const string SaveFilePanel = "Canvas/SaveFilePopup/Popup/Panel/";
    public const string SignIn = "Canvas/SignInPopup/Popup";
    public const string Profile = "Canvas/ProfilePopup/Popup";
    public const string ChangeRestName = "Canvas/ChangeRestNamePopup/Popup";
    public const string ChangeCountry = "Canvas/ChangeCountryPopup/Popup";
    public const string CloudSaveChooser = "Canvas/CloudSaveChooserPopup/Popup";
    public const string CloudSaveChooserPanel = CloudSaveChooser + "/Panel/";
    /// <summary>
    /// This button sits in the save file popup, hence the SaveFilePanel prefix; CloudSavePanel
    /// below belongs to a separate popup.
    /// </summary>
    public const string CloudSaveButton = SaveFilePanel + "CloudButton";
    public const string CloudSavePanel = "Canvas/CloudSavePopup/Popup/Panel/";

    // ---- notices and questions over everything ----

    public const string Confirm = "Overlay/Notification/ConfirmPopup";
    /// <summary>
    /// The notification popups have no inner "Popup" level, so "Panel" follows "ConfirmPopup"
    /// directly, unlike in the restaurant's popups.
    /// </summary>
    public const string ConfirmQuestion = Confirm + "/Panel/Question";
    public const string ConfirmYes = Confirm + "/Panel/YesButton";
    public const string ConfirmNo = Confirm + "/Panel/NoButton";
    public const string Warning = "Overlay/Notification/WarningPopup";
    /// <summary>
    /// Lies beside "Notification" under the overlay canvas, because ServicesBuilder builds it with
    /// a separate builder.
    /// </summary>
    public const string OperationContinue = "Overlay/OperationContinue/Popup";

    /// <summary>The stand-in ad network's page, made when the first ad shows.</summary>
    public static class Ad
    {
        public const string Page = "Ads/AdNetwork/AdCanvas";
        /// <summary>
        /// The canvas holds a child that is itself named "Page", so the full path is
        /// "Ads/AdNetwork/AdCanvas/Page/Countdown".
        /// </summary>
        public const string Countdown = Page + "/Page/Countdown";
        public const string Close = Page + "/Page/CloseButton";
    }
}
