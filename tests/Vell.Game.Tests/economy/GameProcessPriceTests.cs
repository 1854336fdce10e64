/*
 * Pins the economy's price and bonus arithmetic to literal figures instead of repeating the
 * formulas. xUnit builds a new instance for every test case, so the fixture's configuration starts
 * afresh and a test may change a field of it before it calls the formulas. Floor prices come first
 * because the kitchen's upgrade prices and affordable levels build on them. Many expected values
 * hinge on rounding half to even, on growth rates held in single precision and on how an
 * out-of-range double becomes an int.
 */
using Vell.Data;
using Vell.Model;

namespace Vell.Game.Tests.Economy;

public class GameProcessPriceTests
{
    readonly GameProcessFixture fx = new();

    Formulas process => fx.process;

    /// <summary>
    /// The price is 100 × 2^floor, times 3 for each completed group of five floors: floor 4 gives
    /// 100 × 16 = 1600 and floor 10 gives 100 × 1024 × 9 = 921600. Floors count from 0, so floor 5
    /// is the sixth and the first to carry the factor.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(4, 1600)]
    [InlineData(5, 9600)]     // a completed barrier group multiplies by 3 as well
    [InlineData(6, 19200)]
    [InlineData(10, 921600)]
    public void FloorPrices(int floor, double price) => Assert.Equal(price, process.GetFloorPrice(floor));

    /// <summary>
    /// The base is multiplied by factor^floor and rounded at the end, as in 28 × 0.5³ = 3.5.
    /// Factors of 0.5 and 1.5 are exact in binary, so these are true ties; rounding halves up would
    /// give 3 and 11 in the first and last rows.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 1, 2)]    // 2.5 rounds to the even 2
    [InlineData(28, 0.5f, 3, 4)]   // 3.5 rounds to the even 4
    [InlineData(7, 1.5f, 1, 10)]   // 10.5 down to 10
    public void FloorPricesRoundHalfToEven(int basePrice, float factor, int floor, double price)
    {
        fx.config.KitchenConfig.baseUnlockPrice = basePrice;
        fx.config.KitchenConfig.unlockPriceFactor = factor;
        Assert.Equal(price, process.GetFloorPrice(floor));
    }

    [Fact]
    public void ABarrierStepOfZeroAddsNoBarrierFactor()
    {
        // A step of 0 leaves no group to complete, so floor 10 costs just 100 × 2^10 = 102400
        // instead of 921600.
        fx.config.KitchenConfig.barrierStep = 0;
        Assert.Equal(102400, process.GetFloorPrice(10));
    }

    /// <summary>
    /// The diamond price is the cash price in minutes of idle income, price / idleCash / 60, cut to
    /// an int and held between 10 and 500: floor 4 at 1.0 gives 1600 / 60 = 26.67, so 26. The
    /// conversion has to come before the clamp, because clamping +inf first would give 500 instead
    /// of 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 10)]        // no idle income: +inf minutes convert to int.MinValue, clamped up
    [InlineData(0, -5.0, 10)]
    [InlineData(0, 1.0, 10)]        // 1.67 minutes, below the minimum
    [InlineData(0, 0.1, 16)]        // 16.67 minutes, truncated
    [InlineData(5, 0.1, 500)]       // 1600 minutes, above the maximum
    [InlineData(4, 1.0, 26)]
    public void DiamondFloorPrices(int floor, double idleCash, int diamonds) =>
        Assert.Equal(diamonds, process.GetFloorPrice(floor, idleCash));

    [Fact]
    public void NoFloorAndNoIncomeGivesTheMinimumToo()
    {
        fx.config.KitchenConfig.baseUnlockPrice = 0;    // 0 / 0 is NaN, which converts to 0
        Assert.Equal(10, process.GetFloorPrice(0, 0));
    }

