namespace Vell.Services.Storage;

/// <summary>The column types and phrases that differ between the SQL databases the store runs on.</summary>
/// <param name="Text">keys and names, ordered and compared byte by byte</param>
/// <param name="Real">a double-precision number</param>
/// <param name="IsPostgres">for the rare step whose statements differ beyond the types</param>
public sealed record SqlDialect(string Text, string Real, bool IsPostgres);

/// <summary>One change of the store's schema: applied once, in order, and recorded with its version.</summary>
/// <param name="Version">larger than the version of the step before it; never reused</param>
/// <param name="Name">what it changes, for the operator's log and the record of applied steps</param>
/// <param name="Sql">the statements, for the dialect of the store at hand</param>
/// <param name="Backfill">code that runs after the statements, in the same transaction, for data that SQL alone cannot convert</param>
public sealed record Migration(int Version, string Name, Func<SqlDialect, string> Sql,
    Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, CancellationToken, Task>? Backfill = null);

/// <summary>
/// Every schema change the store has had, oldest first. To change the schema, append a step with a version
/// above the last; never edit, renumber or remove a step that has shipped, since stores out there have it
/// recorded as applied. A store that records a step missing here belongs to a newer service, and this one
/// refuses to start on it.
/// </summary>
public static class Migrations
{
    public const string Table = "schema_migrations";

    public static readonly IReadOnlyList<Migration> Steps =
    [
        // "IF NOT EXISTS" since stores made before the record of steps already have these tables.
        new(1, "records, sign-in accounts and session renewals", d => $"""
            CREATE TABLE IF NOT EXISTS leaderboard (
                user_id {d.Text} PRIMARY KEY,
                restaurant_name {d.Text} NOT NULL,
                total_cash {d.Real} NOT NULL,
                country {d.Text} NOT NULL);
            CREATE UNIQUE INDEX IF NOT EXISTS leaderboard_name ON leaderboard (restaurant_name);
            CREATE INDEX IF NOT EXISTS leaderboard_rank ON leaderboard (total_cash DESC, user_id);
            CREATE TABLE IF NOT EXISTS users (
                user_id {d.Text} PRIMARY KEY,
                first_logged_in_date {d.Text} NOT NULL,
                provider {d.Text} NOT NULL,
                email {d.Text} NOT NULL,
                country {d.Text} NOT NULL);
            CREATE TABLE IF NOT EXISTS accounts (
                login {d.Text} PRIMARY KEY,
                user_id {d.Text} NOT NULL);
            CREATE TABLE IF NOT EXISTS refresh_grants (
                secret_hash {d.Text} PRIMARY KEY,
                user_id {d.Text} NOT NULL,
                email {d.Text} NOT NULL,
                provider {d.Text} NOT NULL,
                expires_at BIGINT NOT NULL,
                revoked INTEGER NOT NULL);
            """),
        new(2, "rank bucket of each entry", _ => RankBuckets.Tables, RankBuckets.BackfillAsync),
        new(3, "entry counts per rank bucket, kept by triggers", RankBuckets.Counts),
        // The base of each player's next total and the credit it may rise by, kept apart from the entry so that
        // removing the entry resets nothing; totals stored before it count as accepted at the upgrade, credit empty.
        new(4, "last accepted total and growth credit of each player", d => $"""
            CREATE TABLE accepted_totals (
                user_id {d.Text} PRIMARY KEY,
                total {d.Real} NOT NULL,
                accepted_at BIGINT NOT NULL,
                credit {d.Real} NOT NULL);
            INSERT INTO accepted_totals (user_id, total, accepted_at, credit) SELECT user_id, total_cash, {(d.IsPostgres ? "(extract(epoch FROM now()) * 1000)::bigint" : "CAST(strftime('%s', 'now') AS INTEGER) * 1000")}, 0 FROM leaderboard;
            """),
        new(5, "name key of each entry", d => $"ALTER TABLE leaderboard ADD COLUMN name_key {d.Text} NOT NULL DEFAULT ''", BackfillNameKeysAsync),
        new(6, "names unique by their key", _ => "CREATE UNIQUE INDEX leaderboard_name_key ON leaderboard (name_key)"),
        // Accounts of their own: a device's credential or a provider's identity reaches one, and sessions
        // renew in families so that a reused renewal ends the whole family.
        new(7, "accounts, device credentials, identity links, session families and sign-in nonces", d => $"""
            CREATE TABLE player_accounts (
                user_id {d.Text} PRIMARY KEY,
                created_at BIGINT NOT NULL);
            CREATE TABLE device_credentials (
                secret_hash {d.Text} PRIMARY KEY,
                user_id {d.Text} NOT NULL,
                created_at BIGINT NOT NULL,
                revoked INTEGER NOT NULL);
            CREATE INDEX device_credentials_user ON device_credentials (user_id);
            CREATE TABLE identity_links (
                issuer {d.Text} NOT NULL,
                subject {d.Text} NOT NULL,
                provider {d.Text} NOT NULL,
                user_id {d.Text} NOT NULL,
                email {d.Text} NOT NULL,
                linked_at BIGINT NOT NULL,
                PRIMARY KEY (issuer, subject));
            CREATE UNIQUE INDEX identity_links_user ON identity_links (user_id, provider);
            CREATE TABLE session_families (
                family_id {d.Text} PRIMARY KEY,
                user_id {d.Text} NOT NULL,
                email {d.Text} NOT NULL,
                provider {d.Text} NOT NULL,
                created_at BIGINT NOT NULL,
                ended INTEGER NOT NULL);
            CREATE INDEX session_families_user ON session_families (user_id);
            CREATE TABLE session_renewals (
                secret_hash {d.Text} PRIMARY KEY,
                family_id {d.Text} NOT NULL,
                expires_at BIGINT NOT NULL,
                used INTEGER NOT NULL);
            CREATE INDEX session_renewals_family ON session_renewals (family_id);
            CREATE TABLE sign_in_nonces (
                nonce_hash {d.Text} PRIMARY KEY,
                expires_at BIGINT NOT NULL);
            CREATE INDEX sign_in_nonces_expiry ON sign_in_nonces (expires_at);
            """),
    ];

