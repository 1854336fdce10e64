using Vell.Platform.Input;

namespace Vell.Input;

/// <summary>
/// The game's actions: the map "MenuActions", one close action per popup, and the map "GameActions" with the
/// quit action. Every action is a button on the back key, pressed (not released).
/// </summary>
public sealed class GameControls : IDisposable
{
    /// <summary>The fixed definition; its ids are only there to identify entries, nothing reads them.</summary>
    public const string Definition = """
{
    "name": "GameControls",
    "maps": [
        {
            "name": "MenuActions",
            "id": "293bacaf-19ca-5ade-b053-b464c2d53789",
            "actions": [
                { "name": "RewardClose", "type": "Button", "id": "713ae669-af43-5668-87cb-8c8e61db2722", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "DailyRewardInfoClose", "type": "Button", "id": "98c31931-753c-5642-8cd4-5e54c4be7f38", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "ConnectionFailedClose", "type": "Button", "id": "a8e1d4f9-2a28-5e6f-89f9-25cf095c2d29", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "SettingClose", "type": "Button", "id": "bb28260f-0f87-5c66-a864-48363d6e6d1e", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "RatingClose", "type": "Button", "id": "3e986026-ea96-52b2-95be-bff66b282317", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "KitchenClose", "type": "Button", "id": "9ccf1ced-139c-5413-8925-8bd7374a5551", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "ElevatorClose", "type": "Button", "id": "fba9e121-0bea-5505-8335-dfe1c31a7efd", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "RetaurantClose", "type": "Button", "id": "b2039dee-d1f3-58a1-ab0a-97d55edf4546", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "InventoryClose", "type": "Button", "id": "1de66550-ebf0-527f-aa7a-1cc3381799e1", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "ManagerClose", "type": "Button", "id": "16c47abe-096e-5951-8f74-037fef608ec1", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "SellClose", "type": "Button", "id": "237345cc-4c8a-51db-bdb6-f3d15843bcc4", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "OverviewClose", "type": "Button", "id": "da83d780-0bee-55b6-8fb2-53343f24b52f", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "BoostClose", "type": "Button", "id": "f844abf0-9ea8-5953-b482-c498319c20e5", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "ShopeeClose", "type": "Button", "id": "6a62ac5e-5a70-5bd1-af60-e3c55bc5c12b", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "OfflineClose", "type": "Button", "id": "a5d56b21-d416-50f6-bcc6-7eb695b87731", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "MapClose", "type": "Button", "id": "0093bd5f-da2d-53a6-9372-1a5e45b7aa70", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "SignInClose", "type": "Button", "id": "43c5b69a-f272-5511-8e88-2832f13f2801", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "LeaderboardClose", "type": "Button", "id": "fb5a8335-ec84-5e6c-8110-7dd3ea0891ed", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "CountryDropdownClose", "type": "Button", "id": "d17211e9-0b16-577f-9865-85fd33486e85", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "ChangeCountryClose", "type": "Button", "id": "0675db01-e5a4-51da-9470-9c6eeb765dcb", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "ChangeRestNameClose", "type": "Button", "id": "fd2e03ad-c6cd-5341-89b6-596ffe1c704a", "expectedControlType": "Button", "processors": "", "interactions": "" },
                { "name": "SaveFileClose", "type": "Button", "id": "b96d9c95-109c-5551-941d-7c7e47d14f7a", "expectedControlType": "Button", "processors": "", "interactions": "" }
            ],
            "bindings": [
                { "name": "", "id": "20da42ca-d983-5b58-9806-58b8990e95f3", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "RewardClose" },
                { "name": "", "id": "39bd36a0-ac82-5870-88a4-de6638bcf057", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "DailyRewardInfoClose" },
                { "name": "", "id": "33d5eecc-86a7-5014-8c19-46ec396c25d6", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "ConnectionFailedClose" },
                { "name": "", "id": "ffc218ae-37e8-5e80-b72e-07d116e32b37", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "SettingClose" },
                { "name": "", "id": "75ecd968-7dbf-51b9-b36a-60be5aa402ef", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "RatingClose" },
                { "name": "", "id": "8e3320c1-aca2-5d74-92c9-1ecfe442fccd", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "KitchenClose" },
                { "name": "", "id": "ec2aa36a-a237-51ac-b7d6-1e6df104f8f6", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "ElevatorClose" },
                { "name": "", "id": "788d5067-6122-5c96-a8f7-adca512e1639", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "RetaurantClose" },
                { "name": "", "id": "0a6d765b-6157-566a-9898-10389cbfd793", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "InventoryClose" },
                { "name": "", "id": "c12514a4-a654-54ef-b4c7-dd2ed9753259", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "ManagerClose" },
                { "name": "", "id": "6b143abe-eff4-5675-9de4-490ad050f847", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "SellClose" },
                { "name": "", "id": "e5cf2307-8b46-5200-982e-21341e570b45", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "OverviewClose" },
                { "name": "", "id": "9f562c82-6098-551c-a91a-7078d8add6d3", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "BoostClose" },
                { "name": "", "id": "6a99ba54-e6fe-576b-8694-2cfc275f997c", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "ShopeeClose" },
                { "name": "", "id": "ab0fb4a7-d71f-527f-8632-91ebc3028c9a", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "OfflineClose" },
                { "name": "", "id": "b6465625-53bc-50e0-9f8a-c8d9dfe95aea", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "MapClose" },
                { "name": "", "id": "4c618017-0cb6-55e0-ae0e-96fc245cb1af", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "SignInClose" },
                { "name": "", "id": "81e707b4-161f-5968-b450-9f36f4e91683", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "LeaderboardClose" },
                { "name": "", "id": "de049856-4be9-5d02-bccd-6261fc324b9f", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "CountryDropdownClose" },
                { "name": "", "id": "86390493-51fc-52a0-ab64-e8a309fe6e5e", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "ChangeCountryClose" },
                { "name": "", "id": "5467efed-a3d9-5291-a8db-18afe21438c1", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "ChangeRestNameClose" },
                { "name": "", "id": "ec4669a4-280d-57c3-a2db-8a84e5e5fb7e", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "SaveFileClose" }
            ]
        },
        {
            "name": "GameActions",
            "id": "f732a880-53da-5700-b123-9b2370c5a38a",
            "actions": [
                { "name": "CloseGameAction", "type": "Button", "id": "1bc826a3-c51f-569e-b539-004edc66f80e", "expectedControlType": "Button", "processors": "", "interactions": "" }
            ],
            "bindings": [
                { "name": "", "id": "bda35d09-30a6-5402-9a7f-4a3911486c99", "path": "<Keyboard>/escape", "interactions": "Press", "processors": "", "groups": "GeneralMenu", "action": "CloseGameAction" }
            ]
        }
    ],
    "controlSchemes": [
        { "name": "GeneralMenu", "bindingGroup": "GeneralMenu", "devices": [] }
    ]
}
""";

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
