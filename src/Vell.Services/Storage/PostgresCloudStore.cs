using System.Data.Common;
using Npgsql;

namespace Vell.Services.Storage;

/// <summary>The store for deployments that outgrow one machine: several service instances share one PostgreSQL database.</summary>
public sealed class PostgresCloudStore(string connectionString) : SqlCloudStore
{
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    // Keys and names order and compare byte by byte, as the game does.
    protected override string TextType => "TEXT COLLATE \"C\"";

    protected override string DoubleType => "DOUBLE PRECISION";

    protected override bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    // Instances starting together upgrade the schema one after another; the lock ends with the transaction.
    protected override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) =>
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7265001)", cancel);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) => await source.OpenConnectionAsync(cancel);

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await source.DisposeAsync();
    }
}
