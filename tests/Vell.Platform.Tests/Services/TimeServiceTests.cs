using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Vell.Platform.Services.OnlineTime;

namespace Vell.Platform.Tests.Services;

/// <summary>The stand-in over real loopback sockets, and the request the game reads it with.</summary>
public sealed class TimeServiceTests : IDisposable
{
    // A summer moment: Eastern time is four hours behind UTC then.
    static readonly DateTimeOffset Moment = new(2026, 7, 1, 18, 30, 45, TimeSpan.Zero);

    /// <summary>
    /// The clock holds the machine's local time for this instant, so the server has to convert it.
    /// The expected answers are fixed in UTC terms and do not depend on the machine's zone.
    /// </summary>
    readonly FakeClock clock = new(Moment.LocalDateTime);
    readonly LocalTimeServer server;

    /// <summary>
    /// Without latency, only the tests that set a delay have to wait for one.
    /// </summary>
    public TimeServiceTests() => server = TimeService.StartStandIn(clock, new TimeServiceSettings { LatencyMs = 0 });

    public void Dispose() => TimeService.StopStandIn();

    string Url(string target) => TimeService.Resolve("http://" + TimeService.StandInToken)! + target;

    /// <summary>
    /// Polls every two milliseconds and fails after ten seconds, so a request that never finishes
    /// cannot hang the test run.
    /// </summary>
    static TimeRequest Wait(TimeRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.isDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "no outcome");
            Thread.Sleep(2);
        }
        return request;
    }

    TimeRequest Get(string target, double limitSeconds = 10) => Wait(TimeRequest.Get(Url(target), TimeSpan.FromSeconds(limitSeconds)));

    [Fact]
    public void The_world_clock_answers_eastern_time_to_the_minute_and_the_time_server_the_seconds_since_1970()
    {
        var clockAnswer = Get(LocalTimeServer.WorldClockPath);
        Assert.True(clockAnswer.success);
        using var json = JsonDocument.Parse(clockAnswer.text);
        // 18:30:45 UTC less four hours is 14:30:45, and the format drops the seconds.
        Assert.Equal("2026-07-01T14:30-04:00", json.RootElement.GetProperty("currentDateTime").GetString());

        var seconds = Get(LocalTimeServer.TimeServerPath + "?" + LocalTimeServer.TimeServerQuery);
        Assert.True(seconds.success);
        Assert.Equal(Moment.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), seconds.text);

        // Each offset moves its own service's clock, not the other's nor the device's.
        TimeService.Settings = TimeService.Settings with { TimeServerOffsetSeconds = -86400, WorldClockOffsetSeconds = 365 * 86400 };
        // One day is 86400 seconds. The extra a=1 parameter shows that the expected query need not
        // come first.
        Assert.Equal((Moment.ToUnixTimeSeconds() - 86400).ToString(CultureInfo.InvariantCulture),
            Get(LocalTimeServer.TimeServerPath + "?a=1&" + LocalTimeServer.TimeServerQuery).text);
        using var later = JsonDocument.Parse(Get(LocalTimeServer.WorldClockPath).text);
        // 365 days from July 2026 cross no leap day, so only the year changes.
        Assert.Equal("2027-07-01T14:30-04:00", later.RootElement.GetProperty("currentDateTime").GetString());
        Assert.Equal(Moment.LocalDateTime, clock.Now);
    }

    /// <summary>
    /// The rows cover a path that merely begins like a valid one, the time server's path with no
    /// query, the same path with a different query, and the bare root.
    /// </summary>
    [Theory]
    [InlineData("/api/json/est/later", 404)]
    [InlineData("/index.php", 404)]
    [InlineData("/index.php?index=get_date", 404)]
    [InlineData("/", 404)]
    public void Other_paths_are_not_found(string target, int status)
    {
        var answer = Get(target);
        // An error status is still an answer, so it counts as neither a network error nor a
        // success.
        Assert.False(answer.networkError);
        Assert.Equal(status, answer.status);
        Assert.False(answer.success);
    }

    /// <summary>
    /// The first row is well formed but uses another method, hence 405. The second lacks the
    /// protocol version and the third is no request line at all, so both give 400.
    /// </summary>
    [Theory]
    [InlineData("POST /api/json/est/now HTTP/1.1", "405")]
    [InlineData("GET /api/json/est/now", "400")]
    [InlineData("\u0001\u0002 nonsense", "400")]
    public void Requests_that_are_not_a_plain_get_are_refused(string requestLine, string status)
    {
        // Writes to a raw socket, because these malformed lines could not be sent through
        // TimeRequest.Get. The blank line at the end marks the request as complete.
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(requestLine + "\r\nHost: x\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        Assert.StartsWith("HTTP/1.1 " + status, reader.ReadLine());
    }

    [Fact]
    public void Latency_delays_each_answer_and_offline_cuts_every_request_off()
    {
        TimeService.Settings = TimeService.Settings with { LatencyMs = 300 };
        var watch = Stopwatch.StartNew();
        Assert.True(Get(LocalTimeServer.WorldClockPath).success);
        // Ten milliseconds of tolerance allow for timer rounding below the nominal 300.
        Assert.True(watch.ElapsedMilliseconds >= 290, $"answered after {watch.ElapsedMilliseconds} ms");

        // Slower than the request's limit: no answer at all.
        Assert.True(Get(LocalTimeServer.WorldClockPath, limitSeconds: 0.1).networkError);

        TimeService.Settings = TimeService.Settings with { LatencyMs = 0, Offline = true };
        // Compared afterwards to show that an offline server cuts the connection without counting
        // a request. Status 0 then means that no response arrived.
        int before = server.RequestCount;
        var cut = Get(LocalTimeServer.WorldClockPath);
        Assert.True(cut.networkError);
        Assert.Equal(0, cut.status);
        Assert.Equal(before, server.RequestCount);

        TimeService.Settings = TimeService.Settings with { Offline = false };
        Assert.True(Get(LocalTimeServer.WorldClockPath).success);
    }

    [Fact]
    public void A_request_counts_as_in_flight_until_it_is_done_and_never_after()
    {
        // The delay keeps the request open long enough for the raised count to be observed.
        TimeService.Settings = TimeService.Settings with { LatencyMs = 200 };
        // The counter is static, so the test compares against its starting value and does not
        // assume zero.
        int before = TimeRequest.inFlight;
        var request = TimeRequest.Get(Url(LocalTimeServer.WorldClockPath), TimeSpan.FromSeconds(10));
        Assert.Equal(before + 1, TimeRequest.inFlight);
        // A host that waits for none in flight may read the outcome at once.
        var watch = Stopwatch.StartNew();
        while (TimeRequest.inFlight > before) Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "still in flight");
        // The loop above spins without sleeping, so this reads the outcome the moment the count
        // drops. It would fail if the count were lowered before the request was marked done.
        Assert.True(request.isDone);
        Assert.True(request.success);

        // Nothing to send: done at once and never counted.
        Assert.True(TimeRequest.Get(null, TimeSpan.Zero).isDone);
        Assert.Equal(before, TimeRequest.inFlight);
    }

    [Fact]
    public void Addresses_name_the_stand_in_only_while_it_runs()
    {
        Assert.Equal("http://127.0.0.1:" + server.Port + "/x", TimeService.Resolve("http://{standIn}/x"));
        Assert.Equal("http://time.example.com", TimeService.Resolve("http://time.example.com"));
        TimeService.StopStandIn();
        Assert.Null(TimeService.Resolve("http://{standIn}/x"));
        Assert.True(Wait(TimeRequest.Get(null, TimeSpan.Zero)).networkError);
        Assert.True(Wait(TimeRequest.Get("ftp://127.0.0.1/", TimeSpan.Zero)).networkError);
    }

    [Fact]
    public void A_bad_setting_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeService.Settings = new TimeServiceSettings { LatencyMs = -1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeService.Settings = new TimeServiceSettings { WorldClockOffsetSeconds = double.NaN });
    }
}
