using System.Text.Json;
using Vell.Platform;

namespace Vell.Data;

/// <summary>
/// The countries a player can be from, in display order, and the one used when a stored text names none of
/// them. Read from <c>config/countries.json</c>.
/// </summary>
public sealed class CountryDataSO
{
    public const string FileName = "countries.json";

    public CountryData defaultCountryData;
    public List<CountryData> countries = new();

    /// <summary>The first country named exactly <paramref name="name"/> (ordinal), else the default country.</summary>
    public CountryData GetCountry(string? name)
    {
        foreach (var country in countries)
            if (string.Equals(country.Text, name, StringComparison.Ordinal)) return country;
        return defaultCountryData;
    }

    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static CountryDataSO Load() => Load(Path.Combine(Application.assetsPath, "config", FileName));

    public static CountryDataSO Load(string path)
    {
        CountryDataSO? list;
        try { list = JsonSerializer.Deserialize<CountryDataSO>(File.ReadAllText(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"Country list '{path}' is malformed: {e.Message}", e); }
        if (list is null) throw new InvalidDataException($"Country list '{path}' is empty.");
        // A country without a name or flag would show as a blank row on every screen that lists it.
        foreach (var country in list.countries.Append(list.defaultCountryData))
            if (string.IsNullOrWhiteSpace(country.Text) || string.IsNullOrWhiteSpace(country.Flag))
                throw new InvalidDataException($"Country list '{path}': every country needs a Text and a Flag.");
        return list;
    }
}
