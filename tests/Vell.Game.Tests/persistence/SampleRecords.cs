/*
 * Builds filled save records for the restaurant, the player database and the reward state, from
 * fixed literals and loop indexes. The arguments set the lengths of the lists, and raising a count
 * appends entries to that list, so a caller can ask for a small record or a large one.
 */
using Vell.Cloud.Data;
using Vell.Data;

namespace Vell.Game.Tests.Persistence;

/// <summary>Save records filled with varied values, shared by the tests and the benchmarks.</summary>
public static class SampleRecords
{
    public static ConfigurationSO.SaveData Restaurant(int floors = 3, int managers = 4, int boosts = 2)
    {
        var kitchens = new List<KitchenData>();
        // With the default three floors the levels are 1, 8 and 15 and the cash 0.25, 1234.75 and
        // 2469.25. Zero floors leave the list empty.
        for (int i = 0; i < floors; i++) kitchens.Add(new KitchenData { level = 1 + i * 7, floor = i, cash = 1234.5 * i + 0.25 });
        var profiles = new List<ManagerProfile>();
        // Remainders keep the enum casts and the date text in range for long lists: the day runs
        // from 01 to 09, and the price climbs 150, 450, 1350 and starts over after twelve
        // managers. Managers 0, 3, 6 and so on have no last active time, so null is covered too.
        // Math.Max keeps the floor remainder from dividing by zero when there are no floors.
        for (int i = 0; i < managers; i++)
            profiles.Add(new ManagerProfile
            {
                assign = i % 2 == 0,
                price = 150 * Math.Pow(3, i % 12),
                kitchenFloor = i % Math.Max(1, floors),
                remainingTime = 30 * i,
                lastActive = i % 3 == 0 ? null : $"0{1 + i % 9}/12/2025 10:{i % 60:00}:00",
                location = (Location)(i % 3),
                skill = (ManagerSkill)(i % 6),
                state = (ManagerState)(i % 3),
                experience = (Experience)(i % 4),
            });
        var boostData = new BoostData { RemainingBoostCount = 3600 };
        // The two default boosts last 1800 and 3600, with effects 2 and 3 and 900 and 901
        // remaining.
        for (int i = 0; i < boosts; i++) boostData.boosts.Add(new Boost { duration = 1800 * (i + 1), effective = 2 + i % 3, remaining = 900 + i });
        return new ConfigurationSO.SaveData
        {
            Level = 42,
            dateTime = "24/12/2025 18:30:00",
            IdleCash = 98765.4321,
            BarrierData = new BarrierData { state = BarrierState.Process, unlockRemaining = 1500, nextBarrierFloor = 10 },
            BoostData = boostData,
            ElevatorData = new ElevatorData { level = 17, cash = 5e15 },
            KitchenDatas = kitchens,
            ManagerProfiles = profiles,
            ElevatorRecruitment = 2,
            KitchenRecruitment = 5,
            RestaurantRecruitment = 1,
        };
    }

    public static DatabaseSO.SaveData Database(int items = 3)
    {
        var inventory = new List<Item>();
        for (int i = 0; i < items; i++) inventory.Add(new Item { duration = 3600 * (i + 1), effective = 2 + i, itemCount = i + 1 });
        // The letters outside ASCII and the half in the cash give a round trip something to lose
        // if text or fractions are handled badly.
        var cloud = new CloudUser(new System.DateTime(2025, 3, 4, 5, 6, 7), "chef@example.org", "uid-123", ["password", "google.com"],
            "Türkiye", "Tomato Çorner", 1e9 + 0.5);
        // Set before GetSaveData is called below, so the record is taken from a user already
        // marked as saved.
        cloud.SetUserSavedToFirebase(true);
        return new DatabaseSO.SaveData
        {
            cash = 123456.75,
            diamond = 42,
            item = inventory,
            nonConsume = ["offlinepack", "onlinepack"],
            freeCoinData = new FreeCoinData { free = false, watchAds = 2, lastTimeWatchAd = "01/02/2025 03:04:05", lastTimeGetFree = "06/07/2025 08:09:10" },
            soundSetting = new SoundSetting { sound = true, music = false },
            tutorialCompleted = [1, 2, 3, 5, 8],
            CloudUserSaveData = cloud.GetSaveData(),
        };
    }

    /// <summary>
    /// Index 2 appears twice, so a reader that drops duplicates would give back a different list.
    /// </summary>
    public static RewardSO.SaveData Reward() => new()
    {
        PlayCount = 4,
        LastTimeRewarded = new System.DateTime(2026, 3, 13, 12, 0, 0, DateTimeKind.Local),
        CollectedRewardIndexes = [0, 1, 2, 2],
    };
}
