using Vell.Game.Tests.Screens.Access;
using Vell.Platform;
using Vell.Platform.Hosting;
using Vell.Platform.Services.Purchases;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// The keyboard-only first session through the real window: every key comes from the X server (XTest) into the
/// window's own key path. The day's reward, three floors, a manager, the shop's diamond pouch. The focus ring
/// is photographed at each step, and each picture is written as protanopia, deuteranopia and tritanopia see it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FocusNavigationWindowTests : IDisposable
{
    const ulong Tab = 0xFF09, Return = 0xFF0D, Escape = 0xFF1B, Space = 0x20;
    const string Pouch = ObjectPaths.Popups + "ShopPopup/Popup/Panel/Scroll/Viewport/Content/DiamondSection/Cards/DiamondPouch/PriceButton";
    const string Sheet = "Purchases/PurchaseStore/StoreCanvas/Page/Sheet/";

    readonly DisplayFixture display;
    readonly WindowGame run;
    readonly List<string> shots = [];

    public FocusNavigationWindowTests(DisplayFixture display)
    {
        this.display = display;
        run = new WindowGame(display);
        PurchaseStore.Settings = new PurchaseStoreSettings { ProcessingSeconds = 1f, Seed = 5 };
    }

    public void Dispose()
    {
        PurchaseStore.Settings = new PurchaseStoreSettings();
        run.Dispose();
    }

    GameManager Systems => WindowGame.Find("Systems").GetComponent<GameManager>()!;

    string? Focused => FocusNavigator.focused?.gameObject.path;

    void Keys(params ulong[] keysyms) => XPointer.FastKeyTaps(display.Window!, run.Engine, keysyms);

    // Game time passes as in the headless run, then a few frames are drawn.
    void Wait(double seconds)
    {
        for (double t = 0; t < seconds; t += GameDriver.FixedStep) run.Engine.Step(GameDriver.FixedStep);
        run.Draw(3);
    }

    void TabTo(string path, string? shot = null)
    {
        for (int i = 0; i < 80 && Focused != path; i++) Keys(Tab);
        Assert.Equal(path, Focused);
        run.Draw(6);
        Assert.True(EventSystem.CanClickNow(WindowGame.Find(path)), path + " should be scrolled into view");
        if (shot is not null)
        {
            run.Shot(shot);
            shots.Add(shot);
        }
        Keys(Return);
        Wait(0.6);
    }

    // With the ring showing, Escape first drops it (with none it would ask whether to quit); then Space starts the stations.
    void Round()
    {
        if (Focused is not null) Keys(Escape);
        Keys(Space);
        Wait(12);
    }

    [SkippableFact]
    public void A_keyboard_only_first_session_in_the_window_with_the_ring_in_every_picture()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        run.Boot();
        run.Assets.Channels.onDateRecieved.RaiseEvent(run.Clock.Now);
        run.Draw(60);
        double diamonds = Systems.model.Database.diamond, cash = Systems.model.Database.cash;
        TabTo(ObjectPaths.DailyReward, "focus-reward.png");
        Wait(3);
        Assert.True(Systems.model.Database.diamond > diamonds || Systems.model.Database.cash > cash, "the day's reward pays");

        TabTo(ObjectPaths.NewFloor, "focus-new-floor.png");
        var restaurant = Systems.model.Configuration.Restaurant;
        Assert.Single(Systems.model.Configuration.Restaurant.KitchenDatas);
        for (int i = 0; i < 3; i++) Round();
        TabTo("World/Floors/Floor0/Controls/ManagerSlot");
        TabTo(ObjectPaths.ManagerPanel + "HireButton", "focus-hire.png");
        TabTo(ObjectPaths.ManagerPanel + "CloseButton");
        Assert.True(Systems.kitchenController[0].managerController.hasManager);

        for (int floors = 1; floors < 3; floors++)
            for (int i = 0; i < 40 && Systems.model.Configuration.Restaurant.KitchenDatas.Count == floors; i++)
            {
                TabTo(ObjectPaths.NewFloor);
                if (WindowGame.Find(ObjectPaths.Warning).activeInHierarchy) Keys(Escape);
                if (Systems.model.Configuration.Restaurant.KitchenDatas.Count == floors) Round();
            }
        Assert.Equal(3, Systems.model.Configuration.Restaurant.KitchenDatas.Count);
        run.Shot("focus-three-floors.png");
        shots.Add("focus-three-floors.png");

        TabTo(ObjectPaths.ShopButton);
        diamonds = Systems.model.Database.diamond;
        TabTo(Pouch, "focus-shop-pouch.png");
        TabTo(Sheet + "BuyButton", "focus-store-sheet.png");
        Wait(1.5);
        Assert.True(Systems.model.Database.diamond > diamonds, "the pouch's diamonds arrive");

        // A press of the mouse takes over: the ring goes.
        Assert.NotNull(FocusNavigator.current);
        XPointer.Click(display.Window!, run.Engine, new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth() / 2f, Raylib_cs.Raylib.GetScreenHeight() / 2f));
        Assert.Null(FocusNavigator.current);

        foreach (var shot in shots)
            foreach (var (name, m) in ColourVision.Simulations.Skip(1))
                ContrastColourVisionWindowTests.WriteSimulated(Path.Combine(WindowGame.Shots, shot), name, m);
    }
}
