/*
 * Covers hiring, seating, moving, activating and selling kitchen managers through the manager
 * popup and the sale popup that opens from it. Each test first adds floors, then opens the popup
 * for one station, because the hire button and the item rows belong to the station being shown.
 * Results are read from three places that must agree: the station's ManagerController, the
 * restaurant's list of profiles and the texts on screen.
 */
namespace Vell.Game.Tests.Screens;

public sealed class ManagerPopupTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Panel = ScreensHost.Popups + "ManagerPopup/Popup/Panel/";
    const string Working = Panel + "Assigned/ManagerItem/";
    const string Sell = ScreensHost.Popups + "SellManagerPopup/Popup/Panel/";

    ManagerPopup popup => run.host.Find<ManagerPopup>(ScreensHost.Popups + "ManagerPopup");
    ManagerController Slot(int floor) => run.game.kitchenController[floor].managerController;
    List<ManagerProfile> profiles => run.restaurant.ManagerProfiles;

    /// <summary>
    /// Opens the popup by a direct call instead of a click in the world, then lets 0.2 s pass
    /// before a test presses its buttons.
    /// </summary>
    void OpenFloor(int floor)
    {
        popup.Show(run.game.kitchenController[floor]);
        run.Advance(0.2);
    }

    /// <summary>
    /// Needs the popup open for a station. Cash is set afresh before each hire, so the rising price
    /// does not stop the second one.
    /// </summary>
    void Hire()
    {
        run.SetCash(1e9);
        run.Click(Panel + "HireButton");
    }

    [Fact]
    public void The_first_hire_goes_to_work_the_second_waits_and_each_hire_raises_the_price()
    {
        run.AddFloors(1);
        run.Click("World/Floors/Floor0/Controls/ManagerSlot");
        run.Advance(0.2);
        // The price depends on how many were hired before: 0 gives the price of the first hire,
        // and after it the button must show the price for 1.
        Assert.Equal(GameUtilities.Currencies.Convert(run.formulas.GetManagerPrice(0, Location.Kitchen)), run.TextAt(Panel + "HireButton/Price"));
        Hire();
        Assert.True(Slot(0).hasManager);
        Assert.True(run.Shown(Working));
        Assert.Equal(GameUtilities.Currencies.Convert(run.formulas.GetManagerPrice(1, Location.Kitchen)), run.TextAt(Panel + "HireButton/Price"));

        Hire();
        Assert.Equal(2, profiles.Count);
        Assert.False(profiles[1].assign);
        Assert.True(run.Shown(Panel + "Waiting/Viewport/Content/ManagerItem"));
        Assert.Equal(2, run.restaurant.KitchenRecruitment);
    }

    [Fact]
    public void Assigning_a_waiting_manager_swaps_the_two()
    {
        run.AddFloors(1);
        OpenFloor(0);
        Hire();
        Hire();
        var first = profiles[0];
        var second = profiles[1];
        // The first manager is boosting when he is swapped out, so the test also shows that
        // leaving the seat ends the boost and puts him in Cooldown.
        Slot(0).ManagerActivate();
        run.Click(Panel + "Waiting/Viewport/Content/ManagerItem/UnassignLayout/AssignButton");
        Assert.Same(second, Slot(0).managerProfile);
        Assert.True(second.assign);
        Assert.False(first.assign);
        Assert.Equal(ManagerState.Cooldown, first.state);
    }

    [Fact]
    public void A_kitchen_manager_moved_between_floors_works_and_activates_on_the_new_floor()
    {
        run.AddFloors(2);
        OpenFloor(0);
        Hire();
        var manager = profiles[0];
        // Unassigning keeps the profile and moves it to the waiting list, from where the popup of
        // floor 1 can seat the same object.
        run.Click(Working + "AssignedLayout/UnassignButton");
        Assert.False(Slot(0).hasManager);
        popup.Close();

        OpenFloor(1);
        run.Click(Panel + "Waiting/Viewport/Content/ManagerItem/UnassignLayout/AssignButton");
        Assert.Equal(1, manager.kitchenFloor);
        Assert.Same(manager, Slot(1).managerProfile);
        run.Click(Working + "AssignedLayout/ActivateButton");
        Assert.Equal(ManagerState.Boosting, manager.state);
        Assert.False(Slot(0).hasManager);
    }

    [Theory]
    [InlineData(1001, false, 500)]
    [InlineData(1001, true, 1001)]
    [InlineData(0, false, 0)]
    public void Selling_pays_back_half_or_after_a_video_the_full_price(double price, bool withAd, double paid)
    {
        run.AddFloors(1);
        OpenFloor(0);
        Hire();
        // Overwrites the price paid, so the expected sum does not hang on the price formula. Half
        // of 1001 is 500.5 and 500 is paid, so the fraction is dropped; the full price stays 1001,
        // and a price of 0 pays 0.
        profiles[0].price = price;
        run.Click(Working + "AssignedLayout/SellButton");
        run.Advance(0.2);
        // Read right before the sale, since hiring has already changed the cash; the difference
        // alone is compared.
        double before = run.database.cash;
        run.Click(Sell + (withAd ? "SellFullButton" : "SellHalfButton"));
        Assert.Equal(paid, run.database.cash - before);
        Assert.Empty(profiles);
        Assert.Equal("Manager sold for " + GameUtilities.Currencies.Convert(paid) + ".", run.WarningText);
    }

    [Fact]
    public void A_seated_manager_who_is_sold_leaves_the_station_for_good()
    {
        run.AddFloors(1);
        OpenFloor(0);
        Hire();
        run.Click(Working + "AssignedLayout/SellButton");
        run.Advance(0.2);
        run.Click(Sell + "SellHalfButton");
        Assert.False(Slot(0).hasManager);
        Assert.Null(Slot(0).managerProfile);

        // The restart loads the station from the saves, so a seat emptied in memory but still
        // filled on disk would show up here.
        run.host.Restart();
        Assert.False(run.game.kitchenController[0].managerController.hasManager);
    }

    [Fact]
    public void Cancelling_the_sale_keeps_the_manager_and_gives_the_back_key_to_the_manager_popup()
    {
        run.AddFloors(1);
        OpenFloor(0);
        Hire();
        run.Click(Working + "AssignedLayout/SellButton");
        // The first press is taken by the sale popup and counts as a refusal, so the profile
        // stays. The second must reach the manager popup again and close it.
        run.host.PressBack();
        Assert.Single(profiles);
        Assert.True(popup.targetPopup.activeSelf);
        run.host.PressBack();
        Assert.False(popup.targetPopup.activeSelf);
    }
}
