using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens;

/// <summary>A warning card belongs to the screen in front when it appears, and goes with it.</summary>
public sealed class WarningCardTests : IDisposable
{
    const string Card = "Overlay/Notification/WarningPopup";
    const string Map = ScreensHost.Popups + "MapPopup/Popup";
    const string Manager = ScreensHost.Popups + "ManagerPopup/Popup";
    const string Overview = ScreensHost.Popups + "OverviewPopup/Popup";

    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_warning_of_the_map_goes_with_the_map_and_never_shows_over_the_next_popup()
    {
        run.SetCash(0);
        run.Click("Canvas/BottomBar/MapButton");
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
        run.SetCash(1e9);
        run.Click(Manager + "/Panel/HireButton");
        run.Click(Manager + "/Panel/Assigned/ManagerItem/AssignedLayout/SellButton");
        run.Click(ScreensHost.Popups + "SellManagerPopup/Popup/Panel/SellHalfButton");
        run.Advance(0.5);
        // The card belongs to the manager popup, not to the sell dialog that closed as it appeared.
        Assert.True(run.Shown(Card));
        Assert.StartsWith("Manager sold", run.WarningText);
        // Nor does it sit on any of the popup's buttons, the close button of the tallest panel included.
        var card = run.host.Find<RectTransform>(Card).rect;
        foreach (var button in run.host.Find(Manager)!.GetComponentsInChildren<Button>())
        {
            var r = button.GetComponent<RectTransform>()!.rect;
            bool apart = r.x >= card.x + card.width || card.x >= r.x + r.width || r.y >= card.y + card.height || card.y >= r.y + r.height;
            Assert.True(apart, button.gameObject.path + " lies under the card");
        }

        run.host.PressBack();
        run.Advance(0.1);
        Assert.False(run.Shown(Card));
        run.Click("Canvas/BottomBar/OverviewButton");
        run.Advance(0.5);
        Assert.True(run.Shown(Overview));
        Assert.False(run.Shown(Card));
    }

    [Fact]
    public void A_warning_over_the_restaurant_goes_when_a_popup_opens()
    {
        run.notification.Warning(WarningType.NoAvailableVideo);
        run.Advance(0.2);
        Assert.True(run.Shown(Card));
        run.Click("Canvas/BottomBar/ShopButton");
        run.Advance(0.1);
        Assert.False(run.Shown(Card));
    }
}
