using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vell.Services;

/// <summary>
/// Who may read and write what. The leaderboard node is public to every signed-in user; a user's own
/// records are theirs alone; both record kinds keep their fixed members and types, and a record's
/// UserID can only name its owner.
/// </summary>
public static class DatabaseRules
{
    public const string Leaderboard = "LeaderboardData";
    public const string Users = "UserData";

    static readonly Dictionary<string, Dictionary<string, JsonValueKind>> schemas = new()
    {
        [Leaderboard] = new()
        {
            ["RestaurantName"] = JsonValueKind.String,
            ["TotalCash"] = JsonValueKind.Number,
            ["Country"] = JsonValueKind.String,
            ["UserID"] = JsonValueKind.String,
        },
        [Users] = new()
        {
            ["FirstLoggedInDate"] = JsonValueKind.String,
            ["Provider"] = JsonValueKind.String,
            ["Email"] = JsonValueKind.String,
            ["Country"] = JsonValueKind.String,
            ["UserID"] = JsonValueKind.String,
        },
    };

    /// <summary>Null when the caller may read the path, otherwise why not.</summary>
    public static string? CheckRead(string uid, IReadOnlyList<string> path)
    {
        if (path.Count == 0) return "The root cannot be read.";
        if (path[0] == Leaderboard) return null;
        if (path[0] == Users) return path.Count >= 2 && path[1] == uid ? null : "Only your own user record can be read.";
        return "Unknown node.";
    }

    /// <summary>Null when the caller may put the value at the path, otherwise why not.</summary>
    public static string? CheckWrite(string uid, IReadOnlyList<string> path, JsonNode? value)
    {
        if (path.Count < 2 || !schemas.TryGetValue(path[0], out var schema)) return "Writes go to your own record only.";
        if (path[1] != uid) return "Only your own record can be written.";
        if (path.Count == 2)
        {
            if (value is null) return null;
            if (value is not JsonObject record) return "A record must be an object.";
            foreach (var (name, member) in record)
            {
                var error = CheckMember(uid, schema, name, member);
                if (error is not null) return error;
            }
            return null;
        }
        if (path.Count == 3) return value is null ? null : CheckMember(uid, schema, path[2], value);
        return "Records have no nested members.";
    }

    static bool IsFinite(JsonNode value)
    {
        try { return double.IsFinite(value.GetValue<double>()); }
        catch (FormatException) { return false; }
    }

    static string? CheckMember(string uid, Dictionary<string, JsonValueKind> schema, string name, JsonNode? value)
    {
        if (!schema.TryGetValue(name, out var kind)) return $"Unknown member {name}.";
        if (value is null) return null;
        var actual = value.GetValueKind();
        if (actual != kind) return $"{name} must be a {kind.ToString().ToLowerInvariant()}.";
        if (kind == JsonValueKind.Number && !IsFinite(value)) return $"{name} must be a finite number.";
        if (name == "UserID" && value.GetValue<string>() != uid) return "UserID must be your own user id.";
        if (name is "RestaurantName" or "Country" && !IsLegalName(value.GetValue<string>())) return $"{name} is not a name that can be stored.";
        return null;
    }

    /// <summary>The characters the game never lets into a stored name; the service holds to the same rule.</summary>
    public const string ForbiddenNameCharacters = "@$+-%^&(){}/\\[],\"'?!=:;";

    /// <summary>Not blank and free of every forbidden character.</summary>
    public static bool IsLegalName(string? value) =>
        !string.IsNullOrWhiteSpace(value) && value.IndexOfAny(ForbiddenNameCharacters.ToCharArray()) < 0;
}
