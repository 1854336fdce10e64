/*
 * Checks how the restaurant configuration, player database, scene ownership and reward state load
 * from and save to their files. A new run is imitated by building the assets again with NewRun
 * over the same data folder, so values can pass between runs only through the files. The
 * restaurant is read once per run, while ownership and rewards are read again at each call.
 */
using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Game.Tests.Persistence;

/// <summary>The four owners of save files and their read and write rules.</summary>
public sealed class SaveOwnerTests : IDisposable
{
    readonly DataFolder folder = new();
    readonly CultureScope culture = new("en-GB");

    /// <summary>
    /// Releases in the reverse order of creation, so the culture is restored before the folder
    /// goes.
    /// </summary>
    public void Dispose()
    {
        culture.Dispose();
        folder.Dispose();
    }

    /// <summary>The assets as a new run of the game builds them.</summary>
    static GameConfig NewRun() => GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));

    /// <summary>
    /// With no save present, the loaded record keeps its authored level and takes its time from the
    /// test clock, which starts at 09:26:53. The load also leaves an empty file behind:
    /// FileInfo.Length throws for a missing file, so a length of 0 proves that it exists.
    /// </summary>
    [Fact]
    public void A_first_load_keeps_the_authored_restaurant_and_stamps_the_time()
    {
        var config = NewRun().Restaurants[0].Configuration;

        config.LoadFromFile();

        Assert.True(config.IsLoaded);
        Assert.Equal(LocalDateText.Print(new System.DateTime(2026, 3, 14, 9, 26, 53)), config.Restaurant.dateTime);
        Assert.Equal(1, config.Restaurant.Level);
        Assert.Same(config.Restaurant.ElevatorData, config.saveData.ElevatorData);
        Assert.Equal(0, new FileInfo(folder.File("Restaurant1.rest")).Length);
    }

    [Fact]
    public void A_restaurant_comes_back_in_the_next_run_as_the_components_left_it()
    {
        var config = NewRun().Restaurants[0].Configuration;
        config.LoadFromFile();
        config.Restaurant.KitchenDatas.Add(new KitchenData { level = 1, floor = 0 });
        // The kitchen is changed through a reference held from before the save, as a floor
        // component would do it. The level of 12 read back shows that the save writes the live
        // objects.
        var heldByFloor = config.Restaurant.KitchenDatas[0];
        heldByFloor.level = 12;
        config.Restaurant.KitchenRecruitment = 4;
        config.Restaurant.ElevatorRecruitment = 1;
        // Five minutes on from 09:26:53 gives the 09:31:53 expected below, so the time is stamped
        // at the save and the next load leaves it alone.
        folder.Clock.Advance(TimeSpan.FromMinutes(5));
        config.SaveToFile();

        var next = NewRun().Restaurants[0].Configuration;
        next.LoadFromFile();

        Assert.Equal(12, Assert.Single(next.Restaurant.KitchenDatas).level);
        Assert.Equal((4, 1), (next.Restaurant.KitchenRecruitment, next.Restaurant.ElevatorRecruitment));
        Assert.Equal(LocalDateText.Print(new System.DateTime(2026, 3, 14, 9, 31, 53)), next.Restaurant.dateTime);
        // the mirror and the live record share the loaded objects
        Assert.Same(next.Restaurant.KitchenDatas, next.saveData.KitchenDatas);
        Assert.Same(next.Restaurant.BoostData, next.saveData.BoostData);
    }

    /// <summary>
    /// The first run saves level 3, then a second set of assets writes 9 to the same file. Loading
    /// again in the first run must keep both the value 3 and the very same elevator object, since
    /// components may hold a reference to it.
    /// </summary>
    [Fact]
    public void A_restaurant_already_read_in_this_run_is_not_read_again()
    {
        var run = NewRun();
        var config = run.Restaurants[0].Configuration;
        config.LoadFromFile();
        var elevator = config.Restaurant.ElevatorData;
        elevator.level = 3;
        config.SaveToFile();

        var other = NewRun().Restaurants[0].Configuration;
        other.LoadFromFile();
        other.Restaurant.ElevatorData.level = 9;
        other.SaveToFile();
        config.LoadFromFile();

        Assert.Same(elevator, config.Restaurant.ElevatorData);
        Assert.Equal(3, elevator.level);
    }

    [Fact]
    public void The_player_database_comes_back_with_its_cloud_account_and_authored_constants()
    {
        var db = NewRun().Database;
        db.LoadFromFile();
        db.cash = 1234;
        db.item.Add(new Item { duration = 60, effective = 2, itemCount = 3 });
        db.nonConsume.Add("offlinepack");
        db.tutorialCompleted.Add(2);
        db.soundSetting.music = true;
        db.CloudUser.LeaderboardData.SetRestaurantName("Chez Vell");
        db.CloudUser.SetTotalCash(500);
        db.CloudUser.UserData.FirstLoggedIn = new System.DateTime(2026, 1, 2, 3, 4, 5);
        db.SaveToFile();

        var next = NewRun().Database;
        // Set before the load, so finding 33 afterwards shows that loading does not touch this
        // value: it belongs to the assets and not to the save.
        next.idleCashRate = 33;
        next.LoadFromFile();

        Assert.Equal(1234, next.cash);
        Assert.Equal(3, Assert.Single(next.item).itemCount);
        Assert.Equal(["offlinepack"], next.nonConsume);
        Assert.Equal([2], next.tutorialCompleted);
        Assert.True(next.soundSetting.music);
        Assert.Equal(("Chez Vell", 500.0), (next.CloudUser.LeaderboardData.RestaurantName, next.CloudUser.LeaderboardData.TotalCash));
        Assert.Equal(new System.DateTime(2026, 1, 2, 3, 4, 5), next.CloudUser.UserData.FirstLoggedIn);
        Assert.Equal(33, next.idleCashRate);
        Assert.True(new FileInfo(folder.File(".db")).Length > 0);
    }

    [Fact]
    public void Ownership_is_read_every_time_the_map_asks()
    {
        var scene = NewRun().Restaurants[1].Scene;
        scene.LoadFromFile();
        Assert.False(scene.Sold);
        // Still false after a load, unlike the restaurant's flag, which fits a record that is read
        // anew each time.
        Assert.False(scene.IsLoaded);

        // A separate copy of the assets makes the purchase, so the first scene can learn of it
        // only by reading the file.
        var bought = NewRun().Restaurants[1].Scene;
        bought.Sold = true;
        bought.SaveToFile();
        scene.LoadFromFile();

        Assert.True(scene.Sold);
        Assert.True(File.Exists(folder.File("Restaurant2_Scene.data")));
        // No save follows the reset, yet the next load sees the scene unsold, so Reset has to
        // reach the file by itself.
        bought.Reset();
        scene.LoadFromFile();
        Assert.False(scene.Sold);
    }

    [Fact]
    public void The_reward_file_replaces_unsaved_reward_state_at_each_read()
    {
        var reward = NewRun().Reward;
        reward.LoadFromFile();
        reward.GetAndIncreasePlayCount();
        reward.CollectedRewardIndexes.Add(0);
        reward.LastTimeRewarded = new System.DateTime(2026, 3, 14, 12, 0, 0);
        reward.SaveToFile();

        // Raises the count to 2 and the indexes to 0 and 1 in memory only. The load then brings
        // back the saved count of 1 and the single index 0.
        reward.GetAndIncreasePlayCount();
        reward.CollectedRewardIndexes.Add(1);
        reward.LoadFromFile();

        Assert.Equal(1, reward.PlayCount);
        Assert.Equal([0], reward.CollectedRewardIndexes);
        Assert.True(File.Exists(folder.File("rSO.data")));

        // Reset clears the count and the collected indexes and stores that without a separate
        // save, but the time of the last reward survives it.
        reward.Reset();
        var next = NewRun().Reward;
        next.LoadFromFile();
        Assert.Equal((0, new System.DateTime(2026, 3, 14, 12, 0, 0)), (next.PlayCount, next.LastTimeRewarded));
        Assert.Empty(next.CollectedRewardIndexes);
    }

    [Fact]
    public void A_restaurant_file_holding_another_record_is_set_aside_and_the_authored_values_stay()
    {
        // The bytes are a properly encoded record of the wrong kind, so decoding has to notice the
        // kind and not just damage. The file is then renamed instead of overwritten, and the load
        // still counts as done.
        File.WriteAllBytes(folder.File("Restaurant1.rest"), SaveRecordFormat.Encode(SampleRecords.Database()));
        var config = NewRun().Restaurants[0].Configuration;

        config.LoadFromFile();

        Assert.True(config.IsLoaded);
        Assert.Empty(config.Restaurant.KitchenDatas);
        Assert.Contains(folder.Files(), f => f.StartsWith("Restaurant1.rest.unreadable-", StringComparison.Ordinal));
    }
}
