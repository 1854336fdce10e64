using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Vell.Platform.Services.Cloud;
using Vell.Services.Storage;

namespace Vell.Services;

/// <summary>Why a call is refused: the HTTP status and a message for the caller.</summary>
public sealed record Refusal(int Status, string Message)
{
    public static Refusal Invalid(string message) => new(StatusCodes.Status400BadRequest, message);
    public static Refusal Forbidden(string message) => new(StatusCodes.Status403Forbidden, message);
}

/// <summary>
/// Who may read and write what, and what a record may hold. The leaderboard is public to every signed-in
/// user; a user's own records are theirs alone and keep their fixed members and types: a total that is a
/// finite, non-negative number, names that can be stored, a country from the list, every member on a
/// whole-record write, and a UserID that names the owner.
/// </summary>
public sealed class DatabaseRules(IReadOnlySet<string> countries)
{
    const int MaxTextLength = 254;

    /// <summary>Null when the caller may read the path, otherwise why not.</summary>
    public static Refusal? CheckRead(string uid, IReadOnlyList<string> path)
    {
        if (path.Count == 0) return Refusal.Forbidden("The root cannot be read.");
        if (path.Count > 3) return Refusal.Invalid("Records have no nested members.");
        if (path[0] == RecordKinds.Leaderboard) return null;
        if (path[0] == RecordKinds.Users) return path.Count >= 2 && path[1] == uid ? null : Refusal.Forbidden("Only your own user record can be read.");
        return Refusal.Forbidden("Unknown node.");
    }

    /// <summary>Null when the caller may write at the path at all, otherwise why not.</summary>
    public static Refusal? CheckWritePath(string uid, IReadOnlyList<string> path)
    {
        if (path.Count < 2 || path[0] is not (RecordKinds.Leaderboard or RecordKinds.Users)) return Refusal.Forbidden("Writes go to your own record only.");
        if (path[1] != uid) return Refusal.Forbidden("Only your own record can be written.");
        if (path.Count > 3) return Refusal.Invalid("Records have no nested members.");
        return null;
    }

    static IReadOnlyList<string> Members(string kind) => kind == RecordKinds.Leaderboard ? RecordKinds.LeaderboardMembers : RecordKinds.UserMembers;

    /// <summary>A whole record: an object with every member of its kind and nothing else, each valid.</summary>
    public Refusal? CheckRecord(string uid, string kind, JsonElement record)
    {
        if (record.ValueKind != JsonValueKind.Object) return Refusal.Invalid("A record must be an object.");
        var members = Members(kind);
        foreach (var member in record.EnumerateObject())
            if (!members.Contains(member.Name)) return Refusal.Invalid($"Unknown member {member.Name}.");
        foreach (var name in members)
        {
            if (!record.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                return Refusal.Invalid($"{name} is required in a whole {kind} record.");
            if (CheckMember(uid, kind, name, value) is { } refusal) return refusal;
        }
        return null;
    }

    /// <summary>One member of a record, written alone or as part of the whole.</summary>
    public Refusal? CheckMember(string uid, string kind, string name, JsonElement value)
    {
        if (!Members(kind).Contains(name)) return Refusal.Invalid($"Unknown member {name}.");
        if (value.ValueKind == JsonValueKind.Null) return Refusal.Invalid($"{name} is required; write null to the whole record to remove it.");
        if (name == RecordKinds.TotalCash)
        {
            if (value.ValueKind != JsonValueKind.Number) return Refusal.Invalid("TotalCash must be a number.");
            if (!value.TryGetDouble(out var cash) || !double.IsFinite(cash)) return Refusal.Invalid("TotalCash must be a finite number.");
            return cash >= 0 ? null : Refusal.Invalid("TotalCash cannot be negative.");
        }
        if (value.ValueKind != JsonValueKind.String) return Refusal.Invalid($"{name} must be a string.");
        string text;
        try { text = value.GetString()!; }
        catch (InvalidOperationException) { return Refusal.Invalid($"{name} is not valid text."); }
        return name switch
        {
            RecordKinds.UserID => text == uid ? null : Refusal.Forbidden("UserID must be your own user id."),
            RecordKinds.RestaurantName => StoredNames.IsLegal(text) ? null
                : Refusal.Invalid($"RestaurantName must be 1 to {StoredNames.MaxLength} visible characters, without control, format or invisible characters or any of {new string([.. StoredNames.Forbidden])}."),
            RecordKinds.Country => countries.Contains(text) ? null : Refusal.Invalid("Country must be a country of the list."),
            _ => text.Length <= MaxTextLength && !text.Any(char.IsControl) ? null : Refusal.Invalid($"{name} must be text of at most {MaxTextLength} characters without control characters."),
        };
    }
}
