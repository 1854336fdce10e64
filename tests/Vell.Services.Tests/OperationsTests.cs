/*
 * Starts the service in a fixture, sends it real HTTP requests and checks what an operator would
 * see of them. RequestLogTests reads the captured log lines for the request entries, their ids and
 * leaked secrets. HealthTests asks the health addresses first on the embedded store, then on a
 * PostgreSQL database that AllowConnectionsAsync closes and reopens while the service runs. The
 * PostgreSQL test is skipped where no cluster can be started.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>What an operator watches: the request log and the health answers.</summary>
public sealed class RequestLogTests
{
    [Fact]
    public async Task Each_request_is_logged_with_method_route_status_time_and_id_and_no_secret()
    {
        await using var service = await ServiceFixture.StartAsync(logLevel: LogLevel.Information);
        var me = await service.SignInAsync("chef@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Logged", 3), me.IdToken)).StatusCode);

        using var request = new HttpRequestMessage(HttpMethod.Get, $"v1/db/UserData/{me.UserId}");
        request.Headers.Authorization = new("Bearer", me.IdToken);
        // An id given by the caller is kept: it comes back in the answer and stands in the log
        // line. The next call sends none, so the service makes one up, which the test reads from
        // the answer's header.
        request.Headers.Add("X-Request-Id", "proxy-given.7");
        var answer = await service.Http.SendAsync(request);
        Assert.Equal("proxy-given.7", answer.Headers.GetValues("X-Request-Id").Single());
        // A refused call must be logged too, so this one is sent with a token that cannot be valid
        // and is looked for below as a 401.
        var forged = await service.GetAsync($"UserData/{me.UserId}", "not-a-token");
        string ownId = forged.Headers.GetValues("X-Request-Id").Single();

        string[] lines;
        // Copied under the lock that guards the list, so the checks below work on a fixed set of
        // lines.
        lock (service.LogLines) lines = [.. service.LogLines.Where(l => l.StartsWith("Vell.Services.RequestLog ", StringComparison.Ordinal))];
        // The route is logged as its template, {**path}, and not as the path asked for. The real
        // path of this PUT holds the user id, which the check for secrets below would find in the
        // line.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Vell\.Services\.RequestLog PUT /v1/db/\{\*\*path\} 204 \d+\.\d ms \S+"));
        Assert.Contains(lines, l => l.Contains("GET /v1/db/{**path} 200 ") && l.Contains(" proxy-given.7"));
        Assert.Contains(lines, l => l.Contains("GET /v1/db/{**path} 401 ") && l.Contains(" " + ownId));
        Assert.Contains(lines, l => l.Contains("POST /v1/auth/credential 200 "));
        // Tokens, refresh secrets, user ids and e-mails stay out of every line, the framework's included.
        string[] all;
        lock (service.LogLines) all = [.. service.LogLines];
        foreach (var secret in new[] { me.IdToken, me.RefreshToken, me.PlatformToken, me.UserId, "chef@example.com", "not-a-token" })
            Assert.DoesNotContain(all, l => l.Contains(secret, StringComparison.Ordinal));
    }
}

/// <summary>Health and failures with the PostgreSQL database out of reach.</summary>
[Collection(PostgresCollection.Name)]
public sealed class HealthTests(PostgresClusterFixture postgres)
{
    /// <summary>
    /// Closes or reopens one database while the rest of the cluster keeps running. It connects with
    /// the cluster's own connection string, since a session on the database itself would be refused
    /// once it is closed, and reopening would then be impossible.
    /// </summary>
    static async Task AllowConnectionsAsync(PostgresCluster cluster, string database, bool allow)
    {
        string name = new NpgsqlConnectionStringBuilder(database).Database!;
        await using var connection = new NpgsqlConnection(cluster.ConnectionString());
        await connection.OpenAsync();
        // ALLOW_CONNECTIONS false stops new sessions only. Those already open, such as the ones in
        // the service's pool, would go on answering, so they are terminated as well. Reopening
        // needs just the flag. The name is written into the text because ALTER DATABASE takes no
        // parameters.
        await using var command = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS {(allow ? "true" : "false")};" +
            (allow ? "" : $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}';"), connection);
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task Embedded_store_is_live_and_ready()
    {
        await using var service = await ServiceFixture.StartAsync();
        foreach (var path in new[] { "health/live", "health/ready", "v1/health" })
            Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync(path)).StatusCode);
        Assert.Equal("available", (await ServiceFixture.ReadAsync(await service.Http.GetAsync("v1/health"))).GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task With_the_database_gone_the_service_is_live_but_not_ready_and_a_failed_call_leaves_its_id_in_the_log()
    {
        var cluster = postgres.Require();
        var database = await cluster.NewDatabaseAsync();
        await using var service = await ServiceFixture.StartAsync(logLevel: LogLevel.Information,
            configure: o => o with { PostgresConnectionString = database, SigningKey = ServiceFixture.SharedKey });
        // Signing in and the first readiness check come before the cut: the token is needed for
        // the failing call later, and the 200 shows that the 503 below is caused by the lost
        // database.
        var me = await service.SignInAsync("chef@example.com");
        Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync("health/ready")).StatusCode);

        await AllowConnectionsAsync(cluster, database, allow: false);
        try
        {
            // Liveness must not depend on the database, or a supervisor would restart a process
            // that a restart cannot help. Readiness and the game's own health address do depend on
            // it and answer 503.
            Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync("health/live")).StatusCode);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await service.Http.GetAsync("health/ready")).StatusCode);
            var game = await service.Http.GetAsync("v1/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, game.StatusCode);
            Assert.Equal("unavailable", JsonDocument.Parse(await game.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());

            // The 500, where a bad token would give 401, shows that the token was accepted and
            // that the failure came from reading the store.
            var failed = await service.GetAsync($"UserData/{me.UserId}", me.IdToken);
            Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
            string id = failed.Headers.GetValues("X-Request-Id").Single();
            Assert.Equal(id, JsonDocument.Parse(await failed.Content.ReadAsStringAsync()).RootElement.GetProperty("requestId").GetString());
            // One failed call leaves two lines with the same id: one with the Npgsql error, and
            // the usual request line with status 500. The id in the answer's header and body leads
            // to both.
            lock (service.LogLines)
            {
                Assert.Contains(service.LogLines, l => l.Contains("GET /v1/db/{**path} failed " + id) && l.Contains("Npgsql"));
                Assert.Contains(service.LogLines, l => l.Contains("GET /v1/db/{**path} 500 ") && l.Contains(id));
                Assert.DoesNotContain(service.LogLines, l => l.Contains(me.IdToken));
            }
        }
        finally
        {
            // Runs even when a check above fails. The last check needs it as well: the same
            // service, not restarted, must become ready again by itself.
            await AllowConnectionsAsync(cluster, database, allow: true);
        }
        Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync("health/ready")).StatusCode);
    }
}
