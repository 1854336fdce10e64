using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>
/// The files that together are the player's game: the four save files of every restaurant, the preferences and
/// the statistics. These, and only these, travel in an exported save; an import replaces exactly them.
/// </summary>
public sealed class SaveFileSet
{
    /// <summary>Kept by the statistics screen beside the saves, when it has written one.</summary>
    public const string StatisticsFileName = "statistics.json";

    readonly HashSet<string> names;

    public SaveFileSet(IEnumerable<string> names) => this.names = new HashSet<string>(names, StringComparer.Ordinal);

    public static SaveFileSet Of(GameConfig config)
    {
        var names = new List<string> { DatabaseSO.FileName, RewardSO.FileName, PlayerPrefs.FileName, StatisticsFileName };
        foreach (var restaurant in config.Restaurants)
        {
            names.Add(restaurant.Configuration.name + ConfigurationSO.FileExtension);
            names.Add(restaurant.Scene.name + GameSceneSO.FileSuffix);
        }
        return new SaveFileSet(names);
    }

    /// <summary>Whether a name is one of the set's: a plain file name, never a path.</summary>
    public bool Contains(string name) => names.Contains(name);

    /// <summary>The set's files present in <paramref name="folder"/>, in a fixed order.</summary>
    public IReadOnlyList<string> PresentIn(string folder) =>
        names.Where(n => File.Exists(Path.Combine(folder, n))).Order(StringComparer.Ordinal).ToList();

    /// <summary>The bytes of the set's files present in <paramref name="folder"/>, by name.</summary>
    public IReadOnlyDictionary<string, byte[]> ReadFrom(string folder) =>
        PresentIn(folder).ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(folder, n)), StringComparer.Ordinal);

    /// <summary>
    /// Every file in <paramref name="folder"/> that belongs to the state the set describes: the files, their
    /// backups, temporary files and copies kept aside (a start weighs those too), and the save journal, which
    /// speaks of the files it sits beside.
    /// </summary>
    public IEnumerable<string> StateFilesIn(string folder)
    {
        var candidates = names.SelectMany(n => new[] { n, SaveSystem.BackupPathOf(n), n + SaveSystem.TemporarySuffix })
            .Append(SaveJournal.FileName).Append(SaveJournal.FileName + SaveSystem.TemporarySuffix);
        var kept = names.SelectMany(n => SaveSystem.KeptCopiesOf(Path.Combine(folder, n))).Select(Path.GetFileName).OfType<string>();
        return candidates.Where(n => File.Exists(Path.Combine(folder, n))).Concat(kept);
    }
}
