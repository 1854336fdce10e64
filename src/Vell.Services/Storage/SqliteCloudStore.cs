using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vell.Services.Storage;

/// <summary>
/// The embedded store: one SQLite file in the data folder, in write-ahead-log mode so that reads go on
/// while the writer commits, readable by its owner only.
/// </summary>
public sealed class SqliteCloudStore : SqlCloudStore
{
    public const string FileName = "cloud.db";

    readonly string connectionString;

    public SqliteCloudStore(string path)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public string Path { get; }

    protected override bool SingleWriter => true;

    protected override string TextType => "TEXT";

    protected override string DoubleType => "REAL";

    // SQLITE_CONSTRAINT_UNIQUE and SQLITE_CONSTRAINT_PRIMARYKEY
    protected override bool IsUniqueViolation(DbException error) => error is SqliteException { SqliteExtendedErrorCode: 2067 or 1555 };

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        if (!File.Exists(Path))
        {
            // Made empty first, so that the database and its log files (which take its mode) are the owner's only.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try { await using var _ = new FileStream(Path, options); }
            catch (IOException) when (File.Exists(Path)) { }
        }
        await using (var connection = await OpenAsync(cancel))
            await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancel);
        await base.InitializeAsync(cancel);
    }

    // A deferred transaction takes no lock until it writes; readers run beside the writer in WAL mode.
    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        // Pooled connections hold the file open; let them go so the folder can be moved or removed.
        SqliteConnection.ClearAllPools();
    }
}