    public static int Latest => Steps[^1].Version;

    /// <summary>
    /// The steps a store that has <paramref name="applied"/> recorded still needs, in order; refuses a store
    /// that records a step this service does not know (a newer service's). Judged step by step rather than by
    /// the highest version, so that steps added on two branches apply whichever order they merged in.
    /// </summary>
    public static IReadOnlyList<Migration> Pending(IReadOnlyCollection<int> applied)
    {
        var unknown = applied.Where(v => !Steps.Any(s => s.Version == v)).Order().ToList();
        if (unknown.Count > 0)
            throw new InvalidOperationException(
                $"The store's schema has step{(unknown.Count > 1 ? "s" : "")} {string.Join(", ", unknown)}, which this service does not know (it knows steps up to version {Latest}): " +
                "a newer service has upgraded it. Run that version or newer.");
        return [.. Steps.Where(s => !applied.Contains(s.Version))];
    }

    // Names stored before keys may share one ("Theirs" and "THEIRS"): the first by user id keeps the key,
    // the others keep their names under a key no new name can have (it holds a line break and the user id).
    static async Task BackfillNameKeysAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction, CancellationToken cancel)
    {
        var names = new List<(string user, string name)>();
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT user_id, restaurant_name FROM leaderboard ORDER BY user_id";
            await using var reader = await read.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel)) names.Add((reader.GetString(0), reader.GetString(1)));
        }
        var taken = new HashSet<string>(StringComparer.Ordinal);
        await using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = "UPDATE leaderboard SET name_key = @k WHERE user_id = @u";
        var key = update.CreateParameter();
        key.ParameterName = "@k";
        var user = update.CreateParameter();
        user.ParameterName = "@u";
        update.Parameters.Add(key);
        update.Parameters.Add(user);
        foreach (var (id, name) in names)
        {
            string k = NameKey.Of(name);
            key.Value = taken.Add(k) ? k : k + "\n" + id;
            user.Value = id;
            await update.ExecuteNonQueryAsync(cancel);
        }
    }

    /// <summary>Checks that the versions rise from step to step with no repeats (a test holds every build to it).</summary>
    public static void CheckOrder()
    {
        for (int i = 1; i < Steps.Count; i++)
            if (Steps[i].Version <= Steps[i - 1].Version) throw new InvalidOperationException($"Migration step {Steps[i].Version} follows step {Steps[i - 1].Version}.");
    }
}
