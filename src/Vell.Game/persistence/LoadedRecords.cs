using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// What a record read from disk needs before the game runs on it: its dates brought to the fixed form (an
/// older build or another device language wrote them in its own culture) and amounts no play can produce
/// set back to zero. Every change is logged, and the next save writes the mended record.
/// </summary>
public static class LoadedRecords
{
    /// <summary>When the file the record came from was last written: the save file, else its backup.</summary>
    public static System.DateTime? WrittenAt(ISaveable saveable)
    {
        foreach (var path in new[] { saveable.SaveFilePath, SaveSystem.BackupPathOf(saveable.SaveFilePath) })
            if (File.Exists(path) && new FileInfo(path).Length > 0) return File.GetLastWriteTime(path);
        return null;
    }

    public static void Mend(ConfigurationSO config, System.DateTime? writtenAt)
    {
        ref var restaurant = ref config.Restaurant;
        string file = Path.GetFileName(config.SaveFilePath);
        restaurant.dateTime = LocalDateText.Mend(restaurant.dateTime, writtenAt, $"{file} dateTime");
        var profiles = restaurant.ManagerProfiles ?? [];
        for (int i = 0; i < profiles.Count; i++)
            if (profiles[i] is { } profile)
                profile.lastActive = LocalDateText.Mend(profile.lastActive, writtenAt, $"{file} ManagerProfiles[{i}].lastActive")!;

        var floors = restaurant.KitchenDatas ?? [];
        for (int i = 0; i < floors.Count; i++)
            if (floors[i] is { } floor) floor.cash = NotNegative(floor.cash, $"{file} KitchenDatas[{i}].cash");
        if (restaurant.ElevatorData is { } elevator) elevator.cash = NotNegative(elevator.cash, $"{file} ElevatorData.cash");
    }

    public static void Mend(DatabaseSO database, System.DateTime? writtenAt)
    {
        string file = Path.GetFileName(database.SaveFilePath);
        if (database.freeCoinData is { } coin)
        {
            coin.lastTimeWatchAd = LocalDateText.Mend(coin.lastTimeWatchAd, writtenAt, $"{file} freeCoinData.lastTimeWatchAd")!;
            coin.lastTimeGetFree = LocalDateText.Mend(coin.lastTimeGetFree, writtenAt, $"{file} freeCoinData.lastTimeGetFree")!;
        }
        var user = database.CloudUser.UserData;
        if (!user.ReadFirstLoggedIn(writtenAt))
            Debug.LogWarning($"The date '{user.saveData.FirstLoggedInDate}' of {file} CloudUser.UserData.FirstLoggedInDate cannot be read; the account counts as never saved to the cloud.");
        database.cash = NotNegative(database.cash, $"{file} cash");
        database.diamond = NotNegative(database.diamond, $"{file} diamond");
    }

    // NaN is caught too: it compares false with everything, and would swallow every later gift.
    static double NotNegative(double amount, string record)
    {
        if (amount >= 0 && double.IsFinite(amount)) return amount;
        Debug.LogWarning($"{record} was {amount} and is set to 0.");
        return 0;
    }
}
