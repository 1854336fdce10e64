using System.Globalization;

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

    /// <summary>Whether the country's name contains <paramref name="text"/>, ignoring case in the current culture.</summary>
    public static bool Contains(this CountryData optionData, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        return (optionData.Text ?? "").ToLower(culture).Contains(text.ToLower(culture), StringComparison.Ordinal);
    }
}
