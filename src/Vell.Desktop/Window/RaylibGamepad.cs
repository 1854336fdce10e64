/*
 * Answers gamepad queries by asking raylib afresh on each read and keeping no state; button names
 * are first translated to raylib's buttons, and the stick's two axes come back as raylib reports
 * them.
 */
using System.Numerics;
using Raylib_cs;
using Vell.Platform.Input;

namespace Vell.Desktop.Window;

/// <summary>The first gamepad as the window library reads it: A is the bottom face button, B the right one.</summary>
sealed class RaylibGamepad : IGamepadState
{
    const int First = 0;

    public bool connected => Raylib.IsGamepadAvailable(First);

    /// <summary>
    /// A name the table does not know gives null, fails the pattern and reads as not held, without
    /// asking raylib.
    /// </summary>
    public bool IsDown(string button) => Button(button) is { } b && Raylib.IsGamepadButtonDown(First, b);

    public Vector2 leftStick => new(Raylib.GetGamepadAxisMovement(First, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(First, GamepadAxis.LeftY));

    static GamepadButton? Button(string name) => name switch
    {
        Gamepad.Up => GamepadButton.LeftFaceUp,
        Gamepad.Down => GamepadButton.LeftFaceDown,
        Gamepad.Left => GamepadButton.LeftFaceLeft,
        Gamepad.Right => GamepadButton.LeftFaceRight,
        Gamepad.A => GamepadButton.RightFaceDown,
        Gamepad.B => GamepadButton.RightFaceRight,
        Gamepad.LeftShoulder => GamepadButton.LeftTrigger1,
        Gamepad.RightShoulder => GamepadButton.RightTrigger1,
        _ => null,
    };
}
