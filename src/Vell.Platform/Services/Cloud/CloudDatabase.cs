using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vell.Platform.Services.Cloud;

/// <summary>
/// The JSON tree database; every call goes out as the signed-in user. Writes go out one after another in the
/// order they were made, and reads wait for the writes made before them, as one client of a realtime database
/// expects. Of several waiting leaf sets of one path only the latest goes out: a busy restaurant has at most
/// one total-cash write in flight and one waiting, however many sales it makes.
/// </summary>
public sealed class CloudDatabase
{
    /// <summary>Writes allowed to wait at once; beyond that a write fails at once rather than piling up.</summary>
    public const int MaxWaitingWrites = 64;

    /// <summary>Least time between two writes going out, so that a stream of leaf sets stays well inside the service's rate.</summary>
    public static readonly TimeSpan WriteSpacing = TimeSpan.FromMilliseconds(100);

    readonly CloudHttp http;
    readonly CloudAuth auth;
    readonly TimeProvider clock;

    internal CloudDatabase(CloudHttp http, CloudAuth auth, TimeProvider clock)
    {
        this.http = http;
        this.auth = auth;
        this.clock = clock;
    }

    public DatabaseReference RootReference => new(this, []);

    sealed class PendingWrite(string[] path, string json, bool leaf)
    {
        public readonly string[] Path = path;
        public string Json = json;
        public readonly bool Leaf = leaf;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    readonly Lock order = new();
    readonly LinkedList<PendingWrite> waiting = new();
    PendingWrite? inFlight;
    bool sending;
    // When the last write went out, on the clock's timestamps; none yet.
    long? lastSent;

    /// <summary>Writes waiting to go out (not counting the one in flight).</summary>
    public int WaitingWrites
    {
        get { lock (order) return waiting.Count; }
    }

    /// <summary>Completes once every write made so far has gone out (whatever its outcome).</summary>
    public Task WhenWrittenAsync() => AfterPrevious(WritesBefore());

    Task WritesBefore()
    {
        lock (order) return waiting.Last?.Value.Done.Task ?? inFlight?.Done.Task ?? Task.CompletedTask;
    }

    internal async Task<DataSnapshot> GetAsync(string[] path)
    {
        var answer = await ReadAsync(Relative(path)).ConfigureAwait(false);
        // A read always answers JSON ("null" for nothing there); no body at all is a broken answer.
        if (answer.ValueKind == JsonValueKind.Undefined) throw new CloudException("The cloud service sent a malformed answer.");
        return new DataSnapshot(path.Length == 0 ? null : path[^1], answer);
    }

    async Task<JsonElement> ReadAsync(string relative)
    {
        if (auth.CurrentUser is null) throw new CloudException("No user is signed in.");
        await AfterPrevious(WritesBefore()).ConfigureAwait(false);
        return await SendAsync(HttpMethod.Get, relative, null).ConfigureAwait(false);
    }

    // An expired token is renewed once and the call made again.
    async Task<JsonElement> SendAsync(HttpMethod method, string relative, string? json)
    {
        var token = await auth.AccessTokenAsync().ConfigureAwait(false);
        try { return await http.SendAsync(method, relative, json, token).ConfigureAwait(false); }
        catch (CloudException e) when (e.Status == 401)
        {
            token = await auth.AccessTokenAsync(force: true).ConfigureAwait(false);
            return await http.SendAsync(method, relative, json, token).ConfigureAwait(false);
        }
    }

    internal Task PutAsync(string[] path, string json, bool leaf)
    {
        if (path.Length == 0) return Task.FromException(new CloudException("The root cannot be replaced."));
        if (auth.CurrentUser is null) return Task.FromException(new CloudException("No user is signed in."));
        lock (order)
        {
            if (leaf)
            {
                // The latest waiting write of this path takes the new value, unless a later write touches the path too.
                for (var node = waiting.Last; node is not null; node = node.Previous)
                {
                    var write = node.Value;
                    if (write.Leaf && write.Path.AsSpan().SequenceEqual(path))
                    {
                        write.Json = json;
                        return write.Done.Task;
                    }
                    if (Overlaps(write.Path, path)) break;
                }
            }
            if (waiting.Count >= MaxWaitingWrites) return Task.FromException(new CloudException("Too many cloud writes are waiting."));
            var added = new PendingWrite(path, json, leaf);
            waiting.AddLast(added);
            if (!sending)
            {
                sending = true;
                _ = Task.Run(SendWaiting);
            }
            return added.Done.Task;
        }
    }

