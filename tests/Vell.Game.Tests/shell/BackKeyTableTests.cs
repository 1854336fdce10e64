/*
 * Checks that the back key closes stacked popups from the top down and asks to quit once none is
 * left. Each Layer pairs an opening action with the path of the object that is visible while it is
 * open, and Stacks lists layers from bottom to top. The theory hands its host and one stack to
 * BackKeyWalk.Walk, which opens the layers in order and then presses the key down through them. A
 * separate test follows the money paid out when the welcome-back popup closes. The layers are
 * static and shared by the cases, so their actions must work only on the host passed to them.
 */
using System.Numerics;
using Vell.Game.Tests.Hosting;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Shell;

/// <summary>
/// Every popup, and every stack of popups, in a freshly started game: each press of the back key closes only the
/// one on top, and only with nothing left open does it ask to quit. The question itself goes with the next press.
/// </summary>
public sealed class BackKeyTableTests : IDisposable
{
    const string P = ScreensHost.Popups;
    const string Confirm = ObjectPaths.Confirm;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so one stack's popups, cash and
    /// floors cannot carry over into the next.
    /// </summary>
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    /// <summary>One popup of a stack: how the player gets it open, and the object shown while it is.</summary>
    public sealed record Layer(string name, string shown, Action<ScreensHost> open)
    {
        /// <summary>
        /// Replaces the record's generated text, which would also print the path and the delegate,
        /// so a layer reads as its bare name.
        /// </summary>
        public override string ToString() => name;
    }

    public static Layer Tap(string name, string shown, string button) => new(name, shown, run => run.Click(button));

    public static readonly Layer Settings = Tap("settings", ObjectPaths.Settings, ObjectPaths.SettingsButton);
    static readonly Layer Display = Tap("display", ObjectPaths.Display, ObjectPaths.DisplayButton);
    static readonly Layer Map = Tap("map", P + "MapPopup/Popup", ObjectPaths.MapButton);
    static readonly Layer Shop = Tap("shop", P + "ShopPopup/Popup", ObjectPaths.ShopButton);
    static readonly Layer Inventory = Tap("inventory", P + "InventoryPopup/Popup", ObjectPaths.InventoryButton);
    static readonly Layer Overview = Tap("overview", P + "OverviewPopup/Popup", ObjectPaths.OverviewButton);
    static readonly Layer FreeDiamonds = Tap("free diamonds", P + "FreeDiamondsPopup/Popup", ObjectPaths.FreeDiamondsButton);
    static readonly Layer Schedule = Tap("reward schedule", P + "RewardPopup/DailyRewardInfo", ObjectPaths.DailyRewardButton);
    public static readonly Layer Profile = Tap("profile", ObjectPaths.Profile, ObjectPaths.ProfileButton);
    static readonly Layer Statistics = Tap("statistics", ObjectPaths.Statistics, ObjectPaths.StatisticsButton);
    static readonly Layer Boost = Tap("boost", P + "BoostPopup/Popup", ObjectPaths.BoostButton);
    static readonly Layer Elevator = Tap("elevator upgrade", P + "ElevatorPopup/Popup", "World/Elevator/Controls/UpgradeButton");
    static readonly Layer Counter = Tap("counter upgrade", P + "RestaurantPopup/Popup", "World/Counter/Controls/UpgradeButton");

    /// <summary>
    /// The upgrade button belongs to a floor, so a floor has to be added before Floor0 can be
    /// clicked.
    /// </summary>
    static readonly Layer Kitchen = new("kitchen upgrade", P + "KitchenPopup/Popup", run =>
    {
        run.AddFloors(1);
        run.Click("World/Floors/Floor0/Controls/UpgradeButton");
    });

    /// <summary>
    /// Hires as well as opens: the cash must be there before the hire button is clicked, and the
    /// popup has to stay open afterwards. The hired manager is what the sell dialog needs.
    /// </summary>
    static readonly Layer Manager = new("manager", P + "ManagerPopup/Popup", run =>
    {
        run.Click("World/Counter/Controls/ManagerSlot");
        run.SetCash(1e9);
        run.Click(P + "ManagerPopup/Popup/Panel/HireButton");
    });

    /// <summary>
    /// Works only on top of Manager, because the button sits on the assigned manager's item inside
    /// that popup.
    /// </summary>
    static readonly Layer Sell = Tap("sell dialog", P + "SellManagerPopup/Popup", P + "ManagerPopup/Popup/Panel/Assigned/ManagerItem/AssignedLayout/SellButton");

    /// <summary>
    /// Needs the map open beneath it. The question uses the shared Confirm object, the same one
    /// that asks to quit.
    /// </summary>
    static readonly Layer BuyRestaurant = new("buy-restaurant question", Confirm, run =>
    {
        run.SetCash(1e12);
        run.Click(P + "MapPopup/Popup/Panel/Restaurants/Restaurant2");
    });

    /// <summary>
    /// Needs the shop open beneath it, and enough diamonds set before the price is clicked.
    /// </summary>
    static readonly Layer BuyWithDiamonds = new("buy-for-diamonds question", Confirm, run =>
    {
        run.SetDiamonds(5000);
        var card = P + "ShopPopup/Popup/Panel/Scroll/Viewport/Content/CoinSection/Cards/" + run.host.Assets.Config.Shop.coins[0].name + "/PriceButton";
        var scroll = run.host.Find<ScrollRect>(P + "ShopPopup/Popup/Panel/Scroll");
        // Scrolls by the vertical distance between the two centres, so the price button lands
        // mid-view where a click can reach it. With the view centred at 500 and the button at 200,
        // the amount is 300.
        scroll.ScrollBy(new Vector2(0f, scroll.rectTransform.rect.center.Y - run.host.Find<RectTransform>(card).rect.center.Y));
        // Gives the scroll a moment to take effect before the click looks for the button.
        run.Advance(0.1);
        run.Click(card);
    });

