/*
 * Follows a manager's skill through ready, boosting and cooldown, in play and across restarts. The
 * tests seat a manager with WithManager, open the restaurant, activate or unassign through the
 * station's managerController, and read the result from the profile, the boost controller and the
 * slot's objects. The profile stores the phase, its remaining time and lastActive, the moment the
 * phase began, and loading works out the present phase from these. Saved values must therefore be
 * set before Open.
 */
using Vell.Data;

namespace Vell.Game.Tests.Simulation;

public class ManagerTests
{
    // Junior walking-speed manager: factor 2 for 120 s, then a 600 s cooldown.
    const int Duration = 120, Cooldown = 600;

    /// <summary>
    /// Prints a moment the given seconds before the run's clock. A negative value gives a moment in
    /// the future, which the rows with -3600 use for a clock that was set back.
    /// </summary>
    static string Ago(RestaurantRun run, int seconds) => LocalDateText.Print(run.clock.Now.AddSeconds(-seconds));

    [Fact]
    public void A_ready_manager_starts_the_station_and_shows_the_skill_button()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed);
        run.Open();
        var slot = run.Floor(0).managerController;
        Assert.True(slot.hasManager);
        Assert.True(slot.activeButton!.activeSelf);
        Assert.False(slot.emptyManager!.activeSelf);
        Assert.True(slot.targetManager!.activeSelf);
        Assert.Equal("", slot.timeText!.text);
        // Nothing was tapped, so a busy transporter shows that the manager started the floor by
        // himself.
        Assert.False(run.Floor(0).transporterController[0].isIdle);
    }

    [Fact]
    public void Activating_boosts_for_the_duration_then_cools_down_then_is_ready_again()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        var profile = run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed);
        run.Open();
        var floor = run.Floor(0);
        var slot = floor.managerController;

        run.Click("World/Floors/Floor0/Controls/ManagerSlot/ActiveButton");
        Assert.Equal(ManagerState.Boosting, profile.state);
        Assert.Equal(2f, floor.boostController.walkingSpeedBoost);
        Assert.True(slot.boostEffect!.activeSelf);
        Assert.False(slot.activeButton!.activeSelf);
        Assert.Equal("2m ", slot.timeText!.text);
        Assert.Equal(LocalDateText.Print(run.clock.Now), profile.lastActive);

        // 121.5 s carries the run just past the 120 s skill. The cooldown has then run for a
        // second or two, hence a range of 598 to 600 instead of one exact value.
        run.Advance(Duration + 1.5f);
        Assert.Equal(ManagerState.Cooldown, profile.state);
        Assert.Equal(1f, floor.boostController.walkingSpeedBoost);
        Assert.False(slot.boostEffect.activeSelf);
        Assert.InRange(profile.remainingTime, Cooldown - 2, Cooldown);

        run.Advance(Cooldown + 1.5f);
        Assert.Equal(ManagerState.Ready, profile.state);
        Assert.True(slot.activeButton.activeSelf);
        Assert.Equal("", slot.timeText.text);
    }

    /// <summary>
    /// The arrow shows whether the next level is affordable, so it tells when a price changes
    /// although the balance stays the same.
    /// </summary>
    [Fact]
    public void An_upgrade_cost_skill_cuts_prices_while_it_runs_and_unassigning_restores_them()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        run.WithManager(Location.Kitchen, ManagerSkill.UpgradeCost);
        run.Open();
        var floor = run.Floor(0);
        var arrow = floor.levelUp[0];
        // Just below the full price of the next level, just above the price with the junior's 10 % cut.
        var process = run.game.model.Formulas;
        double full = process.GetUpgradePrice(1, 1, 0, Location.Kitchen, 0);
        // SetCash is given the difference to the present balance, which leaves full - 1. At a full
        // price of 100 that is 99: too little for 100, enough for the reduced 90. The gap only
        // exists while the full price is above 10.
        run.game.SetCash(full - 1 - run.database.cash);
        Assert.False(arrow.activeSelf);

        floor.managerController.ManagerActivate();
        Assert.Equal(10, floor.boostController.upgradeCostReduced);
        Assert.True(arrow.activeSelf);

        floor.managerController.ManagerUnassign();
        Assert.Equal(0, floor.boostController.upgradeCostReduced);
        Assert.False(arrow.activeSelf);
    }

    /// <summary>
    /// Leaving after 30 of 120 s forfeits the rest of the skill: the cooldown is the full 600 s,
    /// neither shortened by the time used nor delayed by the time unused.
    /// </summary>
    [Fact]
    public void Unassigning_during_the_skill_starts_the_full_cooldown_from_that_moment()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        var profile = run.WithManager(Location.Kitchen, ManagerSkill.CookingSpeed);
        run.Open();
        var slot = run.Floor(0).managerController;
        slot.ManagerActivate();
        run.Advance(30);
        slot.ManagerUnassign();

        Assert.Equal(ManagerState.Cooldown, profile.state);
        Assert.Equal(Cooldown, profile.remainingTime);
        Assert.Equal(1f, run.Floor(0).boostController.cookingSpeedBoost);
        Assert.False(slot.hasManager);
        Assert.True(slot.emptyManager!.activeSelf);

        // Seated again 100 s later, only what remains of the cooldown shows.
        run.clock.Advance(TimeSpan.FromSeconds(100));
        // The profile goes back into the slot before ManagerAssign, which then works out the
        // remaining time: 600 - 100 = 500 s.
        slot.managerProfile = profile;
        slot.ManagerAssign();
        Assert.Equal(Cooldown - 100, profile.remainingTime);
        Assert.False(slot.activeButton!.activeSelf);
    }

    /// <summary>
    /// Time beyond one phase spills into the next: 200 s after activation, 120 belong to the skill
    /// and 80 to the cooldown, leaving 520. The saved 400 in the cooldown rows does not count,
    /// since 100 s after its start 600 - 100 = 500 remain.
    /// </summary>
    public static TheoryData<ManagerState, int, int, ManagerState, int, float> Resumes => new()
    {
        // saved phase, its remaining time, seconds since it began -> phase and remaining time after the restart, factor
        { ManagerState.Boosting, Duration, 30, ManagerState.Boosting, Duration - 30, 2f },
        { ManagerState.Boosting, Duration, 200, ManagerState.Cooldown, Cooldown - (200 - Duration), 1f },
        { ManagerState.Boosting, Duration, Duration + Cooldown + 5, ManagerState.Ready, 0, 1f },
        { ManagerState.Cooldown, 400, 100, ManagerState.Cooldown, Cooldown - 100, 1f },
        { ManagerState.Cooldown, 400, Cooldown, ManagerState.Ready, 0, 1f },
        { ManagerState.Ready, 0, 5000, ManagerState.Ready, 0, 1f },
        // A clock set back since then counts as no time at all.
        { ManagerState.Boosting, Duration, -3600, ManagerState.Boosting, Duration, 2f },
        { ManagerState.Cooldown, 400, -3600, ManagerState.Cooldown, Cooldown, 1f },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void The_skill_phase_is_caught_up_from_its_start_at_the_next_load(
        ManagerState saved, int remaining, int elapsed, ManagerState expected, int expectedRemaining, float factor)
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        var profile = run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed);
        profile.state = saved;
        profile.remainingTime = remaining;
        profile.lastActive = Ago(run, elapsed);
        run.Open();

        Assert.Equal(expected, profile.state);
        Assert.Equal(expectedRemaining, profile.remainingTime);
        Assert.Equal(factor, run.Floor(0).boostController.walkingSpeedBoost);
        // The skill button may show in the ready phase only, so this one comparison covers both
        // the shown and the hidden case.
        Assert.Equal(expected == ManagerState.Ready, run.Floor(0).managerController.activeButton!.activeSelf);
    }

    [Fact]
    public void A_skill_running_at_quit_resumes_after_a_restart_with_the_time_away_counted()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        var profile = run.WithManager(Location.Restaurant, ManagerSkill.LoadExpansion);
        run.Open();
        run.counter.managerController.ManagerActivate();
        run.Advance(10);

        // The expected value takes off the 50 s of the restart and not the 10 s run before it: 120
        // - 50 = 70.
        run.Restart(TimeSpan.FromSeconds(50));
        Assert.Equal(ManagerState.Boosting, profile.state);
        Assert.Equal(Duration - 50, profile.remainingTime);
        Assert.Equal(2f, run.counter.boostController.loadExpansionBoost);

        // Adds 180 s to the earlier 50, so 230 s count since activation. The skill took 120 of
        // them and the cooldown 110, which leaves 490.
        run.Restart(TimeSpan.FromSeconds(Duration + 60));
        Assert.Equal(ManagerState.Cooldown, profile.state);
        Assert.Equal(Cooldown - 60 - 50, profile.remainingTime);
        Assert.Equal(1f, run.counter.boostController.loadExpansionBoost);
    }

    /// <summary>
    /// The second restart must not begin the cooldown anew. With 180 and 60, 600 - 180 - 60 = 360 s
    /// remain; with 180 and 420 nothing does, and the manager is ready.
    /// </summary>
    [Theory]
    [InlineData(180, 0)] // back once, three minutes after the skill ended: 420 s left
    [InlineData(180, 60)] // and a minute later again: the cooldown still runs from the skill's end
    [InlineData(180, 420)]
    public void A_skill_that_ran_out_while_closed_cools_down_from_its_end_across_later_restarts(int afterEnd, int later)
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        var profile = run.WithManager(Location.Restaurant, ManagerSkill.WalkingSpeed);
        run.Open();
        run.counter.managerController.ManagerActivate();

        run.Restart(TimeSpan.FromSeconds(Duration + afterEnd));
        Assert.Equal((ManagerState.Cooldown, Cooldown - afterEnd), (profile.state, profile.remainingTime));
        // The phase now begins where the skill ended.
        Assert.Equal(run.clock.Now.AddSeconds(-afterEnd), LocalDateText.Parse(profile.lastActive));

        run.Restart(TimeSpan.FromSeconds(later));
        int left = Cooldown - afterEnd - later;
        Assert.Equal(left >= 1 ? (ManagerState.Cooldown, left) : (ManagerState.Ready, 0), (profile.state, profile.remainingTime));
    }

    /// <summary>
    /// Floor 7 does not exist in a run with one floor. The elevator's manager is there to show that
    /// the seating goes on after the one that cannot be placed.
    /// </summary>
    [Fact]
    public void A_saved_manager_of_a_missing_floor_stays_unseated_and_the_restaurant_still_opens()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        var lost = run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed, floor: 7);
        run.WithManager(Location.Elevator, ManagerSkill.MovementSpeed);
        var warnings = new List<string>();
        void Watch(Microsoft.Extensions.Logging.LogLevel level, string line)
        {
            if (level == Microsoft.Extensions.Logging.LogLevel.Warning) warnings.Add(line);
        }
        // Attached before Open, where the warning is expected, and removed in the finally block
        // because LineLogged is static and would otherwise keep calling this handler in later
        // tests.
        Vell.Platform.Debug.LineLogged += Watch;
        try
        {
            run.Open();
        }
        finally
        {
            Vell.Platform.Debug.LineLogged -= Watch;
        }

        Assert.Contains(warnings, w => w.Contains("floor 7"));
        Assert.False(run.Floor(0).managerController.hasManager);
        Assert.True(run.elevator.managerController.hasManager);
        Assert.True(run.elevator.transporting);
        // The profile stays marked as assigned although no station took it, so opening the
        // restaurant does not alter the saved assignment.
        Assert.True(lost.assign);
    }
}
