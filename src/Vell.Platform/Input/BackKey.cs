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

    /// <summary>
    /// Asks <paramref name="taker"/> first at every press: when it answers true (a notice it showed has closed),
    /// the press ends there, with no action performed and <see cref="pressed"/> not raised.
    /// </summary>
    public static void TakeFirst(Func<bool> taker) => RunState.Current.backKeyTakers.Add(taker);

    public static void StopTaking(Func<bool> taker) => RunState.Current.backKeyTakers.Remove(taker);

    /// <summary>Performs every enabled action bound to the back key (see <see cref="InputSystem"/> for the order).</summary>
    public static void Press()
    {
        var run = RunState.Current;
        run.backKeyPresses++;
        foreach (var taker in run.backKeyTakers.ToArray())
            if (taker()) return;
        InputSystem.Press(InputControls.BackKeyPath);
        run.backKeyPressed?.Invoke();
    }
}
