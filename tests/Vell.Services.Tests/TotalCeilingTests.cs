using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Vell.Services.Storage;

namespace Vell.Services.Tests;

/// <summary>A total must be one the game could have earned since the last accepted one, on both stores.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TotalCeilingTests(PostgresClusterFixture postgres)
{
    sealed class ManualClock : TimeProvider
    {
        DateTimeOffset now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => now;
        public void Advance(TimeSpan by) => now += by;
    }

    [Theory]
    [InlineData(0, 0, 0)]                  // no time passed: no credit
    [InlineData(0, 2.5, 2500)]             // 1000 a second
    [InlineData(100, -3, 100)]             // a clock behind the last write's grants nothing
    [InlineData(3_599_000, 5, 3_600_000)]  // never more than an hour's worth
    public void The_credit_fills_with_the_time_since_the_last_accepted_total_up_to_the_burst(double credit, double seconds, double refilled)
    {
        var ceiling = new TotalCeiling(1000, TimeSpan.FromHours(1));
        Assert.Equal(3_600_000, ceiling.BurstAmount);
        Assert.Equal(refilled, ceiling.Refilled(credit, TimeSpan.FromSeconds(seconds)));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Totals_beyond_the_ceiling_are_refused_and_logged_and_the_last_accepted_one_stays(string kind)
    {
        var clock = new ManualClock();
        string? database = kind == "postgres" ? await postgres.Require().NewDatabaseAsync() : null;
        await using var service = await ServiceFixture.StartAsync(logLevel: LogLevel.Information, configure: o => o with
        {
            PostgresConnectionString = database,
            SigningKey = database is null ? null : ServiceFixture.SharedKey,
            TotalCeiling = new TotalCeiling(1000, TimeSpan.FromHours(1)),
            Clock = clock,
        });
        var me = await service.SignInAsync("chef@example.com");
        string path = $"LeaderboardData/{me.UserId}";
        async Task<HttpStatusCode> Total(double total) =>
            (await service.PutAsync(path + "/TotalCash", total.ToString("R", CultureInfo.InvariantCulture), me.IdToken)).StatusCode;
        async Task<double> Stored() => (await service.Service.Store.LeaderboardEntryAsync(me.UserId))!.TotalCash;

        // The first whole record: at most a burst (an hour's worth here).
        var refused = await service.PutAsync(path, Records.Board(me.UserId, "Honest", 1.7976931348623157e308), me.IdToken);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("grew faster", await ServiceFixture.ReadErrorAsync(refused));
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync(path, Records.Board(me.UserId, "Honest", 3_000_000), me.IdToken)).StatusCode);

        var steps = new (double advance, double total, HttpStatusCode expected, double stored)[]
        {
            (0, 3_600_000, HttpStatusCode.NoContent, 3_600_000),     // the rest of the burst at once (a coin chest, say)
            (0, 3_600_001, HttpStatusCode.BadRequest, 3_600_000),    // the credit is spent
            (2, 3_602_000, HttpStatusCode.NoContent, 3_602_000),     // exactly two seconds' worth
            (1, 3_604_000, HttpStatusCode.BadRequest, 3_602_000),    // two seconds' worth in one
            (1, 3_604_000, HttpStatusCode.NoContent, 3_604_000),     // the base stayed and the credit filled: now it fits
            (0, 10, HttpStatusCode.NoContent, 10),                   // a smaller total is taken and is the new base
            (0, 1e300, HttpStatusCode.BadRequest, 10),
        };
        foreach (var (advance, total, expected, stored) in steps)
        {
            clock.Advance(TimeSpan.FromSeconds(advance));
            Assert.Equal(expected, await Total(total));
            Assert.Equal(stored, await Stored());
        }

        // Removing the entry starts nothing afresh: the base of 10 and the empty credit hold for the new record.
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync(path, "null", me.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.PutAsync(path, Records.Board(me.UserId, "Again", 3_000_000), me.IdToken)).StatusCode);
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync(path, Records.Board(me.UserId, "Again", 3_000_000), me.IdToken)).StatusCode);

        lock (service.LogLines)
            Assert.Equal(5, service.LogLines.Count(l => l.Contains($"Total refused for {me.UserId}")));
    }
}

/// <summary>How the board shows totals no letter suffix reaches.</summary>
public sealed class BoardAmountTests
{
    [Theory]
    [InlineData(1.7976931348623157e308, "1.8e308")]  // the largest double: the letters would print "1.79769313486232E+140"
    [InlineData(1e171, "1e171")]                     // the first power of ten past the last suffix
    public void Totals_past_the_last_letter_show_in_the_scientific_form(double total, string shown)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(shown, Vell.Cloud.LeaderboardRanking.Amount(total, Notation.Letters)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
