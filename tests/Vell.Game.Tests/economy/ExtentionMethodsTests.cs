/*
 * Checks two Contains tests on CountryData: the one on a list wants a whole name, exact to the
 * letter, and the one on a single country looks for a fragment and ignores case. The single cases
 * each pin a culture, because lower-casing depends on it.
 */
namespace Vell.Game.Tests.Economy;

public class ExtentionMethodsTests
{
    /// <summary>
    /// Shared by all cases because it is static, so no test may change it.
    /// </summary>
    static readonly List<CountryData> countries =
    [
        new() { Text = "Germany", Flag = "flag_de" },
        new() { Text = "Türkiye", Flag = "flag_tr" },
        new() { Text = "Spain", Flag = "flag_es" },
    ];

    [Theory]
    [InlineData("Spain", true)]
    [InlineData("spain", false)]     // case-sensitive
    [InlineData("Spai", false)]      // whole names only
    [InlineData("Spain ", false)]
    [InlineData("", false)]
    public void TheListTestMatchesAWholeNameExactly(string text, bool found) =>
        Assert.Equal(found, countries.Contains(text));

    [Fact]
    public void AnEmptyListHasNoCountry() => Assert.False(new List<CountryData>().Contains("Spain"));

    /// <summary>
    /// Turkish casing works against the typed text too: "FIN" lowers to "fın", which "finland" does
    /// not contain, so a comparison in the current culture alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Germany", "GER", true)]
    [InlineData("en-US", "Germany", "rman", true)]
    [InlineData("en-US", "Germany", "", true)]       // an empty text matches every country
    [InlineData("en-US", "Germany", "Spa", false)]
    [InlineData("tr-TR", "Türkiye", "TÜR", true)]
    [InlineData("tr-TR", "İtalya", "iTA", true)]     // Turkish casing: İ lowers to i
    [InlineData("en-US", "Spain", "SPAIN", true)]
    // On a Turkish device "Italy" lower-cases to "ıtaly": the culture-insensitive match still finds it.
    [InlineData("tr-TR", "Italy", "ita", true)]
    [InlineData("tr-TR", "Indonesia", "indo", true)]
    [InlineData("tr-TR", "Finland", "FIN", true)]
    [InlineData("tr-TR", "Italy", "spa", false)]
    public void TheSingleTestIgnoresCaseInTheCurrentCulture(string culture, string name, string text, bool found)
    {
        // Here the underscore is a real variable, not a discard, so the culture holds until the
        // method returns.
        using var _ = new CultureScope(culture);
        Assert.Equal(found, new CountryData { Text = name }.Contains(text));
    }
}
