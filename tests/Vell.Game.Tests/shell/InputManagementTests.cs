/*
 * Checks how one back key is shared between stacked popups and the quit question.
 * InputManagementTests brings the input maps into their start state, then opens popups whose Open
 * and Close go through InputManagement, while BackKey.Press sets off the callbacks. Opening a
 * popup switches its own action on and the one beneath it off, so a press closes the top popup and
 * the next press meets the one below. GameControlsTests checks the action definitions and repeats
 * the open and close cycle for the rows of BackActions. The maps sit behind the static
 * InputManagement, so both classes do their setup in the constructor.
 */
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;

namespace Vell.Game.Tests.Shell;

/// <summary>
/// The back key across stacked popups. Stand-in popups follow the game's handler pattern: close when the
/// panel is active and the callback is performed, through the popup's own disable operation.
/// </summary>
public sealed class InputManagementTests : IDisposable
{
    readonly ShellFixture fx = new();
    /// <summary>
    /// Popups built by Make, kept so that Dispose can take their handlers off the actions again.
    /// </summary>
    readonly List<Popup> popups = new();
    int quitAsked;

    /// <summary>
    /// The initializer of fx has already started the engine when this body runs. The calls end with
    /// the whole menu map on and CloseGameAction on, so a press with no panel open reaches AskQuit.
    /// </summary>
    public InputManagementTests()
    {
        // As at start: the initializer enables everything, then the first scene load resets the game map.
        InputManagement.DisableGameControl();
        InputManagement.EnableGameControl();
        InputManagement.DisableGameActions();
        InputManagement.EnableQuitGameAction();
        // Leaves the close actions of unopened popups live as well, a state that the test with
        // many enabled menu actions depends on.
        Menu.Get().Enable();
        Quit.performed += AskQuit;
    }

    /// <summary>
    /// Handlers come off and the maps go dark before fx ends the run, because Quit is looked up
    /// afresh through GameControl here and must still give the instance the constructor subscribed
    /// to.
    /// </summary>
    public void Dispose()
    {
        Quit.performed -= AskQuit;
        foreach (var p in popups) p.Unsubscribe();
        InputManagement.DisableGameControl();
        fx.Dispose();
    }

    /// <summary>
    /// Read through GameControl at each use rather than cached, so it follows the actions instance
    /// of the current run.
    /// </summary>
    static GameControls.MenuActionsMap Menu => InputManagement.GameControl.MenuActions;

    static InputAction Quit => InputManagement.GameControl.GameActions.CloseGameAction;

    /// <summary>
    /// Counts performed callbacks only. The tests compare quitAsked with exact numbers, so a second
    /// count for the same press would fail them.
    /// </summary>
    void AskQuit(InputAction.CallbackContext ctx)
    {
        if (ctx.performed) quitAsked++;
    }

    /// <summary>
    /// Subscribes when built and stays subscribed while closed. Whether a press counts is therefore
    /// decided by the action being enabled and by panel.activeSelf, not by the subscription.
    /// </summary>
    sealed class Popup
    {
        readonly InputAction action;
        readonly Action enable, disable;
        public readonly GameObject panel;

        public Popup(string name, InputAction action, Action enable, Action disable)
        {
            this.action = action;
            this.enable = enable;
            this.disable = disable;
            panel = new GameObject(name);
            panel.SetActive(false);
            action.performed += Handler;
        }

        public bool open => panel.activeSelf;

        public void Open()
        {
            enable();
            panel.SetActive(true);
        }

        /// <summary>
        /// Runs inside the callback when a press closes the popup, so disable() switches the action
        /// beneath back on while that press is still being handled. The tests require that the
        /// action beneath waits for the next press.
        /// </summary>
        public void Close()
        {
            disable();
            panel.SetActive(false);
        }

        /// <summary>
        /// The panel check matters because several close actions can be enabled at once. Without it
        /// a closed popup would call its disable operation and change actions that belong to an
        /// open one.
        /// </summary>
        void Handler(InputAction.CallbackContext ctx)
        {
            if (panel.activeSelf && ctx.performed) Close();
        }

        public void Unsubscribe() => action.performed -= Handler;
    }

    /// <summary>
    /// Popups have to be built here and not with new, or Dispose would not know of them and their
    /// handlers would stay subscribed.
    /// </summary>
    Popup Make(string name, InputAction action, Action enable, Action disable)
    {
        var p = new Popup(name, action, enable, disable);
        popups.Add(p);
        return p;
    }

