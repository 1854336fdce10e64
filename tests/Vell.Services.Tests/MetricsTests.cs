/*
 * Starts a real service, drives it into each event that the metrics should count, then searches
 * the scrape text for the matching series. The calls come first because the expected routes,
 * status codes and refusals appear as a result of them. A second test checks that the path answers
 * 404 when metrics are not switched on.
 */
using System.Net;
using Vell.Services.Storage;

namespace Vell.Services.Tests;

/// <summary>The Prometheus scrape at /metrics: requests by route, store latency, refusals, open connections.</summary>
public sealed class MetricsTests
{
    [Fact]
    public async Task The_scrape_shows_requests_by_route_store_latency_refusals_and_open_connections()
    {
        // The user limit of 2 per second is far below the address limit of 100, so the eight quick
        // reads trip the user limit.
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { Metrics = true, RateLimits = new RateLimits(PerAddressPerSecond: 100, PerUserPerSecond: 2) });
        var me = await service.SignInAsync("chef@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Counted", 1), me.IdToken)).StatusCode);
        // Refused on purpose, to give the refused-totals counter something to count.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.PutAsync($"LeaderboardData/{me.UserId}/TotalCash", "1e300", me.IdToken)).StatusCode);
        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++) answers.Add((await service.GetRawAsync("v1/leaderboard/ranked", me.IdToken)).StatusCode);
        Assert.Contains(HttpStatusCode.TooManyRequests, answers);

        string text = "";
        // Request durations are recorded as each answer ends; the scrape may be a moment behind.
        for (int look = 0; look < 20 && !text.Contains("vell_rate_limit_refusals", StringComparison.Ordinal); look++)
        {
            await Task.Delay(200);
            var scrape = await service.Http.GetAsync(CloudService.MetricsPath.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
            text = await scrape.Content.ReadAsStringAsync();
        }
        string[] expected =
        [
            "http_server_request_duration_seconds_bucket{",
            "http_route=\"/v1/db/{**path}\"",
            "http_route=\"/v1/leaderboard/ranked\"",
            "http_response_status_code=\"429\"",
            "vell_store_duration_seconds_bucket{",
            "operation=\"read\"",
            "operation=\"write\"",
            "vell_rate_limit_refusals_total{",
            "vell_totals_refused_total",
            "kestrel_active_connections",
        ];
        // Name and route must stand on the same line; the separate checks below cannot show that.
        Assert.Contains(text.Split('\n'), l => l.StartsWith("vell_rate_limit_refusals_total{", StringComparison.Ordinal) && l.Contains("http_route=\"/v1/leaderboard/ranked\"", StringComparison.Ordinal));
        foreach (var line in expected) Assert.True(text.Contains(line, StringComparison.Ordinal), $"missing {line} in:\n{string.Join("\n", text.Split("\n").Where(l => l.StartsWith("# TYPE", StringComparison.Ordinal)))}");
        // The PUT paths held the user ID, so it would show here if raw paths were used as labels
        // instead of route templates.
        Assert.DoesNotContain(me.UserId, text);
    }

    [Fact]
    public async Task Without_metrics_there_is_no_scrape()
    {
        await using var service = await ServiceFixture.StartAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.GetAsync(CloudService.MetricsPath.TrimStart('/'))).StatusCode);
    }
}
