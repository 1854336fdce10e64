/*
 * Checks how a store's recorded schema versions decide what happens when the service starts.
 * SqliteAsync and PostgresAsync change a store behind the service's back, to stage a version from
 * the future or a database with no record at all; the service is then started on it and its
 * AppliedAtStart, SchemaVersion and rows are compared with Migrations. The last test starts
 * several instances at once on one empty database. Tests that need PostgreSQL are skipped without
 * it, while the SQLite ones still run.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vell.Services.Storage;
using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>The record of applied schema steps, on both stores: an old store is brought up to date, a newer one is refused.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SchemaTests(PostgresClusterFixture postgres)
{
    [Fact]
    public void The_steps_are_numbered_one_after_another()
    {
        Migrations.CheckOrder();
        // Pending takes the versions already applied and returns the steps still missing: none
        // when all are given, and the whole list, in order, when none are.
        Assert.Empty(Migrations.Pending([.. Migrations.Steps.Select(s => s.Version)]));
        Assert.Equal(Migrations.Steps, Migrations.Pending([]));
        // A step merged in below one already applied still applies.
        Assert.Equal([Migrations.Steps[0]], Migrations.Pending([.. Migrations.Steps.Skip(1).Select(s => s.Version)]));
    }

    static async Task SqliteAsync(string dataDir, string sql)
    {
        // Without pooling the file is let go as soon as the connection is disposed, so no handle
        // of the test's stays on it when the service opens or deletes it.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, SqliteCloudStore.FileName)};Pooling=False");
        await connection.OpenAsync();
        await using var command = new SqliteCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    static async Task PostgresAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_store_upgraded_by_a_newer_service_is_refused_with_the_versions_named_and_left_untouched(string kind)
    {
        string dataDir = ServiceFixture.NewDataDir();
        string? database = kind == "postgres" ? await postgres.Require().NewDatabaseAsync() : null;
        // The same options serve all three starts, so that each opens the same store: the given
        // database, or else the SQLite file in dataDir.
        Func<CloudServiceOptions, CloudServiceOptions> on = o => database is null ? o : o with { PostgresConnectionString = database, SigningKey = ServiceFixture.SharedKey };
        string uid;
        await using (var first = await ServiceFixture.StartAsync(dataDir, configure: on))
        {
            var account = await first.SignInAsync("chef@example.com");
            uid = account.UserId;
            Assert.Equal(HttpStatusCode.NoContent, (await first.PutAsync($"LeaderboardData/{uid}", Records.Board(uid, "Kept", 5), account.IdToken)).StatusCode);
            Assert.Equal(Migrations.Latest, ((SqlCloudStore)first.Service.Store).SchemaVersion);
            // Disposing the fixture would otherwise remove the folder, and with it the SQLite
            // store that the next starts must find.
            first.KeepDataDir = true;
        }

        // One past the latest step stands for a newer service. Were Latest 3, the record would say
        // 4, and the refusal would have to name both "step 4," and "version 3".
        int newer = Migrations.Latest + 1;
        string record = $"INSERT INTO {Migrations.Table} (version, name, applied_at) VALUES ({newer}, 'from the future', 0)";
        if (database is null) await SqliteAsync(dataDir, record); else await PostgresAsync(database, record);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceFixture.StartAsync(dataDir, configure: on));
        Assert.Contains($"step {newer},", refused.Message);
        Assert.Contains($"version {Migrations.Latest}", refused.Message);

        // Once the newer step is gone again (the operator ran the newer service, then restored), the data are as they were.
        string undo = $"DELETE FROM {Migrations.Table} WHERE version = {newer}";
        if (database is null) await SqliteAsync(dataDir, undo); else await PostgresAsync(database, undo);
        await using var again = await ServiceFixture.StartAsync(dataDir, configure: on);
        // No step was left to apply, so the refused start neither removed nor added a record, and
        // the board still has the 5 written at the beginning.
        Assert.Empty(((SqlCloudStore)again.Service.Store).AppliedAtStart);
        Assert.Equal(5, (await again.Service.Store.LeaderboardEntryAsync(uid))!.TotalCash);
    }

    [Fact]
    public async Task A_store_made_before_steps_were_recorded_keeps_its_rows_and_is_recorded_at_the_latest_version()
    {
        string dataDir = ServiceFixture.NewDataDir();
        // No service has run here yet, so the folder is made first; SQLite creates a missing file
        // but not a missing folder.
        Directory.CreateDirectory(dataDir);
        // The tables as the first step makes them, with a row, and no record of steps.
        await SqliteAsync(dataDir, Migrations.Steps[0].Sql(new SqlDialect("TEXT", "REAL", false)) +
            "; INSERT INTO leaderboard VALUES ('u1', 'Old', 3, 'Germany'), ('u2', 'Older', 3e12, 'Germany'), ('u3', 'Oldest', 0, 'Germany'), ('u4', 'OLD', 1, 'Germany')");

        await using var service = await ServiceFixture.StartAsync(dataDir, Microsoft.Extensions.Logging.LogLevel.Information);
        var store = (SqlCloudStore)service.Service.Store;
        Assert.Equal(Migrations.Latest, store.SchemaVersion);
        // Every step counts as applied, the first included, although its tables already exist. Its
        // SQL must therefore cope with existing tables and keep their rows.
        Assert.Equal(Migrations.Steps.Select(s => s.Version), store.AppliedAtStart.Select(s => s.Version));
        Assert.Contains(service.LogLines, l => l.Contains($"upgraded to version {Migrations.Latest}"));
        Assert.Equal("Old", (await store.LeaderboardEntryAsync("u1"))!.RestaurantName);
        // The rows from before the rank counts are counted in them.
        Assert.Equal(2, (await store.RankedAsync("u1", 1)).Own!.Rank);
        // By cash the order is u2 (3e12), u1 (3), u4 (1), u3 (0), so u1 is second and u3 fourth.
        // Rows missing from the rank counts would give a better rank than that.
        Assert.Equal(4, (await store.RankedAsync("u3", 1)).Own!.Rank);
        // Names that share a key from before keys were kept both stay; the key is taken for anyone new.
        Assert.Equal("OLD", (await store.LeaderboardEntryAsync("u4"))!.RestaurantName);
        // The key ignores case: "old" matches both "Old" and "OLD".
        Assert.True(await store.NameTakenAsync("old"));
        // The first letter of this name is a Cyrillic О that looks like the Latin one, and the key
        // treats them alike. Retyped in Latin letters, the line would test no more than an exact
        // match.
        await Assert.ThrowsAsync<NameTakenException>(() => store.PutLeaderboardEntryAsync(new LeaderboardEntry("u5", "Оld", 0, "Germany")));

        await service.RestartAsync();
        // The store is fetched from the service again, as the variable above belongs to the time
        // before the restart. A second start finds every step recorded and applies none.
        Assert.Empty(((SqlCloudStore)service.Service.Store).AppliedAtStart);
    }

    [SkippableFact]
    public async Task Instances_starting_together_on_a_new_database_apply_each_step_once()
    {
        var database = await postgres.Require().NewDatabaseAsync();
        // ToArray sets off all four starts before any is awaited, so that they compete for the
        // same steps.
        var starts = Enumerable.Range(0, 4).Select(_ => ServiceFixture.StartOnPostgresAsync(database)).ToArray();
        var services = await Task.WhenAll(starts);
        try
        {
            // It does not matter which instance applied a step, only that the shares add up to one
            // full set, for example all by one and none by the other three. A step run twice would
            // make the sum larger.
            Assert.Equal(Migrations.Steps.Count, services.Sum(s => ((SqlCloudStore)s.Service.Store).AppliedAtStart.Count));
            Assert.All(services, s => Assert.Equal(Migrations.Latest, ((SqlCloudStore)s.Service.Store).SchemaVersion));
        }
        finally
        {
            foreach (var s in services) await s.DisposeAsync();
        }
    }
}
