/*
 * Plays the restaurant's money chain headless and checks exact amounts at its stations. Stock
 * moves from a floor's kitchenData.cash to elevatorData.cash, and a waiter's sale turns it into
 * database.cash, which stands at 100 in a fresh run. Each test builds its own RestaurantRun, sets
 * levels and managers before Open, then taps a StartButton or calls a controller directly and
 * steps frames with Until, Advance or Frames. A station without a manager does one round per tap,
 * so the stations nobody taps are expected to stand still.
 */
using Vell.Data;

namespace Vell.Game.Tests.Simulation;

public class ProductionChainTests
{
    [Fact]
    public void One_dish_travels_from_the_stove_to_the_wallet_with_exact_amounts()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished().Open();
        var floor = run.Floor(0);
        // Floor 0 at level 1: a chef carries 120; the cabin takes 150; a waiter carries 100.
        Assert.Equal(120, floor.kitchenProperties.transporterCapacity);
        Assert.Equal(150, run.elevator.elevatorProperties.load);
        Assert.Equal(100, run.counter.restaurantProperties.loadPerWaiter);

        run.Click("World/Floors/Floor0/Controls/StartButton");
        // Until tests its condition before the first frame, so the tap must already have made the
        // chef busy; otherwise it would return at once with the stock still at 0.
        run.Until(() => floor.transporterController[0].isIdle);
        Assert.Equal(120, floor.kitchenData.cash);
        Assert.Equal("120", floor.cashText.text);

        run.Click("World/Elevator/Controls/StartButton");
        run.Until(() => !run.elevator.transporting);
        // The cabin's 150 is more than the 120 waiting, so one trip clears the floor.
        Assert.Equal(0, floor.kitchenData.cash);
        Assert.Equal(120, run.elevator.elevatorData.cash);
        Assert.Equal("120", run.elevator.cashText.text);