    Popup Shop() => Make("Shop", Menu.ShopeeClose, () => InputManagement.Open("ShopeeClose"), () => InputManagement.Close("ShopeeClose"));

    [Fact]
    public void WithNoPopupOpenAfterASceneLoadTheBackKeyAsksToQuit()
    {
        // Built but never opened: its action is live and its handler is called for, yet the
        // inactive panel makes it ignore the press, which leaves quit to answer.
        Make("Settings", Menu.SettingClose, () => InputManagement.Open("SettingClose"), () => InputManagement.Close("SettingClose"));

        BackKey.Press();

        Assert.Equal(1, quitAsked);
    }

    /// <summary>
    /// Walks down two levels and then to quit with three presses. The open state goes from shop and
    /// name, to shop alone, to none, and quitAsked stays 0 until the third press.
    /// </summary>
    [Fact]
    public void ShopThenItsNamePopupCloseOneAtATimeAndThenQuitIsOffered()
    {
        var shop = Shop();
        var name = Make("ChangeRestName", Menu.ChangeRestNameClose, () => InputManagement.Open("ChangeRestNameClose"), () => InputManagement.Close("ChangeRestNameClose"));
        shop.Open();
        name.Open();
        // Opening the name popup has suspended the shop's action, which is why the first press
        // cannot close both.
        Assert.False(Menu.ShopeeClose.enabled);

        BackKey.Press();
        Assert.Equal((true, false, 0), (shop.open, name.open, quitAsked));
        Assert.True(Menu.ShopeeClose.enabled);

        // Closes the shop and switches quit on, but quitAsked must still be 0: the press that
        // closes the last popup may not also ask to quit.
        BackKey.Press();
        Assert.Equal((false, 0), (shop.open, quitAsked));
        Assert.True(Quit.enabled);

        BackKey.Press();
        Assert.Equal(1, quitAsked);
    }

    [Fact]
    public void ClosingTheSellDialogLeavesTheManagerPopupLiveAndQuitSuspended()
    {
        var manager = Make("Manager", Menu.ManagerClose, () => InputManagement.Open("ManagerClose"), () => InputManagement.Close("ManagerClose"));
        var sell = Make("Sell", Menu.SellClose, () => InputManagement.Open("SellClose"), () => InputManagement.Close("SellClose"));
        manager.Open();
        sell.Open();

        BackKey.Press();
        Assert.Equal((true, false), (manager.open, sell.open));
        // Closing the inner dialog restores its parent only. Quit has to stay off, since the
        // manager popup is still open and would otherwise compete with it for the next press.
        Assert.Equal((true, false, false), (Menu.ManagerClose.enabled, Menu.SellClose.enabled, Quit.enabled));

        BackKey.Press();
        Assert.False(manager.open);
        Assert.Equal(0, quitAsked);
    }

    /// <summary>
    /// Only settings is opened, while the kitchen and shop actions are still on from the
    /// constructor. Their handlers may run on the press, but their panels are inactive, so they
    /// change nothing.
    /// </summary>
    [Fact]
    public void WithManyMenuActionsEnabledAPressClosesOnlyActivePanels()
    {
        var settings = Make("Settings", Menu.SettingClose, () => InputManagement.Open("SettingClose"), () => InputManagement.Close("SettingClose"));
        var kitchen = Make("Kitchen", Menu.KitchenClose, () => InputManagement.Open("KitchenClose"), () => InputManagement.Close("KitchenClose"));
        var shop = Shop();
        settings.Open();
        Assert.True(Menu.KitchenClose.enabled && Menu.ShopeeClose.enabled, "everything is still on from the start");

        BackKey.Press();

        Assert.Equal((false, false, false), (settings.open, kitchen.open, shop.open));
        // The closed settings popup handed the key to quit, but only for the next press.
        Assert.Equal(0, quitAsked);
        Assert.True(Quit.enabled);
    }

