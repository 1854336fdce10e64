using System.Net;

namespace Vell.Services.Tests;

/// <summary>Fair limits: a bucket per account for signed-in calls, per caller address otherwise, the address taken from a trusted proxy's header.</summary>
public sealed class RateLimitTests
{
    static async Task<List<HttpResponseMessage>> BurstAsync(ServiceFixture service, int count, string? forwardedFor = null, string? token = null, string path = "v1/health")
    {
        var answers = new List<HttpResponseMessage>();
        for (int i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
            if (token is not null) request.Headers.Authorization = new("Bearer", token);
            answers.Add(await service.Http.SendAsync(request));
        }
        return answers;
    }

    static bool Limited(List<HttpResponseMessage> answers) => answers.Any(a => a.StatusCode == HttpStatusCode.TooManyRequests);

    [Fact]
    public async Task Signed_in_players_behind_one_address_each_have_their_own_bucket_and_a_refusal_says_when_to_retry()
    {
        // Per address 2 a second (burst 4): far below what the two players send together.
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { RateLimits = new RateLimits(PerAddressPerSecond: 2, PerUserPerSecond: 5) });
        var a = await service.SignInAsync("a@example.com");
        await Task.Delay(1100); // the sign-ins' share of the address bucket refills
        var b = await service.SignInAsync("b@example.com");

        var first = await BurstAsync(service, 8, token: a.IdToken, path: "v1/leaderboard/ranked");
        Assert.False(Limited(first), "a player's own calls were counted against the shared address");
        // Burst 10 plus at most one refill of 5: twelve more are sure to run over.
        var more = await BurstAsync(service, 12, token: a.IdToken, path: "v1/leaderboard/ranked");
        var refused = more.First(r => r.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));
        // The other player's bucket is untouched by the first one's.
        Assert.False(Limited(await BurstAsync(service, 8, token: b.IdToken, path: "v1/leaderboard/ranked")));
    }

    [Theory]
    [InlineData(true, false)]  // the proxy is trusted: two callers behind it are two buckets
    [InlineData(false, true)]  // not trusted: the header is anyone's to write and counts for nothing
    public async Task Addresses_from_a_trusted_proxy_are_the_callers_and_from_anyone_else_are_ignored(bool trusted, bool sharedBucket)
    {
        await using var service = await ServiceFixture.StartAsync(configure: o => o with
        {
            RateLimits = new RateLimits(PerAddressPerSecond: 3, PerUserPerSecond: 20),
            TrustedProxies = trusted ? ["127.0.0.0/8"] : [],
        });
        Assert.True(Limited(await BurstAsync(service, 12, forwardedFor: "203.0.113.5")));
        // A caller that names a proxy chain: the rightmost address not trusted is the caller.
        bool secondLimited = Limited(await BurstAsync(service, 5, forwardedFor: "198.51.100.1, 203.0.113.6"));
        Assert.Equal(sharedBucket, secondLimited);
    }

    [Fact]
    public async Task A_trusted_proxy_setting_that_is_no_address_stops_the_start()
    {
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => ServiceFixture.StartAsync(configure: o => o with { TrustedProxies = ["proxy.local"] }));
        Assert.Contains("proxy.local", refused.Message);
    }
}
