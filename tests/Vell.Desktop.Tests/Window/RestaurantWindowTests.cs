/*
 * Runs a BusyRestaurant in the shared test window and checks that its main screens and popups are
 * drawn: floors, barrier, boosts, offline income, inventory and daily reward. Each test brings the
 * game into a state by clicks, events or direct writes, lets frames pass for animations to run,
 * saves a picture and checks both the picture and the scene's objects. Window.Frame steps the game
 * and draws it, while engine.Step only steps it, which gets through long stretches of play
 * quickly. Each test builds and disposes its own restaurant, but the window stays for the next
 * one.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>The running restaurant in the window: several floors, seated managers, figures walking.</summary>
[Collection(WindowCollection.Name)]
public class RestaurantWindowTests
{
    readonly DisplayFixture display;
    /// <summary>
    /// The pictures stay here after the run, so a failed check can be looked at.
    /// </summary>
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public RestaurantWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void The_building_draws_floors_above_the_counter_with_a_seated_manager_and_walking_figures()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([14, 9, 5, 2]);
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 30; i++) Assert.True(window.Frame(run.engine));
        // Starts the work on floor 1 and seats the manager on floor 0; the checks at the end look
        // for that manager and for a chef of floor 0 on the move.
        EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor1/Controls/StartButton")!);
        EventSystem.ClickObject(SceneManager.Find("World/Floors/Floor0/Controls/ManagerSlot/ActiveButton")!);
        // Run until a sale's amount floats over the counter.
        var labels = SceneManager.Find("World/Counter/JumpCashPosition")!;
        // Steps without drawing for up to 40 seconds of play and stops at the first active label.
        // The 12 frames drawn after it take 0.2 seconds, short enough for the label to be still in
        // flight.
        for (int i = 0; i < 60 * 40 && !labels.Children.Any(c => c.activeSelf); i++) run.engine.Step(1f / 60f);
        for (int i = 0; i < 12; i++) Assert.True(window.Frame(run.engine));

        var path = Path.Combine(Shots, "restaurant.png");
        window.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
        // Window pixels are half canvas units: the top bar is tomato, the counter's room sits at the bottom.
        Assert.True(shot.Share(10, 5, 530, 80, Palette.tomato) > 0.3, "no top bar");
        var game = SceneManager.Find("Systems")!.GetComponent<GameManager>()!;
        Assert.True(game.kitchenController[0].managerController.targetManager!.activeSelf);
        Assert.Contains(game.kitchenController[0].transporterController, chef => !chef.isIdle);
        // Single also fails if more than one label was made, so this expects exactly one sale so
        // far.
        Assert.True(labels.Children.Single().activeSelf, "no sale label in flight");
    }

    [SkippableFact]
    public void The_barrier_draws_its_locked_running_and_finished_works()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        // Five floors reach the first barrier.
        using var run = new BusyRestaurant([20, 15, 10, 6, 3], cash: 5_000_000);
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        // The works' states are child objects under this path, Locked, Process and OpenButton, and
        // the test follows them in that order.
        var works = "World/Floors/Roof/Barrier/Works/";
        void Draw(int frames) { for (int i = 0; i < frames; i++) Assert.True(window.Frame(run.engine)); }
        // Saves the window under the given name and opens it as a picture, which the caller must
        // dispose.
        Screenshot Shot(string name)
        {
            var path = Path.Combine(Shots, name);
            window.SaveScreenshot(path);
            return new Screenshot(path);
        }

        Draw(30);
        Assert.True(SceneManager.Find(works + "Locked")!.activeInHierarchy);
        using (var locked = Shot("barrier-locked.png")) Assert.True(locked.DistinctColours() > 40, "the picture looks blank");

        EventSystem.ClickObject(SceneManager.Find(works + "Locked/StartButton")!);
        // 300 steps are 5 seconds, and the 12 frames add 0.2.
        for (int i = 0; i < 60 * 5; i++) run.engine.Step(1f / 60f);
        Draw(12);
        Assert.True(SceneManager.Find(works + "Process")!.activeInHierarchy);
        var barrier = SceneManager.Find("Systems")!.GetComponent<GameManager>()!.barrier!;
        // The bar runs down from full: after 5.2 of 300 seconds it stands near 1 - 5.2 / 300 =
        // 0.983. The upper bound shows that it has started to move, the lower one that it has not
        // run far.
        Assert.InRange(barrier.processFillBar.fillAmount, 0.9f, 0.999f);
        using (var running = Shot("barrier-running.png")) Assert.True(running.DistinctColours() > 40, "the picture looks blank");

        // The first barrier's works last five minutes of play.
        for (int i = 0; i < 60 * 310; i++) run.engine.Step(1f / 60f);
        Draw(12);
        Assert.True(SceneManager.Find(works + "OpenButton")!.activeInHierarchy);
        using (var done = Shot("barrier-done.png")) Assert.True(done.DistinctColours() > 40, "the picture looks blank");

        // Opening the finished works brings up the barrier's offer, which needs a few frames to
        // appear.
        EventSystem.ClickObject(SceneManager.Find(works + "OpenButton")!);
        Draw(6);
        Assert.True(SceneManager.Find("World/Floors/Roof/Barrier/Offer")!.activeInHierarchy);
    }

    [SkippableFact]
    public void The_boost_popup_draws_the_running_items_and_the_badge_its_multiplier()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([8, 4]);
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 10; i++) Assert.True(window.Frame(run.engine));
        var boost = SceneManager.Find("Systems")!.GetComponent<GameManager>()!.boostManager;
        // Both boosts last far longer than the 40 frames drawn, so neither runs out before the
        // picture.
        boost.AddBoostItem(new Boost { effective = 2, duration = 1800, remaining = 1800 });
        boost.AddBoostItem(new Boost { effective = 3, duration = 600, remaining = 600 });
        EventSystem.ClickObject(SceneManager.Find(ObjectPaths.BoostButton)!);
        for (int i = 0; i < 40; i++) Assert.True(window.Frame(run.engine));

        var path = Path.Combine(Shots, "boost-items.png");
        window.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
        // Running boosts add up: 2 and 3 make x5, where multiplying would give x6.
        Assert.Equal("x5", SceneManager.Find("PopupCanvas/BoostPopup/Popup/Panel/Running/Effective")!.GetComponent<Text>()!.text);
        Assert.True(SceneManager.Find("PopupCanvas/BoostPopup/Popup/Panel/Running/Items/Slot1")!.activeInHierarchy);
    }

    [SkippableFact]
    public void The_welcome_back_popup_and_the_busy_popup_draw_over_the_restaurant()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([8, 4]);
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 10; i++) Assert.True(window.Frame(run.engine));
        // As if the last save was three hours ago, with idle income.
        ref var restaurant = ref run.game.Config.Restaurants[0].Configuration.Restaurant;
        // The local is a ref, so these writes land in the restaurant's configuration itself. The
        // time is stored as text, hence the printing.
        restaurant.dateTime = LocalDateText.Print(run.clock.Now - TimeSpan.FromHours(3));
        restaurant.idleCash = 42;
        // Shown directly, because the game was launched before the save time was changed.
        SceneManager.Find("PopupCanvas/OfflinePopup")!.GetComponent<OfflinePopup>()!.Show();
        for (int i = 0; i < 40; i++) Assert.True(window.Frame(run.engine));
        Assert.True(SceneManager.Find("PopupCanvas/OfflinePopup/Popup")!.activeInHierarchy);
        // 42 a second over 3 hours of 3600 seconds gives 453600, put into the game's short form by
        // Convert.
        Assert.Equal(GameUtilities.Currencies.Convert(42 * 3 * 3600), SceneManager.Find("PopupCanvas/OfflinePopup/Popup/Panel/Plate/Amount")!.GetComponent<Text>()!.text);
        var path = Path.Combine(Shots, "offline.png");
        window.SaveScreenshot(path);
        using (var shot = new Screenshot(path)) Assert.True(shot.DistinctColours() > 40, "the picture looks blank");

        // The busy popup belongs to the overlay of the running game; built here over the restaurant alone.
        var channels = new GameChannels();
        // Built inactive, as a scene is built before it comes alive, so each binding is wired before it wakes.
        var overlay = PopupKit.Canvas("Overlay", ServicesBuilder.OverlayOrder);
        overlay.SetActive(false);
        OperationContinueBuilder.Build(overlay.transform, channels);
        overlay.SetActive(true);
        // Sent only once the overlay is awake and its bindings listen. The first event carries the
        // title and text, the second opens the popup.
        channels.operationContinueChannel.RaiseEvent(OperationTitle.Leaderboard, OperationText.RecievingLeaderboard);
        channels.onOperationContinueReq.RaiseEvent(true);
        for (int i = 0; i < 40; i++) Assert.True(window.Frame(run.engine));
        path = Path.Combine(Shots, "busy.png");
        window.SaveScreenshot(path);
        using (var shot = new Screenshot(path)) Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
        Assert.Equal("Leaderboard", SceneManager.Find("Overlay/OperationContinue/Popup/Panel/Header/Title")!.GetComponent<Text>()!.text);
    }

    [SkippableFact]
    public void The_inventory_draws_a_slot_for_each_kind_of_item_with_its_count()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([8, 4]);
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 10; i++) Assert.True(window.Frame(run.engine));
        var inventory = SceneManager.Find("PopupCanvas/InventoryPopup")!.GetComponent<Inventory>()!;
        // The four kinds differ in strength and duration, and each is added with its count before
        // the popup opens.
        inventory.Add(new Item { effective = 2, duration = 3600, itemCount = 3 });
        inventory.Add(new Item { effective = 3, duration = 1800, itemCount = 1 });
        inventory.Add(new Item { effective = 5, duration = 900, itemCount = 12 });
        inventory.Add(new Item { effective = 10, duration = 300, itemCount = 2 });
        EventSystem.ClickObject(SceneManager.Find(ObjectPaths.InventoryButton)!);
        for (int i = 0; i < 40; i++) Assert.True(window.Frame(run.engine));

        var path = Path.Combine(Shots, "inventory.png");
        window.SaveScreenshot(path);
        using var shot = new Screenshot(path);
        Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
        var content = "PopupCanvas/InventoryPopup/Popup/Panel/Items/Viewport/Content/";
        // A slot's name is made of the item's strength and duration, x5 and 900 here. The 12 items
        // of that kind share one slot and show as a count.
        Assert.Equal("Qty: 12", SceneManager.Find(content + "Slot_x5_900/CountTag/Count")!.GetComponent<Text>()!.text);
        Assert.False(SceneManager.Find("PopupCanvas/InventoryPopup/Popup/Panel/Items/Empty")!.activeSelf);
    }

    [SkippableFact]
    public void The_daily_reward_draws_its_offer_schedule_and_no_connection_panel()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var run = new BusyRestaurant([8, 4]);
        var window = display.Window!;
        window.fixedFrameTime = 1f / 60f;
        void Draw(int frames) { for (int i = 0; i < frames; i++) Assert.True(window.Frame(run.engine)); }
        Screenshot Shot(string name)
        {
            var path = Path.Combine(Shots, name);
            window.SaveScreenshot(path);
            return new Screenshot(path);
        }
        var holder = "PopupCanvas/RewardPopup/";
        // Raising this channel by hand plays the answer of the time service, so days can pass
        // without moving the clock.
        var dates = run.game.Channels.onDateRecieved;
        Draw(10);

        // The first date makes the offer pop up without a click. Taking the reward and drawing 60
        // frames lets the popup close before the next day comes.
        dates.RaiseEvent(new DateTime(2026, 3, 14, 9, 0, 0));
        Draw(80);
        Assert.True(SceneManager.Find(holder + "Popup")!.activeInHierarchy);
        using (var offer = Shot("daily-reward.png")) Assert.True(offer.DistinctColours() > 40, "the picture looks blank");
        EventSystem.ClickObject(SceneManager.Find(holder + "Popup/Panel/GetRewardButton")!);
        Draw(60);

        // The next calendar day, 28 hours after the first, offers the second reward, in diamonds.
        dates.RaiseEvent(new DateTime(2026, 3, 15, 13, 0, 0));
        Draw(80);
        using (var diamonds = Shot("daily-reward-diamonds.png")) Assert.True(diamonds.DistinctColours() > 40, "the picture looks blank");
        EventSystem.ClickObject(SceneManager.Find(holder + "Popup/Panel/GetRewardButton")!);
        Draw(60);

        EventSystem.ClickObject(SceneManager.Find(ObjectPaths.DailyRewardButton)!);
        Draw(40);
        // With two rewards taken, Day1 carries its line and Day2 does not yet.
        Assert.True(SceneManager.Find(holder + "DailyRewardInfo/Panel/Days/Day1/OverLine")!.activeInHierarchy);
        Assert.False(SceneManager.Find(holder + "DailyRewardInfo/Panel/Days/Day2/OverLine")!.activeInHierarchy);
        using (var schedule = Shot("daily-schedule.png")) Assert.True(schedule.DistinctColours() > 40, "the picture looks blank");
        // Closed before the third date, so the schedule does not lie over the next offer.
        EventSystem.ClickObject(SceneManager.Find(holder + "DailyRewardInfo/Panel/CloseButton")!);

        dates.RaiseEvent(new DateTime(2026, 3, 16, 13, 0, 0));
        Draw(80);
        using (var boost = Shot("daily-reward-boost.png")) Assert.True(boost.DistinctColours() > 40, "the picture looks blank");
        EventSystem.ClickObject(SceneManager.Find(holder + "Popup/Panel/GetRewardButton")!);
        // The item's picture flies to the inventory button.
        Draw(8);
        using (var flight = Shot("daily-reward-boost-flight.png")) Assert.True(flight.DistinctColours() > 40, "the picture looks blank");
        Draw(60);
        // Checked after 60 more frames, when the flight is over: the boost is the only kind of
        // item held, and there is one of it.
        Assert.Equal(1, Assert.Single(run.game.Config.Database.item).itemCount);

        // DateTime.MinValue stands for no date received, so the connection panel comes up instead
        // of an offer.
        dates.RaiseEvent(DateTime.MinValue);
        Draw(80);
        Assert.True(SceneManager.Find(holder + "ConnectionFailed")!.activeInHierarchy);
        using (var failed = Shot("daily-no-connection.png")) Assert.True(failed.DistinctColours() > 20, "the picture looks blank");
    }
}
