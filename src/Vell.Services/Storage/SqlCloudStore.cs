using System.Globalization;
using System.Data.Common;
using System.Threading.Channels;

namespace Vell.Services.Storage;

/// <summary>
/// The store on a SQL database: one table per record kind with the members as typed columns, an index for
/// the ranking and a unique index on the restaurant name. A write is acknowledged only once its transaction
/// is durable. A database with a single writer (SQLite) gets one writer that commits whatever is waiting in
/// one transaction, each write in a savepoint of its own so that one refused write spoils no other; a server
/// database runs each write in its own transaction, side by side.
/// </summary>
public abstract partial class SqlCloudStore : ICloudStore, IAccountStore
{
    /// <summary>
    /// Bounds how many writes share one commit. With 300 waiting, the first 256 commit together and
    /// the other 44 go into the next batch.
    /// </summary>
    const int MaxBatch = 256;

    /// <summary>
    /// Run does the SQL on the connection and transaction the loop supplies; Done carries the
    /// result or error back to the caller waiting in WriteAsync.
    /// </summary>
    sealed record WriteOp(Func<DbConnection, DbTransaction, CancellationToken, Task<object?>> Run, TaskCompletionSource<object?> Done);

    /// <summary>
    /// SingleReader is a promise to the channel that one loop at a time reads it; WriteLoop is that
    /// reader. Being unbounded, it accepts a write at once however many are waiting.
    /// </summary>
    readonly Channel<WriteOp> writes = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Its token is what write transactions run under, in place of the caller's.
    /// </summary>
    readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Null until InitializeAsync starts the loop, and stays null for a store that runs writes side
    /// by side.
    /// </summary>
    Task? writer;

    /// <summary>An open connection to the database.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Column type of keys and names, with an ordinal ordering.</summary>
    protected abstract string TextType { get; }

    protected abstract string DoubleType { get; }

    /// <summary>
    /// Must recognise the unique index on restaurant_name, since WriteAsync relies on it to turn
    /// that error into NameTakenException.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException error);

    /// <summary>Whether writes are gathered into one writer's transactions rather than run side by side.</summary>
    protected virtual bool SingleWriter => false;

    /// <summary>What a read that the transaction's write depends on adds to lock the row it found (none where writers take turns).</summary>
    protected virtual string LockRow => "";

    /// <summary>The larger and the smaller of two numbers in a row's expression.</summary>
    protected virtual string Greatest => "MAX";

    protected virtual string Least => "MIN";

    /// <summary>How fast totals may grow; the service sets the operator's.</summary>
    public TotalCeiling Ceiling { get; init; } = new();

    /// <summary>The server's clock, for the time between accepted totals.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>A transaction that only reads, taking no write lock.</summary>
    protected virtual async ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(cancel);

    /// <summary>The types and phrases of this database, for the migration steps.</summary>
    protected SqlDialect Dialect => new(TextType, DoubleType, this is PostgresCloudStore);

    /// <summary>Keeps other instances out of the schema while this one reads and upgrades it (within <paramref name="transaction"/>).</summary>
    protected virtual Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>The schema version the store is at once started: this service's latest step.</summary>
    public int SchemaVersion { get; private set; }

    /// <summary>The migration steps this start applied, oldest first (none when the store was up to date).</summary>
    public IReadOnlyList<Migration> AppliedAtStart { get; private set; } = [];

