/*
 * Seeds the late-game restaurant, opens it and checks that its floors, elevator and counter have
 * managers and that cash grows without input. Seed has to come before Open, as the restaurant is
 * built from the seeded data.
 */
namespace Vell.Game.Tests.Simulation;

/// <summary>The late-game restaurant the benchmarks measure opens as they assume: every station managed and earning.</summary>
public sealed class LateGameRestaurantTests
{
    [Fact]
    public void It_opens_with_thirty_managed_floors_and_earns_on_its_own()
    {
        using var run = new RestaurantRun();
        LateGameRestaurant.Seed(run.config, run.database);
        run.Open();

        var game = run.game;
        Assert.Equal(LateGameRestaurant.Floors, game.kitchenController.Count);
        Assert.All(game.kitchenController, floor => Assert.True(floor.managerController.hasManager));
        Assert.True(game.elevator.managerController.hasManager && game.restaurantController.managerController.hasManager);
        Assert.Equal(LateGameRestaurant.Level, game.model.Counter.Level);
        Assert.True(game.model.IdleIncome > 0);

        // Read after opening, so that only sales made during the following 60 seconds can satisfy
        // the comparison.
        double cash = run.database.cash;
        run.Advance(60);
        Assert.True(run.database.cash > cash, "the managed stations sell without a tap");
    }
}
