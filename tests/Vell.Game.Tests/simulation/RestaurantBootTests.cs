/*
 * Boots the whole game through GameHost and checks what the player finds, first with nothing built
 * and then after quitting and reopening. The first test reads the opening labels and taps stations
 * that have nothing to carry. The second builds up progress, restarts with the clock moved on, and
 * looks for the same floors, stock and manager skill in the reopened game.
 */
using Vell.Game.Tests.Hosting;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Simulation;

public class RestaurantBootTests
{
    [Fact]
    public void A_new_player_opens_an_empty_restaurant_whose_stations_wait()
    {
        using var host = new GameHost();
        host.Frames(2);
        // Labels are printed when the canvases update, so this must come before their text is
        // read.
        Canvas.ForceUpdateCanvases();

        var game = host.Find<GameManager>("Systems");
        Assert.Empty(game.kitchenController);
        Assert.Equal("100", host.Find<Text>(ObjectPaths.CashText).text);
        Assert.Equal("0", host.Find<Text>(ObjectPaths.DiamondText).text);
        Assert.Equal("Idle income 0/s", host.Find<Text>(ObjectPaths.IdleCashText).text);
        Assert.Equal("Lv. 1", host.Find<Text>("World/Elevator/Controls/UpgradeButton/LevelText").text);
        Assert.Equal("Lv. 1", host.Find<Text>("World/Counter/Controls/UpgradeButton/LevelText").text);

        // With no floor to visit the elevator stays home; the counter's waiter finds nothing and comes back.
        host.Click("World/Elevator/Controls/StartButton");
        Assert.False(game.elevator.transporting);
        host.Click("World/Counter/Controls/StartButton");
        host.Advance(20);
        Assert.True(game.restaurantController.waiterController[0].isIdle);
        // The waiter's empty trip earns nothing, so the opening 100 is unchanged.
        Assert.Equal(100, host.Assets.Config.Database.cash);
        Assert.NotNull(Tracking.instance);
    }
}

public class RestaurantRestartTests
{
    static GameManager Game(GameHost host) => host.Find<GameManager>("Systems");

    [Fact]
    public void Floors_stocks_and_a_running_skill_survive_quitting_and_reopening_the_game()
    {
        using var host = new GameHost();
        var game = Game(host);
        game.UnlockKitchen();
        game.UnlockKitchen();
        game.kitchenController[1].SetCash(500);

        var config = host.Assets.Config.Restaurants[0].Configuration;
        var profile = new ManagerProfile { assign = true, location = Location.Restaurant, skill = ManagerSkill.WalkingSpeed, lastActive = "" };
        // The list and the slot share this one profile object, so the state that activation sets
        // on the slot's profile is also the state in the list.
        config.Restaurant.ManagerProfiles.Add(profile);
        var slot = game.restaurantController.managerController;
        slot.managerProfile = profile;
        // The profile was added after the scene started, so the slot is filled by hand: profile
        // first, then assignment, then activation.
        slot.ManagerAssign();
        slot.ManagerActivate();

        // Fifty seconds is less than the 120-second skill, so it must still be running on return;
        // a longer absence than the skill would end in cooldown instead.
        host.Restart(TimeSpan.FromSeconds(50));

        // The restart builds the scene anew, so the game and its controllers must be looked up
        // again.
        game = Game(host);
        Assert.Equal(2, game.kitchenController.Count);
        Assert.Equal(500, game.kitchenController[1].kitchenData.cash);
        Assert.NotNull(host.Find("World/Floors/Floor1/Controls/StartButton"));
        var resumed = game.restaurantController.managerController;
        Assert.True(resumed.hasManager);
        Assert.Equal(ManagerState.Boosting, resumed.managerProfile!.state);
        Assert.Equal(120 - 50, resumed.managerProfile.remainingTime);
        // The saved state alone is not enough: the doubled walking speed must also be applied
        // again to the new station.
        Assert.Equal(2f, game.restaurantController.boostController.walkingSpeedBoost);
    }
}
