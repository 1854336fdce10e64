namespace Vell.Data.Saving;

/// <summary>
/// A record complete on disk in a temporary file beside its save file, waiting to take the file's place.
/// </summary>
public sealed class PendingSave
{
    readonly Func<string, SaveSystem.FileState> inspect;

    PendingSave(string path, Func<string, SaveSystem.FileState> inspect)
    {
        Path = path;
        TemporaryPath = path + SaveSystem.TemporarySuffix;
        this.inspect = inspect;
    }

    /// <summary>The save file this record is for.</summary>
    public string Path { get; }

    public string TemporaryPath { get; }

    public static PendingSave For<T>(string path) where T : struct => new(path, SaveSystem.Inspect<T>);

    /// <summary>
    /// Puts the record in place in one step. A good old file becomes the backup; an unreadable one is moved aside
    /// so that it cannot push out a good backup. Done already (no temporary file left) is not an error. On failure
    /// the temporary file stays: a recorded pair commit finishes with it later.
    /// </summary>
    public void Commit()
    {
        if (!File.Exists(TemporaryPath)) return;
        switch (inspect(Path))
        {
            case SaveSystem.FileState.Good:
                File.Replace(TemporaryPath, Path, SaveSystem.BackupPathOf(Path), ignoreMetadataErrors: true);
                break;
            case SaveSystem.FileState.Unreadable:
                SaveSystem.MoveAside(Path);
                File.Move(TemporaryPath, Path, overwrite: true);
                break;
            default:
                File.Move(TemporaryPath, Path, overwrite: true);
                break;
        }
    }

    /// <summary>Puts a record that is no part of a pair in place; on failure its temporary file is removed.</summary>
    public void CommitAlone()
    {
        try
        {
            Commit();
        }
        catch
        {
            Discard();
            throw;
        }
    }

    /// <summary>Removes the temporary file; the save file stays as it was.</summary>
    public void Discard() => SaveSystem.TryDelete(TemporaryPath);
}
