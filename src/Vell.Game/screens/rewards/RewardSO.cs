// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
using System.Text.Json.Serialization;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;
using Vell.Platform.UI;

/// <summary>The daily reward schedule (authored) and the player's reward state (saved).</summary>
public partial class RewardSO : ScriptableObject, ISaveable, IResetable
{
    public const string FileName = "rSO.data";

    /// <summary>Nothing sets it, so every daily check reads the file again.</summary>
    public bool IsLoaded { get; private set; }
    internal SaveData saveData;
    public Reward[] Rewards = [];
    [ConfigOptional("progress, kept in the reward file")] public List<int> CollectedRewardIndexes = new();
    [ConfigOptional("progress, kept in the reward file")] public int playCount;
    [ConfigOptional("progress, kept in the reward file")] public System.DateTime LastTimeRewarded = System.DateTime.MinValue;
    /// <summary>Colours of the amount text, one for each reward type, each deep enough to read on the cream panel.</summary>
    [JsonIgnore] public Color coinColor = Palette.Hex(0x7A5000);
    [JsonIgnore] public Color diamondColor = Palette.diamondInk;
    [JsonIgnore] public Color boostColor = Palette.tomatoDark;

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
        [ConfigOptional("only boost rewards carry an item")] public Item item = new();
        /// <summary>The icon that flies from the popup to the counter; set when the screens are built.</summary>
        [JsonIgnore] public GameObject? ItemPrefab;
    }

    public int PlayCount => playCount;

    public string SaveFilePath => Path.Combine(Application.persistentDataPath, FileName);

    public Reward GetReward(int index) => Rewards[index];

    public bool IsRewardCollected(int index) => CollectedRewardIndexes.Contains(index);

    public int GetAndIncreasePlayCount() => playCount++;

    /// <summary>
    /// Chooses today's reward from the streak: the first day, the second consecutive day, every further
    /// consecutive day; a gap of two days or more starts again from the first. Days count from noon of the
    /// last reward day. Nothing is written: the state is saved when the player collects.
    /// </summary>
    public Reward DailyCheck(System.DateTime current, out bool isThereReward)
    {
        LoadFromFile();
        TrustClockBehindLastReward(current);
        isThereReward = false;
        var result = new Reward();
        int days = (current - LastTimeRewarded).Days;
        if (days <= 0) return result;
        int count = GetAndIncreasePlayCount();
        int index;
        if (count == 0)
        {
            index = 0;
            CollectedRewardIndexes.Add(0);
        }
        else if (days == 1)
        {
            index = count == 1 ? 1 : 2;
            CollectedRewardIndexes.Add(index);
        }
        else
        {
            playCount = 0;
            index = 0;
            CollectedRewardIndexes = [0];
        }
        isThereReward = true;
        LastTimeRewarded = current.Date.AddHours(12);
        return GetReward(index);
    }

    /// <summary>Preference key: when the world clock was first seen on a day before the last reward's.</summary>
    public const string ClockBehindSinceKey = "DAILY_REWARD_CLOCK_BEHIND_SINCE";

    /// <summary>
    /// A world-clock answer far in the future, once rewarded, would block every honest day after it. A date
    /// before the last reward's day is taken as the truth once it has held for a whole day (by the same
    /// clock): the last reward then counts as taken a day ago, so this check pays and keeps the streak, and a
    /// single stray answer changes nothing.
    /// </summary>
    void TrustClockBehindLastReward(System.DateTime current)
    {
        if (current.Date >= LastTimeRewarded.Date)
        {
            PlayerPrefs.DeleteKey(ClockBehindSinceKey);
            return;
        }
        string text = PlayerPrefs.GetString(ClockBehindSinceKey);
        if (text == "" || !LocalDateText.TryParse(text, null, out var since) || since > current)
        {
            PlayerPrefs.SetString(ClockBehindSinceKey, LocalDateText.Print(current));
            return;
        }
        if (current - since < TimeSpan.FromDays(1)) return;
        Debug.LogWarning($"The last daily reward is dated {LastTimeRewarded:o}, but the world clock has said {since:o} and later for a day; it counts as taken a day ago.");
        // The key stays until a reward on the trusted clock is saved: until then every check reads the file again.
        LastTimeRewarded = current.AddDays(-1);
    }

    public void MatchSaveData_WithThis() => RecordMapping.Reward(this, ref saveData, MapDirection.ToFile);

    public void MatchThis_WithSaveData() => RecordMapping.Reward(this, ref saveData, MapDirection.FromFile);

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
