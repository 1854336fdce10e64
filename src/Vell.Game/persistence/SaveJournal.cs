using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Commits the player database and the restaurant file as one. Both records are first complete in temporary
/// files, each carrying the commit's generation; then the journal records the commit (the generation, the files
/// and a checksum of both); only then are the files replaced, and the folder is flushed so that the renames
/// survive a power cut; last the journal marks the generation finished. A start that finds a recorded commit
/// not finished completes it; temporary files of a commit never recorded are removed, which leaves the previous
/// pair as it was. A journal that cannot be read is no reason to throw anything away: the generations the files
/// carry say which commit was under way.
/// </summary>
public static class SaveJournal
{
    public const string FileName = "saves.journal";

    const string Committed = "committed";
    const string Finished = "finished";

    /// <summary>
    /// Test seam: called once both records are prepared ("prepared"), once the commit is recorded ("committed") and
    /// after each file is replaced (its name); throwing stops the save right there, as a kill would. It runs on
    /// the thread that writes the save.
    /// </summary>
    internal static Action<string>? step
    {
        get => RunScope.Current.Part<SaveSeams>().journal;
        set => RunScope.Here.Part<SaveSeams>().journal = value;
    }

    public const string PreparedStep = "prepared";
    public const string CommittedStep = "committed";

    sealed record Entry(long generation, string state, string[] files, string? sum = null)
    {
        public string Sum() => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{generation}|{state}|{string.Join('|', files)}")))[..16];
    }

    static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>Writes <paramref name="files"/> as one generation; returns its number (0: nothing to write).</summary>
    public static long Commit(string folder, IReadOnlyList<SaveSnapshot> files, PairGenerations pair)
    {
        // An earlier commit left unfinished (a failed replacement) goes in before anything new is written.
        Finish(folder);
        if (files.Count == 0) return 0;
        long generation = pair.Next(Read(folder)?.generation ?? 0);
        var pending = new List<PendingSave>(files.Count);
        try
        {
            foreach (var file in files) pending.Add(PendingSave.Write(file.path, GenerationMark.Append(file.stream, generation), file.inspect, pair));
        }
        catch
        {
            foreach (var p in pending) p.Discard();
            throw;
        }

        step?.Invoke(PreparedStep);
        var entry = new Entry(generation, Committed, pending.Select(p => System.IO.Path.GetFileName(p.Path)).ToArray());
        try
        {
            Write(folder, entry);
        }
        catch
        {
            foreach (var p in pending) p.Discard();
            throw;
        }
        step?.Invoke(CommittedStep);
        foreach (var p in pending)
        {
            p.Commit();
            pair.Committed(p.Path, generation);
            step?.Invoke(System.IO.Path.GetFileName(p.Path));
        }
        SaveDurability.FlushFolder(folder);
        Write(folder, entry with { state = Finished });
        return generation;
    }

    /// <summary>The generation the journal names and whether it is finished; null without a readable journal.</summary>
    public static (long generation, bool finished)? State(string folder) =>
        Read(folder) is { } entry ? (entry.generation, entry.state == Finished) : null;

