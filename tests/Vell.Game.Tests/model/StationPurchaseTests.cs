/*
 * Drives upgrades through the three kinds of station, which share one purchase path, and checks
 * the result, the saved records, the balances and the order of the events. A purchase first
 * settles whether the level and the cash allow it, and a refusal leaves everything as it was.
 * Prices depend on the current level and on the manager's cost cut, so a test reads a price before
 * it upgrades. The station's figures are compared with the formulas, whose own numbers are pinned
 * elsewhere.
 */
using Vell.Model;

namespace Vell.Game.Tests.Model;

/// <summary>The upgrade purchase of a station, as the buy button hands it to the model.</summary>
public sealed class StationPurchaseTests
{
    readonly RestaurantFixture fx = new();

    Station StationAt(Location location) => location switch
    {
        Location.Elevator => fx.restaurant.Elevator,
        Location.Restaurant => fx.restaurant.Counter,
        _ => fx.floor,
    };

    /// <summary>
    /// Stations start at level 1, so 9 levels reach the kitchen's milestone at 10 and 19 the
    /// elevator's at 20. The counter reaches level 5, where no diamonds are due.
    /// </summary>
    [Theory]
    [InlineData(Location.Kitchen, 9, 5)]
    [InlineData(Location.Elevator, 19, 7)]
    [InlineData(Location.Restaurant, 4, 0)]
    public void A_purchase_pays_the_milestone_raises_the_level_then_takes_the_cash(Location location, int levels, int diamonds)
    {
        var station = StationAt(location);
        // Read before the upgrade, because afterwards the same call would price the levels that
        // follow.
        double price = station.Price(levels);
        fx.database.cash = price + 50;
        var heard = new List<string>();
        fx.restaurant.Wallet.DiamondsChanged += d => heard.Add($"diamonds {d}");
        station.Upgraded += () => heard.Add($"level {station.Level}");
        fx.restaurant.Wallet.CashChanged += c => heard.Add($"cash {c}");
        fx.restaurant.IdleIncomeChanged += _ => heard.Add("idle income");

        var result = station.Upgrade(levels);

        // The diamonds event is raised even when the milestone pays 0, so the counter's row hears
        // it as well.
        Assert.Equal(new UpgradeResult(UpgradeOutcome.Bought, levels, price, diamonds), result);
        // The views follow the new level before the debit, whose redraw then shows the new figures.
        Assert.Equal([$"diamonds {diamonds}", $"level {1 + levels}", "cash 50", "idle income"], heard);
        Assert.Equal((50.0, (double)diamonds, 1 + levels), (fx.database.cash, fx.database.diamond, station.Level));
    }

    [Fact]
    public void The_level_is_the_records_and_the_figures_follow_it()
    {
        // Enough cash that the three purchases cannot fail on price.
        fx.database.cash = 1e12;
        fx.floor.Upgrade(9);
        fx.restaurant.Elevator.Upgrade(2);
        fx.restaurant.Counter.Upgrade(4);
        var record = fx.config.Restaurant;
        // The counter's level is kept in the restaurant record itself, while the kitchens and the
        // elevator have records of their own.
        Assert.Equal((10, 3, 5), (record.KitchenDatas[0].level, record.ElevatorData.level, record.Level));
        Assert.Equal(fx.formulas.GetKitchenProperties(3f, 0, 10, 1f), fx.floor.Properties);
        Assert.Equal(fx.formulas.GetElevatorProperties(4f, 3), fx.restaurant.Elevator.Properties);
        Assert.Equal(fx.formulas.GetRestaurantProperties(4f, 5), fx.restaurant.Counter.Properties);
        // Floors are upgraded one by one; the other floor stays where it was.
        Assert.Equal(1, fx.restaurant.Floors[1].Level);
    }

    /// <summary>
    /// With 1e9 beyond the price the last two rows can only fail on the level. Buying 10 from level
    /// 95 would reach 105, past the maximum of 100, and is refused whole instead of being cut to
    /// the 5 that remain.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -1, UpgradeOutcome.NotEnoughCash)]
    [InlineData(1, 10, -0.5, UpgradeOutcome.NotEnoughCash)]
    [InlineData(100, 1, 1e9, UpgradeOutcome.AtLastLevel)]
    [InlineData(95, 10, 1e9, UpgradeOutcome.PastLastLevel)]
    public void A_refused_purchase_changes_nothing(int level, int levels, double cashBeyondPrice, UpgradeOutcome outcome)
    {
        fx.floor.Record.level = level;
        double price = fx.floor.Price(levels);
        double cash = fx.database.cash = Math.Max(0, price + cashBeyondPrice);
        int heard = 0;
        fx.floor.Upgraded += () => heard++;
        fx.restaurant.Wallet.CashChanged += _ => heard++;
        fx.restaurant.Wallet.DiamondsChanged += _ => heard++;

        var result = fx.floor.Upgrade(levels);

        Assert.Equal(outcome, result.Outcome);
        Assert.False(result.Bought);
        Assert.Equal((cash, 0.0, level, 0), (fx.database.cash, fx.database.diamond, fx.floor.Level, heard));
    }

    /// <summary>
    /// A fixed choice is not limited by cash, only by the levels left: 500 becomes 99 from level 1.
    /// The affordable choice follows the cash but never falls below 1, so there is still a price to
    /// show.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(10, 0, 10)]
    [InlineData(50, 0, 50)]
    [InlineData(500, 0, 99)]
    [InlineData(UpgradePopup.AffordableStep, 0, 1)]
    [InlineData(UpgradePopup.AffordableStep, 7, 7)]
    public void The_levels_one_purchase_buys(int choice, int affordable, int expected)
    {
        // Between the prices of that many levels and one more.
        fx.database.cash = affordable == 0 ? 0 : (fx.floor.Price(affordable) + fx.floor.Price(affordable + 1)) / 2;
        Assert.Equal(expected, fx.floor.LevelsToBuy(choice, fx.database.cash));
    }

    [Fact]
    public void A_managers_cost_cut_lowers_the_price_and_what_the_cash_buys()
    {
        double full = fx.floor.Price(1);
        fx.floor.Boost.upgradeCostReduced = 10;
        Assert.Equal(fx.formulas.GetUpgradePrice(1, 1, 10, Location.Kitchen, 0), fx.floor.Price(1));
        // Five percent above the reduced price lies between the two: 110 less 10 percent is 99,
        // and 99 × 1.05 = 103.95 is still under 110.
        double cash = fx.floor.Price(1) * 1.05;
        Assert.True(cash < full);
        Assert.Equal(1, fx.floor.AffordableLevels(cash));
        fx.floor.Boost.Reset();
        Assert.Equal(0, fx.floor.AffordableLevels(cash));
    }

    /// <summary>
    /// The trip is 2 per floor, so two floors give 4 and a third makes it 6. NewFloor only prepares
    /// the floor, numbered from 0; AddFloor puts it in the building and its record in the saved
    /// data.
    /// </summary>
    [Fact]
    public void The_elevators_trip_grows_with_the_floors()
    {
        Assert.Equal(4f, fx.restaurant.Elevator.Distance);
        var third = fx.restaurant.NewFloor();
        Assert.Equal((2, 4f), (third.FloorNumber, fx.restaurant.Elevator.Distance));
        fx.restaurant.AddFloor(third);
        Assert.Equal(6f, fx.restaurant.Elevator.Distance);
        Assert.Same(third.Record, fx.config.Restaurant.KitchenDatas[2]);
    }
}