    /// <summary>
    /// Sign-in opens over settings and suspends it, so the presses close sign-in, then settings,
    /// and the third asks to quit.
    /// </summary>
    [Fact]
    public void TheSettingsHandOverToSignInAndBack()
    {
        var settings = Make("Settings", Menu.SettingClose, () => InputManagement.Open("SettingClose"), () => InputManagement.Close("SettingClose"));
        var signIn = Make("SignIn", Menu.SignInClose, () => InputManagement.Open("SignInClose"), () => InputManagement.Close("SignInClose"));
        settings.Open();
        signIn.Open();

        BackKey.Press();
        Assert.Equal((true, false), (settings.open, signIn.open));
        BackKey.Press();
        Assert.False(settings.open);
        BackKey.Press();
        Assert.Equal(1, quitAsked);
    }

    /// <summary>
    /// Action names paired with the calls that open and close them, for popups that sit directly
    /// above quit. The names are looked up as strings in the menu map, so they must match
    /// MenuActionNames letter for letter, RetaurantClose included.
    /// </summary>
    public static TheoryData<string, Action, Action> TopLevel => new()
    {
        { "ConnectionFailedClose", () => InputManagement.Open("ConnectionFailedClose"), () => InputManagement.Close("ConnectionFailedClose") },
        { "SettingClose", () => InputManagement.Open("SettingClose"), () => InputManagement.Close("SettingClose") },
        { "RatingClose", () => InputManagement.Open("RatingClose"), () => InputManagement.Close("RatingClose") },
        { "KitchenClose", () => InputManagement.Open("KitchenClose"), () => InputManagement.Close("KitchenClose") },
        { "ElevatorClose", () => InputManagement.Open("ElevatorClose"), () => InputManagement.Close("ElevatorClose") },
        { "RetaurantClose", () => InputManagement.Open("RetaurantClose"), () => InputManagement.Close("RetaurantClose") },
        { "InventoryClose", () => InputManagement.Open("InventoryClose"), () => InputManagement.Close("InventoryClose") },
        { "ManagerClose", () => InputManagement.Open("ManagerClose"), () => InputManagement.Close("ManagerClose") },
        { "BoostClose", () => InputManagement.Open("BoostClose"), () => InputManagement.Close("BoostClose") },
        { "ShopeeClose", () => InputManagement.Open("ShopeeClose"), () => InputManagement.Close("ShopeeClose") },
        { "OfflineClose", () => InputManagement.Open("OfflineClose"), () => InputManagement.Close("OfflineClose") },
        { "MapClose", () => InputManagement.Open("MapClose"), () => InputManagement.Close("MapClose") },
        { "LeaderboardClose", () => InputManagement.Open("LeaderboardClose"), () => InputManagement.Close("LeaderboardClose") },
        // Both open from the bottom bar.
        { "OverviewClose", () => InputManagement.Open("OverviewClose"), () => InputManagement.Close("OverviewClose") },
        { "DailyRewardInfoClose", () => InputManagement.Open("DailyRewardInfoClose"), () => InputManagement.Close("DailyRewardInfoClose") },
    };

    [Theory]
    [MemberData(nameof(TopLevel))]
    public void ATopLevelPopupSuspendsQuitWhileOpen(string action, Action enable, Action disable)
    {
        // Starts from a dark menu map, so that an action found on later was switched on by the
        // popup under test. Quit is still on from the constructor, which gives enable() something
        // to suspend.
        InputManagement.DisableMenuActions();
        var own = Menu.Get()[action];

        enable();
        Assert.Equal((true, false), (own.enabled, Quit.enabled));
        disable();
        Assert.Equal((false, true), (own.enabled, Quit.enabled));
        // With the popup's own action off again, an enabled map would mean that opening or closing
        // had switched on some other menu action and left it so.
        Assert.False(Menu.enabled, "no other menu action was touched");
    }

