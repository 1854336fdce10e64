namespace Vell.Platform.Input;

/// <summary>The phone's back key: Escape in the window, "key escape" in scripts and tests.</summary>
public static class BackKey
{
    /// <summary>Raised on the main thread, once per press.</summary>
    public static event Action? pressed;

    public static void Press() => pressed?.Invoke();

    internal static void Reset() => pressed = null;
}
