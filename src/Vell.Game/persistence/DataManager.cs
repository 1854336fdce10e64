using Vell.Data;
using Vell.Data.Saving;
using Vell.Model;
using Vell.Platform;

/// <summary>
/// Decides when a restaurant scene reads and writes its restaurant file and the player database file.
/// The leave-saves (switch, background, quit) write each file at most once between two loads, so a background
/// followed by a quit writes once. Besides them an autosave runs every minute of play and soon after a
/// real-money purchase or a big spend. Every save writes the two files as one pair, with what is in flight
/// counted as elevator stock. A file whose read did not finish is never written over.
/// </summary>
public class DataManager : MonoBehaviour
{
    /// <summary>Seconds of play between two autosaves.</summary>
    public const double AutosaveInterval = SaveDecision.Interval;

    public DatabaseSO DatabaseSO = null!;
    public ConfigurationSO ConfigSO = null!;
    public bool savingDB;
    public bool savingConfig;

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
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) Save();
        else Load();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void LateUpdate()
    {
        SaveStamps.KnownNow(); // a step back of the clock is caught in the frame it happens
        if (saves.IsDue(Time.unscaledTime)) Autosave();
    }

    /// <summary>Asks for an autosave at the end of this frame, once the change that asked is complete.</summary>
    public void RequestSave() => saves.Request();

    /// <summary>Reads the restaurant file, then the database file; each asset reads its file once per run.</summary>
    public void Load()
    {
        savingDB = false;
        savingConfig = false;
        // One file failing does not keep the other from being read.
        LoadOne(ConfigSO);
        LoadOne(DatabaseSO);
    }

    /// <summary>Writes the database file and the restaurant file, each once until the next load.</summary>
    public void Save()
    {
        bool database = !savingDB, restaurant = !savingConfig;
        savingDB = savingConfig = true;
        Write(database, restaurant);
    }

    /// <summary>Writes both files now, whatever the leave-saves have written; returns whether they were written.</summary>
    public bool Autosave()
    {
        saves.Saved(Time.unscaledTime);
        return Write(database: true, restaurant: true);
    }

    double InFlight() => inFlightFolded ? 0 : (elevator?.inFlight ?? 0) + (counter?.inFlight ?? 0);

    bool Write(bool database, bool restaurant)
    {
        if (!database && !restaurant) return true;
        // The pair must agree: with one file unread, writing the other would pair it with stale progress.
        if (DatabaseSO.LoadFailed || ConfigSO.LoadFailed)
        {
            SaveProblems.Report(SaveProblem.NotLoaded);
            return false;
        }
        var prepare = new List<Func<PendingSave>>(2);
        if (database) prepare.Add(DatabaseSO.PrepareSave);
        double inFlight = InFlight();
        if (restaurant) prepare.Add(() => ConfigSO.PrepareSave(inFlight));
        try
        {
            long generation = SaveJournal.Commit(Application.persistentDataPath, prepare);
            if (restaurant) ConfigSO.KeepSaveStamp();
            // The crash-safety bench matches files against this line, so it reads the same under every culture.
            Debug.Log(FormattableString.Invariant($"Saved generation {generation} at {Time.time:F1} s of play: cash {DatabaseSO.cash:R}, stamp {ConfigSO.Restaurant.dateTime}"));
            return true;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Debug.LogError($"Progress could not be saved, the game will try again: {e.Message}");
            SaveProblems.ReportWriteFailure(e);
            return false;
        }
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
