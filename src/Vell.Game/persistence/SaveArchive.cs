using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vell.Platform;

namespace Vell.Data.Saving;

/// <summary>What the player's game amounts to, as the import question shows it.</summary>
public sealed record SaveSummary(double cash, int floors, System.DateTime? savedAt);

/// <summary>Why an exported save is refused; each has its message for the player.</summary>
public enum ArchiveFault
{
    /// <summary>Not a zip, or no readable manifest.</summary>
    NotASave,
    /// <summary>Written by a newer game, or in a layout this one does not know.</summary>
    UnknownVersion,
    /// <summary>A file is missing, altered or cannot be read as what its name says.</summary>
    Damaged,
    /// <summary>An entry named as a path, or a name that is no save file.</summary>
    UnsafeEntry,
    TooLarge,
}

public sealed class SaveArchiveException(ArchiveFault fault, string message) : Exception(message)
{
    public ArchiveFault fault { get; } = fault;
}

/// <summary>
/// One portable file holding the whole game: a zip of the save files, the preferences and the statistics, with a
/// manifest ("manifest.json") naming the game version, the export date, a summary, every file's size and
/// SHA-256, and a checksum over that list. Reading treats the zip as outside input: nothing is extracted
/// anywhere, only known file names are taken, sizes are bounded, and every file must decode.
/// </summary>
public static class SaveArchive
{
    public const string ManifestName = "manifest.json";
    public const string Extension = ".zip";
    public const string ExportPrefix = "vell-save-";
    /// <summary>The layout of the zip and its manifest; a different number is not read.</summary>
    public const int Format = 1;

    public const int MaxEntries = 64;
    public const long MaxArchiveLength = 64L << 20;
    const int MaxManifestLength = 1 << 20;

    /// <summary>The version of this game, written into every export.</summary>
    public static Version GameVersion => Vell.Platform.GameVersion.Number;

    public sealed record FileEntry(string name, long size, string sha256);

    public sealed record Manifest(int format, string version, string exported, SaveSummaryRecord summary, FileEntry[] files, string checksum);

    /// <summary>The summary as the manifest writes it: the date in the round-trip form.</summary>
    public sealed record SaveSummaryRecord(double cash, int floors, string? date);

    /// <summary>A save read and checked whole: its manifest and the bytes of every file it holds.</summary>
    public sealed record Contents(Manifest manifest, IReadOnlyDictionary<string, byte[]> files)
    {
        public SaveSummary Summary(SaveFileSet set) => Summarize(files, set);
    }

    // A file people may open: dates keep their "+" (the zip is no web page).
    static readonly JsonSerializerOptions json = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Writes the set's files present in <paramref name="dataFolder"/> as one archive at <paramref name="path"/>:
    /// complete in a temporary file beside it first, then renamed into place. On failure nothing is left behind.
    /// </summary>
    public static void Write(string dataFolder, SaveFileSet set, string path)
    {
        var files = set.ReadFrom(dataFolder);
        var entries = files.Select(f => new FileEntry(f.Key, f.Value.Length, Sha256(f.Value))).ToArray();
        var summary = Summarize(files, set);
        var manifest = new Manifest(Format, GameVersion.ToString(3), LocalDateText.Print(Clock.Now),
            new SaveSummaryRecord(summary.cash, summary.floors, summary.savedAt is { } at ? LocalDateText.Print(at) : null),
            entries, ChecksumOf(entries));

        string temporary = path + SaveSystem.TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
                {
                    Add(zip, ManifestName, JsonSerializer.SerializeToUtf8Bytes(manifest, json));
                    foreach (var (name, bytes) in files) Add(zip, name, bytes);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            SaveSystem.TryDelete(temporary);
            throw;
        }
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        using var entry = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        entry.Write(bytes);
    }

