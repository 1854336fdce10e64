using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// A record complete on disk in a temporary file beside its save file, waiting to take the file's place.
/// </summary>
public sealed class PendingSave
{
    readonly Func<string, SaveSystem.Inspection> inspect;
    readonly PairGenerations? pair;

    PendingSave(string path, Func<string, SaveSystem.Inspection> inspect, PairGenerations? pair)
    {
        Path = path;
        TemporaryPath = path + SaveSystem.TemporarySuffix;
        this.inspect = inspect;
        this.pair = pair;
    }

    /// <summary>The save file this record is for.</summary>
    public string Path { get; }

    public string TemporaryPath { get; }

    /// <summary>A temporary file already on disk (a recorded commit being finished).</summary>
    public static PendingSave For<T>(string path) where T : struct => new(path, SaveSystem.Inspect<T>, null);

    /// <summary>
    /// Writes <paramref name="bytes"/> to the temporary file and flushes it to disk; nothing else changes yet. With
    /// <paramref name="pair"/>, the main file is rotated into the backup only when it is the copy the run stands on.
    /// </summary>
    internal static PendingSave Write(string path, ReadOnlySpan<byte> bytes, Func<string, SaveSystem.Inspection> inspect, PairGenerations? pair = null)
    {
        var pending = new PendingSave(path, inspect, pair);
        try
        {
            SaveSystem.ClearWay(pending.TemporaryPath);
            using var file = new FileStream(pending.TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(bytes);
            SaveDurability.Flush(file);
        }
        catch
        {
            pending.Discard();
            throw;
        }
        return pending;
    }

    /// <summary>
    /// Puts the record in place in one step. A good old file becomes the backup; an unreadable one is moved aside
    /// so that it cannot push out a good backup; one the run could not read, or did not stand on, is kept aside
    /// as a copy the next start weighs again. Done already (no temporary file left) is not an error. On failure
    /// the temporary file stays: a recorded pair commit finishes with it later.
    /// </summary>
    public void Commit()
    {
        if (!File.Exists(TemporaryPath)) return;
        var found = inspect(Path);
        switch (found.state)
        {
            case SaveSystem.FileState.Good when pair is null || pair.MayRotate(Path, found.generation):
                string backup = SaveSystem.BackupPathOf(Path);
                SaveSystem.ClearWay(backup);
                File.Replace(TemporaryPath, Path, backup, ignoreMetadataErrors: true);
                break;
            case SaveSystem.FileState.Held when pair is not null && pair.Wrote(Path):
                // This run's own save, held for a moment by a backup or sync tool: a rename does not disturb it.
                File.Replace(TemporaryPath, Path, SaveSystem.BackupPathOf(Path), ignoreMetadataErrors: true);
                break;
            case SaveSystem.FileState.Good:
            case SaveSystem.FileState.Held:
                string kept = SaveSystem.MoveAside(Path, SaveSystem.KeptSuffix);
                Debug.LogWarning($"{System.IO.Path.GetFileName(Path)} was not the copy this game stands on; it was kept as {System.IO.Path.GetFileName(kept)} for the next start to weigh.");
                File.Move(TemporaryPath, Path, overwrite: true);
                break;
            case SaveSystem.FileState.Unreadable:
            case SaveSystem.FileState.Folder:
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
