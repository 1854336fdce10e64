using System.Globalization;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Export and import of the whole game between the data folder and a folder the player names. An export is one
/// <see cref="SaveArchive"/>; an import keeps the current game as an archive of the same kind in the data folder
/// and then stages the new one (<see cref="SaveSwap"/>), so returning to the backup is an import of that archive.
/// The caller saves the running game first, so that what is copied is the committed generation.
/// </summary>
public sealed class SaveTransfer(string dataFolder, SaveFileSet set)
{
    public const string BackupBeforeImport = "backup-before-import-";
    public const string BackupBeforeReturn = "backup-before-return-";

    public SaveFileSet set { get; } = set;

    /// <summary>Where exports go unless the player types another folder: the documents folder, else the home folder.</summary>
    public static string DefaultFolder()
    {
        string documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return documents.Length > 0 ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>The typed path as a full path ("~" is the home folder), or null when it is empty or relative.</summary>
    public static string? FullPath(string typed)
    {
        string path = typed.Trim();
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal) || path.StartsWith("~\\", StringComparison.Ordinal))
            path = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        if (path.Length == 0 || !Path.IsPathFullyQualified(path)) return null;
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Writes an export of the data folder's game into <paramref name="folder"/>; returns the file written.</summary>
    /// <exception cref="DirectoryNotFoundException">There is no such folder.</exception>
    /// <exception cref="IOException">The file could not be written (a full disk among others); nothing is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Export(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"There is no folder {folder}.");
        string path = FreeName(folder, SaveArchive.ExportPrefix + Stamp(Clock.Now) + SaveArchive.Extension);
        SaveArchive.Write(dataFolder, set, path);
        Debug.Log($"Exported the game to {path}.");
        return path;
    }

    /// <summary>The archive an import reads: the file named, or the newest export in the folder named; null when there is none.</summary>
    public static string? ImportSource(string path)
    {
        if (File.Exists(path)) return path;
        return Directory.Exists(path) ? Newest(path, SaveArchive.ExportPrefix) : null;
    }

    /// <summary>The newest backup an import left, or null.</summary>
    public string? NewestBackup() => Newest(dataFolder, BackupBeforeImport);

    /// <summary>The game in the data folder now, as the import question shows it.</summary>
    public SaveSummary Current() => SaveArchive.Summarize(dataFolder, set);

    /// <summary>
    /// Keeps the current game as a backup archive named with <paramref name="backupPrefix"/>, then stages
    /// <paramref name="contents"/> to replace it at the next start. On failure the current game stays as it is.
    /// </summary>
    public string Replace(SaveArchive.Contents contents, string backupPrefix)
    {
        string backup = FreeName(dataFolder, backupPrefix + Stamp(Clock.Now) + SaveArchive.Extension);
        SaveArchive.Write(dataFolder, set, backup);
        SaveSwap.Stage(dataFolder, contents.files);
        Debug.Log($"The current game is kept as {backup}; the imported one goes in at the next start.");
        return backup;
    }

    // Names carry a sortable stamp (a second made twice adds "_2"), so the newest sorts last.
    static string? Newest(string folder, string prefix) =>
        Directory.EnumerateFiles(folder, prefix + "*" + SaveArchive.Extension).Order(StringComparer.Ordinal).LastOrDefault();

    static string Stamp(System.DateTime when) => when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    static string FreeName(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        string stem = Path.GetFileNameWithoutExtension(name);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}{SaveArchive.Extension}");
        return path;
    }
}
