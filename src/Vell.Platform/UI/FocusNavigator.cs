using System.Numerics;
using Vell.Platform.Rendering;

namespace Vell.Platform.UI;

/// <summary>The four ways the arrow keys and a gamepad's D-pad or stick move the focus.</summary>
public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// Keyboard and gamepad focus over what a player could press now, or after scrolling a list or the building:
/// the shown, interactable widgets nothing covers (so a popup's dimmer keeps the screen behind it out), and the
/// rows of a list or the floors of the building outside their view while the view itself is not covered. Tab
/// moves on in reading order and Shift+Tab back, both wrapping round; the arrows move to the nearest widget that
/// way, inside the same list or building first. The focused widget is scrolled into view; Enter presses it as a
/// click on it would.
/// </summary>
public static class FocusNavigator
{
    sealed class State
    {
        public Selectable? focused;
    }

    // Centres this close in height count as one row, read left to right.
    const float RowTolerance = 24f;

    // A widget scrolled into view keeps this much room from the view's edge.
    const float ScrollMargin = 24f;

    static State state => RunState.Current.Part<State>();

    /// <summary>The focused widget while a player could still reach it, else null.</summary>
    public static Selectable? focused
    {
        get
        {
            var f = state.focused;
            if (f is null || f.gameObject.destroyed || !f.isActiveAndEnabled) return null;
            return EventSystem.CanClickNow(f.gameObject) || Find(f) is not null ? f : null;
        }
    }

    /// <summary>The widget the focus was last put on, without checking it can still be reached (cheap, for drawing the ring).</summary>
    public static Selectable? current => state.focused;

    /// <summary>A widget the focus can go to: where it is, and the list or building it scrolls with (none: a fixed place).</summary>
    readonly record struct Candidate(Selectable selectable, Vector2 centre, Rect rect, object? scroller, Rect view)
    {
        /// <summary>Where it stands for a widget outside its scroller: held inside the scroller's view.</summary>
        public Vector2 inView => scroller is null ? centre : Clamp(centre, view);
    }

    /// <summary>Every widget the focus could go to now, in reading order.</summary>
    public static List<Selectable> Candidates() => Ordered().Select(c => c.selectable).ToList();

    static List<Candidate> Ordered()
    {
        var collector = new Collector { found = [] };
        UIWalker.Walk(ref collector);
        var all = collector.found.Where(Reachable).ToList();
        // A list or the building reads as one block where its view stands, its own rows in order inside it.
        all.Sort((a, b) =>
        {
            var ka = Key(a);
            var kb = Key(b);
            return ka.CompareTo(kb);
        });
        return all;
    }

    static (float, float, float, float) Key(Candidate c) => c.scroller is null
        ? (Row(c.centre.Y), c.centre.X, 0f, 0f)
        : (Row(c.view.y), c.view.x, Row(c.centre.Y), c.centre.X);

    static float Row(float y) => MathF.Round(y / RowTolerance);

    static Candidate? Find(Selectable s)
    {
        var collector = new Collector { found = [], only = s };
        UIWalker.Walk(ref collector);
        return collector.found.Count == 1 && Reachable(collector.found[0]) ? collector.found[0] : null;
    }

    // In sight: a click would press it now. Out of sight in a list or the building: its view is not covered.
    static bool Reachable(Candidate c)
    {
        if (c.scroller is null || c.view.Contains(c.centre)) return EventSystem.CanClickNow(c.selectable.gameObject);
        // What lies there is the list itself or what it lies on (a gap between rows), not something in front.
        var hit = EventSystem.Raycast(Clamp(c.centre, c.view));
        return hit is null || c.scroller switch
        {
            ScrollRect list => IsUnder(hit, list.gameObject) || IsUnder(list.gameObject, hit),
            _ => hit.GetComponentInParent<Canvas>() is { isWorldSpace: true },
        };
    }

    static bool IsUnder(GameObject obj, GameObject root)
    {
        for (var o = obj; o is not null; o = o.parent)
            if (o == root) return true;
        return false;
    }

    static Vector2 Clamp(Vector2 p, Rect r)
    {
        const float inset = 2f;
        return new(Math.Clamp(p.X, r.x + inset, MathF.Max(r.x + inset, r.xMax - inset)),
            Math.Clamp(p.Y, r.y + inset, MathF.Max(r.y + inset, r.yMax - inset)));
    }

    /// <summary>Moves the focus <paramref name="by"/> places along <see cref="Candidates"/>, wrapping round; from no focus, to the first (or last).</summary>
    public static Selectable? Move(int by)
    {
        var all = Ordered();
        if (all.Count == 0) return state.focused = null;
        int at = focused is { } f ? all.FindIndex(c => c.selectable == f) : -1;
        int next = at < 0 ? (by >= 0 ? 0 : all.Count - 1) : ((at + by) % all.Count + all.Count) % all.Count;
        return Put(all[next]);
    }

