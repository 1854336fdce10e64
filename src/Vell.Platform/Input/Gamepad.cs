using Vell.Platform.UI;

namespace Vell.Platform.Input;

/// <summary>
/// A gamepad's buttons the game answers to, by name: the window feeds them from the first gamepad
/// (<see cref="GamepadReader"/>), scripts with <c>pad NAME</c>. The D-pad (or the left stick) moves the focus as
/// the arrow keys do, A presses the focused widget (from no focus it puts the focus on first), B is the back key,
/// and the shoulders go to <see cref="shoulderPressed"/> (the game walks its bottom bar with them).
/// </summary>
public static class Gamepad
{
    public const string Up = "up";
    public const string Down = "down";
    public const string Left = "left";
    public const string Right = "right";
    public const string A = "a";
    public const string B = "b";
    public const string LeftShoulder = "lb";
    public const string RightShoulder = "rb";

    public static readonly IReadOnlyList<string> Names = [Up, Down, Left, Right, A, B, LeftShoulder, RightShoulder];

    /// <summary>Raised on the main thread once per press of a shoulder: -1 the left one, +1 the right one.</summary>
    public static event Action<int>? shoulderPressed
    {
        add => RunState.Current.shoulderPressed += value;
        remove => RunState.Current.shoulderPressed -= value;
    }

    public static bool IsKnown(string name) => Names.Contains(name);

    public static void Press(string name)
    {
        if (!IsKnown(name)) throw new ArgumentException($"Unknown gamepad button '{name}'.", nameof(name));
        // A pad cannot type: any press ends the typing in a text field first, as Enter does.
        if (name != A && EventSystem.focused is { isActiveAndEnabled: true }) EventSystem.Submit();
        switch (name)
        {
            case B: BackKey.Press(); break;
            case LeftShoulder: RunState.Current.shoulderPressed?.Invoke(-1); break;
            case RightShoulder: RunState.Current.shoulderPressed?.Invoke(1); break;
            case A:
                if (EventSystem.focused is { isActiveAndEnabled: true }) EventSystem.Submit();
                else if (FocusNavigator.focused is null) FocusNavigator.Move(1);
                else FocusNavigator.Press();
                break;
            default:
                var direction = name switch { Up => FocusDirection.Up, Down => FocusDirection.Down, Left => FocusDirection.Left, _ => FocusDirection.Right };
                if (direction is FocusDirection.Left or FocusDirection.Right && FocusNavigator.Step(direction == FocusDirection.Left ? -1 : 1)) break;
                FocusNavigator.Move(direction);
                break;
        }
    }
}

/// <summary>What a gamepad holds down at one moment: the seam between the window's gamepad input and the game.</summary>
public interface IGamepadState
{
    /// <summary>False while no gamepad is plugged in.</summary>
    bool connected { get; }

    /// <summary>Whether the button of that <see cref="Gamepad"/> name is held (the D-pad for the directions).</summary>
    bool IsDown(string button);

    /// <summary>The left stick, each axis -1 to 1, y down.</summary>
    System.Numerics.Vector2 leftStick { get; }
}

/// <summary>
/// Turns a gamepad's state, read once a frame, into presses: a button counts when it goes down; the left stick
/// pushed past half way counts as that D-pad direction, and a direction held (button or stick) repeats after a
/// pause, as a held arrow key does.
/// </summary>
public sealed class GamepadReader(IGamepadState pad)
{
    public const float StickThreshold = 0.5f;
    public const double RepeatDelay = 0.4;
    public const double RepeatInterval = 0.12;

    readonly HashSet<string> held = [];
    string? repeating;
    double repeatAt;

    /// <summary>Reads the pad at <paramref name="now"/> (seconds, real time) and presses what went down.</summary>
    public void Poll(double now, Action<string> press)
    {
        if (!pad.connected)
        {
            held.Clear();
            repeating = null;
            return;
        }
        var stick = pad.leftStick;
        foreach (var name in Gamepad.Names)
        {
            bool down = pad.IsDown(name) || name switch
            {
                Gamepad.Up => stick.Y <= -StickThreshold,
                Gamepad.Down => stick.Y >= StickThreshold,
                Gamepad.Left => stick.X <= -StickThreshold,
                Gamepad.Right => stick.X >= StickThreshold,
                _ => false,
            };
            if (!down)
            {
                held.Remove(name);
                if (repeating == name) repeating = null;
                continue;
            }
            if (held.Add(name))
            {
                press(name);
                if (IsDirection(name)) { repeating = name; repeatAt = now + RepeatDelay; }
            }
            else if (repeating == name && now >= repeatAt)
            {
                press(name);
                repeatAt = now + RepeatInterval;
            }
        }
    }

    static bool IsDirection(string name) => name is Gamepad.Up or Gamepad.Down or Gamepad.Left or Gamepad.Right;
}
