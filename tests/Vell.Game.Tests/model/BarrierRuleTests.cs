/*
 * Follows a building of two floors up to its barriers and its top, through the barrier object and
 * the saved record it works on. The record holds the state, the seconds left and the height of the
 * next barrier; tests set it directly or read it back after a call. The works go from Locked
 * through Process to Unlocked: paying starts them, videos and time away shorten them, and
 * WorksDone closes them and moves the next barrier up by a step.
 */
using Vell.Data;
using Vell.Model;

namespace Vell.Game.Tests.Model;

/// <summary>The way up: floor prices, the barrier every few floors, its works and what skipping them costs.</summary>
public sealed class BarrierRuleTests
{
    readonly RestaurantFixture fx = new();

    FloorBarrier barrier => fx.restaurant.Barrier;

    BarrierData record => fx.config.Restaurant.BarrierData;

    public BarrierRuleTests()
    {
        // Two barriers, for heights 5 and 10, lie below the top of 12. Their differing durations
        // show which one is current.
        fx.config.KitchenConfig.maxFloor = 12;
        fx.config.SharedSO.barrier =
        [
            new Barrier { unlockDuration = 600, diamondToUnlock = 30, reduceProcessTime = 200 },
            new Barrier { unlockDuration = 1200, diamondToUnlock = 50, reduceProcessTime = 300 },
        ];
        record.nextBarrierFloor = 5;
    }

    void GrowTo(int floors)
    {
        while (fx.restaurant.Floors.Count < floors) fx.restaurant.AddFloor(fx.restaurant.NewFloor());
    }

    [Fact]
    public void The_next_floor_is_offered_until_the_barrier_height_or_the_top()
    {
        Assert.Equal(fx.formulas.GetFloorPrice(2), barrier.FloorCashPrice);
        Assert.Equal(fx.formulas.GetFloorPrice(2, 40), barrier.FloorDiamondPrice(40));
        Assert.True(barrier.OfferShown);
        GrowTo(5);
        Assert.False(barrier.OfferShown);
        // The barrier's price is a share of what the floor behind it costs, here floor 5.
        Assert.Equal(fx.formulas.GetFloorPrice(5) / fx.config.KitchenConfig.unlockBarrierFactor, barrier.StartPrice);
        Assert.Equal(600, barrier.Current.unlockDuration);
        GrowTo(12);
        // Moves the barrier above the building, so that only the top can be what hides the offer.
        record.nextBarrierFloor = 15;
        Assert.True(barrier.AtTop);
        Assert.False(barrier.OfferShown);
    }

    [Fact]
    public void The_works_start_for_cash_shorten_with_videos_and_end_a_step_higher()
    {
        GrowTo(5);
        fx.database.cash = barrier.StartPrice - 1;
        Assert.False(barrier.TryStartWorks());
        Assert.Equal(BarrierState.Locked, record.state);

        fx.database.cash = barrier.StartPrice + 10;
        Assert.True(barrier.TryStartWorks());
        Assert.Equal((10.0, BarrierState.Process, 600), (fx.database.cash, record.state, record.unlockRemaining));
        Assert.Equal(30, barrier.SkipPriceNow);

        // Shorten returns true only when no time is left. One video takes 200 off 600, and the
        // skip price falls to 400 / 600 × 30 = 20.
        Assert.False(barrier.Shorten());
        Assert.Equal((400, 20), (record.unlockRemaining, barrier.SkipPriceNow));
        // A negative time away, as from a clock set back, must not lengthen the works.
        barrier.TakeAway(-1000);
        Assert.Equal(400, record.unlockRemaining);
        barrier.TakeAway(150);
        Assert.Equal(250, record.unlockRemaining);
        // The second call runs only if the first returned false: 250 drops to 50, then to 0 rather
        // than to −150.
        Assert.True(barrier.Shorten() || barrier.Shorten());
        Assert.Equal(0, record.unlockRemaining);

        barrier.WorksDone();
        Assert.Equal((BarrierState.Unlocked, 10), (record.state, record.nextBarrierFloor));
        // Five floors are below both the barrier at 10 and the top, yet nothing is offered while
        // the record still says Unlocked.
        Assert.False(barrier.OfferShown);
    }

    /// <summary>
    /// Rounding up keeps the price at 1 or more until the time is really over: 1 / 600 × 30 = 0.05
    /// costs 1, and 299 / 600 × 30 = 14.95 costs 15.
    /// </summary>
    [Theory]
    [InlineData(600, 600, 30, 30)]
    [InlineData(1, 600, 30, 1)]
    [InlineData(299, 600, 30, 15)]
    [InlineData(0, 600, 30, 0)]
    public void Skipping_costs_the_share_of_time_left_rounded_up(int remaining, int duration, int diamonds, int price) =>
        Assert.Equal(price, FloorBarrier.SkipPrice(remaining, duration, diamonds));

    /// <summary>
    /// The mended height follows from the two floors built and not from the saved number, so 7 goes
    /// down to 5. Works in progress keep their height, because moving it would change the barrier
    /// already paid for.
    /// </summary>
    [Theory]
    [InlineData(7, BarrierState.Locked, 5)]
    [InlineData(3, BarrierState.Locked, 5)]
    [InlineData(5, BarrierState.Locked, 5)]
    [InlineData(7, BarrierState.Process, 7)]
    public void A_barrier_record_that_names_no_barrier_moves_to_the_next_step(int saved, BarrierState state, int mended)
    {
        record.nextBarrierFloor = saved;
        record.state = state;
        barrier.Mend();
        Assert.Equal(mended, record.nextBarrierFloor);
    }
}