    /// <summary>
    /// Moves the focus to the nearest widget that way: inside the focused widget's list or building first, then
    /// anywhere (a list or the building counts where its view is). Nothing that way keeps the focus; from no
    /// focus, the first (or, going up or left, the last) in reading order.
    /// </summary>
    public static Selectable? Move(FocusDirection direction)
    {
        var all = Ordered();
        if (all.Count == 0) return state.focused = null;
        int at = focused is { } f ? all.FindIndex(c => c.selectable == f) : -1;
        if (at < 0) return Put(direction is FocusDirection.Up or FocusDirection.Left ? all[^1] : all[0]);
        var from = all[at];
        var best = Nearest(all, from, direction, sameScroller: true) ?? Nearest(all, from, direction, sameScroller: false);
        return best is { } b ? Put(b) : from.selectable;
    }

    static Candidate? Nearest(List<Candidate> all, Candidate from, FocusDirection direction, bool sameScroller)
    {
        if (sameScroller && from.scroller is null) return null;
        Candidate? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in all)
        {
            if (c.selectable == from.selectable) continue;
            bool same = c.scroller is not null && ReferenceEquals(c.scroller, from.scroller);
            if (sameScroller != same) continue;
            var p = same ? from.centre : from.inView;
            var q = same ? c.centre : c.inView;
            var d = q - p;
            (float along, float across) = direction switch
            {
                FocusDirection.Up => (-d.Y, d.X),
                FocusDirection.Down => (d.Y, d.X),
                FocusDirection.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            // Only what lies that way (beyond a row's slack); one a little off the line beats one far along it.
            if (along <= RowTolerance / 2f) continue;
            float score = along + 2f * MathF.Abs(across);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    static Selectable Put(Candidate c)
    {
        state.focused = c.selectable;
        // Leaving a text field ends its typing.
        if (EventSystem.focused is { } field && field != c.selectable) EventSystem.Submit();
        Reveal(c, glide: true);
        return c.selectable;
    }

    // Scrolls the widget's list or the building until the widget is in view, with a little room.
    static void Reveal(Candidate c, bool glide)
    {
        var r = c.rect;
        var v = c.view;
        switch (c.scroller)
        {
            case ScrollRect list:
                r = Shown(c.selectable.gameObject, list, r, v);
                float dy = r.y < v.y ? v.y - r.y + ScrollMargin : r.yMax > v.yMax ? v.yMax - r.yMax - ScrollMargin : 0f;
                float dx = r.x < v.x ? v.x - r.x + ScrollMargin : r.xMax > v.xMax ? v.xMax - r.xMax - ScrollMargin : 0f;
                if (dx != 0f || dy != 0f)
                {
                    list.Hold();
                    list.ScrollBy(new Vector2(list.horizontal ? dx : 0f, list.vertical ? dy : 0f));
                }
                break;
            case WorldView world:
                // Canvas y grows downwards; the building's scroll grows upwards.
                float by = r.y < v.y ? v.y - r.y + ScrollMargin : r.yMax > v.yMax ? v.yMax - r.yMax - ScrollMargin : 0f;
                if (by == 0f) break;
                float to = world.scroll + by / world.zoom;
                if (glide) world.GlideTo(to);
                else world.scroll = to;
                break;
        }
    }

    // A price button at the foot of its card brings the whole card in, and its section's heading where the view
    // has room: the largest box round the widget, inside the list's content, that fits the view.
    static Rect Shown(GameObject widget, ScrollRect list, Rect own, Rect view)
    {
        var best = own;
        var content = list.content?.gameObject;
        for (var o = widget.parent; o is not null && o != content && o != list.gameObject; o = o.parent)
        {
            if (o.GetComponent<RectTransform>() is not { } box) continue;
            var r = box.rect;
            if (r.height > view.height - 2 * ScrollMargin || r.width > view.width) break;
            best = r;
        }
        return best;
    }

    /// <summary>
    /// Presses the focused widget, scrolling it into view at once first if it is not; false when nothing
    /// reachable has the focus. A slider is moved by <see cref="Step"/>, not pressed.
    /// </summary>
    public static bool Press()
    {
        if (focused is not { } f || f is Slider) return false;
        if (!EventSystem.CanClickNow(f.gameObject) && Find(f) is { } c) Reveal(c, glide: false);
        return EventSystem.TryClickObject(f.gameObject);
    }

    /// <summary>Moves a focused slider a tenth along (Left and Right); false when no slider has the focus.</summary>
    public static bool Step(int by)
    {
        if (focused is not Slider { interactable: true } slider) return false;
        slider.value = MathF.Round((slider.value + by * 0.1f) * 10f) / 10f;
        return true;
    }

    /// <summary>Drops the focus (the mouse took over, say).</summary>
    public static void Clear() => state.focused = null;

    struct Collector : IUIVisitor
    {
        public List<Candidate> found;
        public Selectable? only;

        public bool Visit(in UINode node)
        {
            if (node.gameObject.GetComponent<Selectable>() is not { isActiveAndEnabled: true } s) return true;
            if (only is not null && s != only) return true;
            if (node.alpha <= 0.001f || node.rect.isEmpty || !node.interactable || !node.blocksRaycasts || !s.interactable) return true;
            object? scroller = node.canvas.isWorldSpace ? WorldView.main : ScrollerOf(node.gameObject);
            found.Add(new Candidate(s, node.rect.center, node.rect, scroller, node.clip));
            return true;
        }

        static ScrollRect? ScrollerOf(GameObject obj)
        {
            for (var o = obj.parent; o is not null; o = o.parent)
                if (o.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } list) return list;
            return null;
        }
    }
}
