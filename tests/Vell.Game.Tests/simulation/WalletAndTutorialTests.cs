/*
 * Exercises cash changes, the first elevator trip and the tutorial on a game built by
 * RestaurantRun. Each test prepares the saved state first, calls Open, and only then reads live
 * objects such as run.game or run.Floor(0). The tutorial advances through clicks on scene paths
 * and through Until, which lets the simulation run until an amount of cash appears.
 */
using Vell.Data;

namespace Vell.Game.Tests.Simulation;

public class WalletAndTutorialTests
{
    [Theory]
    [InlineData(250, 350, 250)]
    [InlineData(-40, 60, 0)]
    [InlineData(0, 100, 0)]
    public void Cash_changes_update_the_texts_notify_and_only_gains_grow_the_cloud_total(double change, double total, double cloud)
    {
        // The run opens with 100 in cash, so a change of 250 ends at 350 and one of -40 at 60.
        using var run = new RestaurantRun().TutorialFinished().Open();
        var seen = new List<double>();
        run.game.onCashChange += seen.Add;
        double before = run.database.CloudUser.LeaderboardData.TotalCash;

        run.game.SetCash(change);
        // Brings the canvases up to date, because the label is read below without any frame having
        // run.
        Vell.Platform.UI.Canvas.ForceUpdateCanvases();

        Assert.Equal(total, run.database.cash);
        // The event carries the new total, not the change, and a change of 0 still raises it once.
        Assert.Equal([total], seen);
        Assert.Equal(GameUtilities.Currencies.Convert(total), run.game.mainScreenCash!.text);
        Assert.Equal(before + cloud, run.database.CloudUser.LeaderboardData.TotalCash);
    }

    [Fact]
    public void The_first_floor_added_starts_a_trip_only_when_the_elevator_has_a_manager()
    {
        using var run = new RestaurantRun().TutorialFinished();
        run.WithManager(Location.Elevator, ManagerSkill.MovementSpeed);
        run.Open();
        Assert.Empty(run.game.kitchenController);
        Assert.False(run.elevator.transporting);

        // No frame runs between this call and the checks, so the trip has to start within
        // UnlockKitchen itself.
        run.game.UnlockKitchen();
        Assert.Single(run.restaurant.KitchenDatas);
        Assert.Same(run.restaurant.KitchenDatas[0], run.Floor(0).kitchenData);
        Assert.Equal(1, run.Floor(0).kitchenData.level);
        Assert.True(run.elevator.transporting);
        Assert.NotNull(Vell.Platform.SceneManager.Find("World/Floors/Floor0/Controls/StartButton"));
    }

    [Fact]
    public void The_tutorial_runs_from_the_first_floor_to_the_manager_slot_and_reports_each_step()
    {
        using var run = new RestaurantRun().WithFloors(1);
        // With step 1 already recorded, the opened game begins at step 2 on the existing floor.
        run.database.tutorialCompleted.Add(1);
        run.Open();
        var floor = run.Floor(0);
        Assert.True(floor.tutorial_2!.activeSelf);

        run.Click("World/Floors/Floor0/Controls/StartButton");
        Assert.False(floor.tutorial_2.activeSelf);
        run.Until(() => floor.kitchenData.cash > 0);
        Assert.True(run.elevator.tutorial_3!.activeSelf);

        run.Click("World/Elevator/Controls/StartButton");
        Assert.False(run.elevator.tutorial_3.activeSelf);
        run.Until(() => run.elevator.elevatorData.cash > 0);
        Assert.True(run.elevator.tutorial_4!.activeSelf);

        run.Click("World/Counter/Controls/StartButton");
        Assert.False(run.counter.tutorial_4!.activeSelf);
        // The balance starts at 100, so anything above it means the waiters have made a first
        // sale.
        run.Until(() => run.database.cash > 100);
        Assert.True(floor.tutorial_5!.activeSelf);

        run.Click("World/Floors/Floor0/Controls/ManagerSlot");
        Assert.False(floor.tutorial_5.activeSelf);
        Assert.Equal([1, 2, 3, 4, 5], run.database.tutorialCompleted);

        var tutorial = run.Events().Where(e => e.name == "tutorial").Select(e => e.parameters).Distinct().ToList();
        string Start(int step) => $"action_name=Step{step};action_type=game;value=";
        string Done(int step) => $"action_name=Step{step};action_type=user;value=completed";
        Assert.Equal([Start(2), Done(2), Start(3), Done(3), Start(4), Done(4), Start(5), Done(5)], tutorial);
        // A sale before step 5 reports its start twice: once from the floor's hint, once from the counter.
        Assert.Equal(2, run.Events().Count(e => e.parameters == Start(5)));
    }
}
