namespace Vell.Platform.Input;

/// <summary>
/// The controls the game can bind to. The only hardware input the game handles itself is the back key,
/// which the desktop host feeds from Escape.
/// </summary>
public static class InputControls
{
    public const string BackKeyPath = "<Keyboard>/escape";

    static readonly string[] known = [BackKeyPath];

    public static bool IsKnown(string path) => known.Contains(path, StringComparer.OrdinalIgnoreCase);

    public static bool Matches(string bindingPath, string controlPath) =>
        string.Equals(bindingPath, controlPath, StringComparison.OrdinalIgnoreCase);

    /// <summary>True for the interactions that fire on the press itself: none given, or "Press" in its default behaviour.</summary>
    public static bool FiresOnPress(string interactions)
    {
        var text = interactions.Replace(" ", "");
        return text is "" || string.Equals(text, "Press", StringComparison.OrdinalIgnoreCase)
            || string.Equals(text, "Press(behavior=0)", StringComparison.OrdinalIgnoreCase);
    }
}
