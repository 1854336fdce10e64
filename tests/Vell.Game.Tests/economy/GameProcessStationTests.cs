/*
 * Checks the figures the formulas work out for a kitchen, the elevator and the restaurant: load,
 * working speed, walking speed, staff and the resulting throughput. The throughput formula is
 * tested alone first, since the station figures feed their own load and speeds into it. Distances
 * are passed in by the caller, while the rest comes from the fixture's configuration, which some
 * tests change before the call. The float cases guard the precision of intermediate steps, where a
 * move to doubles would shift the rounded result.
 */
using Vell.Data;
using Vell.Model;

namespace Vell.Game.Tests.Economy;

public class GameProcessStationTests
{
    readonly GameProcessFixture fx = new();

    Formulas process => fx.process;

    /// <summary>
    /// Throughput is capacity / (loop × capacity / working + 2 × distance / speed), rounded half to
    /// even. The walk counts both ways and loop repeats the handling time: the second row is 500 /
    /// (2 × 2 + 2 × 4 / 1.5) = 53.57, so 54.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 1.5f, 100.0, 200.0, 33)]     // 200 / (2 + 4)
    [InlineData(2, 4f, 1.5f, 250.0, 500.0, 54)]
    [InlineData(1, 0f, 1f, 10.0, 25.0, 10)]         // no walk: capacity / (capacity / speed)
    [InlineData(1, 1f, 4f, 2.0, 1.0, 1)]            // 1 / (0.5 + 0.5)
    [InlineData(1, 3f, 4f, 2.0, 5.0, 1)]            // 5 / 4 = 1.25
    [InlineData(1, 1f, 2f, 5.0, 5.0, 2)]            // 5 / 2 = 2.5, to the even 2
    [InlineData(1, 1f, 2f, 7.0, 7.0, 4)]            // 3.5 to the even 4
    [InlineData(1, 1f, 1f, 1.0, 10.0, 1)]           // 10 / 12 = 0.83
    public void Throughput(int loop, float distance, float speed, double working, double capacity, double perSecond) =>
        Assert.Equal(perSecond, process.GetTotalPerformance(loop, distance, speed, working, capacity));

    /// <summary>
    /// Capacity is 200 × 1.1^(level − 1) times the multiplier, so level 20 gives 200 × 6.1159 =
    /// 1223 even on floor 3. The extraction is the throughput with loop 1: 1223 / (1223 / 612 + 4)
    /// = 203.9, so 204.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1f, 200, 100, 33)]
    [InlineData(3, 20, 1f, 1223, 612, 204)]
    [InlineData(0, 1, 2.5f, 500, 250, 83)]
    [InlineData(0, 101, 1f, 2756128, 1378064, 459355)]   // the float growth rate: 1.1 in doubles gives 2756122
    public void KitchenFigures(int floor, int level, float multiplier, double capacity, double working, double extraction)
    {
        var figures = process.GetKitchenProperties(3f, floor, level, multiplier);

        Assert.Equal(capacity, figures.transporterCapacity);
        Assert.Equal(working, figures.workingSpeed);
        Assert.Equal(extraction, figures.totalExtraction);
        Assert.Equal(1.5f, figures.walkingSpeed);
    }

    /// <summary>
    /// One chef is there from the start, and the listed levels are inclusive: 10 adds the second.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 4)]   // a level listed twice adds two chefs
    public void ChefsGrowAtTheListedLevels(int level, int chefs) =>
        Assert.Equal(chefs, process.GetKitchenProperties(3f, 0, level, 1f).transporter);

    [Fact]
    public void ElevatorFigures()
    {
        var figures = process.GetElevatorProperties(2f, 1);

        Assert.Equal(1500, figures.load);
        Assert.Equal(750, figures.loadingSpeed);
        Assert.Equal(1.1f, figures.movementSpeed);
        // One loop over a distance of 2: 1500 / (1500 / 750 + 4 / 1.1) = 266.1.
        Assert.Equal(266, figures.transportation);
    }

    /// <summary>
    /// The speed is 1 + 0.1 × level. Without the rounding to two decimals, float noise would reach
    /// the result and the exact comparison would fail at level 13.
    /// </summary>
    [Theory]
    [InlineData(1, 1.1f)]
    [InlineData(3, 1.3f)]
    [InlineData(13, 2.3f)]   // 2.3000002 in single precision, two decimals make it 2.3 again
    public void CabinSpeedGrowsPerLevelToTwoDecimals(int level, float speed) =>
        Assert.Equal(speed, process.GetElevatorProperties(2f, level).movementSpeed);

    [Fact]
    public void ElevatorLoadGrowsPerLevel() => Assert.Equal(1650, process.GetElevatorProperties(2f, 2).load);

    [Fact]
    public void TheElevatorLoadBracketIsSinglePrecision()
    {
        // The load starts from the upgrade price raised by loadFactor percent, (1 + 7.5 / 100) ×
        // 1500.
        fx.config.ElevatorConfig.loadFactor = 7.5f;
        fx.config.ElevatorConfig.baseUpgradePrice = 1500;
        // 1.075f × 1500 is 1612.5001 in floats; in doubles it would be exactly 1612.5 and round to 1612.
        Assert.Equal(1613, process.GetElevatorProperties(2f, 1).load);
    }

    [Fact]
    public void RestaurantFigures()
    {
        var figures = process.GetRestaurantProperties(4f, 1);

        Assert.Equal(500, figures.loadPerWaiter);
        Assert.Equal(250, figures.loadingSpeed);
        // The counter's loop is 2, so loading counts twice: 500 / (2 × 2 + 2 × 4 / 1.5) = 53.57.
        Assert.Equal(54, figures.transportation);
        Assert.Equal(1.5f, figures.walkingSpeed);
        Assert.Equal(1, figures.waiter);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(40, 3)]
    public void WaitersGrowAtTheListedLevels(int level, int waiters) =>
        Assert.Equal(waiters, process.GetRestaurantProperties(4f, level).waiter);

    [Fact]
    public void TheWaiterLoadBracketIsSinglePrecision()
    {
        // A waiter's load is loadFactor percent of the upgrade price itself, without the added 1
        // that the elevator's bracket has.
        fx.config.RestaurantConfig.loadFactor = 1.3f;
        fx.config.RestaurantConfig.baseUpgradePrice = 1500;
        // 0.013f × 1500 is 19.499998 in floats; in doubles 19.5 would round to 20.
        Assert.Equal(19, process.GetRestaurantProperties(4f, 1).loadPerWaiter);
    }
}
