/*
 * Checks that the game starts properly from saved data that play would not leave behind. In
 * SavedStateTests, ReopenWith shuts the game down, decodes a save file, edits the record, encodes
 * it back and restarts; the tests then look at the mended state and at the warnings Watch
 * gathered. StartStepTests edits no files: it spoils one floor record in memory before Open and
 * checks that the steps after the failing one still ran. Both listen to the static event
 * Debug.LineLogged and must unsubscribe, or their handlers would go on hearing later tests.
 */
using Microsoft.Extensions.Logging;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Simulation;

/// <summary>Saved states that no play produces (a save cut at a last second, an edited file, a new table) reopened from the files.</summary>
public sealed class SavedStateTests : IDisposable
{
    readonly ScreensHost run = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so the list starts empty. Watch is attached
    /// in the constructor, after the fields are set up, so lines logged while ScreensHost is built
    /// are not counted.
    /// </summary>
    readonly List<string> warnings = new();

    public SavedStateTests() => Debug.LineLogged += Watch;

    public void Dispose()
    {
        Debug.LineLogged -= Watch;
        run.Dispose();
    }

    void Watch(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning) warnings.Add(line);
    }

    string RestaurantFile => Path.Combine(run.host.DataPath, "Restaurant1.rest");
    string DatabaseFile => Path.Combine(run.host.DataPath, DatabaseSO.FileName);

    /// <summary>
    /// Takes the record by ref, so that edits to a value type, or a whole new record, reach the
    /// variable that is encoded afterwards. Action&lt;T&gt; has no ref parameter.
    /// </summary>
    delegate void Edit<T>(ref T record);

    /// <summary>Quits, changes the saved files as an editor or another build would, and opens the game on them.</summary>
    void ReopenWith(Edit<ConfigurationSO.SaveData>? restaurant = null, Edit<DatabaseSO.SaveData>? database = null, TimeSpan away = default)
    {
        // The game has to stop before its files are touched: a running one could save over the
        // edit, and the record read here should be the last state it left.
        run.host.Engine.Shutdown();
        if (restaurant is not null)
        {
            var record = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(RestaurantFile));
            restaurant(ref record);
            File.WriteAllBytes(RestaurantFile, SaveRecordFormat.Encode(record));
        }
        if (database is not null)
        {
            var record = SaveRecordFormat.Decode<DatabaseSO.SaveData>(File.ReadAllBytes(DatabaseFile));
            database(ref record);
            File.WriteAllBytes(DatabaseFile, SaveRecordFormat.Encode(record));
        }
        run.host.Restart(away);
    }

    /// <summary>
    /// Looked up on each use, because a controller kept from before the restart would belong to the
    /// closed game.
    /// </summary>
    ManagerController CounterSlot => run.game.restaurantController.managerController;

    // Junior walking speed: a 120 s skill, a 600 s cooldown.
    [Theory]
    [InlineData(ManagerState.Boosting, 0, 10, ManagerState.Cooldown, 600)] // quit at the skill's last second
    [InlineData(ManagerState.Boosting, -3, null, ManagerState.Cooldown, 600)]
    [InlineData(ManagerState.Boosting, 0, 1000, ManagerState.Ready, 0)] // skill and cooldown both over while away
    [InlineData(ManagerState.Cooldown, 0, 10, ManagerState.Ready, 0)]
    [InlineData(ManagerState.Cooldown, -5, 10, ManagerState.Ready, 0)]
    [InlineData(ManagerState.Cooldown, 300, 10, ManagerState.Cooldown, 600 - 70)]
    public void A_saved_phase_with_nothing_left_resolves_as_one_that_ran_out(ManagerState saved, int remaining, int? startedSecondsAgo, ManagerState state, int left)
    {
        // Taken before the restart moves the clock by 60 s, so a stamp 10 s old is 70 s old on
        // reopening, and one 1000 s old is 1060 s, past the 120 + 600 = 720 s of skill and
        // cooldown together. A row without a stamp leaves lastActive empty and the clock where it
        // is.
        var start = run.host.Clock.Now;
        ReopenWith(restaurant: (ref ConfigurationSO.SaveData r) => r.ManagerProfiles.Add(new ManagerProfile
        {
            assign = true,
            location = Location.Restaurant,
            skill = ManagerSkill.WalkingSpeed,
            experience = Experience.Junior,
            state = saved,
            remainingTime = remaining,
            lastActive = startedSecondsAgo is { } ago ? LocalDateText.Print(start.AddSeconds(-ago)) : "",
        }), away: TimeSpan.FromSeconds(startedSecondsAgo is null ? 0 : 60));

        var profile = run.restaurant.ManagerProfiles[0];
        Assert.True(CounterSlot.hasManager);
        Assert.Equal(state, profile.state);
        // In the first row the stamp is only 70 s old, less than the 120 s skill, yet the saved 0
        // counts as run out and the full 600 s cooldown is left. In the last row 530 is the whole
        // cooldown less those 70 s, not the saved 300 less anything.
        Assert.Equal(left, profile.remainingTime);
        Assert.Equal(state == ManagerState.Ready, CounterSlot.activeButton!.activeSelf);

        // A cooldown runs down and the manager becomes ready, as after any skill.
        run.Advance(left + 2);
        // The two spare seconds carry a cooldown safely past its end, and let the rows that were
        // Ready at once show that they stay so.
        Assert.Equal(ManagerState.Ready, profile.state);
        Assert.True(CounterSlot.activeButton!.activeSelf);
    }

    /// <summary>
    /// The first row goes to 10 and not 5, since a mended barrier lies strictly above the floors. A
    /// saved barrier equal to the floor count, as with 5 and 5, is still valid and stays.
    /// </summary>
    [Theory]
    [InlineData(5, 3, BarrierState.Locked, 10)] // a barrier below the floor count
    [InlineData(3, 3, BarrierState.Locked, 5)] // a barrier off the step: no table entry for 3 floors
    [InlineData(2, 7, BarrierState.Unlocked, 5)]
    [InlineData(7, 25, BarrierState.Locked, 25)] // fits the table: kept
    [InlineData(5, 5, BarrierState.Locked, 5)]
    [InlineData(5, 200, BarrierState.Locked, 200)] // beyond the last floor: nothing to name
    public void A_barrier_record_that_names_no_barrier_moves_to_the_next_step_above_the_floors(int floors, int next, BarrierState state, int mended)
    {
        run.AddFloors(floors);
        // Enough money for the floors bought below, so that only the barrier can stop the
        // building.
        run.SetCash(1e30);
        run.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        ReopenWith(restaurant: (ref ConfigurationSO.SaveData r) =>
        {
            r.BarrierData.nextBarrierFloor = next;
            r.BarrierData.state = state;
        });

        Assert.Equal(mended, run.barrier.barrierData.nextBarrierFloor);
        // Checked both ways: a record that was moved must be reported, and one that was kept must
        // not.
        Assert.Equal(next != mended, warnings.Any(w => w.Contains("names no barrier", StringComparison.Ordinal)));
        Assert.DoesNotContain(warnings, w => w.Contains("failed", StringComparison.Ordinal));
        // Only the row with barrier 200 leaves here. The longest climb among the others, from 7
        // floors to 25, takes 18 purchases, within the 30 the loop allows.
        if (mended >= 30) return;

        // Building goes on up to the mended barrier, which then blocks with its works.
        if (state == BarrierState.Unlocked) run.Click(ScreensHost.BarrierPath + "Works/OpenButton");
        // The offer's own button, pressed without scrolling the building up to it.
        for (int i = 0; i < 30 && run.Shown(ScreensHost.BarrierPath + "Offer"); i++)
            run.barrier.UnlockKitchenWithCoin();
        Assert.Equal(mended, run.game.kitchenController.Count);
        Assert.True(run.Shown(ScreensHost.BarrierPath + "Works/Locked"));
    }

    [Fact]
    public void Negative_stocks_and_cash_load_as_zero_with_a_warning()
    {
        run.AddFloors(2);
        ReopenWith(
            restaurant: (ref ConfigurationSO.SaveData r) =>
            {
                r.KitchenDatas[1].cash = -50;
                // NaN compares false with everything, so a check for less than zero alone would
                // let it through.
                r.ElevatorData.cash = double.NaN;
            },
            database: (ref DatabaseSO.SaveData d) => d.cash = -100);

        Assert.Equal(0, run.game.kitchenController[1].kitchenData.cash);
        Assert.Equal(0, run.restaurant.ElevatorData.cash);
        Assert.Equal(0, run.database.cash);
        // The label gets its text when the canvases update, so a frame and an update come before
        // it is read.
        run.host.Frames(1);
        Canvas.ForceUpdateCanvases();
        Assert.Equal("0", run.TextAt(ObjectPaths.CashText));
        // One warning for each spoiled value: a floor's stock, the elevator's stock and the
        // wallet.
        Assert.Equal(3, warnings.Count(w => w.Contains("is set to 0", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-100.0)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_wallet_no_play_can_produce_loads_as_zero_with_a_warning_and_takes_gifts_again(double broken)
    {
        ReopenWith(database: (ref DatabaseSO.SaveData d) => { d.cash = broken; d.diamond = broken; });

        Assert.Equal((0.0, 0.0), (run.database.cash, run.database.diamond));
        Assert.Equal(2, warnings.Count(w => w.Contains("is set to 0", StringComparison.Ordinal)));
        Assert.Contains(warnings, w => w.Contains("diamond was", StringComparison.Ordinal));
        // NaN or infinity plus 25 would stay as it was, so the plain sums on the labels prove that
        // both balances really restarted from 0.
        run.game.SetDiamond(25);
        run.game.SetCash(40);
        run.host.Frames(1);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(("40", "25"), (run.TextAt(ObjectPaths.CashText), run.TextAt(ObjectPaths.DiamondText)));
    }
}

public sealed class StartStepTests
{
    [Fact]
    public void A_start_step_that_fails_is_logged_and_the_rest_of_the_start_goes_on()
    {
        using var restaurant = new RestaurantRun().WithFloors(1, 1, 1).TutorialFinished();
        // A floor record that cannot start: the floors above and every later step must start all the same.
        restaurant.restaurant.KitchenDatas[1] = null!;
        // The manager on floor 2 sits above the spoiled floor 1, and the elevator manager and the
        // boost show whether the start went on beyond the kitchens.
        restaurant.WithManager(Location.Kitchen, ManagerSkill.CookingSpeed, floor: 2);
        restaurant.WithManager(Location.Elevator, ManagerSkill.LoadingSpeed);
        restaurant.restaurant.BoostData.RemainingBoostCount = 600;
        // Null until the event fires, which tells a missed event from one that brought 0.
        double? cashRaised = null;
        var errors = new List<string>();
        void Watch(LogLevel level, string line)
        {
            if (level >= LogLevel.Error) errors.Add(line);
        }
        Debug.LineLogged += Watch;
        // Listens only while the scene opens; the finally detaches the handler even if Open
        // throws.
        try { restaurant.Open(); }
        finally { Debug.LineLogged -= Watch; }

        Assert.Contains(errors, w => w.Contains("Starting kitchen floor 1 failed", StringComparison.Ordinal));
        // The failed floor keeps its place in the list, so Floor(2) is still the third floor.
        Assert.Equal(3, restaurant.game.kitchenController.Count);
        Assert.True(restaurant.Floor(2).managerController.hasManager);
        Assert.True(restaurant.elevator.managerController.hasManager);
        Assert.True(restaurant.game.boostManager.boosting);
        Assert.Equal(restaurant.config.SharedSO.BoostConfig.boostIncomeEffective, restaurant.game.boostManager.totalEffective);
        // The affordability marks were drawn: the stations heard the cash.
        restaurant.game.onCashChange += cash => cashRaised = cash;
        // Adds nothing to the wallet, but must still raise onCashChange with the total and not
        // with the 0 passed in.
        restaurant.game.SetCash(0);
        Assert.Equal(restaurant.database.cash, cashRaised);
    }
}
