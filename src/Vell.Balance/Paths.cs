using static Vell.Scenes.ObjectPaths;

namespace Vell.Balance;

/// <summary>The bot's own ways to the objects it clicks, made from the game's object paths.</summary>
public static class Paths
{
    /// <summary>The station's controls: "StartButton", "UpgradeButton", "ManagerSlot", "ManagerSlot/ActiveButton".</summary>
    public static string Station(Station station) => station.kind switch
    {
        StationKind.Floor => Floor(station.floor),
        StationKind.Elevator => Elevator,
        _ => Counter,
    };

    public static string UpgradePopup(Station station) => station.kind switch
    {
        StationKind.Floor => KitchenPanel,
        StationKind.Elevator => ElevatorPanel,
        _ => RestaurantPanel,
    };

    /// <summary>Popups the bot opens itself, each closed by its "CloseButton".</summary>
    public static readonly string[] Closable = [KitchenPanel, ElevatorPanel, RestaurantPanel, ManagerPanel, MapPanel, BoostPanel];
}
