using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;

/// <summary>The daily reward schedule (authored) and the player's reward state (saved).</summary>
public partial class RewardSO : ScriptableObject, ISaveable, IResetable
{
    public const string FileName = "rSO.data";

    /// <summary>Nothing sets it, so every daily check reads the file again.</summary>
    public bool IsLoaded { get; private set; }
    internal SaveData saveData;
    public Reward[] Rewards = [];
    public List<int> CollectedRewardIndexes = new();
    public int playCount;
    public System.DateTime LastTimeRewarded = System.DateTime.MinValue;

    [Serializable]
    public struct SaveData
    {
        public int PlayCount;
        public System.DateTime LastTimeRewarded;
        public List<int> CollectedRewardIndexes;
    }

    /// <summary>One entry of the schedule. The name is a key of the rewards string table.</summary>
    public class Reward
    {
        public string RewardName = "";
        public RewardType RewardType;
        public string RewardIcon = "";
        public double RewardAmount;
        public Item item = new();
    }

    public int PlayCount => playCount;

    public string SaveFilePath => Path.Combine(Application.persistentDataPath, FileName);

    public Reward GetReward(int index) => Rewards[index];

    public bool IsRewardCollected(int index) => CollectedRewardIndexes.Contains(index);

    public int GetAndIncreasePlayCount() => playCount++;

    public void MatchSaveData_WithThis()
    {
        saveData.PlayCount = playCount;
        saveData.LastTimeRewarded = LastTimeRewarded;
        saveData.CollectedRewardIndexes = CollectedRewardIndexes;
    }

    public void MatchThis_WithSaveData()
    {
        playCount = saveData.PlayCount;
        LastTimeRewarded = saveData.LastTimeRewarded;
        CollectedRewardIndexes = saveData.CollectedRewardIndexes;
    }

    public void SaveToFile()
    {
        MatchSaveData_WithThis();
        new SaveSystem(this).SaveToFile(saveData);
    }

    /// <summary>Replaces the in-memory state with the file's whenever the file holds a record.</summary>
    public void LoadFromFile()
    {
        if (IsLoaded) return;
        if (new SaveSystem(this).LoadFromFile<SaveData>() is { } record)
        {
            saveData = record;
            MatchThis_WithSaveData();
        }
        else
        {
            MatchSaveData_WithThis();
        }
    }

    /// <summary>Empties the collected list and the streak; the last reward time stays.</summary>
    public void Reset()
    {
        CollectedRewardIndexes = new List<int>();
        playCount = 0;
        SaveToFile();
    }
}