    /// <summary>
    /// The popup is driven by the answer to a date request: a real date shows the reward, while
    /// DateTime.MinValue, used by the next layer, shows the connection panel.
    /// </summary>
    static readonly Layer DailyReward = new("daily reward", P + "RewardPopup/Popup",
        run => run.host.Assets.Channels.onDateRecieved.RaiseEvent(GameHost.DefaultStart));

    static readonly Layer NoConnection = new("no-connection panel", P + "RewardPopup/ConnectionFailed",
        run => run.host.Assets.Channels.onDateRecieved.RaiseEvent(DateTime.MinValue));

    static readonly Layer RatingPrompt = new("rating prompt", P + "RatingPopup/Popup",
        run => run.host.Find<Rating>(P + "RatingPopup").Show(true));

    /// <summary>
    /// The idle income has to be set before the restart, since the popup reports what was earned
    /// over the three hours away.
    /// </summary>
    static readonly Layer WelcomeBack = new("welcome back", P + "OfflinePopup/Popup", run =>
    {
        run.restaurant.idleCash = 42;
        run.host.Restart(TimeSpan.FromHours(3));
    });

    /// <summary>
    /// Order matters within a stack: index 0 is opened first and closed last, and an upper layer
    /// may depend on what the lower one set up. As a property, this is read only after the static
    /// layers above have been initialised.
    /// </summary>
    public static TheoryData<Layer[]> Stacks => new()
    {
        new[] { Settings }, new[] { Map }, new[] { Shop }, new[] { Inventory }, new[] { Overview }, new[] { FreeDiamonds },
        new[] { Schedule }, new[] { Profile }, new[] { Statistics }, new[] { Boost }, new[] { Kitchen }, new[] { Elevator }, new[] { Counter },
        new[] { Manager }, new[] { DailyReward }, new[] { NoConnection }, new[] { RatingPrompt }, new[] { WelcomeBack },
        new[] { Manager, Sell }, new[] { Settings, Display }, new[] { Map, BuyRestaurant }, new[] { Shop, BuyWithDiamonds },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Each_press_closes_the_topmost_popup_and_only_then_asks_to_quit(Layer[] stack) => BackKeyWalk.Walk(run, stack);

    [Fact]
    public void The_welcome_back_income_is_collected_once_by_the_back_key()
    {
        WelcomeBack.open(run);
        run.Advance(0.5);
        // Read while the popup is still open, so the later difference contains the collected
        // income.
        double cash = run.database.cash;
        double gain = run.host.Find<OfflinePopup>(P + "OfflinePopup").offlineCashGain;
        // 42 a second over 3 hours of 3600 seconds gives 453,600.
        Assert.Equal(42.0 * 3 * 3600, gain);
        // Two presses with no time between them: the second must not collect again. A double
        // payment would add another 453,600, far outside the margin of 20 below.
        run.host.PressBack();
        run.host.PressBack();
        run.Advance(5);
        Assert.InRange(run.database.cash - cash, gain - 20, gain + 20);
    }
}

/// <summary>The walk down a stack of popups that both back-key tables take.</summary>
public static class BackKeyWalk
{
    const string Confirm = ObjectPaths.Confirm;

    /// <summary>Opens the stack as the player would, then presses the back key down through it and once more.</summary>
    public static void Walk(ScreensHost run, BackKeyTableTests.Layer[] stack)
    {
        foreach (var layer in stack)
        {
            layer.open(run);
            // Lets the popup finish appearing before it is checked and before the next layer
            // clicks on something inside it.
            run.Advance(1.5);
            Assert.True(run.Shown(layer.shown), layer.name + " did not open");
        }

        // Goes from the last opened to the first. For Map with BuyRestaurant on top, the first
        // press must hide the question and leave the map, and the second must hide the map.
        for (int top = stack.Length - 1; top >= 0; top--)
        {
            run.host.PressBack();
            run.Advance(0.5);
            Assert.False(run.Shown(stack[top].shown), "the back key left the " + stack[top].name + " open");
            for (int below = 0; below < top; below++)
                Assert.True(run.Shown(stack[below].shown), $"closing the {stack[top].name} also closed the {stack[below].name}");
            // A purchase question is the Confirm object itself, and its disappearance was checked
            // above. For other layers, a visible Confirm would mean that the same press also asked
            // to quit.
            if (stack[top].shown != Confirm) Assert.False(run.Shown(Confirm), $"closing the {stack[top].name} asked to quit");
        }
        // Catches a popup that is hidden on screen but still registered as open, which would
        // swallow the next press.
        Assert.Empty(OpenPopups.All);

        run.host.PressBack();
        run.Advance(0.5);
        Assert.True(run.Shown(Confirm), "with nothing open the back key should ask to quit");
        // The quit question obeys the same key, and dismissing it must count as a no, so
        // quitRequested stays false.
        run.host.PressBack();
        run.Advance(0.5);
        Assert.False(run.Shown(Confirm));
        Assert.False(Application.quitRequested);
    }
}