    /// <summary>Reads and checks an archive; refuses it whole (<see cref="SaveArchiveException"/>) at the first fault.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Contents Read(string path, SaveFileSet set)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxArchiveLength) throw new SaveArchiveException(ArchiveFault.TooLarge, $"{path} is larger than {MaxArchiveLength >> 20} MB.");
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new SaveArchiveException(ArchiveFault.NotASave, $"{path} is not a zip: {e.Message}");
        }
        using (zip)
        {
            if (zip.Entries.Count > MaxEntries) throw new SaveArchiveException(ArchiveFault.TooLarge, $"{path} holds {zip.Entries.Count} entries.");
            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                // Names are compared as written: a path, a drive or a folder is never a save file.
                if (entry.FullName != ManifestName && !set.Contains(entry.FullName))
                    throw new SaveArchiveException(ArchiveFault.UnsafeEntry, $"{path} holds '{entry.FullName}', which is no save file.");
                if (!byName.TryAdd(entry.FullName, entry))
                    throw new SaveArchiveException(ArchiveFault.UnsafeEntry, $"{path} holds '{entry.FullName}' twice.");
            }
            var manifest = ReadManifest(path, byName);
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var file in manifest.files)
            {
                if (!set.Contains(file.name) || files.ContainsKey(file.name))
                    throw new SaveArchiveException(ArchiveFault.UnsafeEntry, $"The manifest of {path} names '{file.name}', which is no save file.");
                if (!byName.TryGetValue(file.name, out var entry))
                    throw new SaveArchiveException(ArchiveFault.Damaged, $"{path} lacks '{file.name}', which its manifest names.");
                if (file.size is < 0 or > SaveRecordFormat.MaxStreamLength)
                    throw new SaveArchiveException(ArchiveFault.TooLarge, $"'{file.name}' in {path} is too large.");
                var bytes = ReadBounded(entry, (int)file.size, path);
                if (bytes.Length != file.size || Sha256(bytes) != file.sha256)
                    throw new SaveArchiveException(ArchiveFault.Damaged, $"'{file.name}' in {path} does not match its checksum.");
                files.Add(file.name, bytes);
            }
            if (byName.Keys.FirstOrDefault(n => n != ManifestName && !files.ContainsKey(n)) is { } stray)
                throw new SaveArchiveException(ArchiveFault.UnsafeEntry, $"{path} holds '{stray}', which its manifest does not name.");
            if (!files.ContainsKey(DatabaseSO.FileName))
                throw new SaveArchiveException(ArchiveFault.Damaged, $"{path} holds no player database.");
            foreach (var (name, bytes) in files) CheckDecodes(name, bytes, path);
            return new Contents(manifest, files);
        }
    }

    static Manifest ReadManifest(string path, Dictionary<string, ZipArchiveEntry> byName)
    {
        if (!byName.TryGetValue(ManifestName, out var entry))
            throw new SaveArchiveException(ArchiveFault.NotASave, $"{path} has no {ManifestName}.");
        Manifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<Manifest>(ReadBounded(entry, MaxManifestLength, path, exact: false), json);
        }
        catch (JsonException e)
        {
            throw new SaveArchiveException(ArchiveFault.NotASave, $"The manifest of {path} cannot be read: {e.Message}");
        }
        if (manifest is not { files: not null, version: not null, checksum: not null })
            throw new SaveArchiveException(ArchiveFault.NotASave, $"The manifest of {path} is incomplete.");
        if (manifest.format != Format || !Version.TryParse(manifest.version, out var version) || version > GameVersion)
            throw new SaveArchiveException(ArchiveFault.UnknownVersion,
                $"{path} was written by game version {manifest.version} in layout {manifest.format}; this is {GameVersion.ToString(3)}, layout {Format}.");
        if (ChecksumOf(manifest.files) != manifest.checksum)
            throw new SaveArchiveException(ArchiveFault.Damaged, $"The file list of {path} does not match its checksum.");
        return manifest;
    }

    // Reads at most the expected length and one byte more, whatever the entry claims: a short or long entry shows.
    static byte[] ReadBounded(ZipArchiveEntry entry, int limit, string path, bool exact = true)
    {
        try
        {
            using var input = entry.Open();
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = input.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1L - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > limit)
                    throw new SaveArchiveException(exact ? ArchiveFault.Damaged : ArchiveFault.TooLarge, $"'{entry.FullName}' in {path} is longer than it should be.");
            }
            return buffer.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new SaveArchiveException(ArchiveFault.Damaged, $"'{entry.FullName}' in {path} cannot be unpacked: {e.Message}");
        }
    }

    // A file whose checksum matches may still be no save: each must read as what its name says.
    static void CheckDecodes(string name, byte[] bytes, string path)
    {
        if (bytes.Length == 0) return;
        try
        {
            if (name == DatabaseSO.FileName) SaveRecordFormat.Decode<DatabaseSO.SaveData>(bytes);
            else if (name == RewardSO.FileName) SaveRecordFormat.Decode<RewardSO.SaveData>(bytes);
            else if (name.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal)) SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes);
            else if (name.EndsWith(GameSceneSO.FileSuffix, StringComparison.Ordinal)) SaveRecordFormat.Decode<GameSceneSO.SaveData>(bytes);
            else using (var document = JsonDocument.Parse(bytes)) { }
        }
        catch (Exception e) when (e is SaveFormatException or JsonException)
        {
            throw new SaveArchiveException(ArchiveFault.Damaged, $"'{name}' in {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Cash from the player database; floors and date from the restaurant saved last (the one being played).
    /// Files that do not decode count as absent.
    /// </summary>
    public static SaveSummary Summarize(IReadOnlyDictionary<string, byte[]> files, SaveFileSet set)
    {
        double cash = 0;
        if (files.TryGetValue(DatabaseSO.FileName, out var db) && TryDecode<DatabaseSO.SaveData>(db) is { } database) cash = database.cash;
        int floors = 0;
        System.DateTime? savedAt = null;
        foreach (var (name, bytes) in files)
        {
            if (!name.EndsWith(ConfigurationSO.FileExtension, StringComparison.Ordinal) || !set.Contains(name)) continue;
            if (TryDecode<ConfigurationSO.SaveData>(bytes) is not { } restaurant) continue;
            System.DateTime? at = restaurant.dateTime is { } text && LocalDateText.TryParse(text, null, out var parsed) ? parsed : null;
            if (savedAt is null || at > savedAt)
            {
                savedAt = at ?? savedAt;
                floors = restaurant.KitchenDatas?.Count ?? 0;
            }
        }
        return new SaveSummary(cash, floors, savedAt);
    }

    /// <summary>The summary of the set's files in a folder.</summary>
    public static SaveSummary Summarize(string folder, SaveFileSet set) => Summarize(set.ReadFrom(folder), set);

    static T? TryDecode<T>(byte[] bytes) where T : struct
    {
        if (bytes.Length == 0) return null;
        try
        {
            return SaveRecordFormat.Decode<T>(bytes);
        }
        catch (SaveFormatException)
        {
            return null;
        }
    }

    static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    static string ChecksumOf(IEnumerable<FileEntry> files) =>
        Sha256(Encoding.UTF8.GetBytes(string.Concat(files.Select(f => FormattableString.Invariant($"{f.name}\n{f.size}\n{f.sha256}\n")))));
}
