/*
 * Plays the hosted game by clicks, back presses and advanced time, then checks whether the warning
 * card is shown along with the popup that owns it. Three tests follow the card through play,
 * advancing time after the last input and before they assert. The fourth plays nothing and
 * compares the card's rectangle with those of the popups' buttons. xUnit builds a new instance for
 * each test, so none inherits cash, popups or a card from another.
 */
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens;

/// <summary>A warning card belongs to the screen in front when it appears, and goes with it.</summary>
public sealed class WarningCardTests : IDisposable
{
    const string Card = ObjectPaths.Warning;
    const string Map = ScreensHost.Popups + "MapPopup/Popup";
    const string Manager = ScreensHost.Popups + "ManagerPopup/Popup";
    const string Overview = ScreensHost.Popups + "OverviewPopup/Popup";

    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_warning_of_the_map_goes_with_the_map_and_never_shows_over_the_next_popup()
    {
        // With no cash the restaurant clicked below cannot be paid for, which is what raises the
        // "You need" warning.
        run.SetCash(0);
        run.Click(ObjectPaths.MapButton);
        run.Click(Map + "/Panel/Restaurants/Restaurant2");
        run.Advance(0.2);
        Assert.True(run.Shown(Card));
        Assert.StartsWith("You need", run.WarningText);

        run.Click(Map + "/Panel/CloseButton");
        run.Advance(0.1);
        Assert.False(run.Shown(Card));
        run.Click("World/Counter/Controls/ManagerSlot");
        run.Advance(0.5);
        Assert.True(run.Shown(Manager));
        Assert.False(run.Shown(Card));
    }

    [Fact]
    public void The_sold_card_stays_over_the_manager_popup_and_goes_when_it_closes()
    {
        run.Click("World/Counter/Controls/ManagerSlot");
        // The cash must be there before the hire, since the sale further down needs a hired
        // manager.
        run.SetCash(1e9);
        run.Click(Manager + "/Panel/HireButton");
        run.Click(Manager + "/Panel/Assigned/ManagerItem/AssignedLayout/SellButton");
        run.Click(ScreensHost.Popups + "SellManagerPopup/Popup/Panel/SellHalfButton");
        run.Advance(0.5);
        // The card belongs to the manager popup, not to the sell dialog that closed as it appeared.
        Assert.True(run.Shown(Card));
        Assert.StartsWith("Manager sold", run.WarningText);

        // The back key takes the card first, then the popup.
        run.host.PressBack();
        run.Advance(0.1);
        Assert.False(run.Shown(Card));
        Assert.True(run.Shown(Manager));
        run.host.PressBack();
        run.Advance(0.1);
        Assert.False(run.Shown(Manager));
        Assert.False(run.Shown(Card));
        // Opening a different popup shows that the dismissed card does not come back with the next
        // screen.
        run.Click(ObjectPaths.OverviewButton);
        run.Advance(0.5);
        Assert.True(run.Shown(Overview));
        Assert.False(run.Shown(Card));
    }

    [Fact]
    public void A_warning_over_the_restaurant_goes_when_a_popup_opens()
    {
        // Raised directly with no popup opened, so the card starts over the restaurant itself.
        run.notification.Warning(WarningType.NoAvailableVideo);
        run.Advance(0.2);
        Assert.True(run.Shown(Card));
        run.Click(ObjectPaths.ShopButton);
        run.Advance(0.1);
        Assert.False(run.Shown(Card));
    }

    [Fact]
    public void The_card_lies_clear_of_every_button_of_every_popup()
    {
        var card = run.host.Find<RectTransform>(Card).rect;
        // Closed popups are inactive, so they are searched too and none has to be opened.
        var popups = new[] { "PopupCanvas", "Canvas" }.SelectMany(c => run.host.Find(c)!.GetComponentsInChildren<PopupLayer>(includeInactive: true));
        int checkedButtons = 0;
        foreach (var popup in popups)
            foreach (var button in popup.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            {
                // Rows of a scrolling list pass under the header only where the list's view clips them.
                if (Ancestors(button.gameObject).Any(a => a.GetComponent<ScrollRect>() is not null)) continue;
                var r = button.GetComponent<RectTransform>()!.rect;
                // One separated axis is enough, and touching edges count as apart: with a card
                // from x 100 to 300, a button starting at 300 passes, while one at 299 needs
                // vertical clearance.
                bool apart = r.x >= card.x + card.width || card.x >= r.x + r.width || r.y >= card.y + card.height || card.y >= r.y + r.height;
                Assert.True(apart, button.gameObject.path + " lies under the card");
                checkedButtons++;
            }
        // Without this floor the test would pass even if the search found no buttons; 50 fails, 51
        // passes.
        Assert.True(checkedButtons > 50);
    }

    /// <summary>
    /// Walks from the parent up to the root, leaving out the object itself.
    /// </summary>
    static IEnumerable<GameObject> Ancestors(GameObject o)
    {
        for (var t = o.transform.parent; t is not null; t = t.parent) yield return t.gameObject;
    }
}
