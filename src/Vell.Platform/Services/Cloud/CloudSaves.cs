/*
 * Lists, stores, fetches and marks the account's snapshots under v1/saves. Requests go through
 * SendAsync, which adds the access token and tries once more after a 401, and Info turns the
 * described snapshots into SnapshotInfo. Generation numbers tie the calls together: a list gives
 * the newest and the last shared one, and an upload names the one it builds on. Nothing is cached
 * here, so each call asks the service again.
 */
using System.Globalization;
using System.Text.Json;

namespace Vell.Platform.Services.Cloud;

/// <summary>What a snapshot in the cloud says about itself (the service's clock set <see cref="SavedAt"/>).</summary>
public sealed record SnapshotInfo(long Generation, long BaseGeneration, string DeviceId, string DeviceName, DateTimeOffset SavedAt,
    double PlaySeconds, double Cash, int Floors, int Restaurants, string GameVersion, int Size);

/// <summary>A snapshot on its way up: the archive and what the chooser shows of it.</summary>
public sealed record SnapshotUpload(string DeviceId, string DeviceName, double PlaySeconds, double Cash, int Floors, int Restaurants, string GameVersion, byte[] Data);

/// <summary>The account's snapshots, newest first, and the generation this device last shared (0: none).</summary>
public sealed record SnapshotList(IReadOnlyList<SnapshotInfo> Snapshots, long Shared)
{
    /// <summary>
    /// Takes the first entry without comparing generations, so whoever builds the list must put the
    /// newest first.
    /// </summary>
    public SnapshotInfo? Head => Snapshots.Count > 0 ? Snapshots[0] : null;
}

/// <summary>The signed-in account's cloud saves at the service.</summary>
public sealed class CloudSaves
{
    readonly CloudHttp http;
    readonly CloudAuth auth;

    internal CloudSaves(CloudHttp http, CloudAuth auth)
    {
        this.http = http;
        this.auth = auth;
    }

    public async Task<SnapshotList> ListAsync(string deviceId)
    {
        var answer = await SendAsync(HttpMethod.Get, "v1/saves?device=" + Uri.EscapeDataString(deviceId), null).ConfigureAwait(false);
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("snapshots", out var list) || list.ValueKind != JsonValueKind.Array
            || !answer.TryGetProperty("shared", out var shared) || !shared.TryGetInt64(out long generation))
            throw Malformed();
        // The service's order is kept, which Head relies on. One malformed entry fails the whole
        // list rather than being left out.
        return new SnapshotList([.. list.EnumerateArray().Select(Info)], generation);
    }

    /// <summary>Stores the snapshot on top of <paramref name="baseGeneration"/>; null when the cloud holds a newer one than that.</summary>
    public async Task<SnapshotInfo?> UploadAsync(long baseGeneration, SnapshotUpload upload)
    {
        ArgumentNullException.ThrowIfNull(upload);
        // These property names are the JSON the service receives, so renaming one changes the
        // request. Base64 turns every 3 bytes of the archive into 4 characters, so the body is
        // about a third larger than the data.
        var body = JsonSerializer.Serialize(new
        {
            deviceId = upload.DeviceId,
            deviceName = upload.DeviceName,
            playSeconds = upload.PlaySeconds,
            cash = upload.Cash,
            floors = upload.Floors,
            restaurants = upload.Restaurants,
            gameVersion = upload.GameVersion,
            data = Convert.ToBase64String(upload.Data),
        });
        // Only a 409 becomes null, as an outcome the caller has to handle; other refusals,
        // timeouts and malformed answers still throw. Malformed carries no Status, so the filter
        // below lets it through.
        try
        {
            var answer = await SendAsync(HttpMethod.Put, "v1/saves?base=" + baseGeneration.ToString(CultureInfo.InvariantCulture), body).ConfigureAwait(false);
            return answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("snapshot", out var s) ? Info(s) : throw Malformed();
        }
        catch (CloudException e) when (e.Status == 409) { return null; }
    }

    public async Task<(SnapshotInfo info, byte[] data)> DownloadAsync(long generation)
    {
        var answer = await SendAsync(HttpMethod.Get, "v1/saves/" + generation.ToString(CultureInfo.InvariantCulture), null).ConfigureAwait(false);
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("snapshot", out var s)) throw Malformed();
        // The catch is for data that is not valid base64; Info already reports its own failures as
        // a CloudException.
        try { return (Info(s), Convert.FromBase64String(CloudHttp.Member(answer, "data"))); }
        catch (FormatException) { throw Malformed(); }
    }

    /// <summary>Tells the service this device now holds <paramref name="generation"/>.</summary>
    public Task MarkSharedAsync(long generation, string deviceId) =>
        SendAsync(HttpMethod.Post, $"v1/saves/{generation.ToString(CultureInfo.InvariantCulture)}/shared", JsonSerializer.Serialize(new { deviceId }));

    /// <summary>
    /// The second attempt sends the same body with a renewed token, and a second 401 goes to the
    /// caller. Other statuses pass straight through, which UploadAsync needs to see its 409.
    /// </summary>
    async Task<JsonElement> SendAsync(HttpMethod method, string relative, string? body)
    {
        var token = await auth.AccessTokenAsync().ConfigureAwait(false);
        try { return await http.SendAsync(method, relative, body, token).ConfigureAwait(false); }
        catch (CloudException e) when (e.Status == 401)
        {
            return await http.SendAsync(method, relative, body, await auth.AccessTokenAsync(force: true).ConfigureAwait(false)).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Reads one snapshot description, with every field required. A missing number raises
    /// KeyNotFoundException, one of the wrong JSON type InvalidOperationException, and one that
    /// does not fit, such as 2.5 for floors, FormatException; all become the same malformed answer.
    /// The date is read in the invariant culture, so the device's language does not matter.
    /// </summary>
    static SnapshotInfo Info(JsonElement s)
    {
        try
        {
            return new SnapshotInfo(s.GetProperty("generation").GetInt64(), s.GetProperty("baseGeneration").GetInt64(), CloudHttp.Member(s, "deviceId"),
                CloudHttp.Member(s, "deviceName"), DateTimeOffset.Parse(CloudHttp.Member(s, "savedAt"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                s.GetProperty("playSeconds").GetDouble(), s.GetProperty("cash").GetDouble(), s.GetProperty("floors").GetInt32(),
                s.GetProperty("restaurants").GetInt32(), CloudHttp.Member(s, "gameVersion"), s.GetProperty("size").GetInt32());
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw Malformed();
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Malformed()",
    /// also inside an expression, and the compiler sees that the path ends there.
    /// </summary>
    static CloudException Malformed() => new("The cloud service sent a malformed answer.");
}
