/*
 * Checks how changes to the balances lead to events and save requests, when a save falls due, and
 * how the idle income is worked out from the stations. The wallet asks the save decision for a
 * save when a spend is large against the balance held before it. A save is then due at once, or
 * otherwise when the interval since the last count has passed. Times are passed in as plain
 * seconds, so no test has to wait.
 */
using Vell.Model;

namespace Vell.Game.Tests.Model;

/// <summary>The wallet's changes and when they ask for a save; the autosave's minute.</summary>
public sealed class WalletAndSaveTests
{
    readonly RestaurantFixture fx = new();

    Wallet wallet => fx.restaurant.Wallet;

    SaveDecision saves => fx.restaurant.Saves;

    /// <summary>
    /// The limit is strict: 100 of 1000 is exactly a tenth and not big, while 101 is. With nothing
    /// held any spend is big, but a change of 0 is not a spend.
    /// </summary>
    [Theory]
    [InlineData(-101, 1000, true)]
    [InlineData(-100, 1000, false)]
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(5000, 1000, false)]
    public void A_spend_of_more_than_a_tenth_is_big(double change, double held, bool big) =>
        Assert.Equal(big, SaveDecision.IsBigSpend(change, held));

    /// <summary>
    /// The tenth is taken of the balance before the change. Measured against the 900 left after
    /// spending 100, the second row would ask for a save.
    /// </summary>
    [Theory]
    [InlineData(-101, 0, true)]
    [InlineData(-100, 0, false)]
    [InlineData(0, -101, true)]
    [InlineData(0, -99, false)]
    [InlineData(900, 0, false)]
    public void A_big_spend_of_cash_or_diamonds_asks_for_a_save(double cash, double diamonds, bool asked)
    {
        fx.database.diamond = 1000;
        wallet.AddCash(cash);
        wallet.AddDiamonds(diamonds);
        Assert.Equal(asked, saves.Requested);
        Assert.Equal((1000 + cash, 1000 + diamonds), (wallet.Cash, wallet.Diamonds));
    }

    /// <summary>
    /// Only the 250 counts: a spend and a change of 0 raise no CashEarned, and the cloud total does
    /// not go down with the spend.
    /// </summary>
    [Fact]
    public void Gains_are_earned_and_grow_the_cloud_total_spends_are_not()
    {
        var earned = new List<double>();
        wallet.CashEarned += earned.Add;
        wallet.AddCash(250);
        wallet.AddCash(-100);
        wallet.AddCash(0);
        Assert.Equal([250.0], earned);
        Assert.Equal(250, fx.database.CloudUser.GetLeaderboarData().TotalCash);
    }

    [Fact]
    public void A_save_is_due_a_minute_after_the_last_or_at_the_end_of_the_frame_that_asked()
    {
        saves.Restart(10);
        Assert.False(saves.IsDue(10 + SaveDecision.Interval - 0.01));
        Assert.True(saves.IsDue(10 + SaveDecision.Interval));

        saves.Request();
        Assert.True(saves.IsDue(11));
        // Starting the count again keeps a request that is still waiting.
        saves.Restart(12);
        Assert.True(saves.IsDue(12));

        // Saved clears the request and starts a new count, so the next save is due at 20 + 60 =
        // 80. Restart does only the second.
        saves.Saved(20);
        Assert.False(saves.Requested);
        Assert.False(saves.IsDue(79.99));
        Assert.True(saves.IsDue(80));
    }

    [Fact]
    public void The_idle_income_needs_managers_at_the_elevator_and_the_counter_and_takes_the_slowest()
    {
        var restaurant = fx.restaurant;
        var heard = new List<double>();
        restaurant.IdleIncomeChanged += heard.Add;
        foreach (var floor in restaurant.Floors) floor.HasManager = true;
        restaurant.Elevator.HasManager = true;
        // Managers on the floors and the elevator are not enough; without one at the counter the
        // chain is broken and the income is 0.
        Assert.Equal(0, restaurant.ComputeIdleIncome());

        restaurant.Counter.HasManager = true;
        double floors = restaurant.Floors[0].Output + restaurant.Floors[1].Output;
        double slowest = Math.Min(floors, Math.Min(restaurant.Elevator.Output, restaurant.Counter.Output));
        // The floors' outputs are added up, but the elevator and the counter each carry
        // everything, so the lowest of the three sets the income. The rate of 20 is a percentage:
        // an output of 54 would give 10.8, rounded to 11.
        double expected = Math.Round(slowest / 100.0 * 20, MidpointRounding.ToEven);
        Assert.True(expected > 0);
        Assert.Equal(expected, restaurant.ComputeIdleIncome());

        // A floor without a manager adds nothing.
        restaurant.Floors[1].HasManager = false;
        double one = Math.Min(restaurant.Floors[0].Output, Math.Min(restaurant.Elevator.Output, restaurant.Counter.Output));
        Assert.Equal(Math.Round(one / 100.0 * 20, MidpointRounding.ToEven), restaurant.ComputeIdleIncome());
        Assert.Equal(restaurant.IdleIncome, fx.config.Restaurant.idleCash);
        // Three computations give three events, the first of them for an income of 0.
        Assert.Equal(3, heard.Count);
    }
}
