using System.Numerics;
using Vell.Data;
using Vell.Desktop.Hosting;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Hosting;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// Every list of the game scrolls as a player's mouse and keyboard move it, through the X server's own input:
/// the wheel anywhere over it, a drag that glides on when let go, the page keys, Home and End while its popup is
/// on top; and a script's <c>scroll N</c> reaches the foot of the shop.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ListScrollTests(DisplayFixture display)
{
    const ulong PageDown = 0xFF56, Home = 0xFF50, End = 0xFF57;

    WindowHost Window => display.Window!;

    public static TheoryData<string, string[], string> Lists => new()
    {
        // the list, what is clicked to show it, its scroll view
        { "shop", [ObjectPaths.ShopButton], "PopupCanvas/ShopPopup/Popup/Panel/Scroll" },
        { "overview", [ObjectPaths.OverviewButton], ObjectPaths.OverviewPanel + "List" },
        { "inventory", [ObjectPaths.InventoryButton], "PopupCanvas/InventoryPopup/Popup/Panel/Items" },
        { "countries", [ObjectPaths.SettingsButton, ObjectPaths.SettingsPanel + "SignInButton", "Canvas/SignInPopup/Popup/Panel/CountryButton"],
            "Canvas/CountryDropdownPopup/Popup/Panel/Countries" },
    };

    // A restaurant of 30 managed floors with a dozen kinds of boost item, so that every list runs past its view.
    static void Seed(GameAssets assets)
    {
        WindowBench.Seed(assets);
        for (int i = 0; i < 12; i++) assets.Config.Database.item.Add(new Item { effective = 2 + i % 3, duration = 10 * (1 + i), itemCount = 1 });
    }

    [SkippableTheory]
    [MemberData(nameof(Lists))]
    public void A_list_scrolls_by_the_wheel_anywhere_over_it_by_a_flick_that_glides_and_by_the_keys(string name, string[] open, string scrollPath)
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var game = new WindowGame(display);
        game.Boot(Seed);
        // Signing in asks for the network, which the test's date check leaves unknown.
        DateAndConnectionController.ThereIsConnection = true;
        foreach (var step in open)
        {
            WindowGame.Click(step);
            game.Draw(40);
        }
        var scroll = WindowGame.Find(scrollPath).GetComponent<ScrollRect>()!;
        Assert.True(scroll.isActiveAndEnabled, name + " is not shown");
        float max = scroll.maxOffset.Y;
        Assert.True(max > 200, $"the {name} list has nothing to scroll ({max})");
        var box = scroll.rectTransform.rect;

        // The wheel over the list's left margin, where no button is: it moves the list all the same.
        var margin = Window.CanvasToScreen(new Vector2(box.x + 14, box.center.Y));
        XPointer.Wheel(Window, game.Engine, margin, 2);
        Assert.True(scroll.scrollOffset.Y > 100, $"the wheel beside the {name} list's buttons did not move it");
        XPointer.Wheel(Window, game.Engine, margin, -5);
        Assert.Equal(0, scroll.scrollOffset.Y);

        // A flick upwards drags the list and, let go at speed, it glides on by itself.
        XPointer.Flick(Window, game.Engine, Window.CanvasToScreen(new Vector2(box.center.X, box.y + box.height * 0.7f)),
            Window.CanvasToScreen(new Vector2(box.center.X, box.y + box.height * 0.45f)), moves: 4);
        float letGo = scroll.scrollOffset.Y;
        Assert.True(letGo > 50, $"the drag did not move the {name} list");
        game.Draw(20);
        Assert.True(scroll.scrollOffset.Y > letGo + 20, $"the {name} list did not glide on after the flick ({letGo} -> {scroll.scrollOffset.Y})");

        // The keys, on the real keyboard: Home, a page down, End.
        XPointer.FastKeyTaps(Window, game.Engine, Home);
        Assert.Equal(0, scroll.scrollOffset.Y);
        XPointer.FastKeyTaps(Window, game.Engine, PageDown);
        Assert.InRange(scroll.scrollOffset.Y, Math.Min(max, box.height * 0.5f / scroll.rectTransform.lossyScale.Y), max);
        XPointer.FastKeyTaps(Window, game.Engine, End);
        Assert.Equal(max, scroll.scrollOffset.Y, 0.5f);
        game.Shot($"list-{name}-end.png");
    }

    [SkippableFact]
    public void A_script_scrolls_the_shop_to_its_foot_and_presses_restore_purchases()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        using var game = new WindowGame(display);
        game.Boot(Seed);
        var driver = new GameDriver(game.Engine);
        var script = new ScriptRunner($"click {ObjectPaths.ShopButton}\nwait 1\nscroll 40\nclick {ObjectPaths.Popups}ShopPopup/Popup/Panel/Scroll/Viewport/Content/RestoreRow/RestoreButton\nwait 1\n",
            driver, null);
        for (int i = 0; i < 600 && !script.finished; i++)
        {
            script.BeforeFrame();
            game.Draw(1);
        }
        Assert.True(script.finished, "the script did not finish");
        var scroll = WindowGame.Find(ObjectPaths.Popups + "ShopPopup/Popup/Panel/Scroll").GetComponent<ScrollRect>()!;
        Assert.Equal(scroll.maxOffset.Y, scroll.scrollOffset.Y, 0.5f);
        game.Shot("shop-foot.png");
    }
}
