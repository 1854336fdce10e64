namespace Vell.Platform.UI;

/// <summary>
/// Keyboard focus over what a player could press now: the shown, interactable widgets nothing covers (so a popup's
/// dimmer keeps the screen behind it out), in reading order, top row first. Tab moves on, Shift+Tab back, both
/// wrapping round; Enter presses the focused widget as a click on it would.
/// </summary>
public static class FocusNavigator
{
    sealed class State
    {
        public Selectable? focused;
    }

    // Centres this close in height count as one row, read left to right.
    const float RowTolerance = 24f;

    static State state => RunState.Current.Part<State>();

    /// <summary>The focused widget while a player could still press it, else null.</summary>
    public static Selectable? focused
    {
        get
        {
            var f = state.focused;
            return f is not null && EventSystem.CanClickNow(f.gameObject) ? f : null;
        }
    }

    /// <summary>The widget the focus was last put on, without checking it can still be pressed (cheap, for drawing the ring).</summary>
    public static Selectable? current => state.focused;

    /// <summary>Every widget a player could press now, in reading order.</summary>
    public static List<Selectable> Candidates()
    {
        var collector = new Collector { found = [] };
        UIWalker.Walk(ref collector);
        return collector.found
            .Where(n => EventSystem.CanClickNow(n.selectable.gameObject))
            .OrderBy(n => MathF.Round(n.centre.Y / RowTolerance))
            .ThenBy(n => n.centre.X)
            .Select(n => n.selectable)
            .ToList();
    }

    /// <summary>Moves the focus <paramref name="by"/> places along <see cref="Candidates"/>, wrapping round; from no focus, to the first (or last).</summary>
    public static Selectable? Move(int by)
    {
        var all = Candidates();
        if (all.Count == 0) return state.focused = null;
        int at = focused is { } f ? all.IndexOf(f) : -1;
        int next = at < 0 ? (by >= 0 ? 0 : all.Count - 1) : ((at + by) % all.Count + all.Count) % all.Count;
        return state.focused = all[next];
    }

    /// <summary>Presses the focused widget; false when nothing pressable has the focus.</summary>
    public static bool Press()
    {
        if (focused is not { } f) return false;
        return EventSystem.TryClickObject(f.gameObject);
    }

    /// <summary>Drops the focus (the mouse took over, say).</summary>
    public static void Clear() => state.focused = null;

    struct Collector : IUIVisitor
    {
        public List<(Selectable selectable, System.Numerics.Vector2 centre)> found;

        public bool Visit(in UINode node)
        {
            if (node.gameObject.GetComponent<Selectable>() is { isActiveAndEnabled: true } s && s is not InputField)
                found.Add((s, node.rect.center));
            return true;
        }
    }
}
