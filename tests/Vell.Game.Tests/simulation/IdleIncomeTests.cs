/*
 * Checks the idle income computed from the managed parts of the restaurant: the sum of the managed
 * floors' extraction, capped by the slower of elevator and counter, of which 20 % is paid. A case
 * sets levels and managers before Open, calls IdleCashCompute and compares the saved value, the
 * raised event and the displayed text. A second test covers the value loaded from the save.
 */
using Vell.Data;

namespace Vell.Game.Tests.Simulation;

public class IdleIncomeTests
{
    public static TheoryData<bool, bool, bool[], int, string> Cases => new()
    {
        // elevator managed, counter managed, managed floors, elevator and counter level -> what limits the idle income
        { true, true, [true, true], 100, "floors" },
        { true, true, [true, false], 100, "floors" },
        { true, true, [false, false], 100, "zero" },
        { false, true, [true, true], 100, "zero" },
        { true, false, [true, true], 100, "zero" },
        { true, true, [true, true], 1, "slowest" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Idle_income_is_a_share_of_the_slowest_managed_chain(bool elevatorManaged, bool counterManaged, bool[] floors, int stationLevel, string expected)
    {
        using var run = new RestaurantRun().TutorialFinished();
        run.WithFloors(Enumerable.Repeat(1, floors.Length).ToArray());
        run.restaurant.Level = stationLevel;
        run.restaurant.ElevatorData.level = stationLevel;
        if (elevatorManaged) run.WithManager(Location.Elevator, ManagerSkill.LoadingSpeed);
        if (counterManaged) run.WithManager(Location.Restaurant, ManagerSkill.WalkingSpeed);
        for (int i = 0; i < floors.Length; i++)
            if (floors[i]) run.WithManager(Location.Kitchen, ManagerSkill.CookingSpeed, floor: i);
        run.Open();
        // No computed income is negative, so -1 shows whether the event was raised even where the
        // expected value is 0.
        double published = -1;
        run.game.onIdleCashChange += value => published = value;

        run.game.IdleCashCompute();

        // Floors without a manager add nothing, so with no managed floor the sum and the income
        // are 0.
        double sum = run.game.kitchenController.Where(f => f.managerController.hasManager).Sum(f => f.kitchenProperties.totalExtraction);
        double limit = Math.Min(sum, Math.Min(run.elevator.elevatorProperties.transportation, run.counter.restaurantProperties.transportation));
        // A limit of 1000 gives 1000 / 100 * 20 = 200; a result ending in exactly .5 goes to the
        // even neighbour. An unmanaged elevator or counter breaks the chain, so zero is expected
        // whatever the limit.
        double idle = expected == "zero" ? 0 : Math.Round(limit / 100.0 * 20, MidpointRounding.ToEven);
        // Guards the case itself: the levels must really make the floors, or below the stations,
        // the bottleneck.
        if (expected == "floors") Assert.Equal(sum, limit);
        if (expected == "slowest") Assert.True(limit < sum, "level-1 stations are slower than the floors");
        Assert.Equal(idle, run.restaurant.idleCash);
        Assert.Equal(idle, published);
        Assert.Equal(GameUtilities.Currencies.Convert(idle), run.game.GameManagerIdleCashValue);
    }

    [Fact]
    public void The_saved_idle_income_shows_at_start_until_the_next_computation()
    {
        using var run = new RestaurantRun().TutorialFinished();
        run.restaurant.idleCash = 12345;
        run.Open();
        // No manager is placed, so a computation during Open would have replaced the saved 12345
        // with 0.
        Assert.Equal("12.3K", run.game.GameManagerIdleCashValue);
        Assert.Equal(12345, run.restaurant.idleCash);
    }
}