    /// <summary>
    /// CountryDropdownClose has two rows because its parent varies: passing ChangeCountryClose as
    /// second argument suspends that action, and leaving it out suspends SignInClose. RewardClose
    /// is the row that must bring back two actions, its parent and CloseGameAction.
    /// </summary>
    public static TheoryData<string, string, Action, Action, string[]> Nested => new()
    {
        // own action, suspended parent, enable, disable, actions live after closing
        { "SellClose", "ManagerClose", () => InputManagement.Open("SellClose"), () => InputManagement.Close("SellClose"), ["ManagerClose"] },
        { "SignInClose", "SettingClose", () => InputManagement.Open("SignInClose"), () => InputManagement.Close("SignInClose"), ["SettingClose"] },
        { "DisplayClose", "SettingClose", () => InputManagement.Open("DisplayClose"), () => InputManagement.Close("DisplayClose"), ["SettingClose"] },
        { "SaveFileClose", "SettingClose", () => InputManagement.Open("SaveFileClose"), () => InputManagement.Close("SaveFileClose"), ["SettingClose"] },
        { "CountryDropdownClose", "ChangeCountryClose", () => InputManagement.Open("CountryDropdownClose", "ChangeCountryClose"), () => InputManagement.Close("CountryDropdownClose", "ChangeCountryClose"), ["ChangeCountryClose"] },
        { "CountryDropdownClose", "SignInClose", () => InputManagement.Open("CountryDropdownClose"), () => InputManagement.Close("CountryDropdownClose"), ["SignInClose"] },
        { "ChangeCountryClose", "ShopeeClose", () => InputManagement.Open("ChangeCountryClose"), () => InputManagement.Close("ChangeCountryClose"), ["ShopeeClose"] },
        { "ChangeRestNameClose", "ShopeeClose", () => InputManagement.Open("ChangeRestNameClose"), () => InputManagement.Close("ChangeRestNameClose"), ["ShopeeClose"] },
        { "RewardClose", "OfflineClose", () => InputManagement.Open("RewardClose"), () => InputManagement.Close("RewardClose"), ["OfflineClose", "CloseGameAction"] },
    };

    [Theory]
    [MemberData(nameof(Nested))]
    public void ANestedPopupSuspendsItsParentAndHandsTheKeyBack(string action, string parent, Action enable, Action disable, string[] liveAfter)
    {
        var own = Menu.Get()[action];
        var suspended = Menu.Get()[parent];
        // States the precondition openly: the parent is live beforehand, so finding it off after
        // enable() proves that opening suspended it.
        suspended.Enable();

        enable();
        Assert.Equal((true, false), (own.enabled, suspended.enabled));
        disable();
        Assert.False(own.enabled);
        // Searches the whole GameControl and not just the menu map, because liveAfter may name
        // CloseGameAction, which lives in the other map.
        foreach (var name in liveAfter) Assert.True(InputManagement.GameControl.FindAction(name)!.enabled, name + " is live again");
    }

    /// <summary>
    /// Complements the RewardClose row of Nested, which checks that quit is live after closing but
    /// not that it was off in between. The constructor left quit on, so Open must be what turns it
    /// off.
    /// </summary>
    [Fact]
    public void TheRewardPopupAlsoSuspendsQuit()
    {
        InputManagement.Open("RewardClose");
        Assert.False(Quit.enabled);
    }

    /// <summary>
    /// Goes from everything off, to the game map alone, to both, to the menu map alone, and back to
    /// everything on. Each step starts from the state the previous one left, so the order of the
    /// calls is part of the test.
    /// </summary>
    [Fact]
    public void MapSwitchesCoverBothMapsOrEachAlone()
    {
        InputManagement.DisableGameControl();
        Assert.False(InputManagement.GameControl.asset.enabled);
        InputManagement.EnableGameActions();
        Assert.Equal((false, true), (Menu.enabled, Quit.enabled));
        InputManagement.EnableMenuActions();
        Assert.All(Menu.Get().actions, a => Assert.True(a.enabled));
        // CloseGameAction is the only action in its map, so switching it off must make the map
        // itself report disabled.
        InputManagement.DisableQuitGameAction();
        Assert.False(InputManagement.GameControl.GameActions.enabled);
        InputManagement.DisableMenuActions();
        InputManagement.EnableGameControl();
        Assert.All(InputManagement.GameControl.asset.actionMaps.SelectMany(m => m.actions), a => Assert.True(a.enabled));
    }

    /// <summary>
    /// Everything is switched off first, so the enabled actions at the end can only come from
    /// building the initializer. The check goes action by action as well as by map, since a map can
    /// be enabled with some of its actions off.
    /// </summary>
    [Fact]
    public void TheInitializerSwitchesEverythingOnWhenItComesAlive()
    {
        InputManagement.DisableGameControl();
        var initializer = InputInitializer.Build();
        Assert.Equal("InputInitializer", initializer.gameObject.name);
        Assert.True(InputManagement.GameControl.MenuActions.enabled && InputManagement.GameControl.GameActions.enabled);
        Assert.All(InputManagement.GameControl.asset.actionMaps.SelectMany(m => m.actions), a => Assert.True(a.enabled));
    }
}

