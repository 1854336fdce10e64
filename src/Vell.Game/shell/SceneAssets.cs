// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;

/// <summary>A scene as the game refers to it: the build index is the only key.</summary>
public abstract class SceneSO : ScriptableObject
{
    public string SceneName = "";
    public string SceneDescription = "";
    public int Index;
}

/// <summary>A restaurant scene: its map price and picture, and whether the player owns it (saved).</summary>
public class GameSceneSO : SceneSO, ISaveable, IResetable
{
    public const string FileSuffix = "_Scene.data";

    public float BuyPrice;
    public bool Sold;
    public string NotAvailableSprite = "";
    public string AvailableSprite = "";
    public bool IsLoaded { get; private set; }
    internal SaveData saveData;

    [Serializable]
    public struct SaveData
    {
        public bool Sold;
    }

    public string SaveFilePath => Path.Combine(Application.persistentDataPath, name + FileSuffix);

    public void MatchSaveData_WithThis() => RecordMapping.Ownership(this, ref saveData, MapDirection.ToFile);

    public void MatchThis_WithSaveData() => RecordMapping.Ownership(this, ref saveData, MapDirection.FromFile);

    public void SaveToFile()
    {
        MatchSaveData_WithThis();
        new SaveSystem(this).SaveToFile(saveData);
    }

    /// <summary>Does not set IsLoaded: the map reads the file every time it lists the restaurants.</summary>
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

    public void Reset()
    {
        Sold = false;
        SaveToFile();
    }
}

/// <summary>A scene without restaurant configuration: the persistent scene.</summary>
public class SceneWithoutConfigSO : SceneSO
{
}
