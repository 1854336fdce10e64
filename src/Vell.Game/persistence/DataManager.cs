using Vell.Data;
using Vell.Data.Saving;
using Vell.Model;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Decides when a restaurant scene reads and writes its restaurant file and the player database file.
/// The leave-saves (switch, background, quit) write each file at most once between two loads, so a background
/// followed by a quit writes once. Besides them an autosave runs every minute of play and soon after a
/// real-money purchase or a big spend. Every save writes the two files as one pair, with what is in flight
/// counted as elevator stock. A file whose read did not finish is never written over. The autosaves are written
/// off the main thread (<see cref="SaveWriter"/>): the frame takes the snapshot and plays on; leaving, going to the
/// background and quitting wait until their save is on disk.
/// </summary>
public class DataManager : MonoBehaviour
{
    /// <summary>Seconds of play between two autosaves.</summary>
    public const double AutosaveInterval = SaveDecision.Interval;

    public DatabaseSO DatabaseSO = null!;
    public ConfigurationSO ConfigSO = null!;
    public bool savingDB { get; private set; }
    public bool savingConfig { get; private set; }

    /// <summary>When to autosave: the restaurant's rule, set by the scene's builder.</summary>
    public SaveDecision saves = new();

    /// <summary>The stations whose loads on the way are saved as elevator stock; set by the scene author.</summary>
    public ElevatorController? elevator;
    public RestaurantController? counter;

    bool inFlightFolded;

    protected override void OnEnable()
    {
        saves.Restart(Time.unscaledTime);
        inFlightFolded = false;
        Load();
        Debug.Log(FormattableString.Invariant($"Opened {ConfigSO.name} at {Time.time:F1} s of play."));
    }

    protected override void OnDisable()
    {
        // Leaving the scene ends the trips: what they carried stays in the elevator's stock, in memory as on disk.
        if (!inFlightFolded && ConfigSO.Restaurant.ElevatorData is { } stock) stock.cash += InFlight();
        inFlightFolded = true;
        Save();
        SaveWriter.Current.WaitIdle();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Save();
            // A phone may end a program in the background without a word: its save must be on disk by then.
            SaveWriter.Current.WaitIdle();
        }
        else Load();
    }

    protected override void OnApplicationQuit()
    {
        Save();
        SaveWriter.Current.WaitIdle();
    }

    protected override void LateUpdate()
    {
        SaveWriter.Current.Pump();
        SaveStamps.KnownNow(); // a step back of the clock is caught in the frame it happens
        if (saves.IsDue(Time.unscaledTime)) Autosave();
    }

    /// <summary>Asks for an autosave at the end of this frame, once the change that asked is complete.</summary>
    public void RequestSave() => saves.Request();

    /// <summary>Reads the restaurant file, then the database file; each asset reads its file once per run.</summary>
    public void Load()
    {
        // Nothing is read while a save of it may still be on its way to the disk.
        SaveWriter.Current.WaitIdle();
        savingDB = false;
        savingConfig = false;
        var pair = PairGenerations.Current;
        pair.loading = SaveSystem.NewPatience();
        try
        {
            // A file of the pair that cannot be used holds the other back to the generation the game falls back to.
            if (!ConfigSO.IsLoaded) Settle<ConfigurationSO.SaveData>(ConfigSO.SaveFilePath, pair);
            if (!DatabaseSO.IsLoaded) Settle<DatabaseSO.SaveData>(DatabaseSO.SaveFilePath, pair);
            // One file failing does not keep the other from being read.
            pair.partnerInPlay = DatabaseSO.IsLoaded;
            LoadOne(ConfigSO);
            pair.partnerInPlay = false;
            LoadOne(DatabaseSO);
        }
        finally
        {
            pair.loading = null;
            pair.partnerInPlay = false;
        }
    }

    static void Settle<T>(string path, PairGenerations pair) where T : struct
    {
        try
        {
            SaveSystem.Settle<T>(path, pair);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            // The load that follows meets the same failure and reports it.
        }
    }

    /// <summary>Writes the database file and the restaurant file, each once until the next load.</summary>
    public void Save()
    {
        bool database = !savingDB, restaurant = !savingConfig;
        savingDB = savingConfig = true;
        Write(database, restaurant);
    }

    /// <summary>Asks for both files to be written now, whatever the leave-saves have written; the frame does not wait.</summary>
    public void Autosave()
    {
        saves.Saved(Time.unscaledTime);
        Write(database: true, restaurant: true);
    }

    /// <summary>Writes both files and waits until they are on disk; returns whether they were written.</summary>
    public bool SaveNow()
    {
        saves.Saved(Time.unscaledTime);
        var written = Write(database: true, restaurant: true);
        SaveWriter.Current.WaitIdle();
        return written.Result;
    }

    double InFlight() => inFlightFolded ? 0 : (elevator?.inFlight ?? 0) + (counter?.inFlight ?? 0);

    Task<bool> Write(bool database, bool restaurant)
    {
        if (!database && !restaurant) return Task.FromResult(true);
        // The pair must agree: with one file unread, writing the other would pair it with stale progress.
        if (DatabaseSO.LoadFailed || ConfigSO.LoadFailed)
        {
            SaveProblems.Report(SaveProblem.NotLoaded);
            return Task.FromResult(false);
        }
        // The snapshot is this moment of play; the worker touches nothing the game changes meanwhile.
        var files = new List<SaveSnapshot>(2);
        if (database) files.Add(DatabaseSO.TakeSnapshot());
        if (restaurant) files.Add(ConfigSO.TakeSnapshot(InFlight()));
        string folder = Application.persistentDataPath;
        var pair = PairGenerations.Current;
        var config = ConfigSO;
        string? stamp = ConfigSO.saveData.dateTime;
        var known = SaveStamps.KnownNow();
        double cash = DatabaseSO.cash;
        double playTime = Time.time;
        return SaveWriter.Current.Enqueue(() =>
        {
            long generation = SaveJournal.Commit(folder, files, pair);
            // Logged the moment the files are in place. The crash-safety bench matches files against this line,
            // so it reads the same under every culture.
            Debug.Log(FormattableString.Invariant($"Saved generation {generation} at {playTime:F1} s of play: cash {cash:R}, stamp {stamp}"));
            return restaurant ? () => config.KeepSaveStamp(stamp, known) : null;
        }, e =>
        {
            if (!SaveProblems.IsFileFailure(e)) Debug.LogException(e);
            Debug.LogError($"Progress could not be saved, the game will try again: {e.Message}");
            SaveProblems.ReportWriteFailure(e);
        });
    }

    static void LoadOne(ISaveable owner)
    {
        try
        {
            owner.LoadFromFile();
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError(e.Message);
            SaveProblems.Report(SaveProblem.NotLoaded);
        }
    }
}
