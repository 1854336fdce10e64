/*
 * Puts the service on a PostgreSQL pool of one or two connections and watches what happens to
 * calls that find none free. One test sends far more calls than there are connections and counts
 * the sessions on the server; another blocks the only connection with a table lock, so that a
 * second call runs out of waiting time. The theory between them checks only which source decides
 * the pool size.
 */
using System.Net;
using Npgsql;
using Vell.Services.Storage;
using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>Each instance's PostgreSQL pool is bounded: calls beyond it queue, and only a wait past the setting is refused (503).</summary>
[Collection(PostgresCollection.Name)]
public sealed class PoolTests(PostgresClusterFixture postgres)
{
    static async Task<long> ServiceConnectionsAsync(PostgresCluster cluster, string database)
    {
        await using var connection = new NpgsqlConnection(cluster.ConnectionString());
        await connection.OpenAsync();
        // Counting by application name as well as database leaves out sessions that are not the
        // service's. COUNT(*) comes back as a bigint, hence the cast to long.
        await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = @d AND application_name = @a", connection);
        command.Parameters.AddWithValue("d", new NpgsqlConnectionStringBuilder(database).Database!);
        command.Parameters.AddWithValue("a", PostgresCloudStore.ApplicationName);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    [SkippableFact]
    public async Task Many_calls_at_once_queue_for_a_small_pool_and_all_succeed_within_it()
    {
        var cluster = postgres.Require();
        var database = await cluster.NewDatabaseAsync();
        // The cluster's connection strings name a pool of 60; the setting wins.
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { PostgresConnectionString = database, SigningKey = ServiceFixture.SharedKey, PoolSize = 2, RateLimits = new RateLimits(1000, 1000) });
        Assert.Equal(2, ((PostgresCloudStore)service.Service.Store).PoolSize);
        var me = await service.SignInAsync("chef@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Queued", 1), me.IdToken)).StatusCode);

        // Twenty writes, with values from 2 to 40, alternate with twenty ranked reads. ToArray
        // starts them all at once; left lazy, they would start only when WhenAll walks the
        // sequence. The high rate limits set above keep 429 answers out of the result.
        var calls = Enumerable.Range(0, 40).Select(i => i % 2 == 0
            ? service.PutAsync($"LeaderboardData/{me.UserId}/TotalCash", (2 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), me.IdToken)
            : service.GetRawAsync("v1/leaderboard/ranked", me.IdToken)).ToArray();
        var answers = await Task.WhenAll(calls);
        Assert.All(answers, a => Assert.True(a.IsSuccessStatusCode, a.StatusCode.ToString()));
        // Pooled connections stay open after use, so the count taken after the burst still shows
        // how many were opened: at least one, and never more than the pool of two.
        Assert.InRange(await ServiceConnectionsAsync(cluster, database), 1, 2);
    }

    [Theory]
    [InlineData("Host=h;Database=d", null, PostgresCloudStore.DefaultPoolSize)]
    [InlineData("Host=h;Database=d;Maximum Pool Size=7", null, 7)]
    [InlineData("Host=h;Database=d;Maximum Pool Size=7", 3, 3)]
    public async Task The_pool_size_is_the_setting_else_the_connection_strings_else_the_default(string connection, int? setting, int expected)
    {
        // The host is never contacted, as the size is settled when the store is built, so this
        // runs without PostgreSQL too.
        await using var store = new PostgresCloudStore(connection, setting);
        Assert.Equal(expected, store.PoolSize);
    }

    [SkippableFact]
    public async Task A_call_that_finds_no_free_connection_in_time_is_answered_503_with_retry_after()
    {
        var cluster = postgres.Require();
        var database = await cluster.NewDatabaseAsync();
        await using var service = await ServiceFixture.StartAsync(configure: o => o with
        {
            PostgresConnectionString = database, SigningKey = ServiceFixture.SharedKey, PoolSize = 1, PoolWait = TimeSpan.FromSeconds(1),
        });
        var me = await service.SignInAsync("chef@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Held", 1), me.IdToken)).StatusCode);

        // The test holds the board's table: the service's one connection waits on it inside the first call.
        await using var holder = new NpgsqlConnection(database);
        await holder.OpenAsync();
        await using var hold = await holder.BeginTransactionAsync();
        // ACCESS EXCLUSIVE is the one lock mode that also blocks a plain SELECT; under a weaker
        // one the first call would finish and give its connection back.
        await using (var lockTable = new NpgsqlCommand("LOCK TABLE leaderboard IN ACCESS EXCLUSIVE MODE", holder, hold)) await lockTable.ExecuteNonQueryAsync();
        var first = service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken);
        // Gives the first call time to take the only connection. Without the pause the second
        // could get it instead, and then wait on the lock and not for the pool.
        await Task.Delay(300);
        var second = await service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, second.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), second.Headers.RetryAfter?.Delta);
        // Frees the first call, which by now has waited longer than the one second of PoolWait and
        // still succeeds: the setting limits the wait for a connection, not the time a query takes
        // on it.
        await hold.RollbackAsync();
        Assert.Equal(HttpStatusCode.OK, (await first).StatusCode);
    }
}
