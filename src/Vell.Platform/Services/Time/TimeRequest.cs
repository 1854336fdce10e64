using System.Text;

namespace Vell.Platform.Services.OnlineTime;

/// <summary>
/// One HTTP GET to a time service. The request runs in the background; the game polls <see cref="isDone"/>
/// once per frame on its own thread and then reads the outcome: a network error (nothing answered: refused,
/// cut off, unknown host, time limit), or an answer with its status and body text. A body larger than
/// <see cref="MaxBodyBytes"/> is not read: the answer counts, its text is empty and <see cref="bodyRejected"/> is set.
/// </summary>
public sealed class TimeRequest : IDisposable
{
    public const int MaxBodyBytes = 16 * 1024;

    // One client for the run: connections are pooled, nothing goes through a proxy, redirects are not followed.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel;
    readonly Task<Outcome> running;

    // Counted per program (per test in tests), so one host never waits on another's requests.
    sealed class Unfinished
    {
        public int count;
    }

    /// <summary>
    /// Requests sent and not yet answered. A host that must stay repeatable waits for none before each frame,
    /// so an answer lands on the same frame whatever the network's speed.
    /// </summary>
    public static int inFlight => Volatile.Read(ref RunScope.Current.Part<Unfinished>().count);

    record struct Outcome(bool networkError, int status, string text, bool bodyRejected);

    TimeRequest(string url, TimeSpan timeLimit)
    {
        this.url = url;
        cancel = new CancellationTokenSource();
        if (timeLimit > TimeSpan.Zero) cancel.CancelAfter(timeLimit);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var unfinished = RunScope.Here.Part<Unfinished>();
            Interlocked.Increment(ref unfinished.count);
            running = Task.Run(() => Run(uri, cancel.Token));
            // Counted off only after completing: when none is counted, every request is done.
            running.ContinueWith(_ => Interlocked.Decrement(ref unfinished.count), TaskContinuationOptions.ExecuteSynchronously);
        }
        else running = Task.FromResult(new Outcome(true, 0, "", false));
    }

    /// <summary>Sends the request. A time limit of zero or less means none; no address fails as a network error.</summary>
    public static TimeRequest Get(string? url, TimeSpan timeLimit) => new(url ?? "", timeLimit);

    public string url { get; }

    public bool isDone => running.IsCompleted;

    public bool networkError => Result.networkError;

    /// <summary>The status code of the answer; 0 after a network error.</summary>
    public int status => Result.status;

    public bool success => !Result.networkError && Result.status is >= 200 and < 300;

    public string text => Result.text;

    public bool bodyRejected => Result.bodyRejected;

    Outcome Result => running.IsCompleted
        ? running.Result
        : throw new InvalidOperationException("The request has not completed yet.");

    static async Task<Outcome> Run(Uri uri, CancellationToken token)
    {
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token);
            int status = (int)response.StatusCode;
            await using var stream = await response.Content.ReadAsStreamAsync(token);
            var buffer = new byte[MaxBodyBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), token);
                if (read == 0) break;
                length += read;
            }
            if (length > MaxBodyBytes) return new Outcome(false, status, "", true);
            return new Outcome(false, status, Encoding.UTF8.GetString(buffer, 0, length), false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever came back was not an answer: refused, reset, cut off, malformed, or out of time.
            return new Outcome(true, 0, "", false);
        }
    }

    /// <summary>Gives up the request if it still runs; its outcome is then a network error.</summary>
    public void Dispose()
    {
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
