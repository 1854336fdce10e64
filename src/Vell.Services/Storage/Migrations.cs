namespace Vell.Services.Storage;

/// <summary>The column types and phrases that differ between the SQL databases the store runs on.</summary>
/// <param name="Text">keys and names, ordered and compared byte by byte</param>
/// <param name="Real">a double-precision number</param>
/// <param name="IsPostgres">for the rare step whose statements differ beyond the types</param>
public sealed record SqlDialect(string Text, string Real, bool IsPostgres);

/// <summary>One change of the store's schema: applied once, in order, and recorded with its version.</summary>
/// <param name="Version">1, 2, 3…: each step's number is the one before it plus one</param>
/// <param name="Name">what it changes, for the operator's log and the record of applied steps</param>
/// <param name="Sql">the statements, for the dialect of the store at hand</param>
public sealed record Migration(int Version, string Name, Func<SqlDialect, string> Sql);

/// <summary>
/// Every schema change the store has had, oldest first. To change the schema, append a step with the next
/// version; never edit or reorder a step that has shipped, since stores out there have it recorded as applied.
/// A store whose record holds a version beyond the last step here belongs to a newer service, and this one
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
        // Accounts of their own: a device's credential or a provider's identity reaches one, and sessions
        // renew in families so that a reused renewal ends the whole family.
        new(2, "accounts, device credentials, identity links and session families", d => $"""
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
            """),
    ];

    public static int Latest => Steps[^1].Version;

    /// <summary>The steps a store at <paramref name="applied"/> still needs; refuses a store newer than this service.</summary>
    public static IEnumerable<Migration> Pending(int applied)
    {
        if (applied > Latest)
            throw new InvalidOperationException(
                $"The store's schema is at version {applied}, newer than this service knows (version {Latest}): a newer service has upgraded it. Run that version or newer.");
        return Steps.Where(s => s.Version > applied);
    }

    /// <summary>Checks that the versions run 1, 2, 3… without gaps or repeats (a test holds every build to it).</summary>
    public static void CheckOrder()
    {
        for (int i = 0; i < Steps.Count; i++)
            if (Steps[i].Version != i + 1) throw new InvalidOperationException($"Migration step {i + 1} has version {Steps[i].Version}.");
    }
}
