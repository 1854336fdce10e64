/*
 * Drives the game's date check against a local time service or a raw HTTP server and looks at what
 * it leaves behind: the connection flag, the stored date and the dates sent on the channel. The
 * constructor boots the game with a date check, waits for it, and only then starts recording
 * dates. A test raises a request, directly or through Check, and Settle waits in real time until
 * no request is pending. The flag and the stored date are static, so tests compare with values
 * read beforehand or set them first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vell.Game.Tests.Economy;
using Vell.Game.Tests.Screens;
using Vell.Platform.Services.OnlineTime;

namespace Vell.Game.Tests.Cloud;

public sealed class DateAndConnectionTests : IDisposable
{
    /// <summary>
    /// The boot itself starts a date check, which the constructor has to settle before a test
    /// begins.
    /// </summary>
    readonly ScreensHost run = new(bootDateCheck: true);
    /// <summary>
    /// Dates sent on the channel after the boot check, in the order they arrived.
    /// </summary>
    readonly List<DateTime> dates = new();

    public DateAndConnectionTests()
    {
        TimeService.Settings = TimeService.Settings with { LatencyMs = 0 };
        Settle();
        // Subscribing after Settle keeps the boot check's date out of the list; the Assert.Single
        // calls rely on that.
        run.host.Assets.Channels.onDateRecieved.OnEventRaised += dates.Add;
    }

    public void Dispose() => run.Dispose();

    DateAndConnectionController controller => run.host.Find<DateAndConnectionController>("TimeService");

    /// <summary>
    /// The service's answer stops at the minute, so the game clock is cut to the minute before the
    /// two are compared.
    /// </summary>
    static DateTime ToMinute(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, 0);

    // Waits in real time for the answers on the wire, then lets the checks read them on the next frame.
    void Settle(double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        // An answer that is done still counts as pending until a frame lets the controller take it
        // off the list, so the loop ends on the list and not on isDone.
        while (controller.pendingRequests.Count > 0)
        {
            // The limit is wall-clock time; game time stands apart from it and would not measure a
            // network wait.
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "a date check did not finish");
            if (controller.pendingRequests.All(r => r.isDone)) run.host.Frames(1);
            else Thread.Sleep(2);
        }
    }

    void Check()
    {
        run.host.Assets.Channels.onDateRequested.RaiseEvent();
        Settle();
    }

    [Fact]
    public void The_boot_check_reads_the_stand_ins_date_and_every_request_checks_again()
    {
        Assert.True(DateAndConnectionController.ThereIsConnection);
        Assert.Equal(ToMinute(run.host.Clock.Now), DateAndConnectionController.RecievedDate);

        // Moving the clock 90.5 minutes makes the second answer differ from the boot's, so a stale
        // date could not pass.
        run.host.Away(TimeSpan.FromMinutes(90.5));
        Check();
        Assert.Equal(ToMinute(run.host.Clock.Now), Assert.Single(dates));
        Assert.Equal(dates[0], DateAndConnectionController.RecievedDate);
    }

    [Fact]
    public void Without_a_connection_the_check_sends_no_date_and_keeps_the_last_one()
    {
        var last = DateAndConnectionController.RecievedDate;
        TimeService.Settings = TimeService.Settings with { Offline = true };
        Check();
        Assert.False(DateAndConnectionController.ThereIsConnection);
        // Listeners still hear of the failed check, but as DefaultDate, while RecievedDate keeps
        // the last good value.
        Assert.Equal(DateAndConnectionController.DefaultDate, Assert.Single(dates));
        Assert.Equal(last, DateAndConnectionController.RecievedDate);

        // No retry of its own: the next request finds the connection back.
        TimeService.Settings = TimeService.Settings with { Offline = false };
        Check();
        Assert.True(DateAndConnectionController.ThereIsConnection);
        Assert.Equal(ToMinute(run.host.Clock.Now), dates[1]);
    }

    [Fact]
    public void Until_an_answer_arrives_there_is_no_connection_and_no_date_and_each_request_is_its_own_check()
    {
        // As at the start of a run: no check has answered yet.
        DateAndConnectionController.RecievedDate = DateTime.MaxValue;
        DateAndConnectionController.ThereIsConnection = false;
        // With hold set, the server keeps its answer back until Release, which gives the test a
        // stable moment to look at the waiting state.
        using var server = RawHttpServer.Reply(200, "{\"currentDateTime\":\"2020-05-04T10:41-04:00\"}", hold: true);
        controller.serviceHost = server.Host;
        run.host.Assets.Channels.onDateRequested.RaiseEvent();
        run.host.Assets.Channels.onDateRequested.RaiseEvent();
        run.host.Frames(10);
        // Two requests give two pending checks: the second neither joins nor replaces the first,
        // and ten frames finish neither.
        Assert.Equal(2, controller.pendingRequests.Count);
        Assert.False(DateAndConnectionController.ThereIsConnection);
        Assert.Equal(DateTime.MaxValue, DateAndConnectionController.RecievedDate);
        Assert.Empty(dates);

        server.Release();
        Settle();
        // 10:41 at -04:00 is 14:41 UTC. LocalDateTime turns that into the machine's own zone, so
        // the expectation holds wherever the test runs.
        var expected = new DateTimeOffset(2020, 5, 4, 10, 41, 0, TimeSpan.FromHours(-4)).LocalDateTime;
        Assert.Equal([expected, expected], dates);
        Assert.True(DateAndConnectionController.ThereIsConnection);
    }

    /// <summary>
    /// Rows fall into three outcomes: answered with a date, answered without a usable date, and no
    /// valid HTTP answer. The flag in a row tells only whether there was an answer; the one dated
    /// row is picked out by name in the test.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> Answers()
    {
        static byte[] Raw(string text) => Encoding.UTF8.GetBytes(text);
        // Content-Length counts UTF-8 bytes, not characters; the junk row holds U+FFFD, which
        // takes three bytes, and a character count would cut its body short.
        static byte[] Reply(int status, string body) =>
            Raw($"HTTP/1.1 {status} X\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        const string good = "{\"currentDateTime\":\"2020-05-04T10:41-04:00\"}";
        // Two rows need arithmetic. 23:59 on 9999-12-31 at -14:00 is 13:59 UTC on the first day of
        // year 10000, which DateTime cannot hold. The oversized body puts MaxBodyBytes spaces
        // before a good answer, so the member lies beyond the limit.
        return new()
        {
            // name, bytes on the wire, whether they count as an answer
            { "error status with the member", Reply(500, good), true },
            { "not found", Reply(404, "Not found"), true },
            { "no member", Reply(200, "{\"utcOffset\":\"-04:00\"}"), true },
            { "value too short", Reply(200, "{\"currentDateTime\":\"2020-05-04T10\"}"), true },
            { "value not a date", Reply(200, "{\"currentDateTime\":\"yyyy-mm-ddThh:mm+zz:zz\"}"), true },
            { "month 13", Reply(200, "{\"currentDateTime\":\"2020-13-04T10:41-04:00\"}"), true },
            { "past the calendar", Reply(200, "{\"currentDateTime\":\"9999-12-31T23:59-14:00\"}"), true },
            { "binary junk", Reply(200, "\u0000\u0001\uFFFDcurrentDateTime\":\"\u0000\u0000"), true },
            { "oversized body", Reply(200, new string(' ', TimeRequest.MaxBodyBytes) + good), true },
            { "closed without a word", null, false },
            { "not http", Raw("SSH-2.0-nonsense\r\n\r\n"), false },
            { "body cut short", Raw("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n{\"currentDateTime\":"), false },
            { "lying chunks", Raw("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nZZZ\r\nabc\r\n"), false },
        };
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_broken_or_hostile_answer_is_a_failed_check_never_a_crash(string name, byte[]? wire, bool answered)
    {
        var last = DateAndConnectionController.RecievedDate;
        using var server = new RawHttpServer(wire);
        controller.serviceHost = server.Host;
        Check();

        // The row's name is passed as the message, so a failure says which answer caused it.
        Assert.True(answered == DateAndConnectionController.ThereIsConnection, name);
        // The body is read whatever the status: a 500 carrying the member still yields its date.
        bool dated = name == "error status with the member";
        // An answer without a usable date sends nothing on the channel, whereas no answer sends
        // DefaultDate; both leave RecievedDate alone.
        if (dated) Assert.Equal(new DateTimeOffset(2020, 5, 4, 10, 41, 0, TimeSpan.FromHours(-4)).LocalDateTime, Assert.Single(dates));
        else if (answered) Assert.Empty(dates);
        else Assert.Equal(DateAndConnectionController.DefaultDate, Assert.Single(dates));
        if (!dated) Assert.Equal(last, DateAndConnectionController.RecievedDate);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("no answer in time")]
    [InlineData("not an address")]
    public void Nothing_answering_is_no_connection(string kind)
    {
        using var held = RawHttpServer.Reply(200, "{}", hold: true);
        switch (kind)
        {
            case "refused":
                // Port 0 asks the system for a free port. Stopping the listener straight away
                // leaves an address where nobody listens, so the connection is refused.
                var closed = new TcpListener(IPAddress.Loopback, 0);
                closed.Start();
                int port = ((IPEndPoint)closed.LocalEndpoint).Port;
                closed.Stop();
                controller.serviceHost = "http://127.0.0.1:" + port;
                break;
            case "no answer in time":
                controller.serviceHost = held.Host;
                // 300 ms lies far below the ten seconds Settle allows, so the controller's own
                // limit is what ends the check.
                controller.timeLimit = TimeSpan.FromMilliseconds(300);
                break;
            default:
                controller.serviceHost = "::not a host::";
                break;
        }
        Check();
        Assert.False(DateAndConnectionController.ThereIsConnection);
        Assert.Equal(DateAndConnectionController.DefaultDate, Assert.Single(dates));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("es-ES")]
    public void The_services_time_is_read_with_its_offset_into_the_devices_zone(string culture)
    {
        using var scope = new CultureScope(culture);
        // A fixed +3 zone without daylight saving keeps the expected times independent of the
        // machine.
        var plusThree = TimeZoneInfo.CreateCustomTimeZone("UTC+3", TimeSpan.FromHours(3), "UTC+3", "UTC+3");
        const string body = "{\"$id\":\"1\",\"currentDateTime\":\"2020-05-04T10:41-04:00\",\"utcOffset\":\"-04:00:00\"}";

        Assert.True(DateAndConnectionController.TryReadDate(body, plusThree, CultureInfo.CurrentCulture, out var date));
        // 10:41 at -04:00 is 14:41 UTC, and three hours more give 17:41.
        Assert.Equal(new DateTime(2020, 5, 4, 17, 41, 0), date);
        // Only the text after the first member counts, and only what the date needs of it.
        Assert.True(DateAndConnectionController.TryReadDate("currentDateTime\":\"2021-12-31T23:30+00:00 and more\"", plusThree, CultureInfo.CurrentCulture, out date));
        // 23:30 UTC plus three hours crosses into the next year. The text is not valid JSON and
        // has words after the offset, yet it is read.
        Assert.Equal(new DateTime(2022, 1, 1, 2, 30, 0), date);
        // One space after the colon is enough to fail: the member is matched as literal text, not
        // parsed as JSON.
        Assert.False(DateAndConnectionController.TryReadDate("{\"currentDateTime\": \"2020-05-04T10:41-04:00\"}", plusThree, CultureInfo.CurrentCulture, out _));
        Assert.False(DateAndConnectionController.TryReadDate(null, plusThree, CultureInfo.CurrentCulture, out date));
        // A failed read still assigns the out value, and it is DefaultDate.
        Assert.Equal(DateAndConnectionController.DefaultDate, date);
    }
}
