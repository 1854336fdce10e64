using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vell.Services.Storage;

namespace Vell.Services;

/// <summary>
/// The tree-path calls the game makes (read a node, replace a node, set a leaf) on the typed records of the
/// store: "LeaderboardData" and "UserData" are the two tables, a user id is a row, a member is a column.
/// A read gives the JSON the tree would hold there ("null" for nothing).
/// </summary>
public sealed partial class TreeAccess(ICloudStore store, DatabaseRules rules, ILogger<TreeAccess> log, ServiceMetrics metrics)
{
    /// <summary>Records in one read of the whole board: a larger board is read in pages of at most this many.</summary>
    public const int MaxPage = 1000;

    /// <summary>A page of the board: up to <see cref="Limit"/> records with user ids after <see cref="After"/>.</summary>
    public sealed record Page(string? After, int Limit);

    /// <summary>The JSON at the path; null when the whole board was asked for unpaged and is larger than one page.</summary>
    public async Task<string?> ReadAsync(IReadOnlyList<string> path, CancellationToken cancel, Page? page = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            if (path[0] == RecordKinds.Leaderboard && path.Count == 1)
            {
                // One more than a page tells an unpaged read that the board does not fit in one.
                var all = await store.LeaderboardPageAsync(page?.After, page?.Limit ?? MaxPage + 1, cancel);
                if (page is null && all.Count > MaxPage) return null;
                if (all.Count == 0) return "null";
                json.WriteStartObject();
                foreach (var entry in all)
                {
                    json.WritePropertyName(entry.UserId);
                    Write(json, entry);
                }
                json.WriteEndObject();
            }
            else
            {
                Action<Utf8JsonWriter>? write = path[0] == RecordKinds.Leaderboard
                    ? await store.LeaderboardEntryAsync(path[1], cancel) is { } entry ? w => Write(w, entry, path.Count > 2 ? path[2] : null) : null
                    : await store.UserAsync(path[1], cancel) is { } user ? w => Write(w, user, path.Count > 2 ? path[2] : null) : null;
                if (write is null) return "null";
                write(json);
            }
        }
        return buffer.WrittenCount == 0 ? "null" : System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void Write(Utf8JsonWriter json, LeaderboardEntry entry, string? member = null)
    {
        if (member is null) json.WriteStartObject();
        Member(json, member, RecordKinds.RestaurantName, w => w.WriteStringValue(entry.RestaurantName));
        Member(json, member, RecordKinds.TotalCash, w => w.WriteNumberValue(entry.TotalCash));
        Member(json, member, RecordKinds.Country, w => w.WriteStringValue(entry.Country));
        Member(json, member, RecordKinds.UserID, w => w.WriteStringValue(entry.UserId));
        if (member is null) json.WriteEndObject();
    }

    static void Write(Utf8JsonWriter json, UserEntry user, string? member = null)
    {
        if (member is null) json.WriteStartObject();
        Member(json, member, RecordKinds.FirstLoggedInDate, w => w.WriteStringValue(user.FirstLoggedInDate));
        Member(json, member, RecordKinds.Provider, w => w.WriteStringValue(user.Provider));
        Member(json, member, RecordKinds.Email, w => w.WriteStringValue(user.Email));
        Member(json, member, RecordKinds.Country, w => w.WriteStringValue(user.Country));
        Member(json, member, RecordKinds.UserID, w => w.WriteStringValue(user.UserId));
        if (member is null) json.WriteEndObject();
    }

    // The whole record writes every member under its name; a single member is written bare.
    static void Member(Utf8JsonWriter json, string? wanted, string name, Action<Utf8JsonWriter> value)
    {
        if (wanted is null)
        {
            json.WritePropertyName(name);
            value(json);
        }
        else if (wanted == name) value(json);
    }

    /// <summary>Replaces the node or sets the leaf at the caller's own path; null when done, otherwise why not.</summary>
    public async Task<Refusal?> WriteAsync(string uid, IReadOnlyList<string> path, JsonElement value, CancellationToken cancel)
    {
        if (DatabaseRules.CheckWritePath(uid, path) is { } refused) return refused;
        string kind = path[0];
        bool board = kind == RecordKinds.Leaderboard;
        try
        {
            if (path.Count == 2)
            {
                if (value.ValueKind == JsonValueKind.Null)
                {
                    await (board ? store.DeleteLeaderboardEntryAsync(uid, cancel) : store.DeleteUserAsync(uid, cancel));
                    return null;
                }
                if (rules.CheckRecord(uid, kind, value) is { } invalid) return invalid;
                await PutRecordAsync(store, kind, uid, value, cancel);
                return null;
            }
            string member = path[2];
            if (rules.CheckMember(uid, kind, member, value) is { } bad) return bad;
            bool found = member == RecordKinds.UserID
                ? (board ? await store.LeaderboardEntryAsync(uid, cancel) is not null : await store.UserAsync(uid, cancel) is not null)
                : board
                    ? await store.SetLeaderboardMemberAsync(uid, member, member == RecordKinds.TotalCash ? value.GetDouble() : value.GetString()!, cancel)
                    : await store.SetUserMemberAsync(uid, member, value.GetString()!, cancel);
            return found ? null : Refusal.Invalid($"There is no {kind} record to change: write the whole record first.");
        }
        catch (NameTakenException e)
        {
            return new Refusal(StatusCodes.Status409Conflict, e.Message);
        }
        catch (TotalRefusedException e)
        {
            TotalRefused(log, e.UserId, e.Total, e.Previous, e.Elapsed.TotalSeconds, e.Allowed);
            metrics.TotalRefused();
            return Refusal.Invalid("TotalCash grew faster than the game can earn; the last accepted total stays.");
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Total refused for {UserId}: {Total} after {Previous} accepted {Seconds:0.0} s ago (at most {Allowed}).")]
    static partial void TotalRefused(ILogger log, string userId, double total, double? previous, double seconds, double allowed);

    /// <summary>Stores a whole record that the rules have passed.</summary>
    public static Task PutRecordAsync(ICloudStore store, string kind, string uid, JsonElement record, CancellationToken cancel)
    {
        string Text(string name) => record.GetProperty(name).GetString()!;
        return kind == RecordKinds.Leaderboard
            ? store.PutLeaderboardEntryAsync(new LeaderboardEntry(uid, Text(RecordKinds.RestaurantName), record.GetProperty(RecordKinds.TotalCash).GetDouble(), Text(RecordKinds.Country)), cancel)
            : store.PutUserAsync(new UserEntry(uid, Text(RecordKinds.FirstLoggedInDate), Text(RecordKinds.Provider), Text(RecordKinds.Email), Text(RecordKinds.Country)), cancel);
    }
}
