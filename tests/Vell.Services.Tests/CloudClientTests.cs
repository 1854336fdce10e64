using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;
using Vell.Cloud;
using Vell.Platform.Services.Cloud;

namespace Vell.Services.Tests;

/// <summary>How the client sends writes: in order, the latest of a path only, a bounded queue.</summary>
public sealed class CloudWriteQueueTests : CloudLayerTest, IAsyncLifetime
{
    FakeCloud fake = null!;
    readonly List<string> received = new();
    /// <summary>
    /// It starts with no permits, so every write stops in the fake until a test releases some.
    /// </summary>
    readonly SemaphoreSlim answer = new(0);

    public async Task InitializeAsync()
    {
        fake = await FakeCloud.StartAsync();
        // The spacing between writes passes at every look at the clock: the queue never waits real time.
        Connect(fake.Address, clock: new FakeTimeProvider(DateTimeOffset.UtcNow) { AutoAdvanceAmount = CloudDatabase.WriteSpacing });
        // Every write is held until the test lets it through.
        fake.Write = async c =>
        {
            using var body = new StreamReader(c.Request.Body);
            var text = c.Request.Path + "=" + await body.ReadToEndAsync();
            lock (received) received.Add(text);
            await answer.WaitAsync(TimeSpan.FromSeconds(10));
            c.Response.StatusCode = 204;
        };
        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
    }

    public async Task DisposeAsync()
    {
        // Writes still held must be let go first, or stopping the fake could have to wait for
        // them.
        answer.Release(1000);
        await fake.DisposeAsync();
    }

    string[] Received()
    {
        // A copy is taken under the lock, so a test can count and index it while more writes
        // arrive.
        lock (received) return [.. received];
    }

    [Fact]
    public async Task A_stream_of_total_sets_keeps_one_write_in_flight_and_one_waiting_and_the_last_value_lands()
    {
        var total = CloudServices.Database.RootReference.Child("LeaderboardData").Child("FakeUser1").Child("TotalCash");
        var writes = new List<Task> { total.SetValueAsync(1.0) };
        // The first write has to leave the queue before the next is made; still waiting, it could
        // be replaced by a later total and "TotalCash=1" would never be sent.
        Assert.True(SpinWait.SpinUntil(() => Received().Length == 1, TimeSpan.FromSeconds(10)));
        for (int sale = 2; sale <= 500; sale++)
        {
            writes.Add(total.SetValueAsync((double)sale));
            // Sets 2 to 500 share a path, so each takes the place of the one waiting and the count
            // does not grow past one.
            Assert.True(CloudServices.Database.WaitingWrites <= 1);
        }
        // A whole record after them is not folded into them; a later total is a new write after the record.
        writes.Add(CloudServices.Database.RootReference.Child("LeaderboardData").Child("FakeUser1").SetRawJsonValueAsync("{}"));
        writes.Add(total.SetValueAsync(501.0));
        // Waiting are total 500, the whole record and total 501; the first total is in flight and
        // does not count. Were 501 folded into 500, it would go out before the record and be
        // overwritten by it.
        Assert.Equal(3, CloudServices.Database.WaitingWrites);

        answer.Release(1000);
        // The list holds 502 tasks for four requests, so a set whose value was replaced must
        // complete as well.
        await Task.WhenAll(writes).WaitAsync(TimeSpan.FromSeconds(10));

        var sent = Received();
        Assert.Equal(4, sent.Length);
        Assert.EndsWith("TotalCash=1", sent[0]);
        Assert.EndsWith("TotalCash=500", sent[1]);
        Assert.EndsWith("FakeUser1={}", sent[2]);
        Assert.EndsWith("TotalCash=501", sent[3]);
    }

    [Fact]
    public async Task The_queue_is_bounded_and_a_write_beyond_it_fails_at_once()
    {
        var records = CloudServices.Database.RootReference.Child("LeaderboardData");
        var writes = new List<Task> { records.Child("First").SetRawJsonValueAsync("{}") };
        // With the first write in flight and out of the count, the whole of MaxWaitingWrites is
        // free for the next line.
        Assert.True(SpinWait.SpinUntil(() => Received().Length == 1, TimeSpan.FromSeconds(10)));
        // Each write has a path of its own, so none can replace another and the queue really fills
        // up.
        writes.AddRange(Enumerable.Range(0, CloudDatabase.MaxWaitingWrites).Select(i => records.Child("U" + i).SetRawJsonValueAsync("{}")));
        Assert.All(writes, w => Assert.False(w.IsFaulted));

        var beyond = records.Child("Late").SetRawJsonValueAsync("{}");

        // The task is looked at without awaiting it and while answers are still held, which proves
        // that the refusal happens in the call itself.
        Assert.True(beyond.IsFaulted);
        Assert.Equal("Too many cloud writes are waiting.", beyond.Exception!.InnerException!.Message);
        answer.Release(1000);
        await Task.WhenAll(writes).WaitAsync(TimeSpan.FromSeconds(20));
        // The total is the full queue plus the one in flight; the refused write never reached the
        // service.
        Assert.Equal(CloudDatabase.MaxWaitingWrites + 1, Received().Length);
    }

    [Fact]
    public async Task A_write_goes_out_no_sooner_than_the_spacing_after_the_last_on_the_clients_clock()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        Connect(fake.Address, clock: clock);
        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
        answer.Release(1000);
        var records = CloudServices.Database.RootReference.Child("LeaderboardData");
        await records.Child("First").SetRawJsonValueAsync("{}").WaitAsync(TimeSpan.FromSeconds(10));

