namespace Vell.Data.Saving;

/// <summary>Which way a mapping copies: the live records into a file's record, or the file's record back.</summary>
public enum MapDirection { ToFile, FromFile }

/// <summary>
/// The members each save file shares with the live records, listed once and walked in either direction:
/// a member added to a file is added in one place. What is shared is the live record's own objects, so a
/// copy moves references, not contents; the files' layout is <see cref="SaveRecords"/>.
/// </summary>
public static class RecordMapping
{
    /// <summary>One shared member: the live value goes to the file's record, or the file's comes back.</summary>
    public static void Member<T>(ref T live, ref T file, MapDirection direction)
    {
        if (direction == MapDirection.ToFile) file = live;
        else live = file;
    }

    /// <summary>A restaurant's file. Its member order differs from the live record's: the names pair them.</summary>
    public static void Restaurant(ref Restaurant live, ref ConfigurationSO.SaveData file, MapDirection direction)
    {
        Member(ref live.Level, ref file.Level, direction);
        Member(ref live.dateTime, ref file.dateTime, direction);
        Member(ref live.idleCash, ref file.IdleCash, direction);
        Member(ref live.BarrierData, ref file.BarrierData, direction);
        Member(ref live.BoostData, ref file.BoostData, direction);
        Member(ref live.ElevatorData, ref file.ElevatorData, direction);
        Member(ref live.KitchenDatas, ref file.KitchenDatas, direction);
        Member(ref live.ManagerProfiles, ref file.ManagerProfiles, direction);
        Member(ref live.ElevatorRecruitment, ref file.ElevatorRecruitment, direction);
        Member(ref live.KitchenRecruitment, ref file.KitchenRecruitment, direction);
        Member(ref live.RestaurantRecruitment, ref file.RestaurantRecruitment, direction);
    }

    /// <summary>The player database's file; the authored constants are not in it, the cloud account keeps its own record.</summary>
    public static void Database(DatabaseSO live, ref DatabaseSO.SaveData file, MapDirection direction)
    {
        Member(ref live.cash, ref file.cash, direction);
        Member(ref live.diamond, ref file.diamond, direction);
        Member(ref live.item, ref file.item, direction);
        Member(ref live.nonConsume, ref file.nonConsume, direction);
        Member(ref live.freeCoinData, ref file.freeCoinData, direction);
        Member(ref live.soundSetting, ref file.soundSetting, direction);
        Member(ref live.tutorialCompleted, ref file.tutorialCompleted, direction);
        if (direction == MapDirection.ToFile) file.CloudUserSaveData = live.CloudUser.GetSaveData();
        else live.CloudUser.SetSaveData(file.CloudUserSaveData);
    }

    /// <summary>The daily reward's file.</summary>
    public static void Reward(RewardSO live, ref RewardSO.SaveData file, MapDirection direction)
    {
        Member(ref live.playCount, ref file.PlayCount, direction);
        Member(ref live.LastTimeRewarded, ref file.LastTimeRewarded, direction);
        Member(ref live.CollectedRewardIndexes, ref file.CollectedRewardIndexes, direction);
    }

    /// <summary>A restaurant's ownership file.</summary>
    public static void Ownership(GameSceneSO live, ref GameSceneSO.SaveData file, MapDirection direction) =>
        Member(ref live.Sold, ref file.Sold, direction);
}
