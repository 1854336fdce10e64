using System.Data.Common;
using Npgsql;

namespace Vell.Services.Storage;

/// <summary>The store for deployments that outgrow one machine: several service instances share one PostgreSQL database.</summary>
public sealed class PostgresCloudStore : SqlCloudStore
{
    /// <summary>Connections per instance unless set: four instances stay within a default server's 100, leaving room for its own tools.</summary>
    public const int DefaultPoolSize = 20;

    /// <summary>What the service calls itself in the server's list of connections.</summary>
    public const string ApplicationName = "vell-services";

    readonly NpgsqlDataSource source;

    /// <param name="poolSize">connections this instance opens at most (none: the connection string's own, else <see cref="DefaultPoolSize"/>)</param>
    /// <param name="poolWait">how long a call waits for a free connection before the store reports itself busy</param>
    public PostgresCloudStore(string connectionString, int? poolSize = null, TimeSpan? poolWait = null)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        bool named = connectionString.Contains("pool size", StringComparison.OrdinalIgnoreCase);
        settings.MaxPoolSize = poolSize ?? (named ? settings.MaxPoolSize : DefaultPoolSize);
        if (settings.MinPoolSize > settings.MaxPoolSize) settings.MinPoolSize = settings.MaxPoolSize;
        // Calls beyond the pool queue for a connection this long (Npgsql's connection timeout covers the wait).
        settings.Timeout = Math.Max(1, (int)Math.Ceiling((poolWait ?? TimeSpan.FromSeconds(10)).TotalSeconds));
        if (string.IsNullOrEmpty(settings.ApplicationName)) settings.ApplicationName = ApplicationName;
        PoolSize = settings.MaxPoolSize;
        source = NpgsqlDataSource.Create(settings);
    }

    public int PoolSize { get; }

    // Keys and names order and compare byte by byte, as the game does.
    protected override string TextType => "TEXT COLLATE \"C\"";

    protected override string DoubleType => "DOUBLE PRECISION";

    protected override bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override string LockRow => " FOR UPDATE";

    protected override string Greatest => "GREATEST";

    protected override string Least => "LEAST";

    protected override bool IsTransient(DbException error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure };

    // Instances starting together upgrade the schema one after another; the lock ends with the transaction.
    protected override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) =>
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7265001)", cancel);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        try
        {
            return await source.OpenConnectionAsync(cancel);
        }
        // Every pooled connection stayed busy for the whole wait, or the server has no connection left to give.
        catch (NpgsqlException e) when (e.InnerException is TimeoutException || e is PostgresException { SqlState: PostgresErrorCodes.TooManyConnections })
        {
            throw new StoreBusyException(e);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await source.DisposeAsync();
    }
}
