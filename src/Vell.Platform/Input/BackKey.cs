namespace Vell.Platform.Input;

/// <summary>The phone's back key: Escape in the window, "key escape" in scripts and tests.</summary>
public static class BackKey
{
    /// <summary>Raised on the main thread, once per press, after the enabled actions bound to the key ran.</summary>
    public static event Action? pressed;

    /// <summary>Counts the presses so far, the one under way included.</summary>
    public static long presses { get; private set; }

    /// <summary>Performs every enabled action bound to the back key (see <see cref="InputSystem"/> for the order).</summary>
    public static void Press()
    {
        presses++;
        InputSystem.Press(InputControls.BackKeyPath);
        pressed?.Invoke();
    }

    internal static void Reset()
    {
        pressed = null;
        presses = 0;
    }
}
