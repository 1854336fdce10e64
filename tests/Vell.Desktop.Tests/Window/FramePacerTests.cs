/*
 * Checks how the frame loop handles real time: FramePacer.Steps cuts a span into equal game steps,
 * RateFor picks the loop's rate, and BeginTurn and EndTurn measure and pace each turn. The turn
 * tests hand the pacer a FakeFrameClock, so no real time has to pass. BeginTurn returns the
 * seconds since the previous BeginTurn, so a wait made in EndTurn shows only when the next turn
 * begins.
 */
using Vell.Desktop.Window;

namespace Vell.Desktop.Tests.Window;

/// <summary>A clock that only moves when the loop waits (or a test moves it).</summary>
public sealed class FakeFrameClock : IFrameClock
{
    /// <summary>
    /// Starts away from zero, so a first turn measured from time zero would not pass for MaxStep.
    /// </summary>
    public double seconds { get; set; } = 100.0;

    public double slept { get; private set; }

    public void Sleep(double seconds)
    {
        // The parameter hides the property; without "this" the clock would stand still.
        this.seconds += seconds;
        slept += seconds;
    }
}

public class FramePacerTests
{
    /// <summary>
    /// The count is seconds times 60, rounded up: 0.1000001 gives 6.000006 and so a seventh step,
    /// and 0.001 still gets one.
    /// </summary>
    public static TheoryData<double, int> StepCases => new()
    {
        { 1.0 / 60.0, 1 },
        { 1.0 / 30.0, 2 },
        { 0.1, 6 },
        { 0.1000001, 7 },
        { 0.25, 15 },
        { 0.001, 1 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Real_time_is_split_into_equal_steps_of_at_most_a_60th_that_add_up_to_it(double seconds, int expected)
    {
        var (count, step) = FramePacer.Steps(seconds);
        Assert.Equal(expected, count);
        // As a float, a 60th comes out about 0.87e-9 too long, which the 1e-9 lets through.
        Assert.True(step <= FramePacer.MaxStep + 1e-9, $"step {step} is longer than a 60th");
        Assert.Equal(seconds, count * (double)step, 6);
    }

    [Fact]
    public void A_tenth_of_a_second_hidden_is_stepped_exactly_as_six_watched_frames()
    {
        var (count, step) = FramePacer.Steps(0.1);
        Assert.Equal(6, count);
        Assert.Equal(1f / 60f, step);
        Assert.Equal((0, 0f), FramePacer.Steps(0));
    }

    /// <summary>
    /// Cap 0 means no cap. Focused it stays 0, but unfocused it becomes 30 and hidden 10.
    /// </summary>
    public static TheoryData<int, WindowPresence, int> RateCases => new()
    {
        { 60, WindowPresence.Focused, 60 },
        { 30, WindowPresence.Focused, 30 },
        { 0, WindowPresence.Focused, 0 },
        { 60, WindowPresence.Unfocused, 30 },
        { 0, WindowPresence.Unfocused, 30 },
        { 30, WindowPresence.Unfocused, 30 },
        { 60, WindowPresence.Hidden, 10 },
        { 0, WindowPresence.Hidden, 10 },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void The_loop_rests_by_presence_and_the_players_cap(int cap, WindowPresence presence, int expected)
    {
        Assert.Equal(expected, new FramePacer { cap = cap }.RateFor(presence));
    }

    [Fact]
    public void Turns_keep_their_schedule_sleep_only_what_is_left_and_a_late_turn_does_not_hurry_the_next()
    {
        var clock = new FakeFrameClock();
        var pacer = new FramePacer(clock) { cap = 60 };
        Assert.Equal(FramePacer.MaxStep, pacer.BeginTurn(WindowPresence.Focused), 9);
        pacer.EndTurn(WindowPresence.Focused);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(1.0 / 60.0, pacer.BeginTurn(WindowPresence.Focused), 9);
            // 4 ms of work leaves about 12.7 of the period's 16.7 ms to sleep, so the next
            // BeginTurn reads a 60th again.
            clock.seconds += 0.004;  // the frame's work
            pacer.EndTurn(WindowPresence.Focused);
        }

        // A turn that takes longer than its period: no wait after it, and the next is not squeezed.
        pacer.BeginTurn(WindowPresence.Focused);
        clock.seconds += 0.05;
        double before = clock.slept;
        pacer.EndTurn(WindowPresence.Focused);
        Assert.Equal(before, clock.slept);
        Assert.Equal(0.05, pacer.BeginTurn(WindowPresence.Focused), 9);
        // Waits a whole period again; a schedule that caught up on the late turn would wait less.
        pacer.EndTurn(WindowPresence.Focused);
        Assert.Equal(1.0 / 60.0, pacer.BeginTurn(WindowPresence.Focused), 9);

        // Uncapped never waits; hidden waits a tenth of a second.
        pacer.cap = 0;
        before = clock.slept;
        pacer.EndTurn(WindowPresence.Focused);
        Assert.Equal(before, clock.slept);
        pacer.BeginTurn(WindowPresence.Hidden);
        pacer.EndTurn(WindowPresence.Hidden);
        Assert.Equal(0.1, pacer.BeginTurn(WindowPresence.Hidden), 9);
    }

    [Fact]
    public void A_stall_is_held_to_a_tenth_of_a_second_watched_and_a_quarter_hidden()
    {
        var clock = new FakeFrameClock();
        var pacer = new FramePacer(clock);
        pacer.BeginTurn(WindowPresence.Focused);
        // No EndTurn runs here: the 3 seconds count from the last BeginTurn and are cut to the
        // limit for the presence passed in.
        clock.seconds += 3;
        Assert.Equal(FramePacer.MaxTurnSeconds, pacer.BeginTurn(WindowPresence.Focused));
        clock.seconds += 3;
        Assert.Equal(FramePacer.MaxHiddenTurnSeconds, pacer.BeginTurn(WindowPresence.Hidden));
    }
}
