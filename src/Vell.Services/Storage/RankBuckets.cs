using System.Data.Common;

namespace Vell.Services.Storage;

/// <summary>
/// The counts behind the own-rank query. Every total falls in a bucket, the top bits of its double (the
/// exponent and 10 bits of the fraction: 1024 buckets per doubling, each at most 0.1 % wide), and buckets sit
/// in octaves (one per doubling). Triggers keep a count of entries per bucket and per octave, so a rank is
/// the entries of the higher octaves, of the higher buckets of its octave, and those above it in its own
/// bucket: at most a few thousand small rows summed and one narrow index range counted, whatever the
/// board's size (a million totals spread evenly up to 1e9 put some 450 entries in a bucket of the top octave).
/// </summary>
public static class RankBuckets
{
    const int FractionBits = 10;

    /// <summary>Buckets per octave, as the SQL below divides by it.</summary>
    public const int PerOctave = 1 << FractionBits;
    const int DroppedBits = 52 - FractionBits;

    /// <summary>The bucket of a finite, non-negative total; larger totals never fall in a smaller bucket.</summary>
    public static long Of(double total) => BitConverter.DoubleToInt64Bits(total + 0.0) >> DroppedBits; // + 0.0 makes -0 into +0

    public static long Octave(long bucket) => bucket >> FractionBits;

    /// <summary>The first bucket of the octave after this bucket's.</summary>
    public static long NextOctaveStart(long bucket) => (Octave(bucket) + 1) << FractionBits;

    /// <summary>The smallest total of the next bucket: every total of this bucket is below it.</summary>
    public static double UpperBound(long bucket) => BitConverter.Int64BitsToDouble((bucket + 1) << DroppedBits);

    /// <summary>The tables, and the counts of the entries there already.</summary>
    public const string Tables = """
        ALTER TABLE leaderboard ADD COLUMN rank_bucket BIGINT NOT NULL DEFAULT 0;
        CREATE TABLE rank_buckets (bucket BIGINT PRIMARY KEY, n BIGINT NOT NULL);
        CREATE TABLE rank_octaves (octave BIGINT PRIMARY KEY, n BIGINT NOT NULL);
        """;

    /// <summary>Sets the bucket of every entry made before buckets were kept.</summary>
    public static async Task BackfillAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        var totals = new List<(string user, double total)>();
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT user_id, total_cash FROM leaderboard";
            await using var reader = await read.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel)) totals.Add((reader.GetString(0), reader.GetDouble(1)));
        }
        await using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = "UPDATE leaderboard SET rank_bucket = @b WHERE user_id = @u";
        var bucket = update.CreateParameter();
        bucket.ParameterName = "@b";
        var user = update.CreateParameter();
        user.ParameterName = "@u";
        update.Parameters.Add(bucket);
        update.Parameters.Add(user);
        foreach (var (id, total) in totals)
        {
            bucket.Value = Of(total);
            user.Value = id;
            await update.ExecuteNonQueryAsync(cancel);
        }
    }

    /// <summary>The counts of the entries there now, and the triggers that keep them from here on.</summary>
    public static string Counts(SqlDialect d)
    {
        string counts = """
            INSERT INTO rank_buckets (bucket, n) SELECT rank_bucket, COUNT(*) FROM leaderboard GROUP BY rank_bucket;
            INSERT INTO rank_octaves (octave, n) SELECT rank_bucket / 1024, COUNT(*) FROM leaderboard GROUP BY rank_bucket / 1024;
            """;
        // Rows are taken lowest key first (buckets, then octaves), so two moves in opposite directions cannot deadlock.
        const string add = "INSERT INTO rank_buckets (bucket, n) VALUES ({0}, 1) ON CONFLICT (bucket) DO UPDATE SET n = rank_buckets.n + 1;";
        const string remove = "UPDATE rank_buckets SET n = n - 1 WHERE bucket = {0};";
        const string addOctave = "INSERT INTO rank_octaves (octave, n) VALUES ({0} / 1024, 1) ON CONFLICT (octave) DO UPDATE SET n = rank_octaves.n + 1;";
        const string removeOctave = "UPDATE rank_octaves SET n = n - 1 WHERE octave = {0} / 1024;";
        string F(string format, string row) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, row);
        if (d.IsPostgres)
            return counts + $"""
                CREATE FUNCTION leaderboard_rank_count() RETURNS trigger LANGUAGE plpgsql AS $$
                BEGIN
                    IF TG_OP = 'INSERT' THEN
                        {F(add, "NEW.rank_bucket")}
                        {F(addOctave, "NEW.rank_bucket")}
                    ELSIF TG_OP = 'DELETE' THEN
                        {F(remove, "OLD.rank_bucket")}
                        {F(removeOctave, "OLD.rank_bucket")}
                    ELSIF OLD.rank_bucket < NEW.rank_bucket THEN
                        {F(remove, "OLD.rank_bucket")}
                        {F(add, "NEW.rank_bucket")}
                        IF OLD.rank_bucket / 1024 <> NEW.rank_bucket / 1024 THEN
                            {F(removeOctave, "OLD.rank_bucket")}
                            {F(addOctave, "NEW.rank_bucket")}
                        END IF;
                    ELSE
                        {F(add, "NEW.rank_bucket")}
                        {F(remove, "OLD.rank_bucket")}
                        IF OLD.rank_bucket / 1024 <> NEW.rank_bucket / 1024 THEN
                            {F(addOctave, "NEW.rank_bucket")}
                            {F(removeOctave, "OLD.rank_bucket")}
                        END IF;
                    END IF;
                    RETURN NULL;
                END $$;
                CREATE TRIGGER leaderboard_rank_in_out AFTER INSERT OR DELETE ON leaderboard
                    FOR EACH ROW EXECUTE FUNCTION leaderboard_rank_count();
                CREATE TRIGGER leaderboard_rank_move AFTER UPDATE OF rank_bucket ON leaderboard
                    FOR EACH ROW WHEN (OLD.rank_bucket <> NEW.rank_bucket) EXECUTE FUNCTION leaderboard_rank_count();
                """;
        // One writer at a time: no order to keep.
        return counts + $"""
            CREATE TRIGGER leaderboard_rank_in AFTER INSERT ON leaderboard BEGIN
                {F(add, "NEW.rank_bucket")}
                {F(addOctave, "NEW.rank_bucket")}
            END;
            CREATE TRIGGER leaderboard_rank_out AFTER DELETE ON leaderboard BEGIN
                {F(remove, "OLD.rank_bucket")}
                {F(removeOctave, "OLD.rank_bucket")}
            END;
            CREATE TRIGGER leaderboard_rank_move AFTER UPDATE OF rank_bucket ON leaderboard WHEN OLD.rank_bucket <> NEW.rank_bucket BEGIN
                {F(remove, "OLD.rank_bucket")}
                {F(add, "NEW.rank_bucket")}
                {F(removeOctave, "OLD.rank_bucket")}
                {F(addOctave, "NEW.rank_bucket")}
            END;
            """;
    }
}
