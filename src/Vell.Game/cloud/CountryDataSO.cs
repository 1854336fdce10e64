using Vell.Platform;

namespace Vell.Data;

/// <summary>The countries a player can pick, in display order (assets/config/countries.json), and the one for a text that names none.</summary>
public sealed class CountryDataSO : ScriptableObject
{
    public const string FileName = "countries.json";

    public CountryData defaultCountryData;
    public List<CountryData> countries = new();

    /// <summary>The first listed country whose name is exactly <paramref name="name"/> (ordinal), else the default country.</summary>
    public CountryData GetCountry(string? name)
    {
        foreach (var country in countries)
            if (string.Equals(country.Text, name, StringComparison.Ordinal)) return country;
        return defaultCountryData;
    }

    /// <summary>
    /// Every name must be usable as a stored name and be listed once, and every entry needs a flag: a bad
    /// list stops the start with the reason.
    /// </summary>
    public void Check()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var country in countries.Append(defaultCountryData))
        {
            if (!Vell.Cloud.FirebaseManager.DB_Utility.IsLegitForDB(country.Text))
                throw new InvalidDataException($"{FileName}: country '{country.Text}' cannot be stored as a name.");
            if (string.IsNullOrWhiteSpace(country.Flag)) throw new InvalidDataException($"{FileName}: country '{country.Text}' has no flag.");
            if (!seen.Add(country.Text)) throw new InvalidDataException($"{FileName}: country '{country.Text}' is listed twice.");
        }
        if (countries.Count == 0) throw new InvalidDataException($"{FileName}: no countries.");
    }
}
