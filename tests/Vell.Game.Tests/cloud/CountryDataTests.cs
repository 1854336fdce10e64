/*
 * Checks how the shipped country list answers a name and how loading reacts to a damaged list. The
 * lookup cases load the config under the application's assets path, while the damaged ones write
 * their JSON into a folder that the constructor creates and Dispose removes. xUnit builds a new
 * instance per case, so the generated folder name keeps cases from seeing one another's file.
 */
using Vell.Data;
using Vell.Platform;

namespace Vell.Game.Tests.Cloud;

public sealed class CountryDataTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-country-tests", Guid.NewGuid().ToString("N"));

    public CountryDataTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder still in use must not turn a passed test into a failure.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Türkiye", "Türkiye", "flag_tr")]
    [InlineData("türkiye", "World", "flag_world")]
    [InlineData("Türkiye ", "World", "flag_world")]
    [InlineData("", "World", "flag_world")]
    [InlineData(null, "World", "flag_world")]
    public void A_name_finds_its_country_exactly_or_the_default_one(string? name, string text, string flag)
    {
        var list = CountryDataSO.Load(Path.Combine(Application.assetsPath, "config", CountryDataSO.FileName));
        // Case and trailing spaces count: "türkiye" and "Türkiye " both fall back to World.
        var country = list.GetCountry(name);
        Assert.Equal(text, country.Text);
        Assert.Equal(flag, country.Flag);
    }

    [Theory]
    [InlineData("""{ "defaultCountryData": { "Text": "World", "Flag": "flag_world" }, "countries": [ { "Text": "Nowhere" } ] }""", "needs a Text and a Flag")]
    [InlineData("""{ "countries": [] }""", "needs a Text and a Flag")]
    [InlineData("""{ "defaultCountryData": { "Text": "World", "Flag": "flag_world" }, "countrys": [] }""", "malformed")]
    [InlineData("null", "empty")]
    public void A_broken_list_stops_with_the_file_and_the_reason(string json, string reason)
    {
        var path = Path.Combine(folder, CountryDataSO.FileName);
        File.WriteAllText(path, json);
        var error = Assert.Throws<InvalidDataException>(() => CountryDataSO.Load(path));
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
    }
}