    static bool Overlaps(string[] a, string[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        return a.AsSpan(0, n).SequenceEqual(b.AsSpan(0, n));
    }

    async Task SendWaiting()
    {
        while (true)
        {
            PendingWrite write;
            string json;
            lock (order)
            {
                if (waiting.First is not { } first)
                {
                    inFlight = null;
                    sending = false;
                    return;
                }
                write = first.Value;
                waiting.RemoveFirst();
                inFlight = write;
                json = write.Json;
            }
            var wait = lastSent is { } sent ? WriteSpacing - clock.GetElapsedTime(sent) : TimeSpan.Zero;
            if (wait > TimeSpan.Zero) await Task.Delay(wait, clock).ConfigureAwait(false);
            lastSent = clock.GetTimestamp();
            try
            {
                await SendAsync(HttpMethod.Put, Relative(write.Path), json).ConfigureAwait(false);
                write.Done.TrySetResult();
            }
            catch (Exception e) { write.Done.TrySetException(e); }
        }
    }

    // An earlier write's failure is reported to its own caller; the next one goes out regardless.
    static async Task AfterPrevious(Task previous)
    {
        try { await previous.ConfigureAwait(false); }
        catch (Exception) { }
    }

    /// <summary>Whether the service answers a query beside the tree ("ranked", "nameTaken"); asked once per connection.</summary>
    public async Task<bool> OffersAsync(string query)
    {
        var offered = queries;
        if (offered is null)
        {
            try
            {
                var answer = await http.SendAsync(HttpMethod.Get, "v1/health", null, null).ConfigureAwait(false);
                offered = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("queries", out var list) && list.ValueKind == JsonValueKind.Array
                    ? [.. list.EnumerateArray().Where(q => q.ValueKind == JsonValueKind.String).Select(q => q.GetString()!)]
                    : [];
                queries = offered;
            }
            catch (CloudException) { return false; }
        }
        return offered.Contains(query);
    }

    volatile string[]? queries;

    /// <summary>The first <paramref name="count"/> entries of the board by total cash and the caller's own, with their ranks.</summary>
    public async Task<RankedBoard> RankedAsync(int count)
    {
        var answer = await ReadAsync("v1/leaderboard/ranked?top=" + count.ToString(System.Globalization.CultureInfo.InvariantCulture)).ConfigureAwait(false);
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("top", out var top) || top.ValueKind != JsonValueKind.Array)
            throw new CloudException("The cloud service sent a malformed answer.");
        var own = answer.TryGetProperty("own", out var mine) && mine.ValueKind == JsonValueKind.Object ? RankedBoard.Entry(mine) : null;
        return new RankedBoard([.. top.EnumerateArray().Select(e => RankedBoard.Entry(e))], own);
    }

    /// <summary>Whether some record carries exactly this restaurant name.</summary>
    public async Task<bool> NameTakenAsync(string name)
    {
        var answer = await ReadAsync("v1/leaderboard/name-taken?name=" + Uri.EscapeDataString(name)).ConfigureAwait(false);
        if (answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("taken", out var taken) && taken.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return taken.GetBoolean();
        throw new CloudException("The cloud service sent a malformed answer.");
    }

    static string Relative(string[] path) => "v1/db/" + string.Join('/', path.Select(Uri.EscapeDataString));
}

/// <summary>One ranked record of the board.</summary>
public sealed record RankedRecord(int Rank, string RestaurantName, double TotalCash, string Country, string UserID);

/// <summary>The top of the board and the signed-in player's own place (none when the player has no record).</summary>
public sealed record RankedBoard(IReadOnlyList<RankedRecord> Top, RankedRecord? Own)
{
    internal static RankedRecord Entry(JsonElement e)
    {
        try
        {
            var total = e.GetProperty("TotalCash").GetDouble();
            return new RankedRecord(e.GetProperty("rank").GetInt32(), e.GetProperty("RestaurantName").GetString()!, total,
                e.GetProperty("Country").GetString()!, e.GetProperty("UserID").GetString()!);
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new CloudException("The cloud service sent a malformed answer.", x);
        }
    }
}

/// <summary>A place in the tree, reached child by child from the root.</summary>
public sealed partial class DatabaseReference
{
    readonly CloudDatabase database;
    readonly string[] path;

