using System.Numerics;
using Vell.Data;

namespace Vell.Game.Tests.Simulation;

public class WorkerStaggerTests
{
    // Level 100 brings four extra chefs on a floor and four extra waiters at the counter.
    const int Level = 100;

    static RestaurantRun Busy(float stock)
    {
        var run = new RestaurantRun().WithFloors(Level).TutorialFinished();
        run.restaurant.Level = Level;
        // Enough stock that every waiter loads in full, so all of them run the same cycle.
        run.restaurant.ElevatorData.cash = stock;
        run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed, floor: 0);
        run.WithManager(Location.Restaurant, ManagerSkill.WalkingSpeed);
        return run.Open();
    }

    // The order before the spread: each worker rests at its offset, walks from there and shares the working spots.
    static void Unspread(RestaurantRun run)
    {
        foreach (var chef in run.Floor(0).transporterController)
        {
            chef.restingPosition += chef.spread;
            chef.trackPosition = chef.transform.localPosition;
            chef.spread = Vector3.Zero;
        }
        foreach (var waiter in run.counter.waiterController)
        {
            waiter.restingPosition += waiter.spread;
            waiter.trackPosition = waiter.transform.localPosition;
            waiter.spread = Vector3.Zero;
        }
    }

    static void AssertApart(IReadOnlyList<Vector3> positions, string who, float t)
    {
        for (int a = 0; a < positions.Count; a++)
            for (int b = a + 1; b < positions.Count; b++)
                Assert.True(Vector3.Distance(positions[a], positions[b]) > 0.01f, $"{who} {a} and {b} overlap at {t:0.00} s: {positions[a]}");
    }

    [Fact]
    public void Chefs_and_waiters_of_one_station_never_stand_on_each_other_while_working()
    {
        using var run = Busy(1e12f);
        var floor = run.Floor(0);
        Assert.Equal(5, floor.transporterController.Count);
        Assert.Equal(5, run.counter.waiterController.Count);

        for (int frame = 1; frame <= 60 * 90; frame++)
        {
            run.Frames(1);
            if (frame % 5 != 0) continue;
            float t = frame * RestaurantRun.Frame;
            Assert.All(floor.transporterController, c => Assert.False(c.isIdle));
            AssertApart(floor.transporterController.Select(c => c.transform.localPosition).ToList(), "chefs", t);
            AssertApart(run.counter.waiterController.Select(w => w.transform.localPosition).ToList(), "waiters", t);
        }
        // Every spot lies inside the room, right of the shaft.
        foreach (var x in floor.transporterController.SelectMany(c => new[] { c.exploitedPoint.X + c.spread.X, c.gatheringPoint.X + c.spread.X })
                     .Concat(run.counter.waiterController.SelectMany(w => new[] { w.exploitedPoint.X + w.spread.X, w.gatheringPoint.X + w.spread.X })))
            Assert.InRange(x, RestaurantLayout.RoomLeft, RestaurantLayout.Width);
    }

    [Fact]
    public void Spreading_the_workers_keeps_what_is_cooked_and_sold_within_one_load_per_worker()
    {
        const float seconds = 120f;
        double Measure(bool spread, out double cooked)
        {
            using var run = Busy(1e12f);
            if (!spread) Unspread(run);
            double before = run.database.cash;
            run.Advance(seconds);
            cooked = run.Floor(0).kitchenData.cash;
            return run.database.cash - before;
        }

        double sold = Measure(true, out double cooked);
        double soldBefore = Measure(false, out double cookedBefore);

        using var figures = Busy(1e12f);
        double chefLoad = figures.Floor(0).kitchenProperties.transporterCapacity;
        double waiterLoad = figures.counter.restaurantProperties.loadPerWaiter;
        int chefs = figures.Floor(0).transporterController.Count, waiters = figures.counter.waiterController.Count;
        Assert.True(cookedBefore > 10 * chefs * chefLoad, $"cooked {cookedBefore}");
        Assert.True(soldBefore > 10 * waiters * waiterLoad, $"sold {soldBefore}");
        // Over the period each worker's deliveries move by less than a cycle: its first one comes a fraction of a
        // cycle later, and the old order lost up to a frame per cycle stopping at its own rest spot. So each worker
        // delivers the same count within one.
        Assert.InRange(Math.Abs(cookedBefore - cooked), 0, chefs * chefLoad);
        Assert.InRange(Math.Abs(soldBefore - sold), 0, waiters * waiterLoad);
    }
}
