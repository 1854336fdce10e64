using System.Text.Json;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// Puts a whole other game in place of the current one so that a kill at any moment leaves one of the two whole.
/// The new files are first complete in a staging folder; a marker file then commits the swap; the swap itself
/// runs at the next start, before anything reads a save or the preferences: every file of the current state is
/// moved aside, the marker notes that, the staged files move in, and last the marker and the folders go. A start
/// that finds the marker finishes the swap from where it stopped; staged files without a marker are removed.
/// </summary>
public static class SaveSwap
{
    public const string StagingFolder = "import-staged";
    public const string ReplacedFolder = "import-replaced";
    public const string MarkerName = "import.swap";

    public const string StagedStep = "staged";
    public const string CommittedStep = "committed";
    public const string MovedOutStep = "moved-out";

    /// <summary>
    /// Test seam: called once the files are staged, once the swap is committed, once the old files are aside and
    /// after each file moves in (its name); throwing stops right there, as a kill would.
    /// </summary>
    internal static Action<string>? step
    {
        get => RunScope.Current.Part<SaveSeams>().swap;
        set => RunScope.Here.Part<SaveSeams>().swap = value;
    }

    const string Out = "out";
    const string In = "in";

    sealed record Marker(string phase, string[] files);

    sealed class News
    {
        public bool swapped;
    }

    /// <summary>Whether this run began by putting an imported save in place.</summary>
    public static bool Swapped => RunState.Current.Part<News>().swapped;

    static readonly JsonSerializerOptions json = new();

    /// <summary>Stages <paramref name="files"/> and commits the swap; it happens at the next start.</summary>
    public static void Stage(string dataFolder, IReadOnlyDictionary<string, byte[]> files)
    {
        string staging = Path.Combine(dataFolder, StagingFolder);
        try
        {
            Clear(dataFolder);
            Directory.CreateDirectory(staging);
            foreach (var (name, bytes) in files)
            {
                using var file = new FileStream(Path.Combine(staging, name), FileMode.CreateNew, FileAccess.Write, FileShare.None);
                file.Write(bytes);
                SaveDurability.Flush(file);
            }
            step?.Invoke(StagedStep);
            WriteMarker(dataFolder, new Marker(Out, files.Keys.ToArray()));
        }
        catch (Exception e) when (SaveProblems.IsFileFailure(e))
        {
            Clear(dataFolder);
            throw;
        }
        step?.Invoke(CommittedStep);
    }

    /// <summary>Whether a swap is committed and waits for the next start.</summary>
    public static bool Pending(string dataFolder) => File.Exists(Path.Combine(dataFolder, MarkerName));

    /// <summary>
    /// At start, before any save or preference is read: finishes a committed swap of the files of
    /// <paramref name="set"/>, or removes what an uncommitted one left. Returns whether the files were swapped.
    /// </summary>
    public static bool Finish(string dataFolder, SaveFileSet set)
    {
        if (!Directory.Exists(dataFolder)) return false;
        if (ReadMarker(dataFolder) is not { } marker)
        {
            Clear(dataFolder);
            return false;
        }
        string staging = Path.Combine(dataFolder, StagingFolder);
        if (marker.phase == Out)
        {
            string replaced = Path.Combine(dataFolder, ReplacedFolder);
            Directory.CreateDirectory(replaced);
            foreach (var name in set.StateFilesIn(dataFolder).ToList())
                File.Move(Path.Combine(dataFolder, name), Path.Combine(replaced, name), overwrite: true);
            step?.Invoke(MovedOutStep);
            marker = marker with { phase = In };
            WriteMarker(dataFolder, marker);
        }
        foreach (var name in marker.files)
        {
            // Only plain names of the set ever move; a marker naming anything else is not followed there.
            string from = Path.Combine(staging, name);
            if (!set.Contains(name) || !File.Exists(from)) continue;
            File.Move(from, Path.Combine(dataFolder, name), overwrite: true);
            step?.Invoke(name);
        }
        File.Delete(Path.Combine(dataFolder, MarkerName));
        Clear(dataFolder);
        Debug.Log($"An imported save was put in place: {string.Join(", ", marker.files)}.");
        RunState.Current.Part<News>().swapped = true;
        return true;
    }

    // Removes the staging and replaced folders; only called while no marker stands, or once it is gone.
    static void Clear(string dataFolder)
    {
        foreach (var folder in new[] { StagingFolder, ReplacedFolder })
        {
            string path = Path.Combine(dataFolder, folder);
            if (!Directory.Exists(path)) continue;
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (Exception e) when (SaveProblems.IsFileFailure(e))
            {
                Debug.LogWarning($"{path} could not be removed: {e.Message}");
            }
        }
    }

    static Marker? ReadMarker(string dataFolder)
    {
        string path = Path.Combine(dataFolder, MarkerName);
        if (!File.Exists(path)) return null;
        try
        {
            var marker = JsonSerializer.Deserialize<Marker>(File.ReadAllBytes(path), json);
            if (marker is { phase: Out or In, files: not null }) return marker;
        }
        catch (JsonException)
        {
        }
        // Written whole through a rename, so this is no interrupted swap: it is dropped, the current state kept.
        Debug.LogError($"{MarkerName} cannot be read; the staged import it names was dropped.");
        File.Delete(path);
        return null;
    }

    static void WriteMarker(string dataFolder, Marker marker)
    {
        string path = Path.Combine(dataFolder, MarkerName);
        string temporary = path + SaveSystem.TemporarySuffix;
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(file, marker, json);
            SaveDurability.Flush(file);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