    internal DatabaseReference(CloudDatabase database, string[] path)
    {
        this.database = database;
        this.path = path;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,128}$")]
    private static partial Regex KeyPattern();

    /// <summary>True for a name the tree accepts as a key: letters, digits and underscores.</summary>
    public static bool IsValidKey(string? key) => key is not null && KeyPattern().IsMatch(key);

    public string? Key => path.Length == 0 ? null : path[^1];

    public IReadOnlyList<string> Path => path;

    public DatabaseReference Child(string name)
    {
        if (!IsValidKey(name)) throw new ArgumentException($"'{name}' cannot be a database key.", nameof(name));
        return new DatabaseReference(database, [.. path, name]);
    }

    /// <summary>Reads the whole node here.</summary>
    public Task<DataSnapshot> GetValueAsync() => database.GetAsync(path);

    /// <summary>Replaces the node here with a JSON text.</summary>
    public Task SetRawJsonValueAsync(string json)
    {
        try { using var _ = JsonDocument.Parse(json); }
        catch (JsonException e) { return Task.FromException(new CloudException("The value is not JSON.", e)); }
        return database.PutAsync(path, json, leaf: false);
    }

    /// <summary>Sets the leaf here to a string or a number.</summary>
    public Task SetValueAsync(object? value)
    {
        string json;
        switch (value)
        {
            case null: json = "null"; break;
            case string s: json = JsonSerializer.Serialize(s); break;
            case double or float or int or long or decimal:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) return Task.FromException(new CloudException("Only finite numbers can be stored."));
                json = d.ToString("R", CultureInfo.InvariantCulture);
                break;
            case bool b: json = b ? "true" : "false"; break;
            default: return Task.FromException(new CloudException($"A {value.GetType().Name} cannot be stored as a leaf."));
        }
        return database.PutAsync(path, json, leaf: true);
    }
}

/// <summary>What a read found at a path: its value, text form and children.</summary>
public sealed class DataSnapshot
{
    readonly JsonElement element;

    internal DataSnapshot(string? key, JsonElement element)
    {
        Key = key;
        this.element = element;
    }

    public string? Key { get; }

    public bool Exists => element.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null);

    /// <summary>string, double, bool, a dictionary of children's values, or null when nothing is there.</summary>
    public object? Value => ToValue(element);

    /// <summary>The value in text: strings as they are, numbers in their shortest round-trip form, "" for none.</summary>
    public string Text => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.Number => Number(element).ToString("R", CultureInfo.InvariantCulture),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Undefined or JsonValueKind.Null => "",
        _ => element.GetRawText(),
    };

    public override string ToString() => Text;

    public string? GetRawJsonValue() => Exists ? element.GetRawText() : null;

    public long ChildrenCount => element.ValueKind == JsonValueKind.Object ? element.EnumerateObject().Count() : 0;

    /// <summary>The children in ascending key order.</summary>
    public IEnumerable<DataSnapshot> Children => element.ValueKind != JsonValueKind.Object
        ? []
        : element.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => new DataSnapshot(p.Name, p.Value)).ToList();

    public bool HasChild(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The child of that name; a snapshot that does not exist when there is none.</summary>
    public DataSnapshot Child(string name) =>
        new(name, element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) ? v : default);

    // A number beyond double's range reads as not-a-number rather than throwing at the reader.
    static double Number(JsonElement e) => e.TryGetDouble(out var d) ? d : double.NaN;

    static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => Number(e),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ToValue(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        _ => null,
    };
}
