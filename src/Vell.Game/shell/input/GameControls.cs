using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vell.Platform.Input;

namespace Vell.Input;

/// <summary>
/// The game's actions: the map "MenuActions", one close action per popup, and the map "GameActions" with the
/// quit action. Every action is a button on the back key, pressed (not released).
/// </summary>
public sealed class GameControls : IDisposable
{
    /// <summary>
    /// The definition text in the input-actions format, made from the names in <see cref="BackActions"/>: every
    /// action a button pressed on the back key. Its ids only identify entries (nothing reads them), and each is
    /// derived from its entry's name so that it stays the same from run to run.
    /// </summary>
    public static readonly string Definition = MakeDefinition();

    static string MakeDefinition()
    {
        var root = new JsonObject
        {
            ["name"] = "GameControls",
            ["maps"] = new JsonArray(Map("MenuActions", BackActions.Menu), Map("GameActions", BackActions.Game)),
            [nameof(controlSchemes)] = new JsonArray(new JsonObject { ["name"] = Scheme, ["bindingGroup"] = Scheme, ["devices"] = new JsonArray() }),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    const string Scheme = "GeneralMenu";

    static JsonObject Map(string name, IReadOnlyList<BackAction> actions) => new()
    {
        ["name"] = name,
        ["id"] = IdOf(name),
        ["actions"] = new JsonArray([.. actions.Select(a => (JsonNode)new JsonObject
        {
            ["name"] = a.name, ["type"] = "Button", ["id"] = IdOf(name + "/" + a.name),
            ["expectedControlType"] = "Button", ["processors"] = "", ["interactions"] = "",
        })]),
        ["bindings"] = new JsonArray([.. actions.Select(a => (JsonNode)new JsonObject
        {
            ["name"] = "", ["id"] = IdOf(name + "/" + a.name + "/escape"), ["path"] = "<Keyboard>/escape",
            ["interactions"] = "Press", ["processors"] = "", ["groups"] = Scheme, ["action"] = a.name,
        })]),
    };

    // A name-based id: the first 16 bytes of the name's SHA-256, marked like a name-based uuid.
    static string IdOf(string name)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes("GameControls/" + name))[..16];
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x50);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true).ToString();
    }

    public GameControls()
    {
        asset = InputActionAsset.FromJson(Definition);
        MenuActions = new MenuActionsMap(asset["MenuActions"]);
        GameActions = new GameActionsMap(asset["GameActions"]);
    }

    public InputActionAsset asset { get; }

    public MenuActionsMap MenuActions { get; }

    public GameActionsMap GameActions { get; }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    public InputActionMap FindActionMap(string name) => asset[name];

    public InputAction? FindAction(string nameOrPath) => asset.FindAction(nameOrPath);

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public void Dispose() => asset.Disable();

    public sealed class MenuActionsMap(InputActionMap map)
    {
        public InputActionMap Get() => map;

        public bool enabled => map.enabled;

        public void Enable() => map.Enable();

        public void Disable() => map.Disable();

        public InputAction RewardClose => map["RewardClose"];

        public InputAction DailyRewardInfoClose => map["DailyRewardInfoClose"];

        public InputAction ConnectionFailedClose => map["ConnectionFailedClose"];

        public InputAction SettingClose => map["SettingClose"];

        public InputAction RatingClose => map["RatingClose"];

        public InputAction KitchenClose => map["KitchenClose"];

        public InputAction ElevatorClose => map["ElevatorClose"];

        public InputAction RetaurantClose => map["RetaurantClose"];

        public InputAction InventoryClose => map["InventoryClose"];

        public InputAction ManagerClose => map["ManagerClose"];

        public InputAction SellClose => map["SellClose"];

        public InputAction OverviewClose => map["OverviewClose"];

        public InputAction BoostClose => map["BoostClose"];

        public InputAction ShopeeClose => map["ShopeeClose"];

        public InputAction OfflineClose => map["OfflineClose"];

        public InputAction MapClose => map["MapClose"];

        public InputAction SignInClose => map["SignInClose"];

        public InputAction LeaderboardClose => map["LeaderboardClose"];

        public InputAction CountryDropdownClose => map["CountryDropdownClose"];

        public InputAction ChangeCountryClose => map["ChangeCountryClose"];

        public InputAction ChangeRestNameClose => map["ChangeRestNameClose"];
        public InputAction SaveFileClose => map["SaveFileClose"];
        public InputAction CloudSaveClose => map["CloudSaveClose"];
    }

    public sealed class GameActionsMap(InputActionMap map)
    {
        public InputActionMap Get() => map;

        public bool enabled => map.enabled;

        public void Enable() => map.Enable();

        public void Disable() => map.Disable();

        public InputAction CloseGameAction => map["CloseGameAction"];
    }
}
