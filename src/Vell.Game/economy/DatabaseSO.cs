using System.Text.Json.Serialization;
using Vell.Cloud.Data;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Data;

/// <summary>The player-wide database: wallet, inventory, packs, free diamonds, sound, tutorial, cloud account.</summary>
public class DatabaseSO : ScriptableObject, ISaveable, IResetable
{
    public const string FileName = ".db";

    public bool IsLoaded { get; private set; }

    /// <summary>The file was there but could not be read this run: it must not be written over.</summary>
    public bool LoadFailed { get; private set; }
    internal SaveData saveData;
    [JsonIgnore] public CloudUser CloudUser = new();
    public double cash;
    public double diamond;
    public int idleCashRate;
    public int minOfflineTime;
    public int maxOfflineTime;
    public int baseInstantCoin;
    public int instantCoinTime;
    public FreeCoinConfig freeCoinConfig;
    public List<Item> item = new();
    public List<string> nonConsume = new();
    public FreeCoinData freeCoinData = new();
    public SoundSetting soundSetting = new();
    public List<int> tutorialCompleted = new();

    /// <summary>Exactly what the database file holds; the authored constants are not in it.</summary>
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
        public CloudUser.SaveData CloudUserSaveData;
    }

    public string SaveFilePath => Path.Combine(Application.persistentDataPath, FileName);

    public void MatchSaveData_WithThis() => RecordMapping.Database(this, ref saveData, MapDirection.ToFile);

    public void MatchThis_WithSaveData() => RecordMapping.Database(this, ref saveData, MapDirection.FromFile);

    /// <summary>A fresh player. The cloud account and the last ad-claim date stay as they were.</summary>
    public void ResetData()
    {
        cash = 100;
        diamond = 0;
        idleCashRate = 20;
        minOfflineTime = 120;
        maxOfflineTime = 28800;
        baseInstantCoin = 129600;
        instantCoinTime = 43200;
        item = new List<Item>();
        nonConsume = new List<string>();
        tutorialCompleted = new List<int>();
        freeCoinData.free = true;
        freeCoinData.watchAds = 0;
        freeCoinData.lastTimeGetFree = LocalDateText.Now();
        freeCoinConfig.diamondBonus = 15;
        freeCoinConfig.watchAdLimited = 3;
        freeCoinConfig.cooldownPerAds = 14400;
        soundSetting.sound = false;
        soundSetting.music = false;
    }

    public void Reset()
    {
        ResetData();
        SaveToFile();
    }

    /// <summary>Writes the database file alone, as a generation of its own, and waits until it is on disk.</summary>
    public void SaveToFile()
    {
        var snapshot = TakeSnapshot();
        // Saves are asked for on the main thread only: once the worker is idle, nothing else writes the pair.
        SaveWriter.Current.WaitIdle();
        SaveJournal.Commit(Application.persistentDataPath, [snapshot], PairGenerations.Current);
    }

    /// <summary>The record as it is now, encoded for a save written later.</summary>
    public SaveSnapshot TakeSnapshot()
    {
        if (LoadFailed) throw SaveLoadException.NotRead(SaveFilePath);
        MatchSaveData_WithThis();
        return SaveSnapshot.Of(SaveFilePath, saveData);
    }

    /// <summary>The database is shared by every restaurant scene and is read once per run.</summary>
    public void LoadFromFile()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        var writtenAt = LoadedRecords.WrittenAt(this);
        if (new SaveSystem(this).LoadOrMarkFailed<SaveData>(() => LoadFailed = true) is { } record)
        {
            saveData = record;
            MatchThis_WithSaveData();
            LoadedRecords.Mend(this, writtenAt);
        }
        else
        {
            MatchSaveData_WithThis();
        }
    }
}
