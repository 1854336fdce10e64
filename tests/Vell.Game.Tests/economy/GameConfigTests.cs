/*
 * Checks the authored config files as GameConfig loads them. The constructor starts a run first,
 * since the assets path is read afterwards. One test follows the opening state a new player meets;
 * the other checks that every Load builds separate assets while GameConfig.Instance keeps handing
 * out one set.
 */
using Vell.Data;
using Vell.Platform;

namespace Vell.Game.Tests.Economy;

public class GameConfigTests
{
    // No engine here: the assets this test reads are its own run's.
    public GameConfigTests() => RunScope.Start();

    static GameConfig Load() => GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));

    [Fact]
    public void Authored_data_gives_a_playable_opening()
    {
        var config = Load();
        var first = config.Restaurants[0].Configuration;

        Assert.Equal(100, config.Database.cash);
        Assert.Empty(first.Restaurant.KitchenDatas);
        // The player starts with no kitchens, so a first floor priced above the opening 100 would
        // leave nothing to buy.
        Assert.True(first.KitchenConfig.baseUnlockPrice <= config.Database.cash, "the first floor must be affordable");
        // These must be the same objects, not equal copies, so that a change made through one path
        // is seen through the other.
        Assert.Same(config.SharedConfig, first.SharedSO);
        Assert.Same(config.OpeningScene, config.Restaurants[0].Scene);
        Assert.True(config.OpeningScene.Sold);
        Assert.Equal(Experience.Junior, first.experienceRate[0].experience);
        Assert.Equal(1, first.Restaurant.Level);
        Assert.Equal(5, first.Restaurant.BarrierData.nextBarrierFloor);
        Assert.Equal(new Color(0.29f, 0.2f, 0.13f, 1), first.experienceRate[0].textColor);
        Assert.True(config.Database.freeCoinData.free);
        Assert.Equal(3, config.Reward.Rewards.Length);
    }

    [Fact]
    public void Each_load_builds_new_assets_and_the_run_keeps_one_set()
    {
        Assert.NotSame(Load().Database, Load().Database);
        // Resets the static instance so that the reads below do not rest on what an earlier test
        // left there.
        GameConfig.ResetInstance();
        Assert.Same(GameConfig.Instance.Database, GameConfig.Instance.Database);
        // Looking up by scene must lead back to the first restaurant, whose scene is the opening
        // one.
        Assert.Same(GameConfig.Instance.Restaurants[0].Configuration, GameConfig.Instance.ConfigurationOf(GameConfig.Instance.OpeningScene));
    }
}