        // The clock moves before the next write is made, so the sender reads it once, as it stands.
        clock.Advance(CloudDatabase.WriteSpacing - TimeSpan.FromMilliseconds(1));
        var next = records.Child("Next").SetRawJsonValueAsync("{}");
        Assert.False(SpinWait.SpinUntil(() => Received().Length == 2, TimeSpan.FromMilliseconds(200)), "the next write left before the spacing");

        clock.Advance(TimeSpan.FromMilliseconds(1));
        await next.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.EndsWith("Next={}", Received()[1]);
    }
}

/// <summary>Sessions renew their access token without a sign-in screen, on the client's clock, and sign-out ends the renewal.</summary>
public sealed class CloudSessionTests : CloudLayerTest
{
    static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    [Fact]
    public async Task The_access_token_is_renewed_silently_once_it_runs_out_soon_and_sign_out_revokes_the_renewal()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { AccessTokenLifetime = Lifetime });
        Connect(service.Service.Address, clock: clock);
        var platform = await CloudServices.Auth.PlatformSignInAsync("chef@example.com", "google.com");
        var user = await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential(platform.IdToken, ServiceFixture.ClientId));
        var board = CloudServices.Database.RootReference.Child("LeaderboardData");
        string first = user.RefreshToken;

        // Until it runs out soon, calls go with the token the sign-in gave.
        clock.Advance(Lifetime - CloudAuth.RenewAhead - TimeSpan.FromSeconds(1));
        Assert.False((await board.GetValueAsync()).Exists);
        Assert.Equal(first, user.RefreshToken);

        // Then the next call renews it first; each renewal hands back the next refresh token.
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False((await board.GetValueAsync()).Exists);
        string second = user.RefreshToken;
        Assert.NotEqual(first, second);
        Assert.Equal(clock.GetUtcNow() + Lifetime, user.ExpiresAt, TimeSpan.FromSeconds(1));
        // The renewed token is kept with the session for the next start.
        Assert.Contains(user.IdToken, File.ReadAllText(sessionFile));
        Assert.Contains(second, File.ReadAllText(sessionFile));

        // Long past its end (a game left in the background), the renewal still needs no sign-in.
        clock.Advance(TimeSpan.FromHours(3));
        Assert.False((await board.GetValueAsync()).Exists);
        Assert.NotEqual(second, user.RefreshToken);
        Assert.Same(user, CloudServices.Auth.CurrentUser);

        string refresh = user.RefreshToken;
        CloudServices.Auth.SignOut();
        var end = DateTime.UtcNow.AddSeconds(10);
        HttpStatusCode status;
        do
        {
            status = (await service.Http.PostAsJsonAsync("v1/auth/refresh", new { refreshToken = refresh })).StatusCode;
            if (status == HttpStatusCode.Unauthorized) break;
            await Task.Delay(50);
        } while (DateTime.UtcNow < end);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }
}

/// <summary>A service without the ranked and name queries: the game's operations take the whole node and answer alike.</summary>
public sealed class WholeNodeFallbackTests : CloudLayerTest, IAsyncLifetime
{
    FakeCloud fake = null!;
    readonly List<string> reads = new();

    public async Task InitializeAsync()
    {
        fake = await FakeCloud.StartAsync();
        Connect(fake.Address);
        // Whatever path is read, the answer is the whole node, and the path is noted so that the
        // test can check what was asked for.
        fake.Read = async c =>
        {
            lock (reads) reads.Add(c.Request.Path);
            await c.Response.WriteAsync("""
                {"FakeUser1":{"RestaurantName":"Mine","TotalCash":20,"Country":"Spain","UserID":"FakeUser1"},
                 "a":{"RestaurantName":"Alpha","TotalCash":50,"Country":"Italy","UserID":"a"},
                 "b":{"RestaurantName":"Beta","TotalCash":20,"Country":"Japan","UserID":"b"}}
                """);
        };
        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
    }

    public async Task DisposeAsync() => await fake.DisposeAsync();

    [Fact]
    public void The_board_and_the_name_check_come_from_the_whole_node_with_the_same_flags()
    {
        FirebaseManager.StartProcess_GetRankedLeaderboard();
        // Completions run only when this thread pumps them, so the flag cannot be set yet, however
        // fast the fake answers.
        Assert.False(FirebaseManager.LeaderboardRecieveFinished);
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);
        Assert.True(FirebaseManager.LeaderboardRecieved);
        var board = FirebaseManager.rankedLeaderboard!;
        Assert.Equal(["Alpha", "Mine", "Beta"], board.Top.Select(r => r.RestaurantName));
        // Equal totals: the smaller user id first ("FakeUser1" before "b").
        Assert.Equal(new RankedRecord(2, "Mine", 20, "Spain", "FakeUser1"), board.Own);

        FirebaseManager.StartProcess_CheckRestaurantName("Beta");
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);
        Assert.True(FirebaseManager.LeaderboardRecieved);
        Assert.False(FirebaseManager.IsRestaurantNameUnique("Beta"));
        // Names compare by exact letters: "Beta" is on the board, "beta" is not.
        Assert.True(FirebaseManager.IsRestaurantNameUnique("beta"));
        Assert.True(FirebaseManager.IsUserSavedBefore(out var name, out var country));
        Assert.Equal(("Mine", "Spain", 20.0), (name, country, FirebaseManager.StoredTotalCash()));
        // Two reads, one for the board and one for the name check. The saved name, country and
        // total came from data already fetched.
        lock (reads) Assert.Equal(["/v1/db/LeaderboardData", "/v1/db/LeaderboardData"], reads);
    }
}
