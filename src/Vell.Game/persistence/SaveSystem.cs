using System.Globalization;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// The file work of one save owner. A save never touches the old file until the new one is complete on disk:
/// it goes to a temporary file in the same folder, which then replaces the old file in one step, the old one
/// becoming the backup. A file that cannot be decoded is never overwritten unseen: the backup is used when it
/// is good, and the unreadable file is moved aside under a dated name.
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
        string path = saveable.SaveFilePath;
        byte[] bytes = SaveRecordFormat.Encode(data);
        string temporary = path + TemporarySuffix;
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            switch (Inspect<T>(path))
            {
                case FileState.Good:
                    File.Replace(temporary, path, BackupPathOf(path), ignoreMetadataErrors: true);
                    break;
                case FileState.Unreadable:
                    // keeping it as the backup would push out a good one
                    MoveAside(path);
                    File.Move(temporary, path, overwrite: true);
                    break;
                default:
                    File.Move(temporary, path, overwrite: true);
                    break;
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Reads the record, or nothing when there is none yet (a missing file is then created empty). An unreadable
    /// file yields the backup's record when the backup is good, otherwise nothing, after an error in the log.
    /// </summary>
    public T? LoadFromFile<T>() where T : struct
    {
        string path = saveable.SaveFilePath;
        if (!File.Exists(path))
        {
            if (TryRead<T>(BackupPathOf(path), out var saved, out _) && saved is { } restored)
            {
                Debug.LogWarning($"Save file {path} is missing; its backup was loaded.");
                return restored;
            }
            new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite).Dispose();
            return null;
        }

        if (TryRead<T>(path, out var record, out var failure)) return record;

        string aside = MoveAside(path);
        if (TryRead<T>(BackupPathOf(path), out var backup, out _) && backup is { } fromBackup)
        {
            Debug.LogWarning($"Save file {path} cannot be read ({failure!.Message}); it was moved to {aside} and its backup was loaded.");
            return fromBackup;
        }
        Debug.LogError($"Save file {path} cannot be read ({failure!.Message}); it was moved to {aside} and the game goes on with fresh values.");
        return null;
    }

    enum FileState { Missing, Empty, Good, Unreadable }

    static FileState Inspect<T>(string path) where T : struct
    {
        if (!File.Exists(path)) return FileState.Missing;
        if (!TryRead<T>(path, out var record, out _)) return FileState.Unreadable;
        return record is null ? FileState.Empty : FileState.Good;
    }

    /// <summary>False when the file exists but does not hold a stream of a <typeparamref name="T"/>; IO failures pass on.</summary>
    static bool TryRead<T>(string path, out T? record, out SaveFormatException? failure) where T : struct
    {
        record = null;
        failure = null;
        if (!File.Exists(path)) return true;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length == 0) return true;
        try
        {
            if (file.Length > SaveRecordFormat.MaxStreamLength) throw new SaveFormatException($"{file.Length} bytes is too large for a save file");
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            record = SaveRecordFormat.Decode<T>(bytes);
            return true;
        }
        catch (SaveFormatException e)
        {
            failure = e;
            return false;
        }
    }

    static string MoveAside(string path)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + UnreadableSuffix + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}{UnreadableSuffix}{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
