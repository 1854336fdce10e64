/*
 * Checks the service from outside, over HTTP: sign-in and tokens, limits on requests, refusals at
 * start, the files in the data folder and what the log may hold. Tests start a ServiceFixture,
 * sign in through it and compare status codes and stored values. BadTokens builds the unfit tokens
 * for the access check, and Records builds whole records that the service accepts. Where something
 * must outlast the process, the test calls RestartAsync between the act and the check. Tests of
 * settings or old files prepare the data folder first, since the service reads it as it starts.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Vell.Services.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each case, theory rows included, runs on its
/// own service and data folder.
/// </summary>
public class AuthenticationServiceTests : IAsyncLifetime
{
    ServiceFixture service = null!;

    public async Task InitializeAsync() => service = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public async Task A_login_keeps_its_user_id_across_sign_ins_and_restarts_and_differs_by_provider()
    {
        var first = await service.SignInAsync("chef@example.com");
        // Only the letter case differs from the first address, so the equal ids below show that
        // case does not make a new user.
        var again = await service.SignInAsync("Chef@Example.com");
        var otherProvider = await service.SignInAsync("chef@example.com", "apple.com");
        // The id must now come from what was stored, not from memory.
        await service.RestartAsync();
        var afterRestart = await service.SignInAsync("chef@example.com");

        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal(first.UserId, afterRestart.UserId);
        Assert.NotEqual(first.UserId, otherProvider.UserId);
        // Tokens made before the restart still hold: the signing key is kept in the data folder.
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("LeaderboardData", first.IdToken)).StatusCode);
    }

    [Fact]
    public async Task Access_tokens_are_standard_signed_json_web_tokens_for_fifteen_minutes()
    {
        var account = await service.SignInAsync("chef@example.com");

        var token = new JsonWebToken(account.IdToken);
        Assert.Equal("HS256", token.Alg);
        Assert.Equal(account.UserId, token.Subject);
        Assert.Equal(TokenIssuer.Service, token.Issuer);
        // Both times come from the token itself, so a slow test run cannot change the difference.
        Assert.Equal(TimeSpan.FromMinutes(15), token.ValidTo - token.IssuedAt);
        // The library's own handler does the check, with the key read from the data folder. This
        // shows that the token holds for a standard reader and not just for the service's own
        // code.
        var check = await new JsonWebTokenHandler().ValidateTokenAsync(account.IdToken, new TokenValidationParameters
        {
            ValidIssuer = TokenIssuer.Service,
            ValidAudience = TokenIssuer.Service,
            IssuerSigningKey = new SymmetricSecurityKey(TokenIssuer.KeyInFolder(service.DataDir)),
        });
        Assert.True(check.IsValid, check.Exception?.Message);
    }

    [Fact]
    public async Task A_session_renews_its_token_until_signed_out()
    {
        var account = await service.SignInAsync("chef@example.com");

        var renewed = await ServiceFixture.ReadAsync(await service.Http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken = account.RefreshToken }));
        Assert.Equal(account.UserId, renewed.GetProperty("userId").GetString());
        Assert.Equal(900, renewed.GetProperty("expiresIn").GetInt64());
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("LeaderboardData", renewed.GetProperty("idToken").GetString())).StatusCode);
        // Renewing hands out a different refresh token as well as a new access token.
        Assert.NotEqual(account.RefreshToken, renewed.GetProperty("refreshToken").GetString());

        // The first refresh token is used here although it has been renewed once, so it must still
        // be able to end the session.
        Assert.Equal(HttpStatusCode.NoContent, (await service.Http.PostAsJsonAsync("v1/auth/signout", new { refreshToken = account.RefreshToken })).StatusCode);
        // The restart makes the sign-out prove itself from stored data. Kept only in memory, it
        // would be forgotten and the refresh below would succeed.
        await service.RestartAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, (await service.Http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken = account.RefreshToken })).StatusCode);
        // An unknown token gets the same status as a signed-out one.
        Assert.Equal(HttpStatusCode.Unauthorized, (await service.Http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken = "made-up" })).StatusCode);
    }

    [Fact]
    public async Task The_anonymous_account_endpoint_is_gone()
    {
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.PostAsync("v1/auth/anonymous", null)).StatusCode);
    }

    /// <summary>
    /// The rows cover an address that is empty, has no @, has two or holds a space, then a provider
    /// that is empty or holds path characters.
    /// </summary>
    [Theory]
    [InlineData("", "google.com")]
    [InlineData("no-at-sign", "google.com")]
    [InlineData("two@@example.com", "google.com")]
    [InlineData("a b@example.com", "google.com")]
    [InlineData("chef@example.com", "")]
    [InlineData("chef@example.com", "Google/../x")]
    public async Task Platform_sign_in_refuses_a_bad_email_or_provider(string email, string provider)
    {
        var response = await service.Http.PostAsJsonAsync("v1/platform/signin", new { email, provider });
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("wrong-client")]
    [InlineData("")]
    public async Task A_credential_for_another_client_is_refused(string clientId)
    {
        // The platform token is genuine, which leaves the client id as the one reason for the
        // refusal.
        var account = await service.SignInAsync("chef@example.com");
        var response = await service.Http.PostAsJsonAsync("v1/auth/credential", new { idToken = account.PlatformToken, clientId });
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// Each value is one way for a token to be unfit. A new value needs an arm in BadTokens.Make,
    /// which throws for values it does not know, and a row in the theory below.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "an unsigned token is the case it names")]
    public enum BadToken { None, Garbage, TamperedClaims, TamperedSignature, PlatformToken, Expired, OtherKey, Unsigned, NoUserId }

    [Theory]
    [InlineData(BadToken.None)]
    [InlineData(BadToken.Garbage)]
    [InlineData(BadToken.TamperedClaims)]
    [InlineData(BadToken.TamperedSignature)]
    [InlineData(BadToken.PlatformToken)]
    [InlineData(BadToken.Expired)]
    [InlineData(BadToken.OtherKey)]
    [InlineData(BadToken.Unsigned)]
    [InlineData(BadToken.NoUserId)]
    public async Task Every_database_call_checks_the_access_token(BadToken kind)
    {
        var account = await service.SignInAsync("chef@example.com");
        // The key is the running service's own, so the tokens signed with it fail for their named
        // fault and not for their signature.
        string? token = BadTokens.Make(kind, account, TokenIssuer.KeyInFolder(service.DataDir));

        var read = await service.GetAsync("LeaderboardData", token);
        var write = await service.PutAsync($"LeaderboardData/{account.UserId}", Records.Board(account.UserId, "Mine"), token);

        Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, write.StatusCode);
        // The good token works, and "null" shows that the board is still empty, so the refused
        // write left nothing behind.
        Assert.Equal("null", await (await service.GetAsync("LeaderboardData", account.IdToken)).Content.ReadAsStringAsync());
    }
}

/// <summary>Tokens that must not be accepted.</summary>
public static class BadTokens
{
    /// <summary>
    /// Pass the key of the service under test. Expired and NoUserId are signed with it, and with
    /// another key they would only repeat the OtherKey case. None gives null, which the fixture
    /// sends as a request without an Authorization header.
    /// </summary>
    public static string? Make(AuthenticationServiceTests.BadToken kind, ServiceFixture.Account account, byte[] key)
    {
        // A signed token has three parts joined by dots: header, claims and signature.
        var parts = account.IdToken.Split('.');
        var claims = new TokenClaims(account.UserId, "chef@example.com", "google.com");
        // TamperedSignature replaces the last two characters, and the one before last is sure to
        // change: an ending "Ax" becomes "BB" and "Qx" becomes "AA". Changing only the last could
        // leave the signature as it was, because 43 characters carry 258 bits for a 256-bit
        // signature and the final 2 bits are spare.
        return kind switch
        {
            AuthenticationServiceTests.BadToken.None => null,
            AuthenticationServiceTests.BadToken.Garbage => "not-a-token",
            // Claims of another user under the real signature.
            AuthenticationServiceTests.BadToken.TamperedClaims => parts[0] + "." + Base64Url("""{"sub":"SomeoneElse","iss":"vell-cloud","aud":"vell-cloud","exp":4102444800}""") + "." + parts[2],
            AuthenticationServiceTests.BadToken.TamperedSignature => account.IdToken[..^2] + (account.IdToken[^2] == 'A' ? "BB" : "AA"),
            AuthenticationServiceTests.BadToken.PlatformToken => account.PlatformToken,
            AuthenticationServiceTests.BadToken.Expired => new TokenIssuer(key).IssueAccess(claims, TimeSpan.FromMinutes(-5)),
            AuthenticationServiceTests.BadToken.OtherKey => new TokenIssuer(new byte[32]).IssueAccess(claims, TimeSpan.FromHours(1)),
            AuthenticationServiceTests.BadToken.Unsigned => Base64Url("""{"alg":"none","typ":"JWT"}""") + "." + parts[1] + ".",
            // Genuinely signed, but its subject could never be a user id.
            AuthenticationServiceTests.BadToken.NoUserId => new TokenIssuer(key).IssueAccess(claims with { UserId = "../UserData" }, TimeSpan.FromHours(1)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// Token parts use the URL alphabet without padding. Seven bytes such as {"a":1} give 12 Base64
    /// characters ending in "==", and 10 remain after the trim.
    /// </summary>
    static string Base64Url(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>Whole records as the game writes them.</summary>
public static class Records
{
    /// <summary>
    /// The serializer keeps these member names as written, so their spelling and case are what the
    /// service receives. Callers pass as uid the same id that the record is stored under.
    /// </summary>
    public static string Board(string uid, string name, double cash = 10, string country = "Turkey") =>
        JsonSerializer.Serialize(new { RestaurantName = name, TotalCash = cash, Country = country, UserID = uid });

    public static string User(string uid, string email = "me@example.com", string country = "Turkey") =>
        JsonSerializer.Serialize(new { FirstLoggedInDate = "2026-03-14 09:26:53", Provider = "google.com", Email = email, Country = country, UserID = uid });
}

/// <summary>
/// Each test starts its own service here, because the second one needs its own rate limits.
/// </summary>
public class RequestLimitTests
{
    [Fact]
    public async Task Oversized_bodies_get_413_duplicate_members_and_broken_text_get_400()
    {
        await using var service = await ServiceFixture.StartAsync();
        var me = await service.SignInAsync("me@example.com");
        // Takes bytes and not a string, since a .NET string encoded as UTF-8 could not carry the
        // broken sequence sent below.
        async Task<HttpStatusCode> Put(byte[] body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, $"v1/db/LeaderboardData/{me.UserId}") { Content = new ByteArrayContent(body) };
            request.Headers.Authorization = new("Bearer", me.IdToken);
            return (await service.Http.SendAsync(request)).StatusCode;
        }

        // The body is a valid JSON string of 100,002 bytes, so its size is what gets it refused.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Put(Encoding.UTF8.GetBytes("\"" + new string('x', 100_000) + "\"")));
        Assert.Equal(HttpStatusCode.BadRequest, await Put(Encoding.UTF8.GetBytes(
            $$"""{"RestaurantName":"Mine","RestaurantName":"Other","TotalCash":1,"Country":"Turkey","UserID":"{{me.UserId}}"}""")));
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and cannot continue it.
        // The text around the two bytes is a complete record, so the encoding alone is at fault.
        byte[] broken = [.. Encoding.UTF8.GetBytes("{\"RestaurantName\":\"Mi"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes($"\",\"TotalCash\":1,\"Country\":\"Turkey\",\"UserID\":\"{me.UserId}\"}}")];
        Assert.Equal(HttpStatusCode.BadRequest, await Put(broken));
        // These bytes are valid UTF-8, but the escape names half of a surrogate pair, which is no
        // character by itself. The check must therefore look at the unescaped text too.
        Assert.Equal(HttpStatusCode.BadRequest, await Put(Encoding.UTF8.GetBytes($$"""{"RestaurantName":"\uD800","TotalCash":1,"Country":"Turkey","UserID":"{{me.UserId}}"}""")));
        // The same user and path succeed with a sound record, so the refusals above came from the
        // bodies.
        Assert.Equal(HttpStatusCode.NoContent, await Put(Encoding.UTF8.GetBytes(Records.Board(me.UserId, "Mine"))));
    }

    [Fact]
    public async Task Requests_beyond_the_rate_of_a_user_or_an_address_get_429()
    {
        // The address limit is well above the user limit, so that ten quick reads pass 3 a second
        // long before they could reach 30.
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { RateLimits = new RateLimits(PerAddressPerSecond: 30, PerUserPerSecond: 3) });
        var me = await service.SignInAsync("me@example.com");

        var mine = new List<HttpStatusCode>();
        for (int i = 0; i < 10; i++) mine.Add((await service.GetAsync("LeaderboardData", me.IdToken)).StatusCode);
        // Only the presence of both answers is checked, since how many calls get through depends
        // on how fast the loop runs.
        Assert.Contains(HttpStatusCode.OK, mine);
        Assert.Contains((HttpStatusCode)429, mine);

        var anyone = new List<HttpStatusCode>();
        // These calls carry no token, so no user limit can account for the 429. Eighty calls are
        // meant to outrun 30 a second.
        for (int i = 0; i < 80; i++) anyone.Add((await service.Http.GetAsync("v1/health")).StatusCode);
        Assert.Contains((HttpStatusCode)429, anyone);
    }
}

public class ServiceSettingsTests
{
    [Theory]
    [InlineData("http://0.0.0.0:0", null)]
    [InlineData("http://*:0", null)]
    [InlineData("http://127.0.0.1:0", true)] // behind a proxy on this machine
    public async Task A_public_service_refuses_the_stand_in_account_sheet_and_says_so_at_start(string url, bool? isPublic)
    {
        var dir = ServiceFixture.NewDataDir();
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            ServiceFixture.StartAsync(dir, configure: o => o with { Url = url, Public = isPublic, DevIdentityProvider = true }));
        Assert.Contains("public service refuses it", refused.Message);

        await using var started = await ServiceFixture.StartAsync(dir, configure: o => o with { Url = url, Public = isPublic });
        Assert.Contains(started.LogLines, l => l.Contains("stand-in account sheet is refused"));
        // A wildcard host is good for listening but not for connecting, so only the port is taken
        // from the service's address.
        var address = new UriBuilder(started.Service.Address) { Host = "127.0.0.1" }.Uri;
        using var http = new HttpClient { BaseAddress = address };
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsJsonAsync("v1/platform/signin", new { email = "a@example.com", provider = "google.com" })).StatusCode);
        // The credential exchange is closed along with the sheet, so a made-up token meets 404 and
        // not 401.
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsJsonAsync("v1/auth/credential", new { idToken = "x", clientId = ServiceFixture.ClientId })).StatusCode);
        var offer = await ServiceFixture.ReadAsync(await http.GetAsync("v1/auth/providers"));
        Assert.False(offer.GetProperty("standIn").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("v1/health")).StatusCode);
    }

    [Fact]
    public async Task PostgreSQL_needs_a_shared_signing_key_setting()
    {
        // Nothing has to listen at this database address, because the expected refusal is about
        // the missing key.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            ServiceFixture.StartAsync(configure: o => o with { PostgresConnectionString = "Host=127.0.0.1;Port=1" }));
        Assert.Contains("signing key", refused.Message);
    }

    [Fact]
    public async Task The_embedded_store_and_its_key_are_readable_by_their_owner_only_and_no_temp_file_is_left()
    {
        var dir = ServiceFixture.NewDataDir();
        Directory.CreateDirectory(dir);
        // Planted so that the last check also proves that a start clears what an earlier process
        // left.
        File.WriteAllText(Path.Combine(dir, ".signing.key.0123.tmp"), "left by a killed process");
        await using var service = await ServiceFixture.StartAsync(dir);

        // The mode must equal owner read and write exactly, so any further bit fails. Windows has
        // no such modes and skips this check.
        foreach (var file in new[] { Storage.SqliteCloudStore.FileName, TokenIssuer.KeyFileName })
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, file)));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public async Task An_old_database_file_is_imported_once_and_renamed_aside()
    {
        var dir = ServiceFixture.NewDataDir();
        Directory.CreateDirectory(dir);
        // An account is stored as provider, a bar and the address, with the user id as its value.
        File.WriteAllText(Path.Combine(dir, Storage.LegacyImport.AccountsFileName), """{"google.com|old@example.com":"OldUser1"}""");
        // OldUser1 and OldUser2 share a restaurant name and OldUser3 lacks most members, so just
        // the first record can be imported.
        var board = "\"OldUser1\":" + Records.Board("OldUser1", "Old Place", 1234.5) + ",\"OldUser2\":" + Records.Board("OldUser2", "Old Place", 99)
            + ",\"OldUser3\":{\"TotalCash\":5}";
        File.WriteAllText(Path.Combine(dir, Storage.LegacyImport.TreeFileName),
            "{\"LeaderboardData\":{" + board + "},\"UserData\":{\"OldUser1\":" + Records.User("OldUser1", "old@example.com") + "}}");

        await using var service = await ServiceFixture.StartAsync(dir);
        // Signing in with the old address must find the imported account. A new id here would cut
        // the player off from the old records.
        var old = await service.SignInAsync("old@example.com");

        Assert.Equal("OldUser1", old.UserId);
        var stored = await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", old.IdToken));
        // The second record of a taken name and the record without members are left out, and named in the log.
        Assert.Equal(["OldUser1"], stored.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1234.5, stored.GetProperty("OldUser1").GetProperty("TotalCash").GetDouble());
        Assert.Equal("old@example.com", (await ServiceFixture.ReadAsync(await service.GetAsync("UserData/OldUser1/Email", old.IdToken))).GetString());
        Assert.True(File.Exists(Path.Combine(dir, Storage.LegacyImport.TreeFileName + Storage.LegacyImport.ImportedSuffix)));
        Assert.False(File.Exists(Path.Combine(dir, Storage.LegacyImport.TreeFileName)));
        // One line is for OldUser2 and one for OldUser3. The lock is needed because the service is
        // still running.
        lock (service.LogLines) Assert.Equal(2, service.LogLines.Count(l => l.Contains("Not imported")));

        // A restart imports nothing again.
        await service.PutAsync("LeaderboardData/OldUser1/TotalCash", "2000", old.IdToken);
        // The value was changed to 2000 first, so a second import would show itself by bringing
        // back 1234.5.
        await service.RestartAsync();
        Assert.Equal(2000, (await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData/OldUser1/TotalCash", old.IdToken))).GetDouble());
    }
}

public class ServiceLogTests
{
    [Fact]
    public async Task Tokens_never_reach_the_log_even_at_its_most_detailed()
    {
        // Trace is the lowest level, so no message is held back from the list.
        await using var service = await ServiceFixture.StartAsync(logLevel: LogLevel.Trace);
        var account = await service.SignInAsync("chef@example.com");
        await service.PutAsync($"LeaderboardData/{account.UserId}", Records.Board(account.UserId, "Mine"), account.IdToken);
        await service.GetAsync("LeaderboardData", account.IdToken);
        // The extra part makes the token malformed while it still ends in the real signature. If
        // the refusal logged the token, the search below would find it.
        await service.GetAsync("LeaderboardData", "forged." + account.IdToken);

        string[] lines;
        lock (service.LogLines) lines = [.. service.LogLines];
        // The checks below would pass on an empty list without proving anything.
        Assert.NotEmpty(lines);
        // Takes what follows the last dot, so "a.b.c" gives "c". A log line with the whole token
        // or just its end contains this part.
        string Signature(string token) => token[(token.LastIndexOf('.') + 1)..];
        Assert.DoesNotContain(lines, l => l.Contains(Signature(account.IdToken)) || l.Contains(Signature(account.PlatformToken)) || l.Contains(account.RefreshToken));
        // Trimmed because a line break at the end of the file would keep the key from ever
        // matching within a log line.
        var key = File.ReadAllText(Path.Combine(service.DataDir, TokenIssuer.KeyFileName)).Trim();
        Assert.DoesNotContain(lines, l => l.Contains(key));
    }
}
