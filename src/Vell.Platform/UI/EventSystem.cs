using System.Numerics;
using Vell.Platform.Rendering;

namespace Vell.Platform.UI;

/// <summary>
/// Pointer and keyboard input in canvas coordinates, shared by the window, scripts and tests. A click goes to
/// the topmost object under the point that catches clicks (an enabled raycast-target graphic or a
/// selectable, in drawing order over every canvas); the nearest selectable at or above it is pressed, if it
/// and its canvas groups are interactable. A graphic with no selectable above it swallows the click, which
/// is how a popup's dimmer shields what lies behind it. Wheel and drag scroll the scroll view under the
/// pointer, or the world view where no screen widget is in the way.
/// </summary>
public static class EventSystem
{
    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 16f;

    /// <summary>A drag of the building let go faster than this (canvas units per second) glides on.</summary>
    public const float FlingSpeed = 300f;

    /// <summary>A drag held still this long (real seconds) before its release stops dead.</summary>
    public const double FlingWindow = 0.1;

    /// <summary>One run's pointer: what is held, dragged, hovered and focused.</summary>
    internal sealed class Pointer
    {
        public bool pointerHeld, dragging;
        public Vector2 downPoint, lastPoint;
        public Selectable? held;
        public Slider? sliding;
        public ScrollRect? dragScroll;
        public bool dragWorld;
        public double lastMoveTime;
        public float dragSpeed, unsampledDelta;
        public Selectable? hovered;
        public GameObject? hoveredObject;
        public Vector2? hoverPoint;
        public InputField? focused;
    }

    static Pointer state => RunState.Current.pointer;
    static bool pointerHeld { get => state.pointerHeld; set => state.pointerHeld = value; }
    static bool dragging { get => state.dragging; set => state.dragging = value; }
    static Vector2 downPoint { get => state.downPoint; set => state.downPoint = value; }
    static Vector2 lastPoint { get => state.lastPoint; set => state.lastPoint = value; }
    static Selectable? held { get => state.held; set => state.held = value; }
    static Slider? sliding { get => state.sliding; set => state.sliding = value; }
    static ScrollRect? dragScroll { get => state.dragScroll; set => state.dragScroll = value; }
    static bool dragWorld { get => state.dragWorld; set => state.dragWorld = value; }
    static double lastMoveTime { get => state.lastMoveTime; set => state.lastMoveTime = value; }
    static float dragSpeed { get => state.dragSpeed; set => state.dragSpeed = value; }
    static float unsampledDelta { get => state.unsampledDelta; set => state.unsampledDelta = value; }

    /// <summary>The widget a click at the mouse would press, while the mouse rests over it; null during a drag.</summary>
    public static Selectable? hovered { get => state.hovered; private set => state.hovered = value; }

    /// <summary>The topmost object under the resting mouse that catches clicks (a label, a button's part), or null.</summary>
    public static GameObject? hoveredObject { get => state.hoveredObject; private set => state.hoveredObject = value; }

    static Vector2? hoverPoint { get => state.hoverPoint; set => state.hoverPoint = value; }

    /// <summary>The text field receiving typed characters, if any.</summary>
    public static InputField? focused { get => state.focused; private set => state.focused = value; }

    public static bool isDragging => dragging;

    // ---- hit testing ----

    struct HitVisitor : IUIVisitor
    {
        public Vector2 point;
        public GameObject? hit;

        public bool Visit(in UINode node)
        {
            if (!node.blocksRaycasts || !node.clip.Contains(point)) return false;
            if (node.rect.Contains(point) && CatchesClicks(node.gameObject)) hit = node.gameObject;
            return true;
        }
    }

    struct FindVisitor : IUIVisitor
    {
        public GameObject target;
        public bool found;
        public UINode node;

        public bool Visit(in UINode visited)
        {
            if (found) return false;
            if (visited.gameObject == target) { node = visited; found = true; return false; }
            return true;
        }
    }

