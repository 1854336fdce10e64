/*
 * Checks the overview popup, which lists every station with its manager and can start their skills
 * together, against a game booted by ScreensHost. One test opens the popup by its button with no
 * managers hired. The other hires managers through ManagerPopup, spends one skill early and
 * presses the popup's button for all. Game time moves by Advance alone, so a test steps it between
 * opening the popup and pressing inside it.
 */
namespace Vell.Game.Tests.Screens;

public sealed class OverviewTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Panel = ScreensHost.Popups + "OverviewPopup/Popup/Panel/";

    OverviewPopup overview => run.host.Find<OverviewPopup>(ScreensHost.Popups + "OverviewPopup");

    [Fact]
    public void Without_managers_every_station_is_listed_unassigned_with_the_total_and_a_disabled_button()
    {
        run.AddFloors(2);
        run.Click(ObjectPaths.OverviewButton);
        run.Advance(0.2);
        // Two floors give four rows: one per floor and two for stations that need no floor, the
        // elevator being row 0.
        Assert.Equal(4, overview.overviewItem.Count);
        Assert.All(overview.overviewItem, row => Assert.True(row.unassignLayout.activeSelf));
        double total = run.game.kitchenController.Sum(f => f.kitchenProperties.totalExtraction);
        Assert.Equal(GameUtilities.Currencies.Convert(total) + "/s", run.TextAt(Panel + "TotalOutput"));
        Assert.Equal(PopupKit.DisableSprite, overview.activateButton.sprite);
        Assert.Equal("Elevator · Lv. 1", overview.overviewItem[0].title.StringReference.GetLocalizedString());
    }

    [Fact]
    public void Activate_all_starts_every_ready_skill_and_leaves_the_others()
    {
        run.AddFloors(2);
        var manager = run.host.Find<ManagerPopup>(ScreensHost.Popups + "ManagerPopup");
        run.SetCash(1e9);
        for (int floor = 0; floor < 2; floor++)
        {
            manager.Show(run.game.kitchenController[floor]);
            manager.HireManager(false);
            manager.Close();
        }
        manager.Show(run.game.elevator);
        manager.HireManager(false);
        manager.Close();
        // Held before the skill starts, so the last assertions look at this same profile.
        var elevatorManager = run.game.elevator.managerController.managerProfile!;
        // The elevator is already boosting when the popup opens, so it is the one station that is
        // not ready; it must still be boosting afterwards.
        run.game.elevator.managerController.ManagerActivate();

        overview.Show();
        Assert.Equal(PopupKit.EnableSprite, overview.activateButton.sprite);
        run.Advance(0.2);
        run.Click(Panel + "ActivateAllButton");
        Assert.All(run.game.kitchenController, f => Assert.Equal(ManagerState.Boosting, f.managerController.managerProfile!.state));
        Assert.Equal(ManagerState.Boosting, elevatorManager.state);
        // With every skill running there is nothing left to start, so the button goes back to its
        // disabled sprite.
        Assert.Equal(PopupKit.DisableSprite, overview.activateButton.sprite);
    }
}
