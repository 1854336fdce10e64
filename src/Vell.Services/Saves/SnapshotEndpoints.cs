/*
 * Maps the four authorized /v1/saves routes onto the snapshot store. Handlers take the account
 * from the signed-in caller's claims, never from the request, and pass it to every store call. An
 * upload is validated field by field, decoded from base64 and handed over with the generation the
 * device last saw; the store then reports whether it was accepted and which snapshot is the head.
 * The list, upload and read answers describe snapshots through one shared projection, so clients
 * see the same shape everywhere.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Vell.Services.Storage;

namespace Vell.Services.Saves;

/// <summary>
/// The cloud saves of the signed-in account: list its snapshots, store a new one on top of the newest the
/// device has seen (a stale one is refused with the newest, so the game can put the two to the player),
/// read one, and record which one a device now holds. Every call reaches the caller's own account only.
/// </summary>
internal static class SnapshotEndpoints
{
    /// <summary>Largest snapshot archive, in bytes.</summary>
    public const int MaxSnapshotBytes = 1 << 20;

    /// <summary>An upload carries the archive in base64 beside its facts.</summary>
    const long MaxUploadBody = MaxSnapshotBytes / 3 * 4 + 16 * 1024;

    /// <summary>
    /// Counted in UTF-16 units after trimming; the upload stores the same trimmed form that was
    /// measured.
    /// </summary>
    const int MaxDeviceName = 64;

    /// <summary>
    /// The strings are nullable so that a missing member reaches the check and gets a message
    /// naming it.
    /// </summary>
    sealed record UploadRequest(string? deviceId, string? deviceName, double playSeconds, double cash, int floors, int restaurants, string? gameVersion, string? data);
    sealed record SharedRequest(string? deviceId);

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/saves", async (HttpContext context, ISnapshotStore store, string? device) =>
        {
            var uid = Caller(context);
            if (device is not null && !Keys.IsValidKey(device)) return CloudService.Problem(StatusCodes.Status400BadRequest, "device takes a device id.");
            var list = await store.SnapshotsAsync(uid, context.RequestAborted);
            // Without a device in the query nothing is looked up, and shared is reported as 0.
            long shared = device is null ? 0 : await store.SharedGenerationAsync(uid, device, context.RequestAborted);
            return Results.Json(new { snapshots = list.Select(Facts), shared });
        }).RequireAuthorization();

        app.MapPut("/v1/saves", async (HttpContext context, ISnapshotStore store, CloudServiceOptions options, long? @base) =>
        {
            // Both a missing base and a negative one are refused, so a first upload has to send 0
            // explicitly.
            if (@base is not { } expected || expected < 0) return CloudService.Problem(StatusCodes.Status400BadRequest, "base takes the newest generation this device has seen (0: none).");
            // Larger than other calls' bodies: raised for this request only, before anything reads it.
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxUploadBody;
            UploadRequest? body;
            // Reading past the raised limit surfaces as this exception, whose own status code is
            // passed on.
            try { body = await CloudService.ReadJson<UploadRequest>(context.Request); }
            catch (BadHttpRequestException e) { return CloudService.Problem(e.StatusCode, $"A snapshot holds at most {MaxSnapshotBytes >> 20} MB."); }
            if (body is null) return CloudService.Problem(StatusCodes.Status400BadRequest, "The body is not a snapshot.");
            // Must come before the decoding and the facts below, which dereference the nullable
            // members on the strength of it.
            if (Check(body) is { } refusal) return CloudService.Problem(StatusCodes.Status400BadRequest, refusal);
            // Four base64 characters carry three bytes; the spare 3 keep rounding from making the
            // buffer too small. For 8 characters it is 9 bytes, of which at most 6 are filled.
            var data = new byte[body.data!.Length * 3 / 4 + 3];
            if (!Convert.TryFromBase64String(body.data, data, out int length)) return CloudService.Problem(StatusCodes.Status400BadRequest, "data takes the archive in base64.");
            // The body limit alone is not enough: 1,414,484 bytes of base64 could decode to about
            // 1,060,000, above the 1,048,576 allowed.
            if (length > MaxSnapshotBytes) return CloudService.Problem(StatusCodes.Status413PayloadTooLarge, $"A snapshot holds at most {MaxSnapshotBytes >> 20} MB.");
            var facts = new SnapshotFacts(0, expected, body.deviceId!, body.deviceName!.Trim(), 0, body.playSeconds, body.cash, body.floors, body.restaurants,
                body.gameVersion!, length);
            // The slice drops the buffer's unused tail, so the stored archive matches the size in
            // its facts. On a refusal the head can be null, and the 409 then carries a null head.
            var (stored, head) = await store.PutSnapshotAsync(Caller(context), facts, data[..length], expected, options.SnapshotsKept, context.RequestAborted);
            return stored
                ? Results.Json(new { snapshot = Facts(head!) }, statusCode: StatusCodes.Status201Created)
                : Results.Json(new { error = "The cloud holds a newer save than this device has seen.", head = head is null ? null : Facts(head) },
                    statusCode: StatusCodes.Status409Conflict);
        }).RequireAuthorization();

        app.MapGet("/v1/saves/{generation:long}", async (long generation, HttpContext context, ISnapshotStore store) =>
        {
            if (await store.SnapshotAsync(Caller(context), generation, context.RequestAborted) is not { } found)
                return CloudService.Problem(StatusCodes.Status404NotFound, "There is no such snapshot.");
            return Results.Json(new { snapshot = Facts(found.facts), data = Convert.ToBase64String(found.data) });
        }).RequireAuthorization();

        app.MapPost("/v1/saves/{generation:long}/shared", async (long generation, HttpContext context, ISnapshotStore store) =>
        {
            var body = await CloudService.ReadJson<SharedRequest>(context.Request);
            // A null body ends here too, as a null key is not valid.
            if (!Keys.IsValidKey(body?.deviceId)) return CloudService.Problem(StatusCodes.Status400BadRequest, "deviceId takes a device id.");
            return await store.MarkSharedAsync(Caller(context), body!.deviceId!, generation, context.RequestAborted)
                ? Results.NoContent()
                : CloudService.Problem(StatusCodes.Status404NotFound, "There is no such snapshot.");
        }).RequireAuthorization();
    }

    /// <summary>
    /// Returns the first refusal found, or null when the upload is acceptable.
    /// </summary>
    static string? Check(UploadRequest body)
    {
        if (!Keys.IsValidKey(body.deviceId)) return "deviceId takes a device id.";
        if (string.IsNullOrWhiteSpace(body.deviceName) || body.deviceName.Trim().Length > MaxDeviceName) return $"deviceName takes 1 to {MaxDeviceName} letters.";
        // NaN compares false with everything, so the sign test alone would let it through.
        if (!double.IsFinite(body.playSeconds) || body.playSeconds < 0) return "playSeconds takes a finite, non-negative number.";
        if (!double.IsFinite(body.cash) || body.cash < 0) return "cash takes a finite, non-negative number.";
        if (body.floors < 0 || body.restaurants < 0) return "floors and restaurants take counts.";
        // Needs at least major and minor: "1.2" passes, while "1", null and "1.2-beta" do not.
        if (!Version.TryParse(body.gameVersion, out _)) return "gameVersion takes a version such as 1.2.3.";
        if (string.IsNullOrEmpty(body.data)) return "data takes the archive in base64.";
        return null;
    }

    /// <summary>
    /// The member names are the JSON contract. The save time is held as Unix milliseconds and sent
    /// as round-trip UTC text, so 0 would read 1970-01-01T00:00:00.0000000+00:00.
    /// </summary>
    static object Facts(SnapshotFacts s) => new
    {
        generation = s.Generation,
        baseGeneration = s.BaseGeneration,
        deviceId = s.DeviceId,
        deviceName = s.DeviceName,
        savedAt = DateTimeOffset.FromUnixTimeMilliseconds(s.SavedAt).ToString("O", CultureInfo.InvariantCulture),
        playSeconds = s.PlaySeconds,
        cash = s.Cash,
        floors = s.Floors,
        restaurants = s.Restaurants,
        gameVersion = s.GameVersion,
        size = s.Size,
    };

    /// <summary>
    /// Relies on RequireAuthorization on each route: without claims the null-forgiving access would
    /// throw.
    /// </summary>
    static string Caller(HttpContext context) => TokenIssuer.Claims(context.User.Identity as System.Security.Claims.ClaimsIdentity)!.UserId;
}
