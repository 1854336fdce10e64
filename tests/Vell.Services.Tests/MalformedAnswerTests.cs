/*
 * Checks how the cloud client copes with answers that are broken, late, overtaken or missing. Most
 * tests sign in if they need to, give the fake cloud a handler for the next request, start an
 * operation on FirebaseManager and pump the main thread until its finished flag is set. They then
 * look at the flags, the tree or user, and the error log. FirebaseManager and CloudServices are
 * static, so the order matters: the handler must be in place before the start call, and results
 * are read after the pump.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Vell.Cloud;
using Vell.Platform.Services.Cloud;

namespace Vell.Services.Tests;

public sealed class MalformedAnswerTests : CloudLayerTest, IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own fake cloud, clock and
    /// signal.
    /// </summary>
    FakeCloud fake = null!;
    // The requests' time limit runs on this clock: a test moves it rather than waiting.
    readonly FakeTimeProvider clock = new(DateTimeOffset.UtcNow);
    /// <summary>
    /// Continuations run asynchronously so that the waiting test does not resume inside the request
    /// handler that sets the result.
    /// </summary>
    readonly TaskCompletionSource held = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        fake = await FakeCloud.StartAsync();
        // The one-second limit is measured on the fake clock, so the real 600 ms delay used below
        // cannot use it up.
        Connect(fake.Address, timeoutSeconds: 1, clock: clock);
    }

    public async Task DisposeAsync() => await fake.DisposeAsync();

    /// <summary>
    /// The status has to be set before the body, since the first write sends the headers.
    /// </summary>
    static Func<HttpContext, Task> Answer(string body, int status = 200, int delayMs = 0) => async c =>
    {
        if (delayMs > 0) await Task.Delay(delayMs);
        c.Response.StatusCode = status;
        await c.Response.WriteAsync(body);
    };

    // An answer that comes only once the client has given up.
    Func<HttpContext, Task> Held(string body) => async c =>
    {
        // Signalled before the wait, so the test knows that the request has arrived before it
        // moves the clock.
        held.TrySetResult();
        try { await Task.Delay(Timeout.Infinite, c.RequestAborted); }
        catch (OperationCanceledException) { return; }
        await c.Response.WriteAsync(body);
    };

    public static TheoryData<string, int, bool> BadAnswers => new()
    {
        { "{not json", 200, false },
        { "<html>Gateway</html>", 200, false },
        { "", 200, false },
        { "oops", 500, false },
        { "{\"error\":\"busy\"}", 503, false },
        // A good answer that comes too late.
        { "{}", 200, true },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_broken_leaderboard_answer_is_a_clean_failure_that_keeps_the_last_tree(string body, int status, bool late)
    {
        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
        // The keys are sent as b, a and expected as a, b, so the tree orders children by key.
        // 1e400 is beyond double's limit of about 1.8e308 and reads as infinity.
        fake.Read = Answer("""{"b":{"RestaurantName":"B","TotalCash":1e400},"a":{"RestaurantName":"A","TotalCash":2}}""");
        FirebaseManager.StartProcess_GetLeaderboardTable();
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);
        var good = FirebaseManager.leaderboardTree!;
        Assert.Equal(["a", "b"], good.Children.Select(c => c.Key));
        // A number past double's range reads, it does not throw at the reader.
        Assert.True(double.IsPositiveInfinity((double)good.Child("b").Child("TotalCash").Value!));

        // Swapped after a good download, so there is a tree that the failure could wrongly
        // replace.
        fake.Read = late ? Held(body) : Answer(body, status);
        FirebaseManager.StartProcess_GetLeaderboardTable();
        if (late)
        {
            // The ten seconds are real time and end a hung test. Moving the clock before the
            // request is under way could miss its time limit.
            await held.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.False(FirebaseManager.LeaderboardRecieveFinished);
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);

        Assert.False(FirebaseManager.LeaderboardRecieved);
        // Compares the reference: the failed download must leave the very same tree object in
        // place.
        Assert.Same(good, FirebaseManager.leaderboardTree);
        var errors = Lines().Where(l => l.level == LogLevel.Error).Select(l => l.text).ToArray();
        Assert.Single(errors);
        Assert.StartsWith("Got Error: ", errors[0]);
    }

    [Fact]
    public async Task A_download_started_over_a_pending_one_is_the_one_that_reports()
    {
        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
        fake.Read = Answer("""{"old":{"RestaurantName":"Old"}}""", delayMs: 600);
        FirebaseManager.StartProcess_GetLeaderboardTable();
        // Gives the first request time to reach the old handler before the next line replaces it.
        await Task.Delay(100);
        fake.Read = Answer("""{"new":{"RestaurantName":"New"}}""");
        FirebaseManager.StartProcess_GetLeaderboardTable();

        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);
        // The old answer is due about 500 ms after the second start. Pumping on for 1200 ms gives
        // it time to arrive and do harm if it were still listened to.
        var end = DateTime.UtcNow.AddMilliseconds(1200);
        while (DateTime.UtcNow < end)
        {
            MainThread.Pump();
            await Task.Delay(10);
        }

        Assert.True(FirebaseManager.LeaderboardRecieved);
        Assert.Equal(["new"], FirebaseManager.leaderboardTree!.Children.Select(c => c.Key));
    }

    [Fact]
    public async Task A_record_without_UserID_is_a_new_player_and_one_without_a_name_blocks_no_name()
    {
        // The service keeps such records out; a tree that holds them anyway is still read safely.
        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
        fake.Read = Answer("""{"FakeUser1":{"RestaurantName":"Ghost","TotalCash":3},"Other":{"TotalCash":3,"UserID":"Other"}}""");
        FirebaseManager.StartProcess_GetLeaderboardTable();
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);

        Assert.Equal(2, FirebaseManager.leaderboardTree!.ChildrenCount);
        Assert.False(FirebaseManager.IsUserSavedBefore(out var name, out var country));
        Assert.Equal(("", ""), (name, country));
        // Ghost's record has no UserID, yet its name counts as taken: the name check does not
        // depend on the ID.
        Assert.False(FirebaseManager.IsRestaurantNameUnique("Ghost"));
        Assert.True(FirebaseManager.IsRestaurantNameUnique(""));
    }

    /// <summary>
    /// Valid JSON of the wrong shape must fail just like text that is not JSON: providers as a
    /// plain string, a number in that list, or a null email.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("""{"userId":"","idToken":"t","email":"e","providers":[]}""")]
    [InlineData("""{"userId":"U","idToken":"t","email":"e","providers":"google.com"}""")]
    [InlineData("""{"userId":"U","idToken":"t","email":null,"providers":[]}""")]
    [InlineData("""{"userId":"U","idToken":"t","email":"e","providers":[1]}""")]
    [InlineData("not json")]
    public void A_broken_authentication_answer_is_a_clean_failure(string body)
    {
        fake.Auth = Answer(body);

        FirebaseManager.StartProcesss_AuthenticateUser(new PlatformSignInResult("U", "e", "t"));
        PumpUntil(() => FirebaseManager.AuthenticationFinished);

        Assert.False(FirebaseManager.UserAuthenticated);
        Assert.Null(FirebaseManager.firebaseUser);
        Assert.Null(CloudServices.Auth.CurrentUser);
        // This also passes when nothing was logged; it fixes the form of an error line, not that
        // there is one.
        Assert.All(Lines().Where(l => l.level == LogLevel.Error), l => Assert.StartsWith("Got Error: ", l.text));
    }

    [Fact]
    public async Task Without_any_service_every_operation_fails_cleanly()
    {
        // Replaces the connection made in InitializeAsync; the fake cloud keeps running but is not
        // used.
        Connect(null);

        FirebaseManager.StartProcess_GetLeaderboardTable();
        FirebaseManager.StartProcesss_AuthenticateUser(new PlatformSignInResult("U", "e", "t"));
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished && FirebaseManager.AuthenticationFinished);

        Assert.False(FirebaseManager.LeaderboardRecieved);
        Assert.False(FirebaseManager.UserAuthenticated);
        Assert.Equal(DependencyStatus.UnavailableOther, await CloudServices.CheckAndFixDependenciesAsync());
    }
}
