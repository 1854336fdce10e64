using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Input;

/// <summary>
/// The desktop keys over the restaurant: the page and arrow keys, Home and End move the building's view,
/// Space taps the start of every station that has no manager, the digits 1 to 9 and then 0 press the bottom
/// bar's buttons in order. While a popup is open, the page keys, Home and End move the topmost popup's list
/// instead and the others do nothing; Escape, the back key, goes its own way, except that over the restaurant
/// it first drops the keyboard focus. A gamepad's shoulders walk the
/// bottom bar: each opens the next (or previous) of its screens, closing the popup in front first.
/// </summary>
public sealed class KeyboardShortcuts : MonoBehaviour
{
    /// <summary>Share of the view's height a page key moves: a little stays in sight.</summary>
    public const float PageShare = 0.85f;

    public WorldView view = null!;

    /// <summary>Canvas units an arrow key moves: one floor.</summary>
    public float floorStep;

    /// <summary>The building, whose stations Space starts.</summary>
    public Transform building = null!;

    /// <summary>The bottom bar's buttons, left to right: digit n presses the n-th, 0 the tenth.</summary>
    public List<Button> screenButtons = new();

    // How long a shoulder's screen waits for the popup it closed to go.
    const float WalkWait = 1f;

    // The bottom bar's button the shoulders last opened (-1: none yet), and the one waiting to open.
    int walked = -1;
    int? walkTo;
    double walkUntil;

    protected override void OnEnable()
    {
        Keyboard.pressed += Pressed;
        Gamepad.shoulderPressed += Shoulder;
        BackKey.TakeFirst(DropFocus);
    }

    protected override void OnDisable()
    {
        Keyboard.pressed -= Pressed;
        Gamepad.shoulderPressed -= Shoulder;
        BackKey.StopTaking(DropFocus);
    }

    // Over the restaurant, the back key first drops the focus, giving Up, Down and Space back to the building.
    static bool DropFocus()
    {
        if (OpenPopups.Any || FocusNavigator.focused is null) return false;
        FocusNavigator.Clear();
        return true;
    }

    void Shoulder(int by)
    {
        if (screenButtons.Count == 0) return;
        walked = walked < 0 ? (by > 0 ? 0 : screenButtons.Count - 1) : ((walked + by) % screenButtons.Count + screenButtons.Count) % screenButtons.Count;
        // One back press: a question over the popup answers no and the walk waits for the next press.
        if (OpenPopups.Any) BackKey.Press();
        walkTo = walked;
        walkUntil = Time.unscaledTime + WalkWait;
        OpenWalked();
    }

    protected override void Update()
    {
        if (walkTo is not null) OpenWalked();
    }

    void OpenWalked()
    {
        if (walkTo is not { } at) return;
        if (Time.unscaledTime > walkUntil) { walkTo = null; return; }
        if (OpenPopups.Any) return;
        if (EventSystem.TryClickObject(screenButtons[at].gameObject)) walkTo = null;
    }

    void Pressed(string key)
    {
        if (OpenPopups.Top is { } popup)
        {
            PageList(popup, key);
            return;
        }
        switch (key)
        {
            case Keyboard.PageUp: view.GlideBy(view.visibleHeight * PageShare); break;
            case Keyboard.PageDown: view.GlideBy(-view.visibleHeight * PageShare); break;
            case Keyboard.Up: view.GlideBy(floorStep); break;
            case Keyboard.Down: view.GlideBy(-floorStep); break;
            case Keyboard.Home: view.GlideTo(view.maxScroll); break;
            case Keyboard.End: view.GlideTo(0f); break;
            case Keyboard.Space: StartIdleStations(); break;
            default:
                int digit = Keyboard.Digit(key);
                if (digit >= 1 && digit <= screenButtons.Count) EventSystem.TryClickObject(screenButtons[digit - 1].gameObject);
                break;
        }
    }

    static void PageList(GameObject popup, string key)
    {
        var list = popup.GetComponentsInChildren<ScrollRect>().Find(s => s.isActiveAndEnabled);
        if (list is null) return;
        switch (key)
        {
            case Keyboard.PageUp: list.Page(-1f); break;
            case Keyboard.PageDown: list.Page(1f); break;
            case Keyboard.Home: list.Jump(end: false); break;
            case Keyboard.End: list.Jump(end: true); break;
        }
    }

    // What the player's taps on each station do; a station with a manager runs by itself.
    void StartIdleStations()
    {
        foreach (var controls in building.gameObject.GetComponentsInChildren<StationControls>())
            if (controls is { managerController.hasManager: false, startButton: { isActiveAndEnabled: true, interactable: true } start })
                start.onClick.Invoke();
    }
}
