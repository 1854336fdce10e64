/*
 * Reads the country names out of a JSON file into a set that record checks can look names up in.
 */
using System.Text.Json;

namespace Vell.Services;

/// <summary>The names a record may give as its country: those of the game's country list and its default.</summary>
public static class CountryList
{
    public const string FileName = "countries.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", FileName);

    public static IReadOnlySet<string> Load(string path)
    {
        // Comments are tolerated, trailing commas are not.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        // Matching is exact, case included, and a default repeated in the list counts once.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The default is optional, whereas a missing "countries" array throws on the next line.
        if (doc.RootElement.TryGetProperty("defaultCountryData", out var fallback)) names.Add(Name(fallback));
        foreach (var country in doc.RootElement.GetProperty("countries").EnumerateArray()) names.Add(Name(country));
        if (names.Count == 0) throw new InvalidDataException($"{path}: no countries.");
        return names;
    }

    static string Name(JsonElement country) => country.GetProperty("Text").GetString() ?? throw new InvalidDataException("A country has no name.");
}