    /// <summary>
    /// Buying several levels costs a geometric sum, base × 1.1^level × (1.1^step − 1) / 0.1,
    /// rounded and then cut by reduce percent. Ten elevator levels from level 1 cost 1000 × 1.1 ×
    /// 15.9374 = 17531. The floor matters to the kitchen but not to the elevator, as the row with
    /// floor 7 shows.
    /// </summary>
    [Theory]
    [InlineData(Location.Elevator, 1, 1, 0, 0, 1100)]
    [InlineData(Location.Elevator, 1, 10, 0, 0, 17531)]
    [InlineData(Location.Elevator, 1, 1, 20, 0, 880)]
    [InlineData(Location.Restaurant, 1, 1, 100, 0, 0)]
    [InlineData(Location.Kitchen, 1, 1, 0, 1, 220)]           // the kitchen's base is the floor price
    [InlineData(Location.Kitchen, 1, 1, 0, 5, 10560)]
    [InlineData(Location.Elevator, 100, 1, 0, 7, 13780642)]   // in doubles 1.1 would give 13780612
    [InlineData(Location.Elevator, 50, 10, 0, 0, 1870910)]    // and 1870908 here
    public void UpgradePrices(Location location, int level, int step, int reduce, int floor, double price) =>
        Assert.Equal(price, process.GetUpgradePrice(level, step, reduce, location, floor));

    [Fact]
    public void TheReductionIsTakenAfterRoundingAndNotRoundedAgain()
    {
        // At level 0 the growth factor is 1, so the level costs 1235 and 10 percent off leaves
        // 1111.5. A second rounding would make it 1112.
        fx.config.ElevatorConfig.baseUpgradePrice = 1235;
        Assert.Equal(1111.5, process.GetUpgradePrice(0, 1, 10, Location.Elevator, 0));
    }

    /// <summary>
    /// The count is the smaller of what the cash covers and the levels left below the maximum. With
    /// 20 percent off, four levels cost 880 + 968 + 1064.8 + 1171.28 = 4084.08, and a fifth at
    /// 1288.41 would go past 5000.
    /// </summary>
    [Theory]
    [InlineData(5000, 0, 1, Location.Elevator, 3)]      // 1100 + 1210 + 1331, then 1464.1 is too much
    [InlineData(1099, 0, 1, Location.Elevator, 0)]
    [InlineData(1100, 0, 1, Location.Elevator, 1)]
    [InlineData(5000, 20, 1, Location.Elevator, 4)]
    [InlineData(1e9, 0, 99, Location.Restaurant, 1)]    // capped by the levels left
    [InlineData(1e9, 0, 100, Location.Restaurant, 0)]   // at the max level
    [InlineData(1e300, 0, 1, Location.Kitchen, 99)]
    [InlineData(1e9, 100, 1, Location.Elevator, int.MinValue)]  // a free level: log of +inf
    public void AffordableLevels(double cash, int reduce, int level, Location location, int levels) =>
        Assert.Equal(levels, process.GetMaxUpgradeLevel(cash, reduce, level, location, 0));

    [Fact]
    public void AffordableLevelsStopAtALowerMaximum()
    {
        fx.config.ElevatorConfig.maxLevel = 30;
        Assert.Equal(29, process.GetMaxUpgradeLevel(1e9, 0, 1, Location.Elevator, 0));
    }

    [Fact]
    public void AffordableKitchenLevelsUseTheFloorPrice()
    {
        // Floor 1 costs 200, so its next level 220; floor 0's 110.
        Assert.Equal(0, process.GetMaxUpgradeLevel(219, 0, 1, Location.Kitchen, 1));
        // 219 covers the first level at 110 but not the second, as 110 + 121 = 231.
        Assert.Equal(1, process.GetMaxUpgradeLevel(219, 0, 1, Location.Kitchen, 0));
    }

    [Theory]
    [InlineData(Location.Kitchen, 100)]
    [InlineData(Location.Elevator, 40)]
    [InlineData(Location.Restaurant, 60)]
    [InlineData((Location)7, 100)]   // anything else reads the kitchen's
    public void MaxLevels(Location location, int maxLevel)
    {
        // The elevator and the restaurant get maxima unlike the kitchen's 100, so a location that
        // read the wrong section would show.
        fx.config.ElevatorConfig.maxLevel = 40;
        fx.config.RestaurantConfig.maxLevel = 60;
        Assert.Equal(maxLevel, process.GetMaxLevel(location));
    }

    /// <summary>
    /// The kitchen's milestones here are levels 10, 25 and 50. The next one is strictly above the
    /// level and the last one is at or below it, so level 10 already gives 25 and 10. The last is
    /// also 0 before the first milestone, so 0 alone does not tell the start from the end.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(9, 10, 0)]
    [InlineData(10, 25, 10)]
    [InlineData(24, 25, 10)]
    [InlineData(25, 50, 25)]
    [InlineData(49, 50, 25)]
    [InlineData(50, int.MaxValue, 0)]   // from the last milestone on, both signal the end
    [InlineData(80, int.MaxValue, 0)]
    public void NextAndLastMilestones(int level, int next, int last)
    {
        Assert.Equal(next, process.GetNextBonusAtLevel(level, Location.Kitchen));
        Assert.Equal(last, process.GetLastBonusAtLevel(level, Location.Kitchen));
    }

