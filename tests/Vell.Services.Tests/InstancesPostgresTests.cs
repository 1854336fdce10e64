/*
 * Shows that two service instances on one database act as one service. Both start on the same
 * fresh database, then accounts, records and tokens made through one are used through the other.
 * The order matters: the total of 7 written through the first is later overwritten through the
 * second.
 */
using System.Net;

using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>Two service instances on two loopback ports, one PostgreSQL database: they serve the same players.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TwoInstancesPostgresTests(PostgresClusterFixture postgres)
{
    [SkippableFact]
    public async Task A_write_through_one_instance_is_read_through_the_other_and_tokens_of_either_hold_at_both()
    {
        // The database is new for this test, so the values read back can only come from the writes
        // below.
        var database = await postgres.Require().NewDatabaseAsync();
        await using var first = await ServiceFixture.StartOnPostgresAsync(database);
        await using var second = await ServiceFixture.StartOnPostgresAsync(database);
        Assert.NotEqual(first.Service.Address.Port, second.Service.Address.Port);

        var viaFirst = await first.SignInAsync("chef@example.com");
        var viaSecond = await second.SignInAsync("chef@example.com");
        // One account, whichever instance the player reaches.
        Assert.Equal(viaFirst.UserId, viaSecond.UserId);

        Assert.Equal(HttpStatusCode.NoContent, (await first.PutAsync($"LeaderboardData/{viaFirst.UserId}", Records.Board(viaFirst.UserId, "Shared", 7), viaFirst.IdToken)).StatusCode);
        // The token was issued by the first instance and is presented to the second.
        var read = await ServiceFixture.ReadAsync(await second.GetAsync($"LeaderboardData/{viaFirst.UserId}", viaFirst.IdToken));
        Assert.Equal(7, read.GetProperty("TotalCash").GetDouble());

        // Now the other way round: the second instance writes a single leaf, and the first returns
        // 8 to a token from the second.
        Assert.Equal(HttpStatusCode.NoContent, (await second.PutAsync($"LeaderboardData/{viaFirst.UserId}/TotalCash", "8", viaSecond.IdToken)).StatusCode);
        Assert.Equal(8, (await ServiceFixture.ReadAsync(await first.GetAsync($"LeaderboardData/{viaFirst.UserId}/TotalCash", viaSecond.IdToken))).GetDouble());

        // A session begun at one instance is renewed at the other.
        var renewed = await second.Http.PostAsync("v1/auth/refresh", new StringContent($$"""{"refreshToken":"{{viaFirst.RefreshToken}}"}""", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, renewed.StatusCode);
    }
}
