using Vell.Data;
using Vell.Platform;

/// <summary>
/// Decides when a restaurant scene reads and writes its restaurant file and the player database file.
/// Each file is written at most once between two loads, so a background followed by a quit writes once.
/// </summary>
public class DataManager : MonoBehaviour
{
    public DatabaseSO DatabaseSO = null!;
    public ConfigurationSO ConfigSO = null!;
    public bool savingDB;
    public bool savingConfig;

    protected override void OnEnable() => Load();

    protected override void OnDisable() => Save();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) Save();
        else Load();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>Reads the restaurant file, then the database file; each asset reads its file once per run.</summary>
    public void Load()
    {
        savingDB = false;
        savingConfig = false;
        ConfigSO.LoadFromFile();
        DatabaseSO.LoadFromFile();
    }

    /// <summary>Writes the database file, then the restaurant file, each once until the next load.</summary>
    public void Save()
    {
        if (!savingDB)
        {
            savingDB = true;
            DatabaseSO.SaveToFile();
        }
        if (!savingConfig)
        {
            savingConfig = true;
            ConfigSO.SaveToFile();
        }
    }
}
