using System.Text.Json;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Commits the player database and the restaurant file as one. Both records are first complete in temporary
/// files; then the journal records the commit (the generation and the files); only then are the files replaced;
/// last the journal marks the generation finished. A start that finds a recorded commit not finished completes
/// it; temporary files of a commit never recorded are removed, which leaves the previous pair as it was.
/// </summary>
public static class SaveJournal
{
    public const string FileName = "saves.journal";

    const string Committed = "committed";
    const string Finished = "finished";

    /// <summary>
    /// Test seam: called once both records are prepared ("prepared"), once the commit is recorded ("committed") and
    /// after each file is replaced (its name); throwing stops the save right there, as a kill would.
    /// </summary>
    internal static Action<string>? step
    {
        get => RunScope.Current.Part<SaveSeams>().journal;
        set => RunScope.Here.Part<SaveSeams>().journal = value;
    }

    public const string PreparedStep = "prepared";
    public const string CommittedStep = "committed";

    sealed record Entry(long generation, string state, string[] files);

    static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>Writes the records made by <paramref name="prepare"/> as one generation; returns its number (0: nothing to write).</summary>
    public static long Commit(string folder, IReadOnlyList<Func<PendingSave>> prepare)
    {
        // An earlier commit left unfinished (a failed replacement) goes in before anything new is written.
        Finish(folder);
        var pending = new List<PendingSave>(prepare.Count);
        try
        {
            foreach (var make in prepare) pending.Add(make());
        }
        catch
        {
            foreach (var p in pending) p.Discard();
            throw;
        }
        if (pending.Count == 0) return 0;

        step?.Invoke(PreparedStep);
        var entry = new Entry((Read(folder)?.generation ?? 0) + 1, Committed, pending.Select(p => System.IO.Path.GetFileName(p.Path)).ToArray());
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
            step?.Invoke(System.IO.Path.GetFileName(p.Path));
        }
        Write(folder, entry with { state = Finished });
        return entry.generation;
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
        Write(folder, entry with { state = Finished });
        return entry.generation;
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
        if (!File.Exists(path)) return null;
        try
        {
            var entry = JsonSerializer.Deserialize<Entry>(File.ReadAllBytes(path), json);
            return entry is { files: not null, state: not null } ? entry : null;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"{FileName} cannot be read ({e.Message}); it is taken as no commit in progress.");
            return null;
        }
    }

    static void Write(string folder, Entry entry)
    {
        string path = PathIn(folder);
        string temporary = path + SaveSystem.TemporarySuffix;
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(file, entry, json);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
