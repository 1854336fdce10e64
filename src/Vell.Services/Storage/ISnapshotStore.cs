namespace Vell.Services.Storage;

/// <summary>
/// What a snapshot of a player's game says about itself, for the player choosing between two: the account's
/// generation it is (1, 2, ... in the order stored), the generation it was made from, where and when.
/// </summary>
/// <param name="Generation">given by the store: one more than the account's newest when it was stored</param>
/// <param name="BaseGeneration">the newest generation the uploading device had shared when it made this one (0: none)</param>
/// <param name="SavedAt">the service's clock when it was stored, Unix milliseconds</param>
/// <param name="Size">bytes of the snapshot's archive</param>
public sealed record SnapshotFacts(long Generation, long BaseGeneration, string DeviceId, string DeviceName, long SavedAt,
    double PlaySeconds, double Cash, int Floors, int Restaurants, string GameVersion, int Size);

/// <summary>
/// The cloud saves of each account: its last few snapshots, newest first, and for each of its devices the last
/// generation that device shared (uploaded, or downloaded and applied). Only the account's own calls reach them.
/// </summary>
public interface ISnapshotStore
{
    /// <summary>
    /// Stores a snapshot as the account's next generation when the account's newest is still <paramref name="expectedHead"/>
    /// (0: none yet), keeping the newest <paramref name="keep"/>; otherwise stores nothing. Returns the account's newest
    /// afterwards and whether this one was stored.
    /// </summary>
    Task<(bool stored, SnapshotFacts? head)> PutSnapshotAsync(string userId, SnapshotFacts facts, byte[] data, long expectedHead, int keep,
        CancellationToken cancel = default);

    /// <summary>The account's snapshots, newest first, without their archives.</summary>
    Task<IReadOnlyList<SnapshotFacts>> SnapshotsAsync(string userId, CancellationToken cancel = default);

    /// <summary>One of the account's snapshots with its archive; null when the account has no such generation.</summary>
    Task<(SnapshotFacts facts, byte[] data)?> SnapshotAsync(string userId, long generation, CancellationToken cancel = default);

    /// <summary>Records that a device now holds <paramref name="generation"/>; false when the account has no such generation.</summary>
    Task<bool> MarkSharedAsync(string userId, string deviceId, long generation, CancellationToken cancel = default);

    /// <summary>The last generation the device shared; 0 when none.</summary>
    Task<long> SharedGenerationAsync(string userId, string deviceId, CancellationToken cancel = default);
}