public class GameControlsTests
{
    // No engine here: the actions instance asked for is this test's own run's.
    public GameControlsTests() => RunScope.Start();

    /// <summary>
    /// Expected names in definition order. The comparison is by sequence, so adding, renaming or
    /// moving a menu action means changing this list too.
    /// </summary>
    static readonly string[] MenuActionNames =
    [
        "RewardClose", "DailyRewardInfoClose", "ConnectionFailedClose", "SettingClose", "RatingClose", "KitchenClose",
        "ElevatorClose", "RetaurantClose", "InventoryClose", "ManagerClose", "SellClose", "OverviewClose", "BoostClose",
        "ShopeeClose", "OfflineClose", "MapClose", "SignInClose", "LeaderboardClose", "CountryDropdownClose",
        "ChangeCountryClose", "ChangeRestNameClose", "StatisticsClose", "DisplayClose", "SaveFileClose",
        "CloudSaveClose",
    ];

    /// <summary>
    /// Uses an instance of its own, disposed at the end, so it reads the definitions without
    /// touching the state behind InputManagement.
    /// </summary>
    [Fact]
    public void TwoMapsOfBackKeyButtonsInDefinitionOrderWithOneControlScheme()
    {
        using var controls = new GameControls();
        Assert.Equal(new[] { "MenuActions", "GameActions" }, controls.asset.actionMaps.Select(m => m.name));
        Assert.Equal(MenuActionNames, controls.MenuActions.Get().actions.Select(a => a.name));
        Assert.Equal(new[] { "CloseGameAction" }, controls.GameActions.Get().actions.Select(a => a.name));
        var scheme = Assert.Single(controls.controlSchemes);
        Assert.Equal(("GeneralMenu", "GeneralMenu", 0), (scheme.name, scheme.bindingGroup, scheme.devices.Count));

        var all = controls.asset.actionMaps.SelectMany(m => m.actions).ToList();
        Assert.All(all, a =>
        {
            Assert.Equal((InputActionType.Button, "Button", "", ""), (a.type, a.expectedControlType, a.processors, a.interactions));
            var b = Assert.Single(a.bindings);
            Assert.Equal(("<Keyboard>/escape", "Press", "GeneralMenu"), (b.path, b.interactions, b.groups));
        });
        // Every map, action and binding carries its own fixed id.
        var ids = controls.asset.actionMaps.Select(m => m.id).Concat(all.Select(a => a.id)).Concat(all.Select(a => a.bindings[0].id)).ToList();
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _)));
        // Two maps, 26 actions and one binding for each action give 54 ids, and a copied id would
        // make the distinct count smaller.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The path form with the map name must find the very object that the typed property
        // returns, not an equal copy.
        Assert.Same(controls.MenuActions.SettingClose, controls.FindAction("MenuActions/SettingClose"));
    }

    /// <summary>
    /// Taken from the table itself, so a row added to BackActions.Menu is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Rows => new(BackActions.Menu.Select(r => r.name));

    /// <summary>
    /// Switches everything off, enables just what the row suspends, then opens and closes. A row
    /// that suspends nothing still has its own action checked, because the checks over an empty
    /// list pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_opens_over_what_it_suspends_and_closing_hands_the_key_back(string name)
    {
        var row = BackActions.Of(name);
        InputManagement.DisableGameControl();
        foreach (var s in row.suspends) InputManagement.Action(s).Enable();

        InputManagement.Open(name);
        Assert.True(InputManagement.Action(name).enabled);
        Assert.All(row.suspends, s => Assert.False(InputManagement.Action(s).enabled));

        InputManagement.Close(name);
        Assert.False(InputManagement.Action(name).enabled);
        Assert.All(row.suspends, s => Assert.True(InputManagement.Action(s).enabled));
        // An unknown name must throw instead of being ignored, so that a misspelt action shows up
        // at the call.
        Assert.Throws<ArgumentException>(() => InputManagement.Open("NoSuchClose"));
    }

    /// <summary>
    /// Enabled flags and subscriptions live on the instance, so a getter that built a new one at
    /// each read would lose them between calls.
    /// </summary>
    [Fact]
    public void TheRunHasOneActionsInstance()
    {
        Assert.Same(InputManagement.GameControl, InputManagement.GameControl);
    }
}
