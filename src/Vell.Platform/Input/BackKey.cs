namespace Vell.Platform.Input;

/// <summary>The phone's back key: Escape in the window, "key escape" in scripts and tests.</summary>
public static class BackKey
{
    /// <summary>Raised on the main thread, once per press, after the enabled actions bound to the key ran.</summary>
    public static event Action? pressed
    {
        add => RunState.Current.backKeyPressed += value;
        remove => RunState.Current.backKeyPressed -= value;
    }

    /// <summary>Counts the presses of this run so far, the one under way included.</summary>
    public static long presses => RunState.Current.backKeyPresses;

    /// <summary>Performs every enabled action bound to the back key (see <see cref="InputSystem"/> for the order).</summary>
    public static void Press()
    {
        var run = RunState.Current;
        run.backKeyPresses++;
        InputSystem.Press(InputControls.BackKeyPath);
        run.backKeyPressed?.Invoke();
    }
}