        run.Click("World/Counter/Controls/StartButton");
        run.Until(() => run.counter.waiterController[0].isIdle);
        // The waiter takes only its load of 100 out of the 120, so 20 stays behind and the wallet
        // goes from 100 to 200.
        Assert.Equal(200, run.database.cash);
        Assert.Equal(20, run.elevator.elevatorData.cash);
        Assert.Equal("200", run.game.mainScreenCash!.text);
        var label = run.counter.jumpCashPosition.gameObject.Children.Single();
        Assert.Equal("100", label.GetComponent<JumpCash>()!.cashText.text);
    }

    [Fact]
    public void A_running_boost_multiplies_the_sale_and_its_floating_amount()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished().Open();
        run.game.boostManager.AddBoostItem(new Boost { effective = 3, duration = 600, remaining = 600 });
        // Exactly one waiter's load, put straight into the stock so that neither kitchen nor cabin
        // has to run; boosted by 3 it must sell for 300.
        run.elevator.elevatorData.cash = 100;
        double before = run.database.cash;

        run.Click("World/Counter/Controls/StartButton");
        run.Until(() => run.counter.waiterController[0].isIdle);
        Assert.Equal(300, run.database.cash - before);
        var label = run.counter.jumpCashPosition.gameObject.Children.Single();
        Assert.Equal("300", label.GetComponent<JumpCash>()!.cashText.text);
    }

    [Fact]
    public void Sales_before_the_last_amount_has_risen_clear_add_to_it_instead_of_floating_over_it()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished().Open();
        var labels = run.counter.jumpCashPosition.gameObject;
        // Counts active children only, so a finished label that is merely switched off does not
        // show up here.
        string[] Shown() => [.. labels.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<JumpCash>()!.cashText.text)];

        // Three waiters selling within a moment: one label with the sum.
        run.counter.SetCash(100);
        // About 12 frames, too short for the first label to rise clear, so the next two sales join
        // it: 100 + 100 + 15 = 215.
        run.Advance(0.2f);
        run.counter.SetCash(100);
        run.counter.SetCash(15);
        run.Advance(0.02f);
        Assert.Equal(["215"], Shown());

        // Once it has risen its own height, the next sale floats up on its own.
        run.Advance(0.35f);
        run.counter.SetCash(50);
        run.Advance(0.02f);
        // Order sorts the amounts as text, where "215" comes before "50" because 2 comes before 5.
        Assert.Equal(["215", "50"], Shown().Order());
        run.Advance(2);
        Assert.Empty(Shown());
    }

    [Fact]
    public void Waiters_walking_together_show_one_bubble_with_their_sum_and_never_overlapping_ones()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        // Level, manager and stock must be in place before Open starts the scene on them. The huge
        // stock keeps the pick-up point from running dry in the 30 s played.
        run.restaurant.Level = 200;
        run.WithManager(Location.Restaurant, ManagerSkill.WalkingSpeed);
        run.restaurant.ElevatorData.cash = 1e12;
        run.Open();
        Assert.True(run.counter.waiterController.Count >= 3, "too few waiters to walk together");

        int merged = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            run.Frames(1);
            // A sum set while the frame's labels were being printed shows from the next drawing.
            Vell.Platform.UI.Canvas.ForceUpdateCanvases();
            Vell.Platform.UI.Canvas.ForceUpdateCanvases();
            var carrying = run.counter.waiterController.Where(w => w.inFlight > 0).ToList();
            var shown = carrying.Select(w => w.cashText!).Where(t => t.isActiveAndEnabled).ToList();
            if (carrying.Count == 0) continue;
            Assert.NotEmpty(shown);
            // No two bubbles shown overlap; one bubble for all of them shows what they all carry.
            var boxes = shown.Select(t => t.rectTransform.rect).OrderBy(b => b.x).ToList();
            // The boxes are sorted by left edge, so comparing neighbours is enough: if each starts
            // at or after the end of the one before, no pair overlaps.
            for (int i = 1; i < boxes.Count; i++) Assert.True(boxes[i].x >= boxes[i - 1].xMax, $"bubbles overlap at frame {frame}");
            if (shown.Count == 1) Assert.Equal(GameUtilities.Currencies.Convert(carrying.Sum(w => w.inFlight)), shown[0].text);
            // Fewer bubbles than carriers means some were joined. Without this count the test
            // could pass on waiters who only ever walked apart.
            if (shown.Count < carrying.Count) merged++;
        }
        Assert.True(merged > 0, "the waiters never walked together");
    }

    [Fact]
    public void A_manager_keeps_its_station_looping_while_the_others_wait_for_taps()
    {
        using var run = new RestaurantRun().WithFloors(1).TutorialFinished();
        run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed, floor: 0);
        run.Open();
        var floor = run.Floor(0);

        run.Advance(60);
        // Only whole loads arrive, and many of them; nothing moves further down without a tap.
        Assert.True(floor.kitchenData.cash >= 5 * 120, $"stock {floor.kitchenData.cash}");
        Assert.Equal(0, floor.kitchenData.cash % 120);
        Assert.False(run.elevator.transporting);
        Assert.Equal(0, run.elevator.elevatorData.cash);
        Assert.Equal(100, run.database.cash);
        // An idle chef after a minute would mean the loop had stopped by itself.
        Assert.False(floor.transporterController[0].isIdle);
    }

    [Fact]
    public void Without_a_manager_each_tap_gives_exactly_one_delivery_per_chef()
    {
        // Level 10 brings a second chef.
        using var run = new RestaurantRun().WithFloors(10).TutorialFinished().Open();
        var floor = run.Floor(0);
        Assert.Equal(2, floor.transporterController.Count);
        double load = floor.kitchenProperties.transporterCapacity;

        run.Click("World/Floors/Floor0/Controls/StartButton");
        run.Advance(1);
        run.Click("World/Floors/Floor0/Controls/StartButton"); // busy chefs ignore it
        run.Until(() => floor.transporterController.TrueForAll(c => c.isIdle));
        // Ten more seconds give a round wrongly queued by the second tap time to arrive and lift
        // the stock past two loads.
        run.Advance(10);
        Assert.Equal(2 * load, floor.kitchenData.cash);
    }

    [Fact]
    public void Waiters_never_take_the_stock_below_zero()
    {
        // Level 25 has three waiters who arrive at the pick-up point together.
        using var run = new RestaurantRun().TutorialFinished();
        run.restaurant.Level = 25;
        run.restaurant.ElevatorData.cash = 250;
        run.Open();
        Assert.Equal(3, run.counter.waiterController.Count);
        double perWaiter = run.counter.restaurantProperties.loadPerWaiter;
        // Three full loads must exceed the stock, so each has to be above 83.3; otherwise no
        // waiter would find too little and the test would prove nothing.
        Assert.True(perWaiter * 3 > 250);

        double least = double.MaxValue;
        run.Click("World/Counter/Controls/StartButton");
        for (int i = 0; i < 60 * 30; i++)
        {
            run.Frames(1);
            // Sampled after each frame, because a dip below zero could be made good again before
            // the end.
            least = Math.Min(least, run.elevator.elevatorData.cash);
        }
        Assert.True(least >= 0, $"stock went to {least}");
        Assert.Equal(0, run.elevator.elevatorData.cash);
        // The single round sells all 250, less than three full loads, so at least one waiter left
        // with a part load.
        Assert.Equal(100 + 250, run.database.cash);
        Assert.Equal(0, run.elevator.processCount);
    }
}
