/*
 * Drives the save endpoints over HTTP against a running service, the chain tests once on SQLite
 * and once on Postgres, the edge and rate tests on the fixture's default store. An upload names in
 * base the generation it was made from; the service stores it as the next one only while base is
 * still the head, and otherwise answers 409. StartAsync picks the store, Upload builds a body that
 * is accepted unless a test spoils a part of it, and PutAsync and PostAsync send bodies with the
 * caller's token. Each test starts a service of its own, so generations begin at 1.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>
/// The cloud saves at the service, on both stores: a chain of generations where an upload on a stale head is
/// refused with the newest, the last N kept, the owner alone reaching them, the size cap, what a device shared.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class CloudSaveStoreTests(PostgresClusterFixture postgres)
{
    /// <summary>
    /// Time stands still until a test moves Now, so savedAt can be compared for equality instead of
    /// within a margin.
    /// </summary>
    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// The signing key is set only together with a Postgres database; for "sqlite" both stay null.
    /// The test's own changes in more run last, on options that already hold the store settings.
    /// </summary>
    async Task<ServiceFixture> StartAsync(string kind, Func<Vell.Services.CloudServiceOptions, Vell.Services.CloudServiceOptions>? more = null)
    {
        string? database = kind == "postgres" ? await postgres.Require().NewDatabaseAsync() : null;
        return await ServiceFixture.StartAsync(configure: o => (more ?? (x => x))(o with
        {
            PostgresConnectionString = database,
            SigningKey = database is null ? null : ServiceFixture.SharedKey,
        }));
    }

    /// <summary>
    /// The payload travels as base64, so Upload([1]) holds "data":"AQ==", the exact text that two
    /// of the Refused rows replace. A change in how this body is written, such as added spaces or a
    /// renamed member, would make those replacements miss and send a valid body.
    /// </summary>
    static string Upload(byte[] data, string device = "device_a", double play = 120, string version = "1.0.0", string name = "Kitchen PC") =>
        JsonSerializer.Serialize(new { deviceId = device, deviceName = name, playSeconds = play, cash = 1234.5, floors = 30, restaurants = 2, gameVersion = version, data = Convert.ToBase64String(data) });

    /// <summary>
    /// base is the generation this upload was made from, 0 when the device knows of none. A null
    /// token leaves the Authorization header out, which is how the tests ask without an account.
    /// </summary>
    static async Task<HttpResponseMessage> PutAsync(ServiceFixture service, long @base, string body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "v1/saves?base=" + @base.ToString(CultureInfo.InvariantCulture))
        { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        return await service.Http.SendAsync(request);
    }

    static async Task<HttpResponseMessage> PostAsync(ServiceFixture service, string relative, string body, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, relative) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        return await service.Http.SendAsync(request);
    }

    /// <summary>
    /// Keeps the order of the answer, so comparing the array also checks that the newest comes
    /// first.
    /// </summary>
    static long[] Generations(JsonElement list) => [.. list.GetProperty("snapshots").EnumerateArray().Select(s => s.GetProperty("generation").GetInt64())];

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Uploads_chain_on_the_head_a_stale_one_gets_the_head_back_and_only_the_owner_reaches_them(string kind)
    {
        var clock = new ManualClock();
        await using var service = await StartAsync(kind, o => o with { Clock = clock });
        var me = await service.SignInAsync("chef@example.com");
        var other = await service.SignInAsync("rival@example.com");
        byte[] first = [1, 2, 3, 0, 255], second = Encoding.UTF8.GetBytes("second");

        var stored = await ServiceFixture.ReadAsync(await PutAsync(service, 0, Upload(first), me.IdToken));
        Assert.Equal(1, stored.GetProperty("snapshot").GetProperty("generation").GetInt64());
        // Saved at by the service's clock, whatever the device's says.
        Assert.Equal(clock.Now, DateTimeOffset.Parse(stored.GetProperty("snapshot").GetProperty("savedAt").GetString()!, CultureInfo.InvariantCulture));

        // Another machine that has not seen generation 1 is told what the cloud holds instead.
        var stale = await PutAsync(service, 0, Upload(second, device: "device_b", name: "Laptop"), me.IdToken);
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        using (var conflict = JsonDocument.Parse(await stale.Content.ReadAsStringAsync()))
        {
            // The head described is the first upload, from the Kitchen PC, and not the refused one
            // from the Laptop.
            var head = conflict.RootElement.GetProperty("head");
            Assert.Equal(1, head.GetProperty("generation").GetInt64());
            Assert.Equal("Kitchen PC", head.GetProperty("deviceName").GetString());
            Assert.Equal(30, head.GetProperty("floors").GetInt32());
            Assert.Equal(2, head.GetProperty("restaurants").GetInt32());
        }
        clock.Now += TimeSpan.FromMinutes(5);
        // The same bytes with base 1 match the head and become generation 2, so a refused device
        // gets in by naming the head it was told of.
        Assert.Equal(HttpStatusCode.Created, (await PutAsync(service, 1, Upload(second, device: "device_b", name: "Laptop"), me.IdToken)).StatusCode);

        var list = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves?device=device_a", me.IdToken));
        Assert.Equal(new long[] { 2, 1 }, Generations(list));
        // device_a last shared generation 1, its own upload. Generation 2 came from device_b and
        // does not count for device_a until it is marked further down.
        Assert.Equal(1, list.GetProperty("shared").GetInt64());
        var newest = list.GetProperty("snapshots")[0];
        Assert.Equal(1, newest.GetProperty("baseGeneration").GetInt64());
        // The size is that of the decoded bytes: 6 for "second", where its base64 text has 8
        // characters.
        Assert.Equal(second.Length, newest.GetProperty("size").GetInt32());

        var read = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves/1", me.IdToken));
        // The bytes 0 and 255 are part of the data, so a store that handled it as text would not
        // give the same array back.
        Assert.Equal(first, Convert.FromBase64String(read.GetProperty("data").GetString()!));

        // Nobody else's: another account sees none and cannot read or mark them; no token, no answer.
        Assert.Empty(Generations(await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves", other.IdToken))));
        Assert.Equal(HttpStatusCode.NotFound, (await service.GetRawAsync("v1/saves/1", other.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(service, "v1/saves/1/shared", """{"deviceId":"device_x"}""", other.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await service.GetRawAsync("v1/saves/1", null)).StatusCode);
        // Base 2 is the current head, so only the missing token can be the cause of this refusal.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PutAsync(service, 2, Upload(first), null)).StatusCode);
        // The other's own chain starts at 1 of its own.
        Assert.Equal(1, (await ServiceFixture.ReadAsync(await PutAsync(service, 0, Upload(first), other.IdToken))).GetProperty("snapshot").GetProperty("generation").GetInt64());

        // A device that applied a download records it; one that names no snapshot of the account is refused.
        Assert.Equal(HttpStatusCode.NoContent, (await PostAsync(service, "v1/saves/2/shared", """{"deviceId":"device_a"}""", me.IdToken)).StatusCode);
        // The mark moves device_a from 1 to 2 although it uploaded nothing new.
        Assert.Equal(2, (await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves?device=device_a", me.IdToken))).GetProperty("shared").GetInt64());
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(service, "v1/saves/9/shared", """{"deviceId":"device_a"}""", me.IdToken)).StatusCode);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_newest_N_are_kept_and_uploads_racing_on_one_head_store_one(string kind)
    {
        await using var service = await StartAsync(kind, o => o with { SnapshotsKept = 3 });
        var me = await service.SignInAsync("chef@example.com");
        // Bases 0 to 4 give generations 1 to 5. With three kept, 1 and 2 are dropped and the
        // others keep their numbers.
        for (long g = 0; g < 5; g++)
            Assert.Equal(HttpStatusCode.Created, (await PutAsync(service, g, Upload([(byte)g]), me.IdToken)).StatusCode);
        Assert.Equal(new long[] { 5, 4, 3 }, Generations(await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves", me.IdToken))));
        Assert.Equal(HttpStatusCode.NotFound, (await service.GetRawAsync("v1/saves/2", me.IdToken)).StatusCode);

        // All six uploads name head 5, so the store has to check the head and insert as one step.
        // If two of them passed the check before either was stored, more than one would be
        // answered with Created.
        var racing = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => PutAsync(service, 5, Upload([(byte)i], device: "device_" + i), me.IdToken)));
        Assert.Single(racing, r => r.StatusCode == HttpStatusCode.Created);
        Assert.All(racing.Where(r => r.StatusCode != HttpStatusCode.Created), r => Assert.Equal(HttpStatusCode.Conflict, r.StatusCode));
        // The winner becomes 6 and pushes out 3; the five refused uploads leave nothing in the
        // list.
        Assert.Equal(new long[] { 6, 5, 4 }, Generations(await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves", me.IdToken))));
    }

    /// <summary>
    /// Pairs a body with the answer it must get. The cap of 1 &lt;&lt; 20, or 1,048,576 bytes,
    /// counts the data after decoding: exactly that many pass and one more is refused. The 3
    /// &lt;&lt; 20 row is 4 MiB of text once encoded. The small uploads spoil one member each, such
    /// as a slash in the device id or a name of 65 characters, and the last row is an array where
    /// an object is expected.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refused => new()
    {
        { Upload(new byte[1 << 20]), HttpStatusCode.Created },             // exactly the cap
        { Upload(new byte[(1 << 20) + 1]), HttpStatusCode.RequestEntityTooLarge },
        { Upload(new byte[3 << 20]), HttpStatusCode.RequestEntityTooLarge }, // beyond the body limit itself
        { Upload([1], device: "a/b"), HttpStatusCode.BadRequest },
        { Upload([1], name: " "), HttpStatusCode.BadRequest },
        { Upload([1], name: new string('n', 65)), HttpStatusCode.BadRequest },
        { Upload([1], play: -1), HttpStatusCode.BadRequest },
        { Upload([1], version: "new"), HttpStatusCode.BadRequest },
        { Upload([1]).Replace("\"data\":\"AQ==\"", "\"data\":\"not base64!\""), HttpStatusCode.BadRequest },
        { Upload([1]).Replace("\"data\":\"AQ==\"", "\"data\":\"\""), HttpStatusCode.BadRequest },
        { "[]", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_upload_is_checked_at_the_edge(string body, HttpStatusCode expected)
    {
        await using var service = await ServiceFixture.StartAsync();
        var me = await service.SignInAsync("chef@example.com");
        HttpStatusCode status;
        // Past the body limit the service may cut the connection while the body is still on its way.
        try { status = (await PutAsync(service, 0, body, me.IdToken)).StatusCode; }
        catch (HttpRequestException) { status = HttpStatusCode.RequestEntityTooLarge; }
        Assert.Equal(expected, status);
        bool stored = expected == HttpStatusCode.Created;
        // An accepted upload is generation 1 of a new chain; a refused one must leave the list
        // empty.
        Assert.Equal(stored ? new long[] { 1 } : [], Generations(await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/saves", me.IdToken))));
    }

    [Fact]
    public async Task Uploads_count_against_the_account_s_rate()
    {
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { RateLimits = new Vell.Services.RateLimits(PerUserPerSecond: 1) });
        var me = await service.SignInAsync("chef@example.com");
        var answers = new List<HttpResponseMessage>();
        // The uploads go out one after another, each based on the generation the one before should
        // have made. Once one is refused for its rate, the later bases no longer match the head,
        // but their answers do not matter: only the first 429 is looked at, and First throws if
        // there is none.
        for (long g = 0; g < 4; g++) answers.Add(await PutAsync(service, g, Upload([1]), me.IdToken));
        var refused = answers.First(a => a.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.NotNull(refused.Headers.RetryAfter);
    }
}
