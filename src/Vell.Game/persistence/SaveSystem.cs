using System.Globalization;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// The file work of one save owner. A save never touches the old file until the new one is complete on disk:
/// it goes to a temporary file in the same folder (<see cref="Prepare{T}"/>), which then replaces the old file in
/// one step, the old one becoming the backup (<see cref="PendingSave.Commit"/>). A file that cannot be decoded is
/// never overwritten unseen: the backup is used when it is good, and the unreadable file is moved aside under a
/// dated name. A file that cannot be read at all (held by another program, a folder in its place) is left where
/// it is; without a good backup the load does not finish and the owner must not save over it.
/// </summary>
public readonly struct SaveSystem(ISaveable saveable)
{
    public const string TemporarySuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";

    public readonly ISaveable saveable = saveable;

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>Writes one record. On failure the previous file is left as it was and the failure goes to the caller.</summary>
    public void SaveToFile<T>(T data) where T : struct
    {
        Prepare(data).CommitAlone();
    }

    /// <summary>Writes the record to a temporary file beside the owner's file and flushes it to disk; nothing else changes yet.</summary>
    public PendingSave Prepare<T>(T data) where T : struct
    {
        string path = saveable.SaveFilePath;
        byte[] bytes = SaveRecordFormat.Encode(data);
        var pending = PendingSave.For<T>(path);
        try
        {
            using var file = new FileStream(pending.TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            pending.Discard();
            throw;
        }
        return pending;
    }

    /// <summary>
    /// <see cref="LoadFromFile{T}"/>, marking the owner's load as failed before a read error goes on, so that
    /// nothing is saved over a file that was not read.
    /// </summary>
    public T? LoadOrMarkFailed<T>(Action markFailed) where T : struct
    {
        try
        {
            return LoadFromFile<T>();
        }
        catch
        {
            markFailed();
            throw;
        }
    }

    /// <summary>
    /// Reads the record, or nothing when there is none yet (a missing file is then created empty). An empty or
    /// unreadable file yields the backup's record when the backup is good, otherwise nothing; an unreadable file
    /// read fresh is reported to the player.
    /// </summary>
    /// <exception cref="SaveLoadException">The file cannot be read and there is no good backup: the load did not finish.</exception>
    public T? LoadFromFile<T>() where T : struct
    {
        string path = saveable.SaveFilePath;
        string backupPath = BackupPathOf(path);
        ReadResult<T> main;
        try
        {
            main = TryRead<T>(path);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            // Keep the file: it may be good, only out of reach for now.
            if (ReadBackupQuietly<T>(backupPath) is { } held)
            {
                Debug.LogWarning($"Save file {path} cannot be opened ({e.Message}); it was left in place and its backup was loaded.");
                return held;
            }
            throw new SaveLoadException($"Save file {path} cannot be opened ({e.Message}) and has no good backup; it is not written over this run.", e);
        }

        switch (main.state)
        {
            case FileState.Good:
                return main.record;
            case FileState.Missing:
                if (ReadBackupQuietly<T>(backupPath) is { } restored)
                {
                    Debug.LogWarning($"Save file {path} is missing; its backup was loaded.");
                    return restored;
                }
                new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite).Dispose();
                return null;
            case FileState.Empty:
                if (ReadBackupQuietly<T>(backupPath) is { } beforeEmpty)
                {
                    Debug.LogWarning($"Save file {path} is empty; its backup was loaded.");
                    return beforeEmpty;
                }
                return null;
            default:
                string aside = MoveAside(path);
                if (ReadBackupQuietly<T>(backupPath) is { } fromBackup)
                {
                    Debug.LogWarning($"Save file {path} cannot be read ({main.failure!.Message}); it was moved to {aside} and its backup was loaded.");
                    return fromBackup;
                }
                Debug.LogError($"Save file {path} cannot be read ({main.failure!.Message}); it was moved to {aside} and the game goes on with fresh values.");
                SaveProblems.Report(SaveProblem.FreshStart);
                return null;
        }
    }

    internal enum FileState { Missing, Empty, Good, Unreadable }

    internal readonly record struct ReadResult<T>(FileState state, T? record, SaveFormatException? failure) where T : struct;

    /// <summary>What the file holds; a file that is there but cannot be opened or read throws.</summary>
    internal static ReadResult<T> TryRead<T>(string path) where T : struct
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return new(FileState.Missing, null, null);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length == 0) return new(FileState.Empty, null, null);
        try
        {
            // A stream ends at its end record; whatever follows it is not read.
            int length = (int)Math.Min(file.Length, SaveRecordFormat.MaxStreamLength);
            var bytes = new byte[length];
            file.ReadExactly(bytes);
            return new(FileState.Good, SaveRecordFormat.Decode<T>(bytes), null);
        }
        catch (SaveFormatException e)
        {
            return new(FileState.Unreadable, null, e);
        }
    }

    /// <summary>The state of a file about to be replaced; one that cannot be read counts as unreadable.</summary>
    internal static FileState Inspect<T>(string path) where T : struct
    {
        try
        {
            return TryRead<T>(path).state;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            return FileState.Unreadable;
        }
    }

    static T? ReadBackupQuietly<T>(string backupPath) where T : struct
    {
        try
        {
            var backup = TryRead<T>(backupPath);
            return backup.state == FileState.Good ? backup.record : null;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            return null;
        }
    }

    internal static string MoveAside(string path)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + UnreadableSuffix + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}{UnreadableSuffix}{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
        }
    }
}

/// <summary>A save file that exists but could not be read, with no good backup: its owner must not write over it.</summary>
public sealed class SaveLoadException(string message, Exception inner) : IOException(message, inner)
{
    /// <summary>A save refused because this run never finished reading the file.</summary>
    public static SaveLoadException NotRead(string path) =>
        new($"{path} was not read this run; it is not written over.", new IOException("the load did not finish"));
}
