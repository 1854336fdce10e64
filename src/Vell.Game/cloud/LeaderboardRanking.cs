using System.Globalization;
using Vell.Platform;
using Vell.Platform.Services.Cloud;
using Key = Vell.Cloud.FirebaseManager.DB_Utility.Path.Leaderboard;

namespace Vell.Cloud;

/// <summary>
/// The ranking rule, applied on the device to a downloaded "LeaderboardData" node: largest total first,
/// equal totals in the database's key order (ascending user id), rank 1 at the top. The service's ranked
/// query answers by the same rule from its index.
/// </summary>
public static class LeaderboardRanking
{
    /// <summary>Rows shown: ranks 1 to 49.</summary>
    public const int TopCount = 49;

    /// <summary>The first total the letters have no suffix for.</summary>
    static readonly double pastLetters = Math.Pow(1000, GameUtilities.Currencies.format.Length + 1);

    /// <summary>
    /// A total as a board row shows it: the amount in the player's notation, and past the last letter suffix
    /// in the scientific form, where the letters would print a bare quotient that reads as a smaller number.
    /// </summary>
    public static string Amount(double total) => Amount(total, NumberNotation.current);

    /// <summary><see cref="Amount(double)"/> for a player who chose <paramref name="notation"/>.</summary>
    public static string Amount(double total, Notation notation) =>
        total >= pastLetters && double.IsFinite(total) && notation == Notation.Letters
            ? NumberNotation.Exponent(total, Notation.Scientific)
            : GameUtilities.Currencies.Convert(total);

    /// <summary>
    /// The first <paramref name="count"/> entries and the player's own (found by user id); null when the node
    /// is missing or empty, or a record has no readable total.
    /// </summary>
    public static RankedBoard? FromTree(DataSnapshot? tree, string? userId, int count)
    {
        if (tree is null || !tree.Exists || tree.ChildrenCount == 0) return null;
        var entries = new List<(DataSnapshot record, double total)>();
        foreach (var record in tree.Children)
        {
            if (!TryReadTotal(record, out double total))
            {
                Debug.LogWarning($"Leaderboard record {record.Key} has no readable TotalCash.");
                return null;
            }
            entries.Add((record, total));
        }
        // A stable sort: equal totals keep the database's order, which is ascending user id.
        var sorted = entries.OrderByDescending(e => e.total).ToList();
        var top = new List<RankedRecord>();
        RankedRecord? own = null;
        for (int i = 0; i < sorted.Count; i++)
        {
            bool mine = userId is not null && sorted[i].record.Key == userId;
            if (i >= count && !mine) continue;
            var (record, total) = sorted[i];
            var entry = new RankedRecord(i + 1, record.Child(Key.RestaurantName).Text, total, record.Child(Key.Country).Text, record.Key ?? "");
            if (i < count) top.Add(entry);
            if (mine) own = entry;
        }
        return new RankedBoard(top, own);
    }

    // The snapshot prints numbers in the invariant round-trip form, so they are read back the same way
    // whatever the device language; a total that is not a finite number ranks nowhere.
    public static bool TryReadTotal(DataSnapshot record, out double total)
    {
        total = 0;
        if (!record.HasChild(Key.TotalCash)) return false;
        return double.TryParse(record.Child(Key.TotalCash).Text, NumberStyles.Float, CultureInfo.InvariantCulture, out total) && double.IsFinite(total);
    }
}
