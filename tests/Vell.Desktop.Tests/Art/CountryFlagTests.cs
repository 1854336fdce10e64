/*
 * Loads the shipped country list and looks up each flag by name in a new sprite registry.
 */
using Vell.Data;
using Vell.Desktop.Art;
using Vell.Platform;

namespace Vell.Desktop.Tests.Art;

public class CountryFlagTests
{
    [Fact]
    public void Every_shipped_country_and_the_default_one_have_a_drawn_flag()
    {
        var list = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName)).Countries;
        var sprites = new SpriteRegistry();
        // The loop would pass on an empty list.
        Assert.NotEmpty(list.countries);
        foreach (var country in list.countries.Append(list.defaultCountryData))
            Assert.True(sprites.Contains(country.Flag), $"{country.Text} has no drawing for {country.Flag}");
    }
}
