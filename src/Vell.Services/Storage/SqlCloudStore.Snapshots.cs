/*
 * Keeps each account's cloud saves as numbered generations, and for each device the generation it
 * last shared with the cloud. PutSnapshotAsync adds a generation only on top of the head the
 * caller expects, marks the uploading device and drops the oldest saves, all in one transaction.
 * MarkSharedAsync moves a device's mark without an upload, and SharedGenerationAsync reads it
 * back. Reads open their own connection and do not wait in the write queue.
 */
using System.Data.Common;
using System.Globalization;

namespace Vell.Services.Storage;

// The cloud saves, on the same writer as the records.
public abstract partial class SqlCloudStore : ISnapshotStore
{
    /// <summary>
    /// ReadSnapshot takes these by position, 0 to 10, and the insert in PutSnapshotAsync lists its
    /// values in this order. SnapshotAsync expects the data right after them, at 11, so a new
    /// column shifts that too.
    /// </summary>
    const string SnapshotColumns = "generation, base_generation, device_id, device_name, saved_at, play_seconds, cash, floors, restaurants, game_version, size";

    static SnapshotFacts ReadSnapshot(DbDataReader r) => new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4),
        r.GetDouble(5), r.GetDouble(6), r.GetInt32(7), r.GetInt32(8), r.GetString(9), r.GetInt32(10));

    /// <summary>
    /// The head is the highest generation; null when the account has no saves.
    /// </summary>
    static async Task<SnapshotFacts?> HeadAsync(DbConnection c, DbTransaction? t, string userId, CancellationToken k) =>
        (await QueryAsync(c, t, $"SELECT {SnapshotColumns} FROM snapshots WHERE user_id = @u ORDER BY generation DESC LIMIT 1", ReadSnapshot, k,
            ("@u", userId))).FirstOrDefault();

    /// <summary>
    /// One row per account and device; a later mark replaces the earlier one, even with a lower
    /// generation.
    /// </summary>
    static Task<int> MarkAsync(DbConnection c, DbTransaction t, string userId, string deviceId, long generation, CancellationToken k) => ExecuteAsync(c, t, """
        INSERT INTO snapshot_devices (user_id, device_id, generation) VALUES (@u, @d, @g)
        ON CONFLICT (user_id, device_id) DO UPDATE SET generation = excluded.generation
        """, k, ("@u", userId), ("@d", deviceId), ("@g", generation));

    /// <summary>
    /// Stores a save if expectedHead is still the newest generation (0 for an account without
    /// saves). Otherwise stored is false and head is the current one, for the caller to compare
    /// with.
    /// </summary>
    public async Task<(bool stored, SnapshotFacts? head)> PutSnapshotAsync(string userId, SnapshotFacts facts, byte[] data, long expectedHead, int keep,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(facts);
        // With keep 0 the delete below would remove the save just stored.
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        try
        {
            var result = await WriteAsync(async (c, t, k) =>
            {
                var head = await HeadAsync(c, t, userId, k);
                // Example: the head is 7 and the caller expects 6, so nothing is written and 7
                // goes back.
                if ((head?.Generation ?? 0) != expectedHead) return (object)(false, head);
                // Generation, time (in milliseconds) and size are set here, whatever the caller
                // filled in; the other facts are stored as given.
                var stored = facts with { Generation = expectedHead + 1, SavedAt = Clock.GetUtcNow().ToUnixTimeMilliseconds(), Size = data.Length };
                // Two uploads on the same head: the key (account, generation) lets only the first in.
                await ExecuteAsync(c, t, $"""
                    INSERT INTO snapshots (user_id, {SnapshotColumns}, data)
                    VALUES (@u, @g, @b, @d, @n, @s, @p, @c, @f, @r, @v, @z, @data)
                    """, k, ("@u", userId), ("@g", stored.Generation), ("@b", stored.BaseGeneration), ("@d", stored.DeviceId), ("@n", stored.DeviceName),
                    ("@s", stored.SavedAt), ("@p", stored.PlaySeconds), ("@c", stored.Cash), ("@f", stored.Floors), ("@r", stored.Restaurants),
                    ("@v", stored.GameVersion), ("@z", stored.Size), ("@data", data));
                await MarkAsync(c, t, userId, stored.DeviceId, stored.Generation, k);
                // Generations of an account follow one another, so the newest N are those above this one.
                await ExecuteAsync(c, t, "DELETE FROM snapshots WHERE user_id = @u AND generation <= @old", k, ("@u", userId), ("@old", stored.Generation - keep));
                return (true, (SnapshotFacts?)stored);
            });
            return ((bool, SnapshotFacts?))result!;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // The refused write has been rolled back, so the head now in the table is read on a
            // fresh connection.
            await using var connection = await OpenAsync(cancel);
            return (false, await HeadAsync(connection, null, userId, cancel));
        }
    }

    /// <summary>
    /// Newest first and without the save data; empty for an account without saves.
    /// </summary>
    public async Task<IReadOnlyList<SnapshotFacts>> SnapshotsAsync(string userId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection, null, $"SELECT {SnapshotColumns} FROM snapshots WHERE user_id = @u ORDER BY generation DESC", ReadSnapshot, cancel,
            ("@u", userId));
    }

    /// <summary>
    /// Null when the generation does not exist, which includes one that PutSnapshotAsync has since
    /// dropped.
    /// </summary>
    public async Task<(SnapshotFacts facts, byte[] data)?> SnapshotAsync(string userId, long generation, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var rows = await QueryAsync(connection, null, $"SELECT {SnapshotColumns}, data FROM snapshots WHERE user_id = @u AND generation = @g",
            r => (ReadSnapshot(r), (byte[])r.GetValue(11)), cancel, ("@u", userId), ("@g", generation));
        return rows.Count == 0 ? null : rows[0];
    }

    public async Task<bool> MarkSharedAsync(string userId, string deviceId, long generation, CancellationToken cancel = default)
    {
        var marked = await WriteAsync(async (c, t, k) =>
        {
            // Only a stored generation can be marked; for any other the 0 becomes false and the
            // old mark stays.
            if (await ScalarAsync(c, t, "SELECT 1 FROM snapshots WHERE user_id = @u AND generation = @g", k, ("@u", userId), ("@g", generation)) is null) return 0;
            return await MarkAsync(c, t, userId, deviceId, generation, k);
        });
        return (int)marked! > 0;
    }

    /// <summary>
    /// 0 when the device has no mark. The mark can name a generation that is no longer stored,
    /// since dropping old saves leaves the marks alone.
    /// </summary>
    public async Task<long> SharedGenerationAsync(string userId, string deviceId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var value = await ScalarAsync(connection, null, "SELECT generation FROM snapshot_devices WHERE user_id = @u AND device_id = @d", cancel,
            ("@u", userId), ("@d", deviceId));
        return value is null ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }
}
