namespace Vell.Services.Storage;

/// <summary>
/// Where the service keeps everything it knows: the two record kinds, the accounts of the sign-in stand-in
/// and the renewals of sessions. The service itself keeps nothing between requests, so several instances
/// can share one store. A write, once begun, is committed whatever becomes of its caller: its completion
/// means it is durable.
/// </summary>
public interface ICloudStore : IAsyncDisposable
{
    /// <summary>Creates the tables and indexes when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>Completes when the database answers a trivial query; throws when it cannot be reached.</summary>
    Task PingAsync(CancellationToken cancel = default);

    /// <summary>Up to <paramref name="limit"/> entries in ascending user id, those after <paramref name="after"/> (none: from the first).</summary>
    Task<IReadOnlyList<LeaderboardEntry>> LeaderboardPageAsync(string? after, int limit, CancellationToken cancel = default);
    Task<LeaderboardEntry?> LeaderboardEntryAsync(string userId, CancellationToken cancel = default);
    Task<UserEntry?> UserAsync(string userId, CancellationToken cancel = default);

    /// <summary>
    /// The first <paramref name="count"/> entries by total cash, largest first, ties by ascending user id, the
    /// caller's own, and up to <paramref name="around"/> entries on either side of it.
    /// </summary>
    Task<RankedBoard> RankedAsync(string userId, int count, int around = 0, CancellationToken cancel = default);

    /// <summary>Whether some record carries this name or one that passes for it (<see cref="NameKey"/>).</summary>
    Task<bool> NameTakenAsync(string restaurantName, CancellationToken cancel = default);

    /// <summary>Replaces the whole entry; <see cref="NameTakenException"/> when another record has its name.</summary>
    Task PutLeaderboardEntryAsync(LeaderboardEntry entry, CancellationToken cancel = default);
    Task PutUserAsync(UserEntry entry, CancellationToken cancel = default);
    Task DeleteLeaderboardEntryAsync(string userId, CancellationToken cancel = default);
    Task DeleteUserAsync(string userId, CancellationToken cancel = default);

    /// <summary>Sets one member of an existing entry (the members of <see cref="RecordKinds"/>); false when there is no entry.</summary>
    Task<bool> SetLeaderboardMemberAsync(string userId, string member, object value, CancellationToken cancel = default);
    Task<bool> SetUserMemberAsync(string userId, string member, string value, CancellationToken cancel = default);

    /// <summary>The user id of a login, made from <paramref name="newUserId"/> on its first sign-in.</summary>
    Task<string> UserIdForLoginAsync(string login, string newUserId, CancellationToken cancel = default);

    Task AddRefreshGrantAsync(string secretHash, RefreshGrant grant, CancellationToken cancel = default);
    Task<RefreshGrant?> RefreshGrantAsync(string secretHash, CancellationToken cancel = default);
    Task RevokeRefreshGrantAsync(string secretHash, CancellationToken cancel = default);
}
