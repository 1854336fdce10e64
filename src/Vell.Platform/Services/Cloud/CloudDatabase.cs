using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vell.Platform.Services.Cloud;

/// <summary>The JSON tree database; every call goes out as the signed-in user.</summary>
public sealed class CloudDatabase
{
    readonly CloudHttp http;
    readonly CloudAuth auth;

    internal CloudDatabase(CloudHttp http, CloudAuth auth)
    {
        this.http = http;
        this.auth = auth;
    }

    public DatabaseReference RootReference => new(this, []);

    internal async Task<DataSnapshot> GetAsync(string[] path)
    {
        var answer = await http.SendAsync(HttpMethod.Get, Relative(path), null, Token()).ConfigureAwait(false);
        // A read always answers JSON ("null" for nothing there); no body at all is a broken answer.
        if (answer.ValueKind == JsonValueKind.Undefined) throw new CloudException("The cloud service sent a malformed answer.");
        return new DataSnapshot(path.Length == 0 ? null : path[^1], answer);
    }

    readonly Lock writeGate = new();
    Task lastWrite = Task.CompletedTask;

    /// <summary>
    /// Writes go out one at a time in the order they were made: callers do not wait for them, and two writes
    /// to one place sent side by side could land in either order, leaving the older value in the cloud.
    /// </summary>
    internal Task PutAsync(string[] path, string json)
    {
        if (path.Length == 0) return Task.FromException(new CloudException("The root cannot be replaced."));
        string token;
        try { token = Token(); }
        catch (CloudException e) { return Task.FromException(e); }
        lock (writeGate)
        {
            var write = SendAfter(lastWrite, Relative(path), json, token);
            lastWrite = write;
            return write;
        }
    }

    async Task SendAfter(Task previous, string relative, string json, string token)
    {
        // An earlier write's failure is reported to its own caller; this one goes out regardless.
        try { await previous.ConfigureAwait(false); }
        catch (Exception) { }
        await http.SendAsync(HttpMethod.Put, relative, json, token).ConfigureAwait(false);
    }

    string Token() => auth.CurrentUser?.IdToken ?? throw new CloudException("No user is signed in.");

    static string Relative(string[] path) => "v1/db/" + string.Join('/', path.Select(Uri.EscapeDataString));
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
        return database.PutAsync(path, json);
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
        return database.PutAsync(path, json);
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
