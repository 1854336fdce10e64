using System.Text.Json;

namespace Vell.Platform.Localization;

/// <summary>
/// Reads the string tables of a folder: one JSON file per table, named after it, mapping each entry key to
/// an object of texts by locale code: { "ShortDay": { "en": "d ", "tr": "g ", ... } }.
/// </summary>
public static class StringTableLoader
{
    public static IReadOnlyDictionary<string, StringTableCollection> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"Localization folder not found: {folder}");
        var tables = new Dictionary<string, StringTableCollection>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var table = LoadFile(file);
            tables[table.Name] = table;
        }
        return tables;
    }

    public static StringTableCollection LoadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        Dictionary<string, Dictionary<string, string>>? raw;
        try
        {
            raw = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"String table '{name}' is malformed: {e.Message}", e);
        }
        if (raw is null) throw new InvalidDataException($"String table '{name}' is empty.");
        var entries = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (key, languages) in raw)
            entries[key] = languages ?? throw new InvalidDataException($"String table '{name}': entry '{key}' has no texts.");
        return new StringTableCollection(name, entries);
    }
}
