using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// What this run knows of the pair's generations: the highest any copy showed (the next commit goes above it even
/// when the journal is lost), the generation each main file holds as far as this run read or wrote it, and the
/// ceiling a fallback set. A main file that is not the copy this run stands on is kept aside at the next commit,
/// never rotated out; a pair file loaded after a fallback comes from at most the fallback's generation, so the
/// database and a restaurant in memory never come from different commits. Read and written by the main thread at
/// loads and by the save worker at commits.
/// </summary>
public sealed class PairGenerations
{
    readonly object gate = new();
    readonly Dictionary<string, long?> mains = new(StringComparer.Ordinal);
    readonly HashSet<string> notOurs = new(StringComparer.Ordinal);
    readonly HashSet<string> committed = new(StringComparer.Ordinal);
    long highest;
    long? ceiling;

    /// <summary>The wait for held files shared by the loads of one data manager load (main thread only).</summary>
    internal SaveSystem.Patience? loading;

    /// <summary>
    /// Set while a restaurant is loaded beside a database already in play: the database holds what that
    /// restaurant's newest commit spent, so a copy from before it would not agree with it (main thread only).
    /// </summary>
    internal bool partnerInPlay;

    /// <summary>The current run's.</summary>
    public static PairGenerations Current => RunState.Current.Part<PairGenerations>();

    /// <summary>The highest generation a pair file may be loaded from this run; null without a fallback.</summary>
    public long? Ceiling
    {
        get { lock (gate) return ceiling; }
    }

    /// <summary>A fallback to a copy of <paramref name="generation"/>: the pair's other files must not be newer.</summary>
    public void Lower(long generation)
    {
        lock (gate) ceiling = ceiling is { } c ? Math.Min(c, generation) : generation;
    }

    public void Saw(long generation)
    {
        lock (gate) highest = Math.Max(highest, generation);
    }

    /// <summary>The generation after every one this run or the journal has seen.</summary>
    public long Next(long journal)
    {
        lock (gate) return Math.Max(highest, journal) + 1;
    }

    /// <summary>The main file was loaded and holds <paramref name="generation"/> (null: a file without a mark).</summary>
    public void Loaded(string path, long? generation)
    {
        lock (gate)
        {
            notOurs.Remove(path);
            mains[path] = generation;
        }
    }

    /// <summary>The main file is not the copy this run stands on (held, or passed over): it goes aside, not into the backup.</summary>
    public void PassedOver(string path)
    {
        lock (gate)
        {
            mains.Remove(path);
            committed.Remove(path);
            notOurs.Add(path);
        }
    }

    public void Committed(string path, long generation)
    {
        lock (gate)
        {
            notOurs.Remove(path);
            committed.Add(path);
            mains[path] = generation;
            highest = Math.Max(highest, generation);
        }
    }

    /// <summary>Whether the main file is one this run committed itself.</summary>
    public bool Wrote(string path)
    {
        lock (gate) return committed.Contains(path);
    }

    /// <summary>Whether a good main file holding <paramref name="generation"/> may become the backup.</summary>
    public bool MayRotate(string path, long? generation)
    {
        lock (gate)
        {
            if (notOurs.Contains(path)) return false;
            // A file this run never looked at (another restaurant's, say) rotates as it always did.
            return !mains.TryGetValue(path, out var held) || held == generation;
        }
    }
}
