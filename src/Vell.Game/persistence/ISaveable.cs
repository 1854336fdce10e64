namespace Vell.Data.Saving;

/// <summary>An owner of one save file.</summary>
public interface ISaveable : IMatchable
{
    bool IsLoaded { get; }

    /// <summary>Full path of the owner's file in the persistent data folder.</summary>
    string SaveFilePath { get; }

    void SaveToFile();

    void LoadFromFile();
}
