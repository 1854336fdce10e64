using System.Globalization;

namespace Vell.Balance;

/// <summary>The object paths the bot clicks, as scripts name them.</summary>
public static class Paths
{
    public const string Popups = "PopupCanvas/";
    public const string Barrier = "World/Floors/Roof/Barrier/";
    public const string NewFloor = Barrier + "Offer/UnlockCashButton";
    public const string StartWorks = Barrier + "Works/Locked/StartButton";
    public const string ShortenWorks = Barrier + "Works/Process/ReduceButton";
    public const string OpenWay = Barrier + "Works/OpenButton";

    public const string Elevator = "World/Elevator/Controls/";
    public const string Counter = "World/Counter/Controls/";

    public static string Floor(int floor) => "World/Floors/Floor" + floor.ToString(CultureInfo.InvariantCulture) + "/Controls/";

    /// <summary>The station's controls: "StartButton", "UpgradeButton", "ManagerSlot", "ManagerSlot/ActiveButton".</summary>
    public static string Station(Station station) => station.kind switch
    {
        StationKind.Floor => Floor(station.floor),
        StationKind.Elevator => Elevator,
        _ => Counter,
    };

    public static string UpgradePopup(Station station) => Popups + station.kind switch
    {
        StationKind.Floor => "KitchenPopup",
        StationKind.Elevator => "ElevatorPopup",
        _ => "RestaurantPopup",
    } + "/Popup/Panel/";

    public const string ManagerPanel = Popups + "ManagerPopup/Popup/Panel/";

    public const string OfflineCollect = Popups + "OfflinePopup/Popup/Panel/CollectButton";
    public const string DailyReward = Popups + "RewardPopup/Popup/Panel/GetRewardButton";
    public const string RatingLater = Popups + "RatingPopup/Popup/Panel/LaterButton";
    public const string ConfirmYes = "Overlay/Notification/ConfirmPopup/Panel/YesButton";

    public const string MapButton = "Canvas/BottomBar/MapButton";
    public const string MapPanel = Popups + "MapPopup/Popup/Panel/";

    public const string BoostButton = "Canvas/TopBar/BoostButton/Pill";
    public const string BoostPanel = Popups + "BoostPopup/Popup/Panel/";
    /// <summary>Popups the bot opens itself, each closed by its "CloseButton".</summary>
    public static readonly string[] Closable =
    [
        Popups + "KitchenPopup/Popup/Panel/", Popups + "ElevatorPopup/Popup/Panel/", Popups + "RestaurantPopup/Popup/Panel/",
        ManagerPanel, MapPanel, BoostPanel,
    ];

    public const string AdPage = "Ads/AdNetwork/AdCanvas";
    public const string AdClose = AdPage + "/Page/CloseButton";
}
