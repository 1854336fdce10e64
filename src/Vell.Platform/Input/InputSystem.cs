namespace Vell.Platform.Input;

/// <summary>
/// Routes control presses to enabled actions. Order of a press: maps in the order they were created (for one
/// asset, its definition order), actions in their map's order, callbacks in subscription order. The actions
/// that can fire are those enabled at the moment of the press; one that a callback disables before its turn
/// does not fire, and one that a callback enables waits for the next press. So closing a popup hands the key to
/// its parent for the next press, never for the same one.
/// </summary>
public static class InputSystem
{
    // Only maps with an enabled action are kept, so disabled maps cost nothing and are never held.
    static List<InputActionMap> liveMaps => RunState.Current.liveMaps;

    /// <summary>Performs every enabled action bound to the control; returns how many were performed.</summary>
    public static int Press(string controlPath)
    {
        var due = new List<InputAction>();
        foreach (var map in liveMaps.ToArray())
            foreach (var action in map.actions)
                if (action.enabled && action.FiresOn(controlPath)) due.Add(action);
        int performed = 0;
        foreach (var action in due)
        {
            if (!action.enabled) continue;
            action.Perform(controlPath);
            performed++;
        }
        return performed;
    }

    internal static void MapEnabled(InputActionMap map)
    {
        int at = liveMaps.FindIndex(m => m.sequence > map.sequence);
        if (at < 0) liveMaps.Add(map); else liveMaps.Insert(at, map);
    }

    internal static void MapDisabled(InputActionMap map) => liveMaps.Remove(map);
}
