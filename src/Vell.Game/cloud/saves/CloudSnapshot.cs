using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Cloud.Saves;

/// <summary>What a snapshot of the game amounts to, as the chooser shows it beside another.</summary>
public sealed record SnapshotSummary(double PlaySeconds, double Cash, int Floors, int Restaurants);

/// <summary>
/// The game as it travels to the cloud: the export's archive of the save files, the statistics and the
/// preferences, less the preferences that belong to this machine (where the window stands, the display, the
/// export folder). A fingerprint of those files tells whether the game changed since it was last shared.
/// </summary>
public static class CloudSnapshot
{
    /// <summary>Preferences kept by each machine for itself: never sent, and kept as they are when a snapshot comes in.</summary>
    public static readonly IReadOnlyList<string> MachinePreferences = ["WINDOW_PLACEMENT", "UI_SCALE", "FRAME_RATE_CAP", SaveFilePopup.FolderKey];

    /// <summary>The files a snapshot holds, read from the data folder; null when a save is being committed meanwhile (try again later).</summary>
    public static IReadOnlyDictionary<string, byte[]>? Read(string dataFolder, SaveFileSet set)
    {
        var before = SaveJournal.State(dataFolder);
        if (before is { finished: false }) return null;
        var files = new Dictionary<string, byte[]>(set.ReadFrom(dataFolder), StringComparer.Ordinal);
        // The two save files commit as a pair: read during a commit, they might not be one.
        if (!Equals(SaveJournal.State(dataFolder), before)) return null;
        if (files.TryGetValue(PlayerPrefs.FileName, out var prefs)) files[PlayerPrefs.FileName] = WithoutMachinePreferences(prefs);
        return files;
    }

    /// <summary>Whether the files hold a game at all (a first start before its first save holds none).</summary>
    public static bool HoldsGame(IReadOnlyDictionary<string, byte[]> files) => files.ContainsKey(DatabaseSO.FileName);

    public static byte[] Pack(IReadOnlyDictionary<string, byte[]> files, SaveFileSet set)
    {
        using var buffer = new MemoryStream();
        SaveArchive.Pack(files, set, buffer);
        return buffer.ToArray();
    }

    /// <summary>
    /// The progress the files hold: the player database and the restaurant files, which change only when the
    /// game saves progress (not the preferences or statistics a start touches). The same for the same files,
    /// and for a save that changed nothing: the generation a commit marks its files with is not progress.
    /// </summary>
    public static string Fingerprint(IReadOnlyDictionary<string, byte[]> files)
    {
        var text = new StringBuilder();
        foreach (var (name, bytes) in files.Where(f => IsProgress(f.Key)).OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(name).Append('\n').Append(Convert.ToHexStringLower(SHA256.HashData(GenerationMark.Stream(bytes)))).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    static bool IsProgress(string name) => name == DatabaseSO.FileName || name.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal);

    public static SnapshotSummary Summarize(IReadOnlyDictionary<string, byte[]> files, SaveFileSet set)
    {
        var summary = SaveArchive.Summarize(files, set);
        int restaurants = files.Keys.Count(n => n.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal));
        return new SnapshotSummary(PlaySeconds(files), summary.cash, summary.floors, restaurants);
    }

    // Time played over every restaurant, from the statistics; none kept yet counts as none played.
    static double PlaySeconds(IReadOnlyDictionary<string, byte[]> files)
    {
        if (!files.TryGetValue(SaveFileSet.StatisticsFileName, out var bytes)) return 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("restaurants", out var restaurants) || restaurants.ValueKind != JsonValueKind.Object) return 0;
            double total = 0;
            foreach (var r in restaurants.EnumerateObject())
                if (r.Value.ValueKind == JsonValueKind.Object && r.Value.TryGetProperty("playSeconds", out var s) && s.TryGetDouble(out var seconds)
                    && double.IsFinite(seconds) && seconds > 0)
                    total += seconds;
            return total;
        }
        catch (JsonException) { return 0; }
    }

    static byte[] WithoutMachinePreferences(byte[] prefs)
    {
        if (ReadPreferences(prefs) is not { } values) return prefs;
        foreach (var key in MachinePreferences) values.Remove(key);
        return JsonSerializer.SerializeToUtf8Bytes(values);
    }

    /// <summary>The snapshot's files with this machine's own preferences put back into its preferences.</summary>
    public static IReadOnlyDictionary<string, byte[]> WithMachinePreferences(IReadOnlyDictionary<string, byte[]> files, string dataFolder)
    {
        string path = Path.Combine(dataFolder, PlayerPrefs.FileName);
        var local = File.Exists(path) ? ReadPreferences(File.ReadAllBytes(path)) : null;
        if (local is null) return files;
        var incoming = files.TryGetValue(PlayerPrefs.FileName, out var bytes) ? ReadPreferences(bytes) ?? new() : new();
        foreach (var key in MachinePreferences)
            if (local.TryGetValue(key, out var value)) incoming[key] = value;
        return new Dictionary<string, byte[]>(files, StringComparer.Ordinal) { [PlayerPrefs.FileName] = JsonSerializer.SerializeToUtf8Bytes(incoming) };
    }

    static Dictionary<string, JsonElement>? ReadPreferences(byte[] bytes)
    {
        try { return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes); }
        catch (JsonException) { return null; }
    }
}
