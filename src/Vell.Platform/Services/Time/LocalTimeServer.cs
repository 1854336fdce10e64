using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vell.Platform.Services.OnlineTime;

/// <summary>
/// The stand-in for the game's two online clocks: a small HTTP/1.1 server on a free loopback port. It answers
/// GET <see cref="WorldClockPath"/> with the world clock's JSON (US Eastern time, to the minute) and
/// GET <see cref="TimeServerPath"/>?<see cref="TimeServerQuery"/> with the seconds since 1970-01-01 UTC.
/// One request per connection; other paths get 404, other methods 405, a malformed request 400.
/// </summary>
public sealed class LocalTimeServer : IDisposable
{
    public const string WorldClockPath = "/api/json/est/now";
    public const string TimeServerPath = "/index.php";
    public const string TimeServerQuery = "index=get_time";

    const int MaxHeadBytes = 8 * 1024;
    static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(5);
    static readonly TimeZoneInfo Eastern = FindEastern();

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Func<DateTimeOffset> now;
    readonly Func<TimeServiceSettings> settings;
    readonly Task accepting;
    int requests;

    /// <param name="now">The device clock; each of the two services runs its settings' offset from it.</param>
    /// <param name="settings">Read afresh for every connection, so a change applies to the next request.</param>
    public LocalTimeServer(Func<DateTimeOffset> now, Func<TimeServiceSettings> settings)
    {
        this.now = now;
        this.settings = settings;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Host and port, as they stand in an address.</summary>
    public string Authority => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Requests read so far (connections cut off while offline are not requests).</summary>
    public int RequestCount => Volatile.Read(ref requests);

    /// <summary>The world clock's answer for a moment.</summary>
    public static string WorldClockBody(DateTimeOffset at)
    {
        var eastern = TimeZoneInfo.ConvertTime(at, Eastern);
        var invariant = CultureInfo.InvariantCulture;
        string stamp = eastern.ToString("yyyy-MM-dd'T'HH:mmzzz", invariant);
        string offset = eastern.ToString("zzz", invariant);
        string summer = Eastern.IsDaylightSavingTime(eastern) ? "true" : "false";
        return $"{{\"currentDateTime\":\"{stamp}\",\"utcOffset\":\"{offset}\",\"isDayLightSavingsTime\":{summer},\"timeZoneName\":\"Eastern\"}}";
    }

    /// <summary>The time server's answer for a moment: whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static string TimeServerBody(DateTimeOffset at) => at.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException)
            {
                if (stop.IsCancellationRequested) return;
                continue;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var current = settings();
                if (current.Offline)
                {
                    // A reset with no answer: the client sees a dead connection, not a reply.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }
                var stream = client.GetStream();
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                limit.CancelAfter(ReadLimit);
                var head = await ReadHead(stream, limit.Token);
                Interlocked.Increment(ref requests);
                if (current.LatencyMs > 0) await Task.Delay(current.LatencyMs, stop.Token);
                var (status, reason, type, body) = Answer(head, current);
                await Write(stream, status, reason, type, body, stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping; nothing to answer.
            }
        }
    }

    (int status, string reason, string type, string body) Answer(string? head, TimeServiceSettings current)
    {
        const string plain = "text/plain; charset=utf-8";
        if (head is null) return (400, "Bad Request", plain, "Bad request");
        var parts = head.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return (400, "Bad Request", plain, "Bad request");
        if (parts[0] != "GET") return (405, "Method Not Allowed", plain, "Method not allowed");

        string target = parts[1];
        int mark = target.IndexOf('?', StringComparison.Ordinal);
        string path = mark < 0 ? target : target[..mark];
        string query = mark < 0 ? "" : target[(mark + 1)..];
        if (path == WorldClockPath)
            return (200, "OK", "application/json; charset=utf-8", WorldClockBody(now().AddSeconds(current.WorldClockOffsetSeconds)));
        if (path == TimeServerPath && query.Split('&').Contains(TimeServerQuery))
            return (200, "OK", plain, TimeServerBody(now().AddSeconds(current.TimeServerOffsetSeconds)));
        return (404, "Not Found", plain, "Not found");
    }

    /// <summary>The request line, once the whole head has arrived; null when the head is too long or cut off.</summary>
    static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeadBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), token);
            if (read == 0) return null;
            length += read;
            int end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end < 0) continue;
            int line = buffer.AsSpan(0, end).IndexOf("\r\n"u8);
            return Encoding.ASCII.GetString(buffer, 0, line < 0 ? end : line);
        }
        return null;
    }

    static async Task Write(NetworkStream stream, int status, string reason, string type, string body, CancellationToken token)
    {
        var content = Encoding.UTF8.GetBytes(body);
        var head = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {content.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(head, token);
        await stream.WriteAsync(content, token);
        await stream.FlushAsync(token);
    }

    static TimeZoneInfo FindEastern()
    {
        // Machines without a time-zone database still get a plausible answer, fixed at standard time.
        try { return TimeZoneInfo.FindSystemTimeZoneById("America/New_York"); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return TimeZoneInfo.CreateCustomTimeZone("Eastern", TimeSpan.FromHours(-5), "Eastern", "Eastern");
        }
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
