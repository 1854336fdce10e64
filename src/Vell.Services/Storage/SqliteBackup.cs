using Microsoft.Data.Sqlite;

namespace Vell.Services.Storage;

/// <summary>
/// A consistent copy of the embedded store while the service runs: SQLite's online backup reads one snapshot,
/// the write-ahead log's committed pages included, so the copy holds every write acknowledged before it began.
/// Copying the file itself would miss what is still in the log.
/// </summary>
public static class SqliteBackup
{
    /// <summary>Copies the store of <paramref name="dataDir"/> to <paramref name="target"/>, a new file readable by its owner only.</summary>
    public static async Task RunAsync(string dataDir, string target, CancellationToken cancel = default)
    {
        var source = Path.Combine(dataDir, SqliteCloudStore.FileName);
        if (!File.Exists(source)) throw new InvalidOperationException($"There is no store at {source}.");
        if (File.Exists(target)) throw new InvalidOperationException($"{target} exists already; a backup never overwrites.");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using (var _ = new FileStream(target, options)) { }
        try
        {
            await using var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 30 }.ToString());
            await using var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
            await from.OpenAsync(cancel);
            await to.OpenAsync(cancel);
            // All pages in one step: one read snapshot, however the service writes meanwhile.
            from.BackupDatabase(to);
            await using var check = to.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            if (await check.ExecuteScalarAsync(cancel) is not "ok") throw new InvalidOperationException("The copy failed its integrity check.");
        }
        catch
        {
            File.Delete(target);
            throw;
        }
    }
}