    public virtual async Task InitializeAsync(CancellationToken cancel = default)
    {
        Migrations.CheckOrder();
        await using (var connection = await OpenAsync(cancel))
        {
            // One transaction: a step is recorded exactly when its changes are, and a failed start leaves the schema as it was.
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            await LockSchemaAsync(connection, transaction, cancel);
            await ExecuteAsync(connection, transaction, $"""
                CREATE TABLE IF NOT EXISTS {Migrations.Table} (
                    version INTEGER PRIMARY KEY,
                    name {TextType} NOT NULL,
                    applied_at BIGINT NOT NULL)
                """, cancel);
            var applied = await QueryAsync(connection, transaction, $"SELECT version FROM {Migrations.Table}", r => Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture), cancel);
            var pending = Migrations.Pending(applied);
            foreach (var step in pending)
            {
                await ExecuteAsync(connection, transaction, step.Sql(Dialect), cancel);
                if (step.Backfill is { } backfill) await backfill(connection, transaction, cancel);
                await ExecuteAsync(connection, transaction, $"INSERT INTO {Migrations.Table} (version, name, applied_at) VALUES (@v, @n, @t)", cancel,
                    ("@v", step.Version), ("@n", step.Name), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            }
            await transaction.CommitAsync(cancel);
            SchemaVersion = Migrations.Latest;
            AppliedAtStart = pending;
        }
        if (SingleWriter) writer = Task.Run(WriteLoop, CancellationToken.None); // lives as long as the store, not the start-up
    }

    // ---- reads

    const string LeaderboardColumns = "user_id, restaurant_name, total_cash, country";
    /// <summary>
    /// The readers below fetch by position, and the inserts list their values in the same order, so
    /// a change to either column list must be made in all three places.
    /// </summary>
    const string UserColumns = "user_id, first_logged_in_date, provider, email, country";

    static LeaderboardEntry ReadEntry(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetDouble(2), r.GetString(3));

