/*
 * Checks how the restaurant and player records are reset, copied to and from their save mirror and
 * created afresh, and how the cloud account handles its total, provider and first login date.
 * Every test loads its own GameConfig under the en-GB culture, with a DataFolder whose clock the
 * tests move forward. Expected dates count from that clock's start, 14 March 2026 at 09:26:53.
 * Dispose undoes the shared state: the culture, the folder and the static TotalCashWriter.
 */
using Vell.Cloud.Data;
using Vell.Data;
using Vell.Game.Tests.Persistence;
using Vell.Platform;

namespace Vell.Game.Tests.Economy;

public sealed class DataModelTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom, so the folder and the culture are in place before the
    /// config is loaded.
    /// </summary>
    readonly DataFolder folder = new();
    readonly CultureScope culture = new("en-GB");
    readonly GameConfig run = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));

    public void Dispose()
    {
        culture.Dispose();
        folder.Dispose();
        // The writer is static, so one left behind would also be called by later tests.
        CloudUser.TotalCashWriter = null;
    }

    [Fact]
    public void ResetRestaurant_changes_barrier_and_elevator_in_place_and_replaces_the_rest()
    {
        var config = run.Restaurants[0].Configuration;
        // The ref makes r an alias of the field: the writes below reach the config, and the
        // asserts after the reset read the new state, not an old copy.
        ref var r = ref config.Restaurant;
        // Keeps the references from before the reset, so that Same and NotSame can tell an object
        // changed in place from a replaced one.
        var (barrier, elevator, boosts, kitchens, managers) = (r.BarrierData, r.ElevatorData, r.BoostData, r.KitchenDatas, r.ManagerProfiles);
        r.Level = 9;
        r.idleCash = 5;
        r.KitchenRecruitment = 3;
        barrier.state = BarrierState.Unlocked;
        barrier.nextBarrierFloor = 20;
        elevator.level = 8;
        elevator.cash = 44;
        kitchens.Add(new KitchenData());
        // Moves the time on so that a date stamped by the reset differs from one stamped at the
        // start.
        folder.Clock.Advance(TimeSpan.FromHours(1));

        config.ResetRestaurant();

        Assert.Same(barrier, r.BarrierData);
        Assert.Same(elevator, r.ElevatorData);
        Assert.NotSame(boosts, r.BoostData);
        Assert.NotSame(kitchens, r.KitchenDatas);
        Assert.NotSame(managers, r.ManagerProfiles);
        // The barrier floor goes from 20 back to 5, the value a fresh restaurant starts with.
        Assert.Equal((BarrierState.Locked, 0, 5), (barrier.state, barrier.unlockRemaining, barrier.nextBarrierFloor));
        Assert.Equal((1, 0.0), (elevator.level, elevator.cash));
        // The start time 09:26:53 plus the hour gives 10:26:53, so the reset must stamp the time
        // at which it is called.
        Assert.Equal((1, 0.0, 0, LocalDateText.Print(new System.DateTime(2026, 3, 14, 10, 26, 53))), (r.Level, r.idleCash, r.KitchenRecruitment, r.dateTime));
        Assert.Empty(r.KitchenDatas);
        Assert.Empty(r.BoostData.boosts);
    }

    [Fact]
    public void ResetData_gives_a_fresh_player_but_keeps_the_cloud_account_and_the_last_ad_claim()
    {
        var db = run.Database;
        var cloud = db.CloudUser;
        cloud.SetTotalCash(900);
        db.cash = 5;
        db.diamond = 7;
        db.idleCashRate = 1;
        db.freeCoinData.free = false;
        db.freeCoinData.watchAds = 3;
        // This is not a date, so finding it again after the reset proves that the field was left
        // alone and not stamped anew.
        db.freeCoinData.lastTimeWatchAd = "old";
        db.soundSetting.sound = true;
        db.item.Add(new Item());
        folder.Clock.Advance(TimeSpan.FromDays(1));

        db.ResetData();

        Assert.Equal((100.0, 0.0, 20, 120, 28800, 129600, 43200), (db.cash, db.diamond, db.idleCashRate, db.minOfflineTime, db.maxOfflineTime, db.baseInstantCoin, db.instantCoinTime));
        Assert.Equal((15, 3, 14400), (db.freeCoinConfig.diamondBonus, db.freeCoinConfig.watchAdLimited, db.freeCoinConfig.cooldownPerAds));
        // Within one record the claim state is reset and lastTimeGetFree takes the new day, 15
        // March, while lastTimeWatchAd stays.
        Assert.Equal((true, 0, "old", LocalDateText.Print(new System.DateTime(2026, 3, 15, 9, 26, 53))), (db.freeCoinData.free, db.freeCoinData.watchAds, db.freeCoinData.lastTimeWatchAd, db.freeCoinData.lastTimeGetFree));
        Assert.False(db.soundSetting.sound);
        Assert.Empty(db.item);
        // The account must be the same object, not an equal copy, and still hold its total of 900.
        Assert.Same(cloud, db.CloudUser);
        Assert.Equal(900, cloud.LeaderboardData.TotalCash);
    }

    [Fact]
    public void Mirror_copies_go_by_name_and_share_the_records()
    {
        var config = run.Restaurants[0].Configuration;
        config.Restaurant.KitchenRecruitment = 4;
        config.Restaurant.ElevatorRecruitment = 1;
        config.Restaurant.RestaurantRecruitment = 2;
        config.Restaurant.idleCash = 3.5;

        // Copies the live record into saveData. The lists and records are shared, not cloned, so a
        // later change inside one shows on both sides.
        config.MatchSaveData_WithThis();
        var mirror = config.saveData;

        // The names idleCash and IdleCash differ in case, yet 3.5 must arrive.
        Assert.Equal((4, 1, 2, 3.5), (mirror.KitchenRecruitment, mirror.ElevatorRecruitment, mirror.RestaurantRecruitment, mirror.IdleCash));
        Assert.Same(config.Restaurant.KitchenDatas, mirror.KitchenDatas);
        Assert.Same(config.Restaurant.BarrierData, mirror.BarrierData);

        // Emptying the live record first proves that the values below come back from the mirror
        // and are not left over.
        config.Restaurant = default;
        config.MatchThis_WithSaveData();
        Assert.Equal((4, 1, 2, 3.5), (config.Restaurant.KitchenRecruitment, config.Restaurant.ElevatorRecruitment, config.Restaurant.RestaurantRecruitment, config.Restaurant.idleCash));
        Assert.Same(mirror.ManagerProfiles, config.Restaurant.ManagerProfiles);
    }

    [Fact]
    public void New_records_start_as_the_model_says()
    {
        var free = new FreeCoinData();
        // Both dates equal the clock's start because a new record stamps the current time.
        Assert.Equal((true, 0, LocalDateText.Print(new System.DateTime(2026, 3, 14, 9, 26, 53)), LocalDateText.Print(new System.DateTime(2026, 3, 14, 9, 26, 53))), (free.free, free.watchAds, free.lastTimeWatchAd, free.lastTimeGetFree));
        var db = new DatabaseSO();
        Assert.Empty(db.item);
        Assert.Empty(db.nonConsume);
        Assert.Empty(db.tutorialCompleted);
        Assert.False(db.CloudUser.userSavedToFirebase);
        Assert.Equal(System.DateTime.MinValue, db.CloudUser.UserData.FirstLoggedIn);
        Assert.Null(db.CloudUser.LeaderboardData.RestaurantName);
        Assert.Empty(new BoostData().boosts);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SetTotalCash_adds_and_carries_the_new_total_only_while_saved_to_the_cloud(bool saved, int writes)
    {
        var written = new List<double>();
        // Notes the total as it stands when the writer is called, so a recorded 15 proves that the
        // sum is stored before the writer runs.
        CloudUser.TotalCashWriter = user => written.Add(user.LeaderboardData.TotalCash);
        var cloud = new CloudUser(System.DateTime.MinValue, "a@b", "u", [], "X", "N", 10);
        // Setting the flag must not write by itself: the saved case expects exactly one write, the
        // one from SetTotalCash.
        cloud.SetUserSavedToFirebase(saved);

        cloud.SetTotalCash(5);

        Assert.Equal(15, cloud.LeaderboardData.TotalCash);
        Assert.Equal(writes, written.Count);
        // Assert.All passes on an empty list, so the unsaved case rests on the count above.
        Assert.All(written, total => Assert.Equal(15, total));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "password", "google.com" }, "google.com")]
    public void A_signed_in_account_takes_the_last_linked_provider(string[] providers, string expected)
    {
        var cloud = new CloudUser(new System.DateTime(2026, 1, 1), "a@b", "u", providers, "X", "N", 10);

        Assert.Equal(expected, cloud.UserData.Provider);
        Assert.False(cloud.userSavedToFirebase);
        // The constructor must fill the save data as well as the live records, with no separate
        // save call.
        Assert.Equal(("N", 10.0, "X", "u"), (cloud.saveData.LeaderboardSaveData.RestaurantName, cloud.saveData.LeaderboardSaveData.TotalCash,
            cloud.saveData.LeaderboardSaveData.Country, cloud.saveData.LeaderboardSaveData.UserID));
        Assert.Equal(expected, cloud.saveData.UserSaveData.Provider);
    }

    [Theory]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void The_first_login_date_round_trips_through_its_text_in_the_current_culture(string name)
    {
        // Replaces the class-wide en-GB until the method ends, so the text is both written and
        // read in the named culture.
        using var scope = new CultureScope(name);
        var user = new UserData(new System.DateTime(2026, 7, 8, 21, 5, 6), "p", "e", "c", "u");

        var copy = new UserData();
        copy.SetSaveData(user.GetSaveData());

        Assert.Equal(user.FirstLoggedIn, copy.FirstLoggedIn);
    }

    [Fact]
    public void A_first_login_text_of_another_culture_reads_as_never()
    {
        var user = new UserData();
        // Text that does not parse must give MinValue instead of throwing.
        user.SetSaveData(new UserData.SaveData { FirstLoggedInDate = "31.12.2025 23:00:00 garbage" });
        Assert.Equal(System.DateTime.MinValue, user.FirstLoggedIn);
    }
}
