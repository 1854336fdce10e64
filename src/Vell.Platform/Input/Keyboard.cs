using System.Globalization;
using Vell.Platform.UI;

namespace Vell.Platform.Input;

/// <summary>
/// The desktop keys the game answers to, by name: the window feeds them from the keyboard, scripts with
/// <c>key NAME</c>. Escape is the back key; Tab, Shift+Tab and Enter work the focus (<see cref="FocusNavigator"/>).
/// Once a widget has the focus, the arrows move it (Left and Right step a focused slider) and Space presses it;
/// with none, Up, Down and Space keep their screen's meaning and Left or Right put the focus on. The other keys
/// go to <see cref="pressed"/>, except while a text field is being typed in, where the keys that type stay in it.
/// </summary>
public static class Keyboard
{
    public const string Escape = "escape";
    public const string PageUp = "pageup";
    public const string PageDown = "pagedown";
    public const string Home = "home";
    public const string End = "end";
    public const string Up = "up";
    public const string Down = "down";
    public const string Left = "left";
    public const string Right = "right";
    public const string Space = "space";
    /// <summary>Moves the keyboard focus on (see <see cref="FocusNavigator"/>).</summary>
    public const string Tab = "tab";
    public const string ShiftTab = "shift+tab";
    /// <summary>Presses the focused widget; in a text field, ends the typing.</summary>
    public const string Enter = "enter";

    /// <summary>Every key name, the digits "1" to "9" and then "0" last, as they lie on the keyboard.</summary>
    public static readonly IReadOnlyList<string> Names =
        [Escape, PageUp, PageDown, Home, End, Up, Down, Left, Right, Space, Tab, ShiftTab, Enter, .. Enumerable.Range(1, 9).Select(d => d.ToString(CultureInfo.InvariantCulture)), "0"];

    /// <summary>Raised on the main thread, once per press of a key other than Escape.</summary>
    public static event Action<string>? pressed
    {
        add => RunState.Current.keyPressed += value;
        remove => RunState.Current.keyPressed -= value;
    }

    public static bool IsKnown(string name) => Names.Contains(name);

    /// <summary>The place along the digit row a key name stands for: 1 to 9, 10 for "0" (after the 9), else 0.</summary>
    public static int Digit(string name) => name switch
    {
        "0" => 10,
        [>= '1' and <= '9'] => name[0] - '0',
        _ => 0,
    };

    public static void Press(string name)
    {
        if (!IsKnown(name)) throw new ArgumentException($"Unknown key '{name}'.", nameof(name));
        if (name == Escape) { BackKey.Press(); return; }
        if (name == Enter)
        {
            if (EventSystem.focused is { isActiveAndEnabled: true }) EventSystem.Submit();
            else FocusNavigator.Press();
            return;
        }
        if (name is Tab or ShiftTab)
        {
            FocusNavigator.Move(name == Tab ? 1 : -1);
            return;
        }
        bool typing = EventSystem.focused is { isActiveAndEnabled: true };
        if (!typing && Focus(name)) return;
        // A focused field takes the keys that type; the page keys, Home and End type nothing in a one-line field,
        // so they still move the list beside it (the country search).
        if (typing && name is not (PageUp or PageDown or Home or End)) return;
        RunState.Current.keyPressed?.Invoke(name);
    }

    // The arrows and Space over the focus; false leaves the key to the screen.
    static bool Focus(string name)
    {
        bool has = FocusNavigator.focused is not null;
        switch (name)
        {
            case Left or Right:
                if (!FocusNavigator.Step(name == Left ? -1 : 1)) FocusNavigator.Move(name == Left ? FocusDirection.Left : FocusDirection.Right);
                return true;
            case Up or Down when has:
                FocusNavigator.Move(name == Up ? FocusDirection.Up : FocusDirection.Down);
                return true;
            case Space when has:
                FocusNavigator.Press();
                return true;
            default:
                return false;
        }
    }
}