    static UserEntry ReadUser(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4));

    public async Task PingAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await ScalarAsync(connection, null, "SELECT 1", cancel);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> LeaderboardPageAsync(string? after, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection, null, $"SELECT {LeaderboardColumns} FROM leaderboard WHERE user_id > @a ORDER BY user_id LIMIT @n", ReadEntry, cancel,
            ("@a", after ?? ""), ("@n", limit));
    }

    public async Task<LeaderboardEntry?> LeaderboardEntryAsync(string userId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await EntryAsync(connection, null, userId, cancel);
    }

    /// <summary>
    /// The primary key allows one row at most. The transaction parameter lets RankedAsync look up
    /// the caller inside its own read transaction.
    /// </summary>
    static async Task<LeaderboardEntry?> EntryAsync(DbConnection connection, DbTransaction? transaction, string userId, CancellationToken cancel) =>
        (await QueryAsync(connection, transaction, $"SELECT {LeaderboardColumns} FROM leaderboard WHERE user_id = @u", ReadEntry, cancel, ("@u", userId))).FirstOrDefault();

    public async Task<UserEntry?> UserAsync(string userId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return (await QueryAsync(connection, null, $"SELECT {UserColumns} FROM users WHERE user_id = @u", ReadUser, cancel, ("@u", userId))).FirstOrDefault();
    }

    public async Task<RankedBoard> RankedAsync(string userId, int count, int around = 0, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // One snapshot for the top, the own rank and the window, so they agree with each other.
        await using var transaction = await BeginReadAsync(connection, cancel);
        var top = await QueryAsync(connection, transaction, $"SELECT {LeaderboardColumns} FROM leaderboard ORDER BY total_cash DESC, user_id LIMIT @n",
            ReadEntry, cancel, ("@n", count));
        var ranked = top.Select((e, i) => new RankedEntry(i + 1, e)).ToList();
        RankedEntry? own = ranked.FirstOrDefault(r => r.Entry.UserId == userId);
        var window = new List<RankedEntry>();
        if (own is null && await EntryAsync(connection, transaction, userId, cancel) is { } mine)
            own = new RankedEntry(await AboveAsync(connection, transaction, mine, cancel) + 1, mine);
        if (own is not null && around > 0)
        {
            // Ahead of me: larger totals, or my total with a smaller user id; behind me the reverse.
            var ahead = await QueryAsync(connection, transaction, $"""
                SELECT {LeaderboardColumns} FROM leaderboard WHERE total_cash > @t OR (total_cash = @t AND user_id < @u)
                ORDER BY total_cash, user_id DESC LIMIT @n
                """, ReadEntry, cancel, ("@t", own.Entry.TotalCash), ("@u", userId), ("@n", around));
            var behind = await QueryAsync(connection, transaction, $"""
                SELECT {LeaderboardColumns} FROM leaderboard WHERE total_cash < @t OR (total_cash = @t AND user_id > @u)
                ORDER BY total_cash DESC, user_id LIMIT @n
                """, ReadEntry, cancel, ("@t", own.Entry.TotalCash), ("@u", userId), ("@n", around));
            window.AddRange(ahead.Select((e, i) => new RankedEntry(own.Rank - 1 - i, e)).Reverse());
            window.Add(own);
            window.AddRange(behind.Select((e, i) => new RankedEntry(own.Rank + 1 + i, e)));
        }
        await transaction.CommitAsync(cancel);
        return new RankedBoard(ranked, own, window);
    }

    /// <summary>How many entries rank above this one, from the bucket counts and one narrow range of the ranking index.</summary>
    static async Task<long> AboveAsync(DbConnection connection, DbTransaction transaction, LeaderboardEntry mine, CancellationToken cancel)
    {
        long bucket = RankBuckets.Of(mine.TotalCash);
        var above = await ScalarAsync(connection, transaction, """
            SELECT COALESCE((SELECT SUM(n) FROM rank_octaves WHERE octave > @o), 0)
                 + COALESCE((SELECT SUM(n) FROM rank_buckets WHERE bucket > @b AND bucket < @next), 0)
                 + (SELECT COUNT(*) FROM leaderboard WHERE total_cash > @t AND total_cash < @upper)
                 + (SELECT COUNT(*) FROM leaderboard WHERE total_cash = @t AND user_id < @u)
            """, cancel, ("@o", RankBuckets.Octave(bucket)), ("@b", bucket), ("@next", RankBuckets.NextOctaveStart(bucket)),
            ("@t", mine.TotalCash), ("@upper", RankBuckets.UpperBound(bucket)), ("@u", mine.UserId));
        return Convert.ToInt64(above, CultureInfo.InvariantCulture);
    }

    public async Task<bool> NameTakenAsync(string restaurantName, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ScalarAsync(connection, null, "SELECT 1 FROM leaderboard WHERE name_key = @k", cancel, ("@k", NameKey.Of(restaurantName))) is not null;
    }

    /// <summary>
    /// Returns a grant even when it is revoked or past its expiry, so the caller has to check both;
    /// null means the hash is unknown.
    /// </summary>
    public async Task<RefreshGrant?> RefreshGrantAsync(string secretHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var found = await QueryAsync(connection, null, "SELECT user_id, email, provider, expires_at, revoked FROM refresh_grants WHERE secret_hash = @h",
            r => new RefreshGrant(r.GetString(0), r.GetString(1), r.GetString(2), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(3)), r.GetInt32(4) != 0),
            cancel, ("@h", secretHash));
        return found.FirstOrDefault();
    }

    // ---- writes

    public Task PutLeaderboardEntryAsync(LeaderboardEntry entry, CancellationToken cancel = default) => WriteAsync(async (c, t, k) =>
    {
        await AcceptTotalAsync(c, t, entry.UserId, entry.TotalCash, k);
        await ExecuteAsync(c, t, $"""
            INSERT INTO leaderboard ({LeaderboardColumns}, rank_bucket, name_key) VALUES (@u, @n, @c, @o, @b, @k)
            ON CONFLICT (user_id) DO UPDATE SET restaurant_name = excluded.restaurant_name, total_cash = excluded.total_cash, country = excluded.country,
                rank_bucket = excluded.rank_bucket, name_key = excluded.name_key
            """, k, ("@u", entry.UserId), ("@n", entry.RestaurantName), ("@c", entry.TotalCash), ("@o", entry.Country), ("@b", RankBuckets.Of(entry.TotalCash)),
            ("@k", NameKey.Of(entry.RestaurantName)));
        return null;
    }, entry.RestaurantName);

    public Task PutUserAsync(UserEntry entry, CancellationToken cancel = default) => WriteAsync(async (c, t, k) =>
    {
        await ExecuteAsync(c, t, $"""
            INSERT INTO users ({UserColumns}) VALUES (@u, @d, @p, @e, @o)
            ON CONFLICT (user_id) DO UPDATE SET first_logged_in_date = excluded.first_logged_in_date, provider = excluded.provider,
                email = excluded.email, country = excluded.country
            """, k, ("@u", entry.UserId), ("@d", entry.FirstLoggedInDate), ("@p", entry.Provider), ("@e", entry.Email), ("@o", entry.Country));
        return null;
    });

    /// <summary>
    /// Deleting an absent entry changes no rows and completes normally.
    /// </summary>
    public Task DeleteLeaderboardEntryAsync(string userId, CancellationToken cancel = default) =>
        WriteAsync(async (c, t, k) => await ExecuteAsync(c, t, "DELETE FROM leaderboard WHERE user_id = @u", k, ("@u", userId)));

    public Task DeleteUserAsync(string userId, CancellationToken cancel = default) =>
        WriteAsync(async (c, t, k) => await ExecuteAsync(c, t, "DELETE FROM users WHERE user_id = @u", k, ("@u", userId)));

    // Column names come from these fixed tables only, never from the request.
    static readonly Dictionary<string, string> leaderboardColumn = new(StringComparer.Ordinal)
    {
        [RecordKinds.RestaurantName] = "restaurant_name",
        [RecordKinds.TotalCash] = "total_cash",
        [RecordKinds.Country] = "country",
    };

    /// <summary>
    /// The user id is absent from both tables because it is the key of the row and cannot be set as
    /// a member.
    /// </summary>
    static readonly Dictionary<string, string> userColumn = new(StringComparer.Ordinal)
    {
        [RecordKinds.FirstLoggedInDate] = "first_logged_in_date",
        [RecordKinds.Provider] = "provider",
        [RecordKinds.Email] = "email",
        [RecordKinds.Country] = "country",
    };

    public async Task<bool> SetLeaderboardMemberAsync(string userId, string member, object value, CancellationToken cancel = default)
    {
        var column = leaderboardColumn[member];
        // A total moves its entry's rank bucket with it.
        var changed = member == RecordKinds.TotalCash
            ? await WriteAsync(async (c, t, k) =>
            {
                // No entry, nothing to judge: the caller is told to write the whole record. A refused total undoes the update.
                int updated = await ExecuteAsync(c, t, "UPDATE leaderboard SET total_cash = @v, rank_bucket = @b WHERE user_id = @u", k,
                    ("@v", value), ("@b", RankBuckets.Of((double)value)), ("@u", userId));
                if (updated > 0) await AcceptTotalAsync(c, t, userId, (double)value, k);
                return updated;
            })
            : member == RecordKinds.RestaurantName
                // A name carries its key, which the unique index judges.
                ? await WriteAsync((c, t, k) => ExecuteAsync(c, t, "UPDATE leaderboard SET restaurant_name = @v, name_key = @k WHERE user_id = @u", k,
                    ("@v", value), ("@k", NameKey.Of((string)value)), ("@u", userId)), (string)value)
                : await WriteAsync((c, t, k) => ExecuteAsync(c, t, $"UPDATE leaderboard SET {column} = @v WHERE user_id = @u", k, ("@v", value), ("@u", userId)));
        return (int)changed! > 0;
    }

    public async Task<bool> SetUserMemberAsync(string userId, string member, string value, CancellationToken cancel = default)
    {
        var column = userColumn[member];
        var changed = await WriteAsync((c, t, k) => ExecuteAsync(c, t, $"UPDATE users SET {column} = @v WHERE user_id = @u", k, ("@v", value), ("@u", userId)));
        return (int)changed! > 0;
    }

    /// <summary>
    /// Insert and select share one transaction. A first call with "u1" stores and returns "u1"; a
    /// later call for the same login with "u2" inserts nothing and returns "u1" again.
    /// </summary>
    public async Task<string> UserIdForLoginAsync(string login, string newUserId, CancellationToken cancel = default)
    {
        var id = await WriteAsync(async (c, t, k) =>
        {
            await ExecuteAsync(c, t, "INSERT INTO accounts (login, user_id) VALUES (@l, @u) ON CONFLICT (login) DO NOTHING", k, ("@l", login), ("@u", newUserId));
            return await ScalarAsync(c, t, "SELECT user_id FROM accounts WHERE login = @l", k, ("@l", login));
        });
        return (string)id!;
    }

    /// <summary>
    /// Expiry is stored in whole Unix seconds, so a fraction of a second is lost. There is no
    /// conflict clause: a hash already stored makes the write fail with the database's own error.
    /// </summary>
    public Task AddRefreshGrantAsync(string secretHash, RefreshGrant grant, CancellationToken cancel = default) => WriteAsync(async (c, t, k) =>
        await ExecuteAsync(c, t, "INSERT INTO refresh_grants (secret_hash, user_id, email, provider, expires_at, revoked) VALUES (@h, @u, @e, @p, @x, @r)", k,
            ("@h", secretHash), ("@u", grant.UserId), ("@e", grant.Email), ("@p", grant.Provider), ("@x", grant.ExpiresAt.ToUnixTimeSeconds()), ("@r", grant.Revoked ? 1 : 0)));

    /// <summary>
    /// Repeating it is harmless, and an unknown hash changes no rows and raises no error.
    /// </summary>
    public Task RevokeRefreshGrantAsync(string secretHash, CancellationToken cancel = default) =>
        WriteAsync(async (c, t, k) => await ExecuteAsync(c, t, "UPDATE refresh_grants SET revoked = 1 WHERE secret_hash = @h", k, ("@h", secretHash)));

    /// <summary>
    /// Judges a total against the last one accepted from the player and the player's credit (<see cref="TotalCeiling"/>;
    /// both kept even when the entry is removed, so removing it starts nothing afresh) and records it as the
    /// new base; <see cref="TotalRefusedException"/> when it rose beyond the credit.
    /// </summary>
    async Task AcceptTotalAsync(DbConnection c, DbTransaction t, string userId, double total, CancellationToken k)
    {
        long now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The usual case in one statement: a base exists and the rise fits the refilled credit (a fall always
        // fits). SET reads the row as it was. The update keeps the row locked to the end of the transaction,
        // so two writes of one player are judged in turn.
        string refilled = $"{Least}(@b, credit + @r * ({Greatest}(@a - accepted_at, 0) / 1000.0))";
        if (await ExecuteAsync(c, t, $"""
            UPDATE accepted_totals SET total = @t, accepted_at = @a, credit = {Greatest}({refilled} - {Greatest}(@t - total, 0), 0)
            WHERE user_id = @u AND (@t <= total OR @t - total <= {refilled})
            """, k, ("@u", userId), ("@t", total), ("@a", now), ("@r", Ceiling.PerSecond), ("@b", Ceiling.BurstAmount)) == 1)
            return;
        var last = (await QueryAsync(c, t, $"SELECT total, accepted_at, credit FROM accepted_totals WHERE user_id = @u{LockRow}",
            r => ((double total, long at, double credit)?)(r.GetDouble(0), r.GetInt64(1), r.GetDouble(2)), k, ("@u", userId))).FirstOrDefault();
        if (last is { } l)
        {
            var elapsed = TimeSpan.FromMilliseconds(Math.Max(0, now - l.at));
            throw new TotalRefusedException(userId, total, l.total + Ceiling.Refilled(l.credit, elapsed), l.total, elapsed);
        }
        if (total > Ceiling.BurstAmount) throw new TotalRefusedException(userId, total, Ceiling.BurstAmount, null, TimeSpan.Zero);
        // A first total. Another write of the same player's first may have come in between: judge against it then.
        if (await ExecuteAsync(c, t, "INSERT INTO accepted_totals (user_id, total, accepted_at, credit) VALUES (@u, @t, @a, @c) ON CONFLICT (user_id) DO NOTHING", k,
            ("@u", userId), ("@t", total), ("@a", now), ("@c", Ceiling.BurstAmount - total)) == 0)
            await AcceptTotalAsync(c, t, userId, total, k);
    }

    /// <summary>Queues a write and waits until it is committed; a unique-name refusal comes back as <see cref="NameTakenException"/>.</summary>
    async Task<object?> WriteAsync(Func<DbConnection, DbTransaction, CancellationToken, Task<object?>> run, string? name = null)
    {
        long start = StoreMetrics.Start();
        try
        {
            if (!SingleWriter) return await WriteAloneAsync(run);
            var op = new WriteOp(run, new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously));
            ObjectDisposedException.ThrowIf(!writes.Writer.TryWrite(op), this);
            return await op.Done.Task;
        }
        catch (DbException e) when (IsUniqueViolation(e) && name is not null) { throw new NameTakenException(name); }
        finally { StoreMetrics.Write(start); }
    }

    /// <summary>Whether the database gave up on a transaction that may succeed when run again (a deadlock it broke).</summary>
    protected virtual bool IsTransient(DbException error) => false;

    async Task<object?> WriteAloneAsync(Func<DbConnection, DbTransaction, CancellationToken, Task<object?>> run)
    {
        var cancel = stopping.Token;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(cancel);
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                var result = await run(connection, transaction, cancel);
                await transaction.CommitAsync(cancel);
                return result;
            }
            catch (DbException e) when (attempt < 3 && IsTransient(e)) { }
        }
    }

    /// <summary>
    /// Boxes a row count so that both delegate shapes take one path. The lambda's return type picks
    /// the overload, which is why this call reaches the method above and not itself.
    /// </summary>
    Task<object?> WriteAsync(Func<DbConnection, DbTransaction, CancellationToken, Task<int>> run, string? name = null) =>
        WriteAsync(async (c, t, k) => (object?)await run(c, t, k), name);

    async Task WriteLoop()
    {
        var batch = new List<WriteOp>(MaxBatch);
        var outcomes = new List<(object? result, Exception? error)>(MaxBatch);
        var cancel = stopping.Token;
        while (await writes.Reader.WaitToReadAsync(CancellationToken.None))
        {
            batch.Clear();
            outcomes.Clear();
            while (batch.Count < MaxBatch && writes.Reader.TryRead(out var op)) batch.Add(op);
            try
            {
                await using var connection = await OpenAsync(cancel);
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                foreach (var op in batch)
                {
                    await ExecuteAsync(connection, transaction, "SAVEPOINT w", cancel);
                    try
                    {
                        outcomes.Add((await op.Run(connection, transaction, cancel), null));
                        await ExecuteAsync(connection, transaction, "RELEASE SAVEPOINT w", cancel);
                    }
                    catch (Exception e) when (e is DbException or TotalRefusedException)
                    {
                        outcomes.Add((null, e));
                        await ExecuteAsync(connection, transaction, "ROLLBACK TO SAVEPOINT w", cancel);
                        await ExecuteAsync(connection, transaction, "RELEASE SAVEPOINT w", cancel);
                    }
                }
                await transaction.CommitAsync(cancel);
            }
            catch (Exception e)
            {
                // Nothing of the batch is committed: every write in it fails.
                foreach (var op in batch) op.Done.TrySetException(e);
                continue;
            }
            for (int i = 0; i < batch.Count; i++)
            {
                if (outcomes[i].error is { } error) batch[i].Done.TrySetException(error);
                else batch[i].Done.TrySetResult(outcomes[i].result);
            }
        }
    }

    // ---- commands

    static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string name, object value)[] parameters)
    {
        // The caller owns and disposes the command. Values travel as parameters and never become
        // part of the SQL text.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of rows affected, which the member setters turn into their true or false.
    /// </summary>
    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        long start = StoreMetrics.Start();
        await using var command = Command(connection, transaction, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancel);
        StoreMetrics.Read(start);
        return value is DBNull ? null : value;
    }

    static async Task<List<T>> QueryAsync<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> read, CancellationToken cancel, params (string, object)[] parameters)
    {
        long start = StoreMetrics.Start();
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancel)) rows.Add(read(reader));
        StoreMetrics.Read(start);
        return rows;
    }

    /// <summary>
    /// The order matters: completing the channel lets the loop finish, waiting for it lets queued
    /// writes commit, and only then can the token source it uses be disposed. A subclass releases
    /// its own connections after calling this.
    /// </summary>
    public virtual async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        if (writer is not null) await writer;
        stopping.Dispose();
        GC.SuppressFinalize(this);
    }
}
