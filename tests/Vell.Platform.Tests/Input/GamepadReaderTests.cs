using System.Numerics;
using Vell.Platform.Input;

namespace Vell.Platform.Tests.Input;

/// <summary>The gamepad's state, read once a frame, turned into presses: edges, the stick as a D-pad, the repeat of a held direction.</summary>
public sealed class GamepadReaderTests
{
    sealed class FakePad : IGamepadState
    {
        public bool connected { get; set; } = true;
        public readonly HashSet<string> down = [];
        public Vector2 leftStick { get; set; }
        public bool IsDown(string button) => down.Contains(button);
    }

    readonly FakePad pad = new();
    readonly List<string> presses = [];
    readonly GamepadReader reader;

    public GamepadReaderTests() => reader = new GamepadReader(pad);

    void Poll(double at) => reader.Poll(at, presses.Add);

    [Fact]
    public void A_button_counts_once_when_it_goes_down_and_again_only_after_it_was_let_go()
    {
        pad.down.Add(Gamepad.A);
        for (int frame = 0; frame < 120; frame++) Poll(frame / 60.0);
        Assert.Equal([Gamepad.A], presses);
        pad.down.Clear();
        Poll(2.1);
        pad.down.Add(Gamepad.A);
        pad.down.Add(Gamepad.RightShoulder);
        Poll(2.2);
        Assert.Equal([Gamepad.A, Gamepad.A, Gamepad.RightShoulder], presses);
    }

    [Theory]
    [InlineData(0f, -0.6f, Gamepad.Up)]
    [InlineData(0f, 0.6f, Gamepad.Down)]
    [InlineData(-0.6f, 0f, Gamepad.Left)]
    [InlineData(0.6f, 0f, Gamepad.Right)]
    [InlineData(0.4f, -0.4f, null)]
    public void The_left_stick_past_half_way_is_that_direction_of_the_d_pad(float x, float y, string? expected)
    {
        pad.leftStick = new Vector2(x, y);
        Poll(0);
        Poll(0.1);
        Assert.Equal(expected is null ? [] : [expected], presses);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_and_stops_when_let_go_or_unplugged()
    {
        pad.down.Add(Gamepad.Down);
        for (double t = 0; t < 1.0; t += 1 / 60.0) Poll(t);
        // Down at 0, then every 0.12 s from 0.4 s: 0.40, 0.52, 0.64, 0.76, 0.88, 1.00 (the last just outside).
        Assert.InRange(presses.Count, 5, 7);
        Assert.All(presses, p => Assert.Equal(Gamepad.Down, p));
        // A button other than a direction does not repeat.
        presses.Clear();
        pad.down.Clear();
        pad.down.Add(Gamepad.B);
        for (double t = 1.0; t < 2.0; t += 1 / 60.0) Poll(t);
        Assert.Equal([Gamepad.B], presses);

        presses.Clear();
        pad.connected = false;
        Poll(2.1);
        pad.connected = true;
        // Held across the unplugging: counts again as a new press.
        Poll(2.2);
        Assert.Equal([Gamepad.B], presses);
    }
}