    /// <summary>At start, before any save is read: finish a recorded commit, then remove every temporary file left behind.</summary>
    public static void Recover(string folder)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            if (Finish(folder) is { } finished) Debug.LogWarning($"The save of generation {finished} was interrupted after its commit; it was finished.");
            else if (Read(folder) is null && FinishFromMarks(folder) is { } found)
                Debug.LogWarning($"The save journal could not be read; the files show generation {found} was being saved, and it was finished.");
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            // Its temporary files stay for the next try; nothing else is swept.
            Debug.LogError($"The interrupted save could not be finished: {e.Message}");
            return;
        }
        foreach (var temporary in Directory.EnumerateFiles(folder, "*" + SaveSystem.TemporarySuffix))
        {
            SaveSystem.TryDelete(temporary);
            Debug.Log($"Removed {System.IO.Path.GetFileName(temporary)}, left by a save that did not finish.");
        }
    }

    /// <summary>Completes a recorded, unfinished commit; returns its generation, or null when there was none.</summary>
    static long? Finish(string folder)
    {
        if (Read(folder) is not { state: Committed } entry) return null;
        foreach (var name in entry.files)
        {
            if (PendingFor(folder, name) is { } pending) pending.Commit();
            else Debug.LogWarning($"{FileName} names '{name}', which is not a file of the pair; it was left alone.");
        }
        SaveDurability.FlushFolder(folder);
        Write(folder, entry with { state = Finished });
        return entry.generation;
    }

    /// <summary>
    /// Without a journal to read: a temporary file of the pair whose generation the other file of the pair also
    /// carries (in place already, or waiting beside it) belongs to a commit that was complete on disk, and goes in.
    /// Every commit writes the database with one restaurant, so a generation found with both is whole.
    /// </summary>
    static long? FinishFromMarks(string folder)
    {
        var waiting = new List<(string name, long generation)>();
        var inPlace = new List<(string name, long generation)>();
        foreach (var name in PairFilesIn(folder))
        {
            string path = System.IO.Path.Combine(folder, name);
            if (MarkOf(path + SaveSystem.TemporarySuffix) is { } temporary) waiting.Add((name, temporary));
            if (MarkOf(path) is { } main) inPlace.Add((name, main));
        }
        long? finished = null;
        foreach (var generation in waiting.Select(w => w.generation).Distinct().Order())
        {
            var files = waiting.Where(w => w.generation == generation).Concat(inPlace.Where(i => i.generation == generation)).Select(f => f.name).ToHashSet();
            bool whole = files.Contains(DatabaseSO.FileName) && files.Any(f => f.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal));
            if (!whole) continue;
            foreach (var (name, _) in waiting.Where(w => w.generation == generation))
            {
                // A file already past this generation keeps its place.
                var main = inPlace.FirstOrDefault(i => i.name == name);
                if (main.name is not null && main.generation > generation) continue;
                PendingFor(folder, name)!.Commit();
            }
            finished = generation;
        }
        if (finished is { } last)
        {
            SaveDurability.FlushFolder(folder);
            Write(folder, new Entry(last, Finished, [DatabaseSO.FileName]));
        }
        return finished;
    }

    static List<string> PairFilesIn(string folder) =>
        Directory.EnumerateFiles(folder).Select(System.IO.Path.GetFileName).OfType<string>()
            .Select(n => n.EndsWith(SaveSystem.TemporarySuffix, StringComparison.Ordinal) ? n[..^SaveSystem.TemporarySuffix.Length] : n)
            .Where(n => n == DatabaseSO.FileName || n.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal))
            .Distinct(StringComparer.Ordinal).ToList();

    // The generation a file's mark names when the mark matches its bytes.
    static long? MarkOf(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var (state, generation) = GenerationMark.Read(File.ReadAllBytes(path));
            return state == GenerationMark.State.Good ? generation : null;
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            return null;
        }
    }

    // The journal only ever names the two files of the pair.
    static PendingSave? PendingFor(string folder, string name)
    {
        if (name != System.IO.Path.GetFileName(name)) return null;
        string path = System.IO.Path.Combine(folder, name);
        if (name == DatabaseSO.FileName) return PendingSave.For<DatabaseSO.SaveData>(path);
        if (name.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal)) return PendingSave.For<ConfigurationSO.SaveData>(path);
        return null;
    }

    static Entry? Read(string folder)
    {
        string path = PathIn(folder);
        if (Directory.Exists(path))
        {
            Debug.LogWarning($"A folder stood where {FileName} belongs; it was moved to {SaveSystem.MoveAside(path)}.");
            return null;
        }
        if (!File.Exists(path)) return null;
        try
        {
            var entry = JsonSerializer.Deserialize<Entry>(File.ReadAllBytes(path), json);
            if (entry is not { files: not null, state: not null }) return null;
            // A journal written before it carried a checksum is taken as it is.
            if (entry.sum is { } sum && sum != entry.Sum())
            {
                Debug.LogWarning($"{FileName} does not match its checksum; it is not trusted.");
                return null;
            }
            return entry;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"{FileName} cannot be read ({e.Message}); the files' own generations decide.");
            return null;
        }
    }

    static void Write(string folder, Entry entry)
    {
        string path = PathIn(folder);
        string temporary = path + SaveSystem.TemporarySuffix;
        SaveSystem.ClearWay(temporary);
        SaveSystem.ClearWay(path);
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(file, entry with { sum = entry.Sum() }, json);
            SaveDurability.Flush(file);
        }
        File.Move(temporary, path, overwrite: true);
        SaveDurability.FlushFolder(folder);
    }
}
