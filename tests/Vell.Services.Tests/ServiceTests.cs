using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Vell.Services.Tests;

public class AuthenticationServiceTests : IAsyncLifetime
{
    ServiceFixture service = null!;

    public async Task InitializeAsync() => service = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public async Task A_login_keeps_its_user_id_across_sign_ins_and_restarts_and_differs_by_provider()
    {
        var first = await service.SignInAsync("chef@example.com");
        var again = await service.SignInAsync("Chef@Example.com");
        var otherProvider = await service.SignInAsync("chef@example.com", "apple.com");
        await service.RestartAsync();
        var afterRestart = await service.SignInAsync("chef@example.com");

        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal(first.UserId, afterRestart.UserId);
        Assert.NotEqual(first.UserId, otherProvider.UserId);
        // Tokens made before the restart still hold: the signing key is kept in the data folder.
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync("LeaderboardData", first.IdToken)).StatusCode);
    }

    [Fact]
    public async Task Anonymous_sign_in_gives_a_new_user_each_time_with_no_providers()
    {
        var a = await ServiceFixture.ReadAsync(await service.Http.PostAsync("v1/auth/anonymous", null));
        var b = await ServiceFixture.ReadAsync(await service.Http.PostAsync("v1/auth/anonymous", null));

        Assert.NotEqual(a.GetProperty("userId").GetString(), b.GetProperty("userId").GetString());
        Assert.Equal(0, a.GetProperty("providers").GetArrayLength());
        var put = await service.PutAsync($"LeaderboardData/{a.GetProperty("userId").GetString()}/TotalCash", "3", a.GetProperty("idToken").GetString());
        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);
    }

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
        var account = await service.SignInAsync("chef@example.com");
        var response = await service.Http.PostAsJsonAsync("v1/auth/credential", new { idToken = account.PlatformToken, clientId });
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    public enum BadToken { None, Garbage, TamperedClaims, TamperedSignature, PlatformToken, Expired, OtherKey }

    [Theory]
    [InlineData(BadToken.None)]
    [InlineData(BadToken.Garbage)]
    [InlineData(BadToken.TamperedClaims)]
    [InlineData(BadToken.TamperedSignature)]
    [InlineData(BadToken.PlatformToken)]
    [InlineData(BadToken.Expired)]
    [InlineData(BadToken.OtherKey)]
    public async Task Every_database_call_checks_the_id_token(BadToken kind)
    {
        var account = await service.SignInAsync("chef@example.com");
        var dot = account.IdToken.IndexOf('.');
        string? token = kind switch
        {
            BadToken.None => null,
            BadToken.Garbage => "not-a-token",
            // Claims of another user under the real signature.
            BadToken.TamperedClaims => Base64Url(JsonSerializer.SerializeToUtf8Bytes(new TokenClaims("id", "SomeoneElse", "", "", ServiceFixture.ClientId, long.MaxValue))) + account.IdToken[dot..],
            BadToken.TamperedSignature => account.IdToken[..^2] + (account.IdToken[^2] == 'A' ? "BB" : "AA"),
            BadToken.PlatformToken => account.PlatformToken,
            BadToken.Expired => TokenIssuer.InFolder(service.DataDir).Issue(TokenIssuer.IdKind, account.UserId, "", "", ServiceFixture.ClientId, TimeSpan.FromSeconds(-1)),
            BadToken.OtherKey => new TokenIssuer(new byte[32]).Issue(TokenIssuer.IdKind, account.UserId, "", "", ServiceFixture.ClientId, TimeSpan.FromHours(1)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        var read = await service.GetAsync("LeaderboardData", token);
        var write = await service.PutAsync($"LeaderboardData/{account.UserId}/TotalCash", "1", token);

        Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, write.StatusCode);
        Assert.Equal("null", await (await service.GetAsync("LeaderboardData", account.IdToken)).Content.ReadAsStringAsync());
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

public class DatabaseServiceTests : IAsyncLifetime
{
    ServiceFixture service = null!;
    ServiceFixture.Account me = null!;
    ServiceFixture.Account other = null!;

    public async Task InitializeAsync()
    {
        service = await ServiceFixture.StartAsync();
        me = await service.SignInAsync("me@example.com");
        other = await service.SignInAsync("other@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{other.UserId}", Record(other.UserId, "Theirs"), other.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"UserData/{other.UserId}", $$"""{"Email":"other@example.com","UserID":"{{other.UserId}}"}""", other.IdToken)).StatusCode);
    }

    public async Task DisposeAsync() => await service.DisposeAsync();

    static string Record(string uid, string name, double cash = 10) =>
        $$"""{"RestaurantName":"{{name}}","TotalCash":{{cash}},"Country":"Türkiye","UserID":"{{uid}}"}""";

    [Theory]
    [InlineData("LeaderboardData/{me}", "{record}", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/TotalCash", "12.5", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Chez Moi\"", HttpStatusCode.NoContent)]
    [InlineData("UserData/{me}/Country", "\"Deutschland\"", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{other}", "{record}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{other}/TotalCash", "1", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{other}", "{}", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{other}/Country", "\"X\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData", "{}", HttpStatusCode.Forbidden)]
    [InlineData("UserData", "null", HttpStatusCode.Forbidden)]
    [InlineData("Other/{me}", "{}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/TotalCash", "\"lots\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/TotalCash", "1e999", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "5", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Chez-Moi\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Mario's\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"   \"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}", "{\"RestaurantName\":\"a/b\"}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/Country", "\"Guinea-Bissau\"", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{me}/Country", "\"\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Çiğköfte Evi #1\"", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/Diamonds", "5", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/UserID", "\"{other}\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}", "{\"UserID\":\"{other}\"}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}", "[1,2]", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/TotalCash/Deeper", "1", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/TotalCash", "{not json", HttpStatusCode.BadRequest)]
    // Dot segments are folded by the URL layer before routing; what is left (the root, another's record) is refused.
    [InlineData("LeaderboardData/..", "{}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/%2e%2e/{other}", "{}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/a.b", "{}", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/a-b", "{}", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}%2FTotalCash", "1", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData//{me}", "{}", HttpStatusCode.BadRequest)]
    public async Task Writes_are_checked_for_owner_path_and_shape(string pathPattern, string bodyPattern, HttpStatusCode expected)
    {
        string Fill(string s) => s.Replace("{me}", me.UserId).Replace("{other}", other.UserId).Replace("{record}", Record(me.UserId, "Mine"));

        var response = await service.PutAsync(Fill(pathPattern), Fill(bodyPattern), me.IdToken);

        Assert.Equal(expected, response.StatusCode);
        // Whatever happened, the other player's records are as they wrote them.
        var theirs = await ServiceFixture.ReadAsync(await service.GetAsync($"LeaderboardData/{other.UserId}", me.IdToken));
        Assert.Equal("Theirs", theirs.GetProperty("RestaurantName").GetString());
        Assert.Equal(10, theirs.GetProperty("TotalCash").GetDouble());
    }

    [Theory]
    [InlineData("LeaderboardData", HttpStatusCode.OK)]
    [InlineData("LeaderboardData/{other}", HttpStatusCode.OK)]
    [InlineData("UserData/{me}", HttpStatusCode.OK)]
    [InlineData("UserData/{other}", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{other}/Email", HttpStatusCode.Forbidden)]
    [InlineData("UserData", HttpStatusCode.Forbidden)]
    [InlineData("", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/no.such", HttpStatusCode.BadRequest)]
    public async Task Reads_show_the_leaderboard_to_everyone_and_user_records_to_their_owner_only(string pathPattern, HttpStatusCode expected)
    {
        var response = await service.GetAsync(pathPattern.Replace("{me}", me.UserId).Replace("{other}", other.UserId), me.IdToken);
        Assert.Equal(expected, response.StatusCode);
        if (expected != HttpStatusCode.OK) Assert.DoesNotContain("other@example.com", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_replaced_node_and_a_set_leaf_read_back_in_member_order_and_survive_a_restart()
    {
        await service.PutAsync($"LeaderboardData/{me.UserId}", Record(me.UserId, "Mine", 1), me.IdToken);
        await service.PutAsync($"LeaderboardData/{me.UserId}/TotalCash", "123456789.125", me.IdToken);
        // A null member is no member.
        await service.PutAsync($"UserData/{me.UserId}", $$"""{"FirstLoggedInDate":"14/03/2026 09:26:53","Provider":"google.com","Email":null,"Country":"Türkiye","UserID":"{{me.UserId}}"}""", me.IdToken);

        await service.RestartAsync();

        var record = await (await service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken)).Content.ReadAsStringAsync();
        Assert.Equal($$"""{"RestaurantName":"Mine","TotalCash":123456789.125,"Country":"T\u00FCrkiye","UserID":"{{me.UserId}}"}""", record);
        var user = await ServiceFixture.ReadAsync(await service.GetAsync($"UserData/{me.UserId}", me.IdToken));
        Assert.Equal(["FirstLoggedInDate", "Provider", "Country", "UserID"], user.EnumerateObject().Select(p => p.Name));
        Assert.Equal("null", await (await service.GetAsync($"LeaderboardData/{me.UserId}/Nothing", me.IdToken)).Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Setting_null_removes_a_node_and_the_data_file_is_whole_json_with_no_temp_files_left()
    {
        await service.PutAsync($"LeaderboardData/{me.UserId}", Record(me.UserId, "Mine"), me.IdToken);
        await service.PutAsync($"LeaderboardData/{me.UserId}", "null", me.IdToken);

        var board = await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", me.IdToken));
        Assert.Equal([other.UserId], board.EnumerateObject().Select(p => p.Name));
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(service.DataDir, JsonTree.FileName)));
        Assert.False(file.RootElement.GetProperty("LeaderboardData").TryGetProperty(me.UserId, out _));
        Assert.Empty(Directory.GetFiles(service.DataDir, "*.tmp"));
    }

    [Fact]
    public async Task An_oversized_body_is_refused()
    {
        var huge = "\"" + new string('x', 100_000) + "\"";
        var response = await service.PutAsync($"LeaderboardData/{me.UserId}/RestaurantName", huge, me.IdToken);
        Assert.False(response.IsSuccessStatusCode);
        Assert.Equal("null", await (await service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken)).Content.ReadAsStringAsync());
    }
}

public class ServiceLogTests
{
    [Fact]
    public async Task A_damaged_data_file_stops_the_start_and_is_left_as_it_was()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vell-services-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, JsonTree.FileName);
        File.WriteAllText(file, "{\"LeaderboardData\": {\"abc\"");

        await Assert.ThrowsAnyAsync<JsonException>(() => ServiceFixture.StartAsync(dir));

        Assert.Equal("{\"LeaderboardData\": {\"abc\"", File.ReadAllText(file));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Tokens_never_reach_the_log_even_at_its_most_detailed()
    {
        await using var service = await ServiceFixture.StartAsync(logLevel: LogLevel.Trace);
        var account = await service.SignInAsync("chef@example.com");
        await service.PutAsync($"LeaderboardData/{account.UserId}/TotalCash", "5", account.IdToken);
        await service.GetAsync("LeaderboardData", account.IdToken);
        await service.GetAsync("LeaderboardData", "forged." + account.IdToken);

        string[] lines;
        lock (service.LogLines) lines = [.. service.LogLines];
        Assert.NotEmpty(lines);
        var signature = account.IdToken[(account.IdToken.IndexOf('.') + 1)..];
        Assert.DoesNotContain(lines, l => l.Contains(signature) || l.Contains(account.PlatformToken[(account.PlatformToken.IndexOf('.') + 1)..]));
        var key = File.ReadAllText(Path.Combine(service.DataDir, TokenIssuer.KeyFileName)).Trim();
        Assert.DoesNotContain(lines, l => l.Contains(key));
    }
}
