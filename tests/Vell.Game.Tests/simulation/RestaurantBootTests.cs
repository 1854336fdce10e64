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
        Canvas.ForceUpdateCanvases();

        var game = host.Find<GameManager>("Systems");
        Assert.Empty(game.kitchenController);
        Assert.Equal("100", host.Find<Text>("Canvas/TopBar/CashText").text);
        Assert.Equal("0", host.Find<Text>("Canvas/TopBar/DiamondText").text);
        Assert.Equal("Idle income 0/s", host.Find<Text>("Canvas/TopBar/IdleCashText").text);
        Assert.Equal("Lv. 1", host.Find<Text>("World/Elevator/Controls/UpgradeButton/LevelText").text);
        Assert.Equal("Lv. 1", host.Find<Text>("World/Counter/Controls/UpgradeButton/LevelText").text);

        // With no floor to visit the elevator stays home; the counter's waiter finds nothing and comes back.
        host.Click("World/Elevator/Controls/StartButton");
        Assert.False(game.elevator.transporting);
        host.Click("World/Counter/Controls/StartButton");
        host.Advance(20);
        Assert.True(game.restaurantController.waiterController[0].isIdle);
        Assert.Equal(100, host.Assets.Config.Database.cash);
        Assert.NotNull(Tracking.instance);
    }
}