    /// <summary>
    /// Pays for the milestones in the range currentLevel &lt; milestone &lt;= nextLevel: 5 at level
    /// 10, 10 at 25 and 20 at 50. A purchase of many levels therefore skips none, and going from 0
    /// to 50 pays 35.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 5)]
    [InlineData(10, 10, 0)]    // a milestone equal to the current level is already paid
    [InlineData(25, 10, 10)]   // one equal to the next level counts
    [InlineData(50, 0, 35)]
    [InlineData(49, 11, 10)]
    [InlineData(50, 50, 0)]
    [InlineData(90, 51, 0)]    // past the last milestone
    public void DiamondsForMilestonesPassed(int nextLevel, int currentLevel, int diamonds) =>
        Assert.Equal(diamonds, process.GetDiamondBonus(nextLevel, currentLevel, Location.Kitchen));

    [Fact]
    public void MilestonesAreReadPerLocation()
    {
        Assert.Equal(20, process.GetNextBonusAtLevel(3, Location.Elevator));
        Assert.Equal(0, process.GetLastBonusAtLevel(29, Location.Restaurant));
        Assert.Equal(int.MaxValue, process.GetNextBonusAtLevel(30, Location.Restaurant));
        Assert.Equal(3, process.GetDiamondBonus(30, 1, Location.Restaurant));
        // A location outside the named ones uses the kitchen's milestones, hence the same 35 as
        // above.
        Assert.Equal(35, process.GetDiamondBonus(50, 0, (Location)9));
    }

    /// <summary>
    /// Each earlier hire multiplies the price: 150 × 3^count for the kitchen, 300 × 1.5^count for
    /// the elevator, so 300 × 3.375 = 1012.5. An unknown position costs 0 here, unlike the level
    /// lookups, which fall back to the kitchen.
    /// </summary>
    [Theory]
    [InlineData(Location.Kitchen, 0, 150)]
    [InlineData(Location.Kitchen, 2, 1350)]
    [InlineData(Location.Elevator, 1, 450)]
    [InlineData(Location.Elevator, 3, 1012)]     // 1012.5 to the even 1012
    [InlineData(Location.Restaurant, 1, 2)]      // 2.5 to the even 2
    [InlineData((Location)5, 1, 0)]
    public void ManagerPrices(Location position, int count, double price) =>
        Assert.Equal(price, process.GetManagerPrice(count, position));

    /// <summary>
    /// The income is multiplied by 43200 and rounded, and a result that is not above 0 gives way to
    /// the base amount of 129600. That check follows the rounding, which is why 0.4968 also ends at
    /// the base amount. The first row reaches the same figure by multiplying, 3.0 × 43200.
    /// </summary>
    [Theory]
    [InlineData(3.0, 129600)]
    [InlineData(0.0, 129600)]        // no idle income: the base amount
    [InlineData(-1.0, 129600)]
    [InlineData(1.25e-5, 1)]         // 0.54 rounds up to 1
    [InlineData(1.15e-5, 129600)]    // 0.4968 rounds to 0
    [InlineData(100.5, 4341600)]
    public void InstantCash(double idleCash, double cash) => Assert.Equal(cash, process.GetInstantCash(idleCash));

    /// <summary>
    /// C# leaves an unchecked cast of NaN, infinity or an out-of-range double unspecified, so the
    /// results that the diamond price and the affordable levels rely on are fixed here. Finite
    /// values saturate at the nearer end, yet +infinity goes to int.MinValue, so infinity cannot be
    /// treated as just a very large number.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(3e9, int.MaxValue)]
    [InlineData(-3e9, int.MinValue)]
    [InlineData(2147483647.9, int.MaxValue)]
    [InlineData(-2147483648.9, int.MinValue)]
    [InlineData(-2.7, -2)]
    [InlineData(2.7, 2)]
    public void DoubleToIntTruncatesAndSaturates(double value, int expected) => Assert.Equal(expected, Formulas.ToInt(value));
}
