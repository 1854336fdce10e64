using System.Globalization;

namespace Vell.Data;

/// <summary>The two text tests of the country picker.</summary>
public static class ExtentionMethods
{
    /// <summary>Whether some country's name is exactly <paramref name="text"/> (ordinal, case-sensitive).</summary>
    public static bool Contains(this List<CountryData> dataList, string text)
    {
        foreach (var country in dataList)
            if (country.Text == text) return true;
        return false;
    }

    /// <summary>
    /// Whether the country's name contains <paramref name="text"/>, ignoring case in the current culture or
    /// culture-insensitively: on a Turkish device "ita" still finds "Italy" (whose capital I lower-cases to a dotless ı there).
    /// </summary>
    public static bool Contains(this CountryData optionData, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        var name = optionData.Text ?? "";
        return name.ToLower(culture).Contains(text.ToLower(culture), StringComparison.Ordinal)
            || name.Contains(text, StringComparison.OrdinalIgnoreCase);
    }
}
