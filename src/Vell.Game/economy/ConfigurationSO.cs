using System.Text.Json.Serialization;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Data;

/// <summary>One restaurant: its authored tuning and its live progress.</summary>
public class ConfigurationSO : ScriptableObject, ISaveable, IResetable
{
    public const string FileExtension = ".rest";

    [JsonIgnore] public SharedConfigSO SharedSO = null!;
    public bool IsLoaded { get; private set; }

    /// <summary>The file was there but could not be read this run: it must not be written over.</summary>
    public bool LoadFailed { get; private set; }
    internal SaveData saveData;
    public KitchenConfig KitchenConfig;
    public ElevatorConfig ElevatorConfig;
    public RestaurantConfig RestaurantConfig;
    public Restaurant Restaurant;
    public ExperienceRateConfig[] experienceRate = [];
    public string RoomSprite = "";

    /// <summary>
    /// Exactly what the restaurant file holds. The member order differs from the live record's, so
    /// copies go by name. The shared members are the live record's objects.
    /// </summary>
    [Serializable]
    public struct SaveData
    {
        public int Level;
        public string? dateTime;
        public double IdleCash;
        public BarrierData BarrierData;
        public BoostData BoostData;
        public ElevatorData ElevatorData;
        public List<KitchenData> KitchenDatas;
        public List<ManagerProfile> ManagerProfiles;
        public int ElevatorRecruitment;
        public int KitchenRecruitment;
        public int RestaurantRecruitment;
    }

    public string SaveFilePath => Path.Combine(Application.persistentDataPath, name + FileExtension);

    /// <summary>Live to mirror; stamps the save moment from which time away is measured.</summary>
    public void MatchSaveData_WithThis()
    {
        Restaurant.dateTime = LocalDateText.Now();
        RecordMapping.Restaurant(ref Restaurant, ref saveData, MapDirection.ToFile);
    }

    public void MatchThis_WithSaveData() => RecordMapping.Restaurant(ref Restaurant, ref saveData, MapDirection.FromFile);

    /// <summary>A fresh restaurant. Barrier and elevator records change in place; the rest are new objects.</summary>
    public void ResetRestaurant()
    {
        Restaurant.idleCash = 0;
        Restaurant.Level = 1;
        Restaurant.dateTime = LocalDateText.Now();
        Restaurant.BoostData = new BoostData();
        Restaurant.BarrierData ??= new BarrierData();
        Restaurant.BarrierData.state = BarrierState.Locked;
        Restaurant.BarrierData.unlockRemaining = 0;
        Restaurant.BarrierData.nextBarrierFloor = 5;
        Restaurant.ElevatorData ??= new ElevatorData();
        Restaurant.ElevatorData.level = 1;
        Restaurant.ElevatorData.cash = 0;
        Restaurant.KitchenDatas = new List<KitchenData>();
        Restaurant.ManagerProfiles = new List<ManagerProfile>();
        Restaurant.KitchenRecruitment = 0;
        Restaurant.ElevatorRecruitment = 0;
        Restaurant.RestaurantRecruitment = 0;
    }

    public void Reset()
    {
        ResetRestaurant();
        SaveToFile();
    }

    /// <summary>Writes the restaurant file alone, as a generation of its own, and waits until it is on disk.</summary>
    public void SaveToFile()
    {
        var snapshot = TakeSnapshot(0);
        // Saves are asked for on the main thread only: once the worker is idle, nothing else writes the pair.
        SaveWriter.Current.WaitIdle();
        SaveJournal.Commit(Application.persistentDataPath, [snapshot], PairGenerations.Current);
        KeepSaveStamp();
    }

    /// <summary>Remembers the stamp of a committed save, so that a clock moved back cannot pay the same span again.</summary>
    public void KeepSaveStamp() => KeepSaveStamp(saveData.dateTime, SaveStamps.KnownNow());

    /// <summary>The same for a save whose snapshot was taken when the clock, its steps back added, read <paramref name="known"/>.</summary>
    public void KeepSaveStamp(string? stamp, System.DateTime known)
    {
        var written = LocalDateText.Parse(stamp);
        SaveStamps.Keep(name, known > written ? known : written);
    }

    /// <summary>
    /// The record as it is now, encoded for a save written later. <paramref name="inFlight"/> is stock on its way
    /// (the cabin, the waiters' loads): it is saved as elevator stock, since the trips are not in the record.
    /// </summary>
    public SaveSnapshot TakeSnapshot(double inFlight)
    {
        if (LoadFailed) throw SaveLoadException.NotRead(SaveFilePath);
        MatchSaveData_WithThis();
        var record = saveData;
        if (inFlight > 0 && record.ElevatorData is { } elevator)
            record.ElevatorData = new ElevatorData { level = elevator.level, cash = elevator.cash + inFlight };
        return SaveSnapshot.Of(SaveFilePath, record);
    }

    /// <summary>Reads the file once while the asset is in memory; later requests keep the live records.</summary>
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
