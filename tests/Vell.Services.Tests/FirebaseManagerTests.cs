using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Vell.Cloud;
using Vell.Cloud.Data;
using Vell.Data;
using Vell.Platform.Services.Cloud;

namespace Vell.Services.Tests;

public sealed class FirebaseManagerTests : CloudLayerTest, IAsyncLifetime
{
    static readonly DateTime FirstLogin = new(2026, 3, 14, 9, 26, 53);

    /// <summary>
    /// Null until InitializeAsync has run, which happens before the test body.
    /// </summary>
    ServiceFixture service = null!;
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public async Task InitializeAsync()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // The service must be up first: its address exists only after the start.
        service = await ServiceFixture.StartAsync();
        Connect(service.Service.Address);
    }

    public async Task DisposeAsync() => await service.DisposeAsync();

    public override void Dispose()
    {
        base.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>Platform sign-in, then the authentication operation as the sign-in flow drives it.</summary>
    CloudAuthUser Authenticate(string email)
    {
        // The platform result is awaited by blocking; only the manager's own operation below needs
        // pumping.
        var platform = CloudServices.Auth.PlatformSignInAsync(email, "google.com").GetAwaiter().GetResult();
        FirebaseManager.StartProcesss_AuthenticateUser(platform);
        // The flag must read false right after the start, also when an earlier sign-in left it
        // true; otherwise the pump would return at once with the earlier user.
        Assert.False(FirebaseManager.AuthenticationFinished);
        PumpUntil(() => FirebaseManager.AuthenticationFinished);
        Assert.True(FirebaseManager.UserAuthenticated);
        Assert.Equal(platform.UserId, FirebaseManager.firebaseUser!.UserId);
        return FirebaseManager.firebaseUser!;
    }

    DataSnapshot Download()
    {
        FirebaseManager.StartProcess_GetLeaderboardTable();
        // Same pattern as the sign-in: a cleared flag here means the table returned below belongs
        // to this request and not to an earlier download.
        Assert.False(FirebaseManager.LeaderboardRecieveFinished);
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);
        Assert.True(FirebaseManager.LeaderboardRecieved);
        return FirebaseManager.GetLeaderboardDataTree()!;
    }

    /// <summary>Writes are not awaited by the game: read the node until it shows what the write put there.</summary>
    static string ReadUntil(string[] path, Func<string?, bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var reference = FirebaseManager.CloudManager.Reference(path);
            var json = reference.GetValueAsync().GetAwaiter().GetResult().GetRawJsonValue();
            // The predicates used in this class all turn down null, so a missing node keeps the
            // loop going and the returned text is not null.
            if (done(json)) return json!;
            Assert.True(DateTime.UtcNow < end, $"Cloud never showed the write at {string.Join('/', path)}; last: {json}");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Decodes a JSON string, so that a comparison does not depend on quotes or on how a letter
    /// such as é was escaped. Null passes through, which lets a poll go on while the node is
    /// absent.
    /// </summary>
    static string? Text(string? json) => json is null ? null : JsonDocument.Parse(json).RootElement.GetString();

    /// <summary>
    /// The default cash of 100 is the base of later sums, such as the 140 expected after forty
    /// sales of 1.
    /// </summary>
    static CloudUser NewPlayer(CloudAuthUser user, string name, double cash = 100, string country = "Turkey") =>
        new(FirstLogin, user.Email, user.UserId, user.ProviderData.Select(p => p.ProviderId), country, name, cash);

    [Fact]
    public void Whole_record_save_writes_both_records_in_member_order_and_the_download_finds_the_player()
    {
        var user = Authenticate("chef@example.com");
        var player = NewPlayer(user, "Chez Nous", 1234.5);

        FirebaseManager.SaveUserToFirebase(player);

        // The saved flag is set as soon as the call returns, before the writes have been seen in
        // the cloud.
        Assert.True(player.GetUserSavedToFirebase());
        var board = ReadUntil(["LeaderboardData", user.UserId], j => j is not null);
        // Comparing the raw text pins the member order and the decimal point in 1234.5, which a
        // comparison of parsed values would let slip.
        Assert.Equal($$"""{"RestaurantName":"Chez Nous","TotalCash":1234.5,"Country":"Turkey","UserID":"{{user.UserId}}"}""", board);
        var account = JsonDocument.Parse(ReadUntil(["UserData", user.UserId], j => j is not null)).RootElement;
        Assert.Equal(["FirstLoggedInDate", "Provider", "Email", "Country", "UserID"], account.EnumerateObject().Select(p => p.Name));
        Assert.Equal(LocalDateText.Print(FirstLogin), account.GetProperty("FirstLoggedInDate").GetString());
        Assert.Equal("google.com", account.GetProperty("Provider").GetString());
        Assert.Equal("chef@example.com", account.GetProperty("Email").GetString());

        // The two queries below answer from the downloaded table, so the download has to come
        // after the write has been seen.
        Download();
        Assert.True(FirebaseManager.IsUserSavedBefore(out var name, out var country));
        Assert.Equal(("Chez Nous", "Turkey"), (name, country));
        Assert.False(FirebaseManager.IsRestaurantNameUnique("Chez Nous"));
        // Names are compared exactly: another case or a trailing space makes a different name.
        Assert.True(FirebaseManager.IsRestaurantNameUnique("CHEZ NOUS"));
        Assert.True(FirebaseManager.IsRestaurantNameUnique("Chez Nous "));

        // The flag set by the first save makes a second save of the same player throw.
        var again = Assert.Throws<InvalidOperationException>(() => FirebaseManager.SaveUserToFirebase(player));
        Assert.Equal("User saved before!?", again.Message);
    }

    [Fact]
    public void Total_cash_name_and_country_updates_write_their_leaves_and_the_total_is_the_running_total()
    {
        var user = Authenticate("chef@example.com");
        var player = NewPlayer(user, "Chez Nous", 100);
        FirebaseManager.SaveUserToFirebase(player);
        // After Install a call to SetTotalCash alone is enough to send the new total to the cloud.
        FirebaseManager.Install();

        // SetTotalCash adds its argument: 100 + 5 gives 105, then 105 + 0.25 gives 105.25. The
        // cloud receives the sum, not the amount added.
        player.SetTotalCash(5);
        ReadUntil(["LeaderboardData", user.UserId, "TotalCash"], j => j == "105");
        player.SetTotalCash(0.25);
        ReadUntil(["LeaderboardData", user.UserId, "TotalCash"], j => j == "105.25");

        // The name is changed locally first; the update call then sends what the player object
        // holds.
        player.GetLeaderboarData().SetRestaurantName("Le Café #2");
        FirebaseManager.UpdateLeaderboardRestName(player);
        ReadUntil(["LeaderboardData", user.UserId, "RestaurantName"], j => Text(j) == "Le Café #2");

        FirebaseManager.ChangeCountry(player, "Germany");
        // Both local records have changed by the time the call returns, while the two cloud leaves
        // are polled for.
        Assert.Equal(("Germany", "Germany"), (player.GetLeaderboarData().Country, player.GetUserData().Country));
        ReadUntil(["LeaderboardData", user.UserId, "Country"], j => Text(j) == "Germany");
        ReadUntil(["UserData", user.UserId, "Country"], j => Text(j) == "Germany");
        // The user record has no name; the leaf writes leave the rest of each record as it was.
        var account = JsonDocument.Parse(ReadUntil(["UserData", user.UserId], j => j is not null)).RootElement;
        Assert.False(account.TryGetProperty("RestaurantName", out _));
        Assert.Equal("chef@example.com", account.GetProperty("Email").GetString());
    }

    [Fact]
    public async Task Writes_made_one_after_another_land_in_that_order_and_a_read_sees_them()
    {
        var user = Authenticate("chef@example.com");
        FirebaseManager.SaveUserToFirebase(NewPlayer(user, "Chez Nous", 100));
        var total = FirebaseManager.CloudManager.Reference(["LeaderboardData", user.UserId, "TotalCash"]);
        // Not awaited, as the game writes: each goes out only after the one before.
        for (int i = 1; i <= 30; i++) _ = total.SetValueAsync((double)i);
        // The read is issued while writes may still be under way. Getting 30 means it waited its
        // turn behind them, and the double 30.0 is stored as plain 30.
        var read = await total.GetValueAsync();
        Assert.Equal("30", read.GetRawJsonValue());
    }

    [Fact]
    public void Writes_made_one_after_another_land_in_that_order_so_the_cloud_keeps_the_last()
    {
        var user = Authenticate("quick@example.com");
        var player = NewPlayer(user, "Fast Lane");
        FirebaseManager.SaveUserToFirebase(player);
        FirebaseManager.Install();
        // Forty sales of 1 on top of the starting 100 give the 140 checked below.
        for (int i = 1; i <= 40; i++) player.SetTotalCash(1);
        FirebaseManager.ChangeCountry(player, "Italy");
        FirebaseManager.ChangeCountry(player, "Japan");
        // The last write is the one waited for; everything before it has landed by then.
        var last = FirebaseManager.CloudManager.Reference(["LeaderboardData", user.UserId, "RestaurantName"]).SetValueAsync("Fast Lane");
        Assert.True(SpinWait.SpinUntil(() => last.IsCompleted, TimeSpan.FromSeconds(10)));
        // These polls accept the first value found, so a write landing out of order fails the test
        // instead of being waited away.
        Assert.Equal("140", ReadUntil(["LeaderboardData", user.UserId, "TotalCash"], j => j is not null));
        Assert.Equal("Japan", Text(ReadUntil(["LeaderboardData", user.UserId, "Country"], j => j is not null)));
        Assert.Equal("Japan", Text(ReadUntil(["UserData", user.UserId, "Country"], j => j is not null)));
    }

    [Fact]
    public void Another_players_records_are_refused_to_a_signed_in_player()
    {
        var first = Authenticate("first@example.com");
        FirebaseManager.SaveUserToFirebase(NewPlayer(first, "First"));
        // Wait for the first player's record before switching users, so that the refusals concern
        // a record that exists.
        ReadUntil(["UserData", first.UserId], j => j is not null);

        var second = Authenticate("second@example.com");
        // The body names the second player as owner, but the path is the first player's, and the
        // write is still refused.
        var overwrite = FirebaseManager.CloudManager.Reference(["LeaderboardData", first.UserId])
            .SetRawJsonValueAsync($$"""{"RestaurantName":"Stolen","TotalCash":0,"Country":"X","UserID":"{{second.UserId}}"}""");
        var leaf = FirebaseManager.CloudManager.Reference(["LeaderboardData", first.UserId, "TotalCash"]).SetValueAsync(0.0);
        // Account records are private to their player, whereas the leaderboard, read by Download
        // below, is open to the second player.
        var privateRead = FirebaseManager.CloudManager.Read(["UserData", first.UserId]);

        foreach (var task in new Task[] { overwrite, leaf, privateRead })
        {
            // Wait wraps the failure in an AggregateException. On a timeout it returns false
            // without throwing, which fails the assertion as well.
            var error = Assert.Throws<AggregateException>(() => task.Wait(TimeSpan.FromSeconds(10)));
            Assert.Contains("(403)", Assert.IsType<CloudException>(error.InnerException).Message);
        }
        // Downloaded as the second player: the first player's name and the default total of 100
        // are untouched.
        var record = Download().Child(first.UserId);
        Assert.Equal("First", record.Child("RestaurantName").Text);
        Assert.Equal("100", record.Child("TotalCash").Text);
    }

    [Fact]
    public void Without_a_signed_in_user_the_name_update_does_nothing_and_the_other_calls_fail_with_their_messages()
    {
        var player = new CloudUser();
        player.GetLeaderboarData().SetRestaurantName("Local");
        player.SetUserSavedToFirebase(true);
        Assert.Null(FirebaseManager.GetAuthenticatedUser());

        FirebaseManager.UpdateLeaderboardRestName(player);
        Assert.Equal("firebaseUser is null.", Assert.Throws<InvalidOperationException>(() => FirebaseManager.ChangeCountry(player, "Germany")).Message);
        Assert.Null(player.GetLeaderboarData().Country);

        // Through sales, the total waits for a sign-in: it still grows, one line of information says so, no error.
        FirebaseManager.Install();
        player.SetTotalCash(7);
        player.SetTotalCash(3);
        Assert.Equal(10, player.GetLeaderboarData().TotalCash);
        Assert.Single(Lines(), l => l.level == LogLevel.Information && l.text.Contains("The cloud total waits for the sign-in", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines(), l => l.level >= LogLevel.Warning);

        player.SetUserSavedToFirebase(false);
        Assert.Equal("firebaseUser is null.", Assert.Throws<InvalidOperationException>(() => FirebaseManager.SaveUserToFirebase(player)).Message);
        Assert.False(player.GetUserSavedToFirebase());
        FirebaseManager.UpdateUsersTotalCash(player);

        player.SetUserSavedToFirebase(true);
        player.GetUserData().SetProvider("Google");
        Assert.Equal("firebaseUser is null.", Assert.Throws<InvalidOperationException>(() => FirebaseManager.SignOut(player)).Message);
        Assert.Equal((false, ""), (player.GetUserSavedToFirebase(), player.GetUserData().Provider));
    }

    [Fact]
    public void Country_change_of_an_unsaved_player_fails_before_changing_anything()
    {
        var user = Authenticate("chef@example.com");
        var player = NewPlayer(user, "Chez Nous");

        // The user is signed in but was never saved, so the failure comes from the saved check,
        // with its own message.
        var error = Assert.Throws<InvalidOperationException>(() => FirebaseManager.ChangeCountry(player, "Germany"));

        Assert.Equal("Country cannot be changed because user is not saved to firebase!", error.Message);
        Assert.Equal("Turkey", player.GetLeaderboarData().Country);
    }

    [Fact]
    public void Sign_out_forgets_the_user_and_the_session_and_keeps_the_local_facts()
    {
        var user = Authenticate("chef@example.com");
        var player = NewPlayer(user, "Chez Nous", 55);
        FirebaseManager.SaveUserToFirebase(player);
        // Shows that the session file existed, so that its absence after the sign-out means
        // something.
        Assert.True(File.Exists(sessionFile));

        FirebaseManager.SignOut(player);

        Assert.Null(FirebaseManager.firebaseUser);
        Assert.Null(CloudServices.Auth.CurrentUser);
        Assert.False(File.Exists(sessionFile));
        Assert.False(player.GetUserSavedToFirebase());
        Assert.Equal("", player.GetUserData().Provider);
        Assert.Equal(("Chez Nous", 55.0, "Turkey"), (player.LeaderboardData.RestaurantName, player.LeaderboardData.TotalCash, player.LeaderboardData.Country));
    }

    [Fact]
    public void The_signed_in_user_outlives_a_restart_of_the_game_through_its_session_file()
    {
        var user = Authenticate("chef@example.com");
        // The identity token must not show up in the log.
        Assert.DoesNotContain(user.IdToken, string.Join('\n', Lines().Select(l => l.text)));

        // Reset and a new Connect play the restart: the state in memory goes, while the session
        // file and the running service stay.
        FirebaseManager.Reset();
        Connect(service.Service.Address);

        var restored = FirebaseManager.GetAuthenticatedUser();
        Assert.Equal(user.UserId, restored?.UserId);
        // Asking for the user also stores the restored one in the manager, as the same object.
        Assert.Same(restored, FirebaseManager.firebaseUser);
        // The proof lies in Download, which asserts that the table was received with the restored
        // session. Zero children are fine, since nobody saved a record.
        Assert.True(Download().ChildrenCount >= 0);
    }

    [Fact]
    public void A_refused_sign_in_only_sets_the_finished_flag_and_logs_the_error()
    {
        var forged = new PlatformSignInResult("Nobody", "x@example.com", "forged.platformtoken");

        FirebaseManager.StartProcesss_AuthenticateUser(forged);
        PumpUntil(() => FirebaseManager.AuthenticationFinished);
        // A missing platform result takes the same path as a refused one: finished flag, logged
        // error, no exception to the caller.
        FirebaseManager.StartProcesss_AuthenticateUser(null);
        PumpUntil(() => FirebaseManager.AuthenticationFinished);

        Assert.False(FirebaseManager.UserAuthenticated);
        Assert.Null(FirebaseManager.firebaseUser);
        var errors = Lines().Where(l => l.level == LogLevel.Error).Select(l => l.text).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("Got Error: ", e));
        // The first error carries the service's 401, and the rejected token is kept out of its
        // text.
        Assert.Contains("(401)", errors[0]);
        Assert.DoesNotContain("forged.platformtoken", errors[0]);
    }
}
