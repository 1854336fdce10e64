/*
 * Declares the data records of a saved game as bare public fields with no behaviour.
 * Vell.Data.ConfigurationSO.SaveData gathers a restaurant's state and
 * Vell.Data.DatabaseSO.SaveData the player's wallet, items, settings and cloud account, while the
 * scene and reward records stand on their own. Namespace, nesting and field names together
 * identify a value, so renaming or moving a type or field changes what a reader matches.
 */
using System;
using System.Collections.Generic;

// Same full class names as the game's records. The root declares its members in another order
// (the recruitment counters as the live record has them) and the readers must match by name.

public enum Location { Kitchen, Elevator, Restaurant }
/// <summary>
/// Members are numbered by position, from UpgradeCost = 0 to LoadExpansion = 5. Inserting or
/// reordering one changes the meaning of numbers already stored; the same goes for the other enums
/// here.
/// </summary>
public enum ManagerSkill { UpgradeCost, WalkingSpeed, CookingSpeed, LoadingSpeed, MovementSpeed, LoadExpansion }
public enum Experience { Junior, Senior, Expert, Master }
public enum ManagerState { Ready, Boosting, Cooldown }
public enum BarrierState { Locked, Process, Unlocked }

[Serializable] public class KitchenData { public int level; public int floor; public double cash; }
[Serializable] public class ElevatorData { public int level; public double cash; }
[Serializable] public class BarrierData { public BarrierState state; public int unlockRemaining; public int nextBarrierFloor; }
[Serializable] public class Boost { public int duration; public int effective; public int remaining; }
/// <summary>
/// A BoostData made with new starts with an empty list. A deserializer that skips constructors
/// leaves the list null unless the data supplies it.
/// </summary>
[Serializable] public class BoostData { public int RemainingBoostCount; public List<Boost> boosts = new List<Boost>(); }
[Serializable] public class Item { public int duration; public int effective; public int itemCount; }
[Serializable] public class SoundSetting { public bool sound; public bool music; }
/// <summary>
/// The two times are kept as text and may be null, unlike the DateTime in RewardSO.SaveData.
/// </summary>
[Serializable] public class FreeCoinData { public bool free; public int watchAds; public string lastTimeWatchAd; public string lastTimeGetFree; }

[Serializable]
public class ManagerProfile
{
    public bool assign;
    public double price;
    public int kitchenFloor;
    public int remainingTime;
    public string lastActive;
    public Location location;
    public ManagerSkill skill;
    public ManagerState state;
    public Experience experience;
}

/// <summary>
/// The outer class is there for the nested name: the runtime calls the struct GameSceneSO+SaveData,
/// in the global namespace.
/// </summary>
public class GameSceneSO
{
    [Serializable] public struct SaveData { public bool Sold; }
}

public class RewardSO
{
    /// <summary>
    /// A default value has a null index list and the earliest DateTime, not a null date.
    /// </summary>
    [Serializable] public struct SaveData { public int PlayCount; public DateTime LastTimeRewarded; public List<int> CollectedRewardIndexes; }
}

namespace Vell.Data
{
    public class ConfigurationSO
    {
        /// <summary>
        /// A struct without initializers: in a default value the lists and the nested class records
        /// are null, so whoever builds one must fill in what its reader needs.
        /// </summary>
        [Serializable]
        public struct SaveData
        {
            public int Level;
            public string dateTime;
            public double IdleCash;
            public BarrierData BarrierData;
            public BoostData BoostData;
            public ElevatorData ElevatorData;
            public List<KitchenData> KitchenDatas;
            public List<ManagerProfile> ManagerProfiles;
            public int KitchenRecruitment;
            public int ElevatorRecruitment;
            public int RestaurantRecruitment;
        }
    }

    public class DatabaseSO
    {
        [Serializable]
        public struct SaveData
        {
            public double cash;
            public double diamond;
            public List<Item> item;
            public List<string> nonConsume;
            public FreeCoinData freeCoinData;
            public SoundSetting soundSetting;
            public List<int> tutorialCompleted;
            public Vell.Cloud.Data.CloudUser.SaveData CloudUserSaveData;
        }
    }
}

namespace Vell.Cloud.Data
{
    public class UserData
    {
        [Serializable] public struct SaveData { public string FirstLoggedInDate; public string Provider; public string Email; public string Country; public string UserID; }
    }

    public class LeaderboardData
    {
        [Serializable] public struct SaveData { public string RestaurantName; public double TotalCash; public string Country; public string UserID; }
    }

    public class CloudUser
    {
        /// <summary>
        /// Both nested records are structs held by value, so they are present even for a player
        /// without an account, with null strings inside.
        /// </summary>
        [Serializable] public struct SaveData { public bool userSavedToFirebase; public UserData.SaveData UserSaveData; public LeaderboardData.SaveData LeaderboardSaveData; }
    }
}
