/*
 * Drives the building barrier through a hosted game: the offer of the next floor, the locked
 * barrier, its timed works, and the opened way. Most tests start from AtFirstBarrier or
 * StartWorks, which set up floors and cash and pay for the works, then tap buttons by path and let
 * game time pass with Advance. Results are read in two ways, from the barrier's data and from what
 * the screen shows, so a state change that misses the screen also fails. The states run Locked,
 * Process, Unlocked and, once the way is opened, Locked again for the next barrier floor.
 */
using System.Globalization;
using Vell.Game.Tests.Screens;
using Vell.Platform;

namespace Vell.Game.Tests.Simulation.Barriers;

public sealed class BarrierTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and for each theory row, so no floors,
    /// cash or countdown carry over from one test to the next through this field.
    /// </summary>
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Offer = ScreensHost.BarrierPath + "Offer/";
    const string Works = ScreensHost.BarrierPath + "Works/";

    BarrierData data => run.barrier.barrierData;

    /// <summary>Five floors: the first barrier blocks building, with cash to start it.</summary>
    void AtFirstBarrier()
    {
        // Floors count from zero, so five floors fill 0 to 4 and the floor being blocked is number
        // 5, the index the price checks pass to GetFloorPrice.
        run.AddFloors(5);
        run.SetCash(10_000_000);
    }

    /// <summary>
    /// Leaves the works running with a third of floor 5's price already paid. The countdown is 300
    /// seconds, which the waits in the tests below are measured against.
    /// </summary>
    void StartWorks()
    {
        AtFirstBarrier();
        run.Click(Works + "Locked/StartButton");
    }

    [Fact]
    public void A_new_player_builds_floor_zero_for_cash_and_the_first_hint_goes()
    {
        Assert.True(run.Shown(Offer + "Tutorial1"));
        Assert.Equal("60", run.TextAt(Offer + "UnlockCashButton/Label"));
        Assert.False(run.Shown(Offer + "UnlockDiamondButton"), "no idle income, no diamond offer");

        run.Click(Offer + "UnlockCashButton");

        Assert.Single(run.game.kitchenController);
        Assert.Equal(40, run.database.cash);
        Assert.False(run.Shown(Offer + "Tutorial1"));
        Assert.Contains(1, run.database.tutorialCompleted);
        // The 40 left does not pay for the next floor, so the button of the floor after it already
        // carries the look of a price out of reach.
        Assert.Equal(PopupKit.DisableSprite, run.barrier.unlockCashButton.sprite);
    }

    [Fact]
    public void The_diamond_offer_appears_with_idle_income_and_builds_after_confirmation()
    {
        run.AddFloors(1);
        run.barrier.OnIdleCashChange(5);
        run.game.model.Configuration.Restaurant.idleCash = 5;
        Assert.True(run.Shown(Offer + "UnlockDiamondButton"));
        // One floor stands, so the next has index 1, and the price is asked for with the same idle
        // income of 5 that the barrier was given above. A different income here could give another
        // price than the label's.
        int price = run.formulas.GetFloorPrice(1, 5);
        Assert.Equal(price.ToString(CultureInfo.CurrentCulture), run.TextAt(Offer + "UnlockDiamondButton/Label"));

        // With no diamonds the price looks as an unaffordable cash price does, and a tap offers the shop's diamonds.
        Assert.Equal(PopupKit.DisableSprite, run.barrier.unlockDiamondImage!.sprite);
        run.Click(Offer + "UnlockDiamondButton");
        Assert.Equal("You don't have enough diamonds. Get some in the shop?", run.TextAt(ObjectPaths.ConfirmQuestion));
        Assert.Equal("To the shop", run.TextAt(ObjectPaths.ConfirmYes + "/Label"));
        run.Click(ObjectPaths.ConfirmYes);
        run.Advance(0.5);
        Assert.True(run.Shown(ScreensHost.Popups + "ShopPopup/Popup"));
        var list = run.host.Find<Vell.Platform.UI.ScrollRect>(ScreensHost.Popups + "ShopPopup/Popup/Panel/Scroll");
        Assert.True(list.verticalNormalizedPosition < 0.01f, "the shop opens at its diamonds");
        // Closes the shop, so that the next taps land on the offer again.
        run.host.PressBack();

        // Exactly the price is given, so the zero balance at the end shows that the confirmed
        // purchase took the full amount, and took it once.
        run.SetDiamonds(price);
        Assert.Equal("", run.barrier.unlockDiamondImage.sprite);
        Assert.Equal(Vell.Platform.UI.Palette.diamondFill, run.barrier.unlockDiamondImage.color);
        run.Click(Offer + "UnlockDiamondButton");
        Assert.Contains(price.ToString(CultureInfo.CurrentCulture), run.TextAt(ObjectPaths.ConfirmQuestion));
        run.Advance(0.2);
        run.Click(ObjectPaths.ConfirmYes);
        Assert.Equal(2, run.game.kitchenController.Count);
        Assert.Equal(0, run.database.diamond);
    }

    [Fact]
    public void Reaching_the_barrier_floor_shows_the_locked_barrier_with_start_price_and_length()
    {
        AtFirstBarrier();
        Assert.False(run.Shown(Offer));
        Assert.True(run.Shown(Works + "Locked"));
        Assert.Equal(GameUtilities.Currencies.Convert(run.formulas.GetFloorPrice(5) / 3.0), run.TextAt(Works + "Locked/StartButton/Label"));
        Assert.Equal("5m ", run.TextAt(Works + "Locked/ProcessTime"));
    }

    /// <summary>
    /// Walks the whole cycle in one go, because each stage is only reachable from the one before.
    /// Starting costs a third of the floor price, and the skip price falls with the time left: 20
    /// diamonds for the full 300 seconds, 10 at about half.
    /// </summary>
    [Fact]
    public void The_works_run_from_offer_to_barrier_to_process_to_unlocked_and_back_to_the_offer()
    {
        StartWorks();
        double paid = 10_000_000 - run.database.cash;
        Assert.Equal(run.formulas.GetFloorPrice(5) / 3.0, paid);
        Assert.Equal(BarrierState.Process, data.state);
        Assert.True(run.Shown(Works + "Process"));
        Assert.Equal("20", run.TextAt(Works + "Process/SkipButton/Label"));
        Assert.Equal("-1m ", run.TextAt(Works + "Process/ReduceButton/Label"));

        run.Advance(150);
        // The range allows for a countdown that moves in whole seconds. The label is stricter: at
        // 20 diamonds for 300 seconds, rounding up gives 10 only from 136 to 150 seconds left, and
        // 151 would already cost 11.
        Assert.InRange(data.unlockRemaining, 148, 151);
        Assert.Equal("10", run.TextAt(Works + "Process/SkipButton/Label"));
        Assert.InRange(run.barrier.processFillBar.fillAmount, 0.49f, 0.51f);

        // Together with the 150 seconds above this makes 302, just past the 300 of the works, so
        // they end by themselves and the next barrier moves from floor 5 to 10.
        run.Advance(152);
        Assert.Equal(BarrierState.Unlocked, data.state);
        Assert.Equal(10, data.nextBarrierFloor);
        Assert.True(run.Shown(Works + "OpenButton"));

        run.Click(Works + "OpenButton");
        Assert.True(run.Shown(Offer));
        // Locked now belongs to the barrier at floor 10. With five floors built that one is not
        // reached yet, so the offer shows instead of the works.
        Assert.Equal(BarrierState.Locked, data.state);
        Assert.True(run.Shown(ObjectPaths.Rating), "the first opened barrier asks for a rating");
    }

    /// <summary>
    /// After 250 of 300 seconds about 50 are left, while an ad takes off a minute. The remainder
    /// has to stop at 0 instead of going below it, and the works have to finish on the tap without
    /// waiting for another tick.
    /// </summary>
    [Fact]
    public void An_ad_that_takes_off_more_than_is_left_finishes_the_works_at_once()
    {
        StartWorks();
        run.Advance(250);
        run.Click(Works + "Process/ReduceButton");
        Assert.Equal(0, data.unlockRemaining);
        Assert.Equal(BarrierState.Unlocked, data.state);
        Assert.Equal(10, data.nextBarrierFloor);
    }

    [Fact]
    public void With_no_ad_loaded_the_player_is_warned_and_the_works_are_not_shortened()
    {
        Vell.Platform.Services.Ads.AdNetwork.Settings = Vell.Platform.Services.Ads.AdNetwork.Settings with { FillRate = 0 };
        StartWorks();
        var ad = Find<InterstitialManager>();
        // The ad loaded at the start would still play after the fill rate drops to 0. It is
        // destroyed and a new one requested, so that the request made under the new settings
        // leaves nothing to show.
        ad.interstitial!.Destroy();
        ad.MakeNewInterstial();
        run.Advance(1);
        // Read after the last Advance, since the countdown runs on with game time and an earlier
        // reading would differ for that reason alone.
        int before = data.unlockRemaining;
        run.Click(Works + "Process/ReduceButton");
        Assert.Equal(before, data.unlockRemaining);
        Assert.Equal("No video is available right now. Please try again in a moment.", run.WarningText);
    }

    [Fact]
    public void The_skip_price_is_grey_until_the_diamonds_pay_it_and_a_tap_without_them_offers_the_shop()
    {
        StartWorks();
        run.Advance(1.5);
        Assert.Equal(PopupKit.DisableSprite, run.barrier.skipDiamondImage!.sprite);
        run.Click(Works + "Process/SkipButton");
        Assert.Equal("You don't have enough diamonds. Get some in the shop?", run.TextAt(ObjectPaths.ConfirmQuestion));
        run.Click(ObjectPaths.ConfirmNo);
        Assert.False(run.Shown(ScreensHost.Popups + "ShopPopup/Popup"));
        Assert.Equal(BarrierState.Process, data.state);

        run.SetDiamonds(100);
        Assert.Equal(Vell.Platform.UI.Palette.diamondFill, run.barrier.skipDiamondImage.color);
        Assert.Equal("", run.barrier.skipDiamondImage.sprite);
    }

    [Fact]
    public void Finishing_with_diamonds_advances_one_step_and_the_countdown_stops()
    {
        StartWorks();
        // The tap comes right after the start, when the price is still the full 20, which leaves
        // 80 of the 100.
        run.SetDiamonds(100);
        run.Click(Works + "Process/SkipButton");
        run.Advance(0.2);
        run.Click(ObjectPaths.ConfirmYes);
        Assert.Equal(80, run.database.diamond);
        Assert.Equal(10, data.nextBarrierFloor);
        // Five more seconds would show a countdown that still ran after the skip: it could finish
        // the works a second time and move the next barrier from 10 to 15.
        run.Advance(5);
        Assert.Equal(BarrierState.Unlocked, data.state);
        Assert.Equal(10, data.nextBarrierFloor);
        Assert.False(run.barrier.processRunning);
    }

    /// <summary>
    /// The confirmation is opened with about two seconds left, when the price is ceil(2 * 20 / 300)
    /// = 1 diamond, and answered once the works are over. The answer must be checked against the
    /// state at that moment: nothing is charged and the next barrier stays at 10.
    /// </summary>
    [Fact]
    public void A_skip_confirmed_after_the_works_ended_by_themselves_costs_nothing()
    {
        StartWorks();
        run.SetDiamonds(100);
        run.Advance(298);
        run.Click(Works + "Process/SkipButton");
        run.Advance(5);
        Assert.Equal(BarrierState.Unlocked, data.state);
        run.Click(ObjectPaths.ConfirmYes);
        Assert.Equal(100, run.database.diamond);
        Assert.Equal(10, data.nextBarrierFloor);
    }

    [Fact]
    public void Coming_back_after_the_works_should_have_ended_shows_the_way_open()
    {
        StartWorks();
        run.Advance(10);
        // About 290 seconds were left, so ten minutes away cover the rest of the works.
        run.host.Restart(TimeSpan.FromMinutes(10));
        run.Advance(2);
        var barrier = run.host.Find<GameManager>("Systems").barrier!;
        Assert.Equal(BarrierState.Unlocked, barrier.barrierData.state);
        Assert.Equal(10, barrier.barrierData.nextBarrierFloor);
    }

    /// <summary>
    /// The time away counts as minus three hours here. Taken off as it stands, it would lengthen
    /// the works by 10,800 seconds.
    /// </summary>
    [Fact]
    public void A_clock_set_back_while_away_leaves_the_works_as_they_were()
    {
        StartWorks();
        run.Advance(10);
        int left = data.unlockRemaining;
        run.host.Restart(TimeSpan.FromHours(-3));
        var barrier = run.host.Find<GameManager>("Systems").barrier!;
        // The countdown of the reopened game may already have taken its first second.
        Assert.InRange(barrier.barrierData.unlockRemaining, left - 1, left);
    }

    [Fact]
    public void The_rating_prompt_comes_only_for_the_first_barrier()
    {
        // Opening the first barrier leaves the next one at 10, so 15 puts the game at a later
        // barrier. The final step is called directly, without playing through the works that lead
        // to it.
        data.nextBarrierFloor = 15;
        data.state = BarrierState.Unlocked;
        run.AddFloors(10);
        run.barrier.UnlockBarrierFinal();
        Assert.False(run.Shown(ObjectPaths.Rating));
    }

    [Fact]
    public void At_the_most_floors_nothing_is_offered()
    {
        // A next barrier far above the 30 floors keeps the barrier itself from being reached, so
        // the limit on floors is what hides both the offer and the works.
        data.nextBarrierFloor = 1000;
        run.AddFloors(30);
        Assert.False(run.Shown(Offer));
        Assert.False(run.Shown(ScreensHost.BarrierPath + "Works"));
    }

    /// <summary>
    /// The price is diamonds * remaining / duration, rounded up: 10 * 1800 / 3600 is exactly 5, and
    /// 10 * 1 / 3600 is far below one but still costs 1. Only with no time left is it 0.
    /// </summary>
    [Theory]
    [InlineData(3600, 3600, 10, 10)]
    [InlineData(1800, 3600, 10, 5)]
    [InlineData(1, 3600, 10, 1)]
    [InlineData(0, 300, 20, 0)]
    public void The_skip_price_is_the_share_of_time_left_rounded_up(int remaining, int duration, int diamonds, int price) =>
        Assert.Equal(price, BarrierController.SkipPrice(remaining, duration, diamonds));

    /// <summary>
    /// Looks on the scene's Ads object. The null-forgiving marks check nothing at run time: a
    /// missing object throws here, a missing component comes back as null and fails where it is
    /// used.
    /// </summary>
    static T Find<T>() where T : class =>
        SceneManager.Find("Ads")!.GetComponent<T>()!;
}