    static bool CatchesClicks(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic { raycastTarget: true, isActiveAndEnabled: true }) return true;
            if (c is Selectable { isActiveAndEnabled: true }) return true;
        }
        return false;
    }

    /// <summary>The topmost object under the point that catches clicks, or null over empty canvas.</summary>
    public static GameObject? Raycast(Vector2 canvasPoint)
    {
        var visitor = new HitVisitor { point = canvasPoint };
        UIWalker.Walk(ref visitor);
        return visitor.hit;
    }

    /// <summary>The selectable a click on <paramref name="hit"/> reaches: its own, or the nearest one above it.</summary>
    static Selectable? HandlerOf(GameObject? hit)
    {
        for (var o = hit; o is not null; o = o.parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable { isActiveAndEnabled: true } s) return s;
        }
        return null;
    }

    static bool GroupsAllow(GameObject obj)
    {
        for (var o = obj; o is not null; o = o.parent)
        {
            if (o.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } group) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) return true;
        }
        return true;
    }

    static bool CanPress(Selectable s) => s.interactable && GroupsAllow(s.gameObject);

    // ---- clicks ----

    /// <summary>A tap at a canvas point. Returns true when it pressed something.</summary>
    public static bool Click(Vector2 canvasPoint) => Press(HandlerOf(Raycast(canvasPoint)), canvasPoint);

    // What a tap at the point does once it is known what it reaches.
    static bool Press(Selectable? target, Vector2 canvasPoint)
    {
        if (focused is not null && focused != target) Focus(null);
        if (target is null || !CanPress(target)) return false;
        if (target is Slider slider) slider.PointAt(canvasPoint);
        target.Press();
        return true;
    }

    /// <summary>
    /// Taps the centre of <paramref name="obj"/> through <see cref="Click"/>, after checking that a player
    /// could: throws <see cref="InvalidOperationException"/> saying why not (inactive, not a button, hidden,
    /// off screen, not interactable, or covered by another widget).
    /// </summary>
    public static void ClickObject(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (WhyNotClickable(obj, out var centre, out var reached) is { } reason) throw Refuse(obj.path, reason);
        // The check has just cast the ray this tap casts: nothing has moved since.
        Press(reached, centre);
    }

    /// <summary>As <see cref="ClickObject"/>, but a widget a player could not tap now is left alone: returns false.</summary>
    public static bool TryClickObject(GameObject obj) => WhyNotClickable(obj, out var centre, out var reached) is null && Press(reached, centre);

    /// <summary>Whether a click on the object's centre would press it now.</summary>
    public static bool CanClickNow(GameObject obj) => WhyNotClickable(obj, out _, out _) is null;

    static string? WhyNotClickable(GameObject obj, out Vector2 centre, out Selectable? reached)
    {
        centre = default;
        reached = null;
        if (obj.destroyed || !obj.activeInHierarchy) return "it is inactive";
        var selectable = obj.GetComponent<Selectable>();
        if (selectable is null) return "it is not a button (no Button, Slider or InputField on it)";
        if (!selectable.enabled) return $"its {selectable.GetType().Name} is disabled";

        var finder = new FindVisitor { target = obj };
        UIWalker.Walk(ref finder);
        if (!finder.found) return "it is not on an active canvas";
        var node = finder.node;
        if (node.alpha <= 0.001f || node.rect.isEmpty) return "it is hidden (transparent or of zero size)";
        centre = node.rect.center;
        if (!node.clip.Contains(centre)) return $"its centre {Format(centre)} is outside the visible area {node.clip}";
        if (!CanPress(selectable)) return "it is not interactable";
        if (!node.blocksRaycasts) return "a canvas group lets clicks pass through it";

        var hit = Raycast(centre);
        reached = HandlerOf(hit);
        if (reached != selectable) return $"it is covered by '{hit?.path ?? "nothing"}' at {Format(centre)}";
        return null;
    }

    /// <summary>
    /// Where a shown widget's centre is on the canvas and the area it can be seen in (its scroll view or the
    /// world view); false when it is on no active canvas.
    /// </summary>
    public static bool TryLocate(GameObject obj, out Vector2 centre, out Rect visible)
    {
        var finder = new FindVisitor { target = obj };
        UIWalker.Walk(ref finder);
        centre = finder.found ? finder.node.rect.center : default;
        visible = finder.found ? finder.node.clip : default;
        return finder.found;
    }

    static InvalidOperationException Refuse(string path, string reason) => new($"Cannot click '{path}': {reason}.");

    static string Format(Vector2 p) => $"({p.X:0.#}, {p.Y:0.#})";

    /// <summary>
    /// The mouse moved to a point of the canvas (null: off it). What lies under it is found afresh every frame
    /// (<see cref="RefreshHover"/>), so a popup that opens under a resting mouse takes the hover from what it covers.
    /// </summary>
    public static void Hover(Vector2? canvasPoint)
    {
        hoverPoint = canvasPoint;
        RefreshHover();
    }

    /// <summary>Finds what lies under the resting mouse again; the engine calls it at the start of every frame.</summary>
    public static void RefreshHover()
    {
        if (hoverPoint is null && hoveredObject is null) return;
        hoveredObject = hoverPoint is { } point && !dragging ? Raycast(point) : null;
        Selectable? now = HandlerOf(hoveredObject) is { } target && CanPress(target) ? target : null;
        if (now == hovered) return;
        if (hovered is not null) hovered.isHovered = false;
        hovered = now;
        if (now is not null) now.isHovered = true;
    }

    // ---- pointer: press, drag, release ----

    /// <summary>The pointer went down: the widget under it looks pressed; a later move may turn it into a drag.</summary>
    public static void PointerDown(Vector2 canvasPoint)
    {
        ReleaseHeld();
        pointerHeld = true;
        dragging = false;
        downPoint = lastPoint = canvasPoint;
        var hit = Raycast(canvasPoint);
        var target = HandlerOf(hit);
        if (target is not null && CanPress(target)) { held = target; target.isPointerDown = true; }
        // A slider follows the pointer from the press on, instead of scrolling what holds it.
        if (held is Slider slider)
        {
            sliding = slider;
            slider.PointAt(canvasPoint);
            return;
        }
        FindDragTarget(canvasPoint, hit);
        if (dragWorld) WorldView.main?.Hold();
    }

    public static void PointerMove(Vector2 canvasPoint)
    {
        if (!pointerHeld) return;
        if (sliding is not null)
        {
            sliding.PointAt(canvasPoint);
            return;
        }
        if (!dragging && Vector2.Distance(canvasPoint, downPoint) >= DragThreshold)
        {
            dragging = true;
            ReleaseHeld();
        }
        if (dragging) Drag(canvasPoint);
    }

    /// <summary>The pointer came up: a click where it is, unless it was dragged.</summary>
    public static void PointerUp(Vector2 canvasPoint)
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        if (sliding is not null)
        {
            sliding.PointAt(canvasPoint);
            sliding = null;
            ReleaseHeld();
            return;
        }
        ReleaseHeld();
        if (dragging) EndDrag(canvasPoint);
        else Click(canvasPoint);
    }

    static void ReleaseHeld()
    {
        if (held is not null) held.isPointerDown = false;
        held = null;
    }

    /// <summary>Starts scrolling whatever is under the point: a scroll view, else the world view.</summary>
    public static void BeginDrag(Vector2 canvasPoint)
    {
        ReleaseHeld();
        dragging = true;
        lastPoint = canvasPoint;
        FindDragTarget(canvasPoint, Raycast(canvasPoint));
    }

    /// <summary>Moves the drag to a new point; the content follows the pointer.</summary>
    public static void Drag(Vector2 canvasPoint)
    {
        if (!dragging) return;
        var delta = canvasPoint - lastPoint;
        lastPoint = canvasPoint;
        if (dragScroll is not null) dragScroll.ScrollBy(delta);
        else if (dragWorld) WorldView.main?.ScrollBy(delta.Y);
        TrackSpeed(delta.Y);
    }

    // The pointer's speed over the last moves; moves within one frame add to the same sample. A frame
    // without a move is no sample: the release comes the frame after the last move.
    static void TrackSpeed(float deltaY)
    {
        if (deltaY == 0f) return;
        unsampledDelta += deltaY;
        double since = Time.unscaledTime - lastMoveTime;
        if (since <= 0) return;
        float speed = (float)(unsampledDelta / since);
        unsampledDelta = 0f;
        dragSpeed = since > FlingWindow ? speed : 0.6f * speed + 0.4f * dragSpeed;
        lastMoveTime = Time.unscaledTime;
    }

    public static void EndDrag(Vector2 canvasPoint)
    {
        Drag(canvasPoint);
        if (Time.unscaledTime - lastMoveTime <= FlingWindow && MathF.Abs(dragSpeed) >= FlingSpeed)
        {
            if (dragScroll is not null) dragScroll.Fling(dragSpeed);
            else if (dragWorld) WorldView.main?.Fling(dragSpeed);
        }
        dragging = false;
        dragScroll = null;
        dragWorld = false;
    }

    static void FindDragTarget(Vector2 point, GameObject? hit)
    {
        lastMoveTime = Time.unscaledTime;
        dragSpeed = unsampledDelta = 0f;
        dragScroll = ScrollRectAt(point, hit);
        dragScroll?.Hold();
        dragWorld = dragScroll is null && WorldUnder(point, hit);
    }

    /// <summary>
    /// The scroll view at a point: the one holding the widget hit there, else the innermost one inside that widget
    /// whose box holds the point (a list's gaps and rows with nothing to press show the panel around it).
    /// </summary>
    static ScrollRect? ScrollRectAt(Vector2 point, GameObject? hit)
    {
        for (var o = hit; o is not null; o = o.parent)
            if (o.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } s) return s;
        if (hit is null) return null;
        ScrollRect? inside = null;
        foreach (var scroll in hit.GetComponentsInChildren<ScrollRect>())
            if (scroll.isActiveAndEnabled && scroll.rectTransform.rect.Contains(point)) inside = scroll;
        return inside;
    }

    /// <summary>The world view is under the point when no screen widget is, or the widget belongs to the building.</summary>
    static bool WorldUnder(Vector2 point, GameObject? hit)
    {
        if (WorldView.main is not { } view || !view.shown.Contains(point)) return false;
        if (hit is null) return true;
        return hit.GetComponentInParent<Canvas>() is { } canvas && canvas.isWorldSpace;
    }

    /// <summary>Mouse wheel or two-finger scroll at a point; +y moves content down (towards the top of a list, higher floors of the building).</summary>
    public static bool Scroll(Vector2 canvasPoint, Vector2 delta) =>
        ScrollAt(canvasPoint, list => list.ScrollBy(delta), view => view.ScrollBy(delta.Y));

    /// <summary>
    /// Wheel notches at a point, + away from the player (towards the top of a list, higher floors): a scroll
    /// view moves <see cref="WorldView.MinWheelStep"/> a notch, the building glides by its own <see cref="WorldView.wheelStep"/>.
    /// </summary>
    public static bool Wheel(Vector2 canvasPoint, float notches) =>
        ScrollAt(canvasPoint, list => list.ScrollBy(new Vector2(0f, notches * WorldView.MinWheelStep)), view => view.Wheel(notches));

    // Whatever scrolls at the point: the scroll view under it, else the building where no screen widget is.
    static bool ScrollAt(Vector2 point, Action<ScrollRect> list, Action<WorldView> world)
    {
        var hit = Raycast(point);
        if (ScrollRectAt(point, hit) is { } scroll) { list(scroll); return true; }
        if (!WorldUnder(point, hit)) return false;
        world(WorldView.main!);
        return true;
    }

    // ---- keyboard into the focused field ----

    /// <summary>Moves the focus; the field losing it ends its edit.</summary>
    public static void Focus(InputField? field)
    {
        if (focused == field) return;
        var leaving = focused;
        focused = field;
        leaving?.EndEdit();
    }

    public static void TypeText(string typed)
    {
        if (focused is { isActiveAndEnabled: true } field) field.Type(typed);
    }

    public static void Backspace()
    {
        if (focused is { isActiveAndEnabled: true } field) field.Backspace();
    }

    /// <summary>Enter: ends the edit and drops the focus.</summary>
    public static void Submit() => Focus(null);
}
