/*
 * Checks what the elevator takes from the floors on one trip and what it delivers. WithStocks
 * opens a restaurant with given stocks, a click on the start button or a seated manager starts the
 * trip, and the tests step frames until transporting turns false. They then compare the stock left
 * on the floors with the cash in the elevator's data. The cabin's limit of 150, doubled by a load
 * skill, decides the numbers.
 */
using Vell.Data;

namespace Vell.Game.Tests.Simulation;

public class ElevatorTripTests
{
    /// <summary>
    /// One level-1 floor is made per stock, with index 0 as floor 0. The stocks are written before
    /// Open, so the restaurant starts with them.
    /// </summary>
    static RestaurantRun WithStocks(params double[] stocks)
    {
        var run = new RestaurantRun().TutorialFinished();
        run.WithFloors(Enumerable.Repeat(1, stocks.Length).ToArray());
        for (int i = 0; i < stocks.Length; i++) run.restaurant.KitchenDatas[i].cash = stocks[i];
        return run.Open();
    }

    // Which floor the cabin stands at while it loads there, in order of visits.
    static List<int> LoadingVisits(RestaurantRun run)
    {
        var visits = new List<int>();
        while (run.elevator.transporting)
        {
            run.Frames(1);
            // The progress display is active during loading, so floors the cabin merely passes are
            // left out.
            if (!run.elevator.progress!.activeSelf) continue;
            float y = run.elevator.targetCabin.position.Y;
            // An exact match of the heights is meant: between floors FindIndex gives -1 and the
            // frame is skipped.
            int at = run.game.kitchenController.FindIndex(f => f.transform.position.Y == y);
            // Loading spans many frames, so a floor is added just when it differs from the last
            // one noted.
            if (at >= 0 && (visits.Count == 0 || visits[^1] != at)) visits.Add(at);
        }
        return visits;
    }

    [Fact]
    public void Visits_floors_in_order_and_turns_back_as_soon_as_the_cabin_is_full()
    {
        // The cabin holds 150: floor 0 gives 100, floor 1 the last 50, floors 2 to 4 are not visited.
        using var run = WithStocks(100, 100, 100, 100, 100);
        float highest = 0;
        run.Click("World/Elevator/Controls/StartButton");
        var visits = new List<int>();
        while (run.elevator.transporting)
        {
            run.Frames(1);
            highest = Math.Max(highest, run.elevator.targetCabin.position.Y);
        }
        // The highest point reached is floor 1, which proves the turn there; the stocks alone
        // would not show a needless ride past floors 2 to 4.
        Assert.Equal(run.Floor(1).transform.position.Y, highest);
        Assert.Equal([0, 50, 100, 100, 100], run.game.kitchenController.Select(f => f.kitchenData.cash));
        Assert.Equal(150, run.elevator.elevatorData.cash);
        Assert.Equal(run.elevator.cabinPoint.position, run.elevator.targetCabin.position);
    }

    [Fact]
    public void Passes_empty_floors_and_loads_the_others_in_floor_order()
    {
        using var run = WithStocks(0, 40, 0, 30);
        run.Click("World/Elevator/Controls/StartButton");
        Assert.Equal([1, 3], LoadingVisits(run));
        Assert.Equal(70, run.elevator.elevatorData.cash);
        Assert.All(run.game.kitchenController, f => Assert.Equal(0, f.kitchenData.cash));
    }

    [Fact]
    public void Takes_the_stock_present_at_the_end_of_loading_within_the_free_room()
    {
        using var run = WithStocks(60, 0);
        var floor = run.Floor(0);
        run.Click("World/Elevator/Controls/StartButton");
        run.Until(() => run.elevator.progress!.activeSelf);
        // A chef delivers during the loading: the cabin takes what fits of the new stock.
        floor.SetCash(120);
        run.Until(() => !run.elevator.transporting);
        Assert.Equal(30, floor.kitchenData.cash);
        Assert.Equal(150, run.elevator.elevatorData.cash);
    }

    [Fact]
    public void A_trip_with_nothing_to_load_comes_back_without_unloading()
    {
        using var run = WithStocks(0, 0);
        run.Click("World/Elevator/Controls/StartButton");
        Assert.True(run.elevator.transporting);
        run.Until(() => !run.elevator.transporting);
        Assert.Equal(0, run.elevator.elevatorData.cash);
        Assert.Equal("0", run.elevator.cabinText.text);
    }

    [Fact]
    public void Gives_back_the_excess_when_a_load_skill_ends_mid_trip()
    {
        using var run = WithStocks(250, 0, 100, 80);
        var profile = run.WithManager(Location.Elevator, ManagerSkill.LoadExpansion);
        var slot = run.elevator.managerController;
        // The profile must be in the slot before ManagerAssign seats it, and the skill can be
        // activated after that.
        slot.managerProfile = profile;
        slot.ManagerAssign();
        slot.ManagerActivate();
        Assert.Equal(2f, run.elevator.boostController.loadExpansionBoost);

        // The doubled cabin (300) takes all 250 of floor 0; then the skill ends and the limit is 150 again.
        run.Until(() => run.Floor(0).kitchenData.cash == 0);
        // Unassigning ends the boost while 250 are already on board, 100 more than the normal
        // limit.
        slot.ManagerUnassign();
        run.Until(() => !run.elevator.transporting);

        // The excess of 250 - 150 = 100 is put down at floor 2 on top of its own 100, and floor 3
        // keeps its 80. Nothing is lost: 200 + 80 + 150 equals the 430 at the start.
        Assert.Equal(100 + 100, run.Floor(2).kitchenData.cash);
        Assert.Equal(80, run.Floor(3).kitchenData.cash);
        Assert.Equal(150, run.elevator.elevatorData.cash);
    }

    [Fact]
    public void Fill_bar_shows_nothing_when_empty_and_at_least_the_least_height_for_any_load()
    {
        using var run = WithStocks(1);
        var bar = run.elevator.productFill!;
        Assert.Equal(0, bar.sizeDelta.Y);
        run.Click("World/Elevator/Controls/StartButton");
        // A load of 1 in a cabin for 150 would be a bar too thin to see, so the least height
        // applies.
        run.Until(() => run.elevator.totalCashTransport > 0);
        Assert.Equal(ElevatorController.LeastBar, bar.sizeDelta.Y);
        run.elevator.FillProduct(1f);
        Assert.Equal(ElevatorController.FullBar, bar.sizeDelta.Y);
    }
}
