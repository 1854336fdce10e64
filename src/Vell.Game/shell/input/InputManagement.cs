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

    /// <summary>A popup opens over <paramref name="over"/> rather than the parent its row names.</summary>
    public static void Open(string action, string over) => Open(BackActions.Of(action) with { suspends = [over] });

    /// <summary>That popup closes: its action goes off, <paramref name="over"/> comes back on.</summary>
    public static void Close(string action, string over) => Close(BackActions.Of(action) with { suspends = [over] });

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
