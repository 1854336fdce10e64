namespace Vell.Services.Storage;

/// <summary>A player's public record: what the leaderboard ranks.</summary>
public sealed record LeaderboardEntry(string UserId, string RestaurantName, double TotalCash, string Country);

/// <summary>A player's private account facts.</summary>
public sealed record UserEntry(string UserId, string FirstLoggedInDate, string Provider, string Email, string Country);

/// <summary>An entry with its place on the board: 1 for the largest total, ties by ascending user id.</summary>
public sealed record RankedEntry(long Rank, LeaderboardEntry Entry);

/// <summary>The top of the board, the caller's own place when the caller has an entry, and the entries around it when asked for.</summary>
public sealed record RankedBoard(IReadOnlyList<RankedEntry> Top, RankedEntry? Own, IReadOnlyList<RankedEntry> Around);

/// <summary>A renewal of a signed-in session, kept by the hash of its secret.</summary>
public sealed record RefreshGrant(string UserId, string Email, string Provider, DateTimeOffset ExpiresAt, bool Revoked);

/// <summary>The two record kinds and their members, in the order they are written.</summary>
public static class RecordKinds
{
    public const string Leaderboard = "LeaderboardData";
    public const string Users = "UserData";

    public const string RestaurantName = "RestaurantName";
    public const string TotalCash = "TotalCash";
    public const string Country = "Country";
    public const string UserID = "UserID";
    public const string FirstLoggedInDate = "FirstLoggedInDate";
    public const string Provider = "Provider";
    public const string Email = "Email";

    public static readonly IReadOnlyList<string> LeaderboardMembers = [RestaurantName, TotalCash, Country, UserID];
    public static readonly IReadOnlyList<string> UserMembers = [FirstLoggedInDate, Provider, Email, Country, UserID];
}

/// <summary>A write that would give a second record a restaurant name already stored.</summary>
public sealed class NameTakenException(string name) : Exception($"The restaurant name '{name}' is already in use.");

/// <summary>The store had no connection free in time: the call may succeed if tried again shortly.</summary>
public sealed class StoreBusyException(Exception inner) : Exception("The store is busy: no connection was free in time.", inner);
