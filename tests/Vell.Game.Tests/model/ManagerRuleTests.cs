/*
 * Covers the hiring of managers from the price to the sale, with the random draw under control.
 * The price of a position depends on how many were drawn for it, and that count rises in Draw,
 * before the manager is added to the restaurant, and does not fall on a sale. The random source is
 * static and shared, so each case swaps in a seeded one and puts the old one back when it is
 * disposed.
 */
using Vell.Model;

namespace Vell.Game.Tests.Model;

/// <summary>What managers cost, how each hire counts, and what a sold one brings back.</summary>
public sealed class ManagerRuleTests : IDisposable
{
    readonly RestaurantFixture fx = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source that was in
    /// place before the swap.
    /// </summary>
    readonly System.Random previous = Vell.Platform.Random.Source;

    public ManagerRuleTests() => Vell.Platform.Random.Source = new System.Random(5);

    public void Dispose() => Vell.Platform.Random.Source = previous;

    Managers managers => fx.restaurant.Managers;

    [Fact]
    public void Each_hire_raises_the_next_price_of_its_own_position_only()
    {
        Location[] positions = [Location.Kitchen, Location.Elevator, Location.Restaurant];
        // ToArray fixes the prices at this point. Left as a lazy query they would be read again
        // after the draw, and the comparisons would test nothing.
        var before = positions.Select(managers.HirePrice).ToArray();
        Assert.Equal(positions.Select(l => fx.formulas.GetManagerPrice(0, l)), before);

        // The price is handed in and kept in the profile; Draw itself takes no cash here.
        var profile = managers.Draw(Location.Elevator, before[1], special: false);
        Assert.Equal((Location.Elevator, before[1]), (profile.location, profile.price));
        Assert.Equal((0, 1, 0), (managers.Hired(Location.Kitchen), managers.Hired(Location.Elevator), managers.Hired(Location.Restaurant)));
        Assert.Equal(fx.formulas.GetManagerPrice(1, Location.Elevator), managers.HirePrice(Location.Elevator));
        Assert.Equal(before[0], managers.HirePrice(Location.Kitchen));
        Assert.Equal(before[2], managers.HirePrice(Location.Restaurant));

        // Drawn is not kept until added; a sold one still counts towards the price.
        Assert.Empty(managers.All);
        managers.Add(profile);
        Assert.Same(profile, Assert.Single(fx.config.Restaurant.ManagerProfiles));
        managers.Remove(profile);
        Assert.Empty(managers.All);
        Assert.Equal(fx.formulas.GetManagerPrice(1, Location.Elevator), managers.HirePrice(Location.Elevator));
    }

    [Fact]
    public void A_manager_a_video_pays_for_is_free_and_never_a_junior()
    {
        // The experience is random, so a single draw would prove little. The fixed seed makes the
        // twenty repeatable.
        for (int i = 0; i < 20; i++)
        {
            var profile = managers.Draw(Location.Kitchen, 0, special: true);
            Assert.Equal(0, profile.price);
            Assert.NotEqual(Experience.Junior, profile.experience);
        }
        // Free managers count as hires too, so they raise the price of the next paid one.
        Assert.Equal(20, managers.Hired(Location.Kitchen));
    }

    /// <summary>
    /// Price times share is rounded half to even: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5, 2)]
    [InlineData(7, 0.5, 4)]
    [InlineData(450, 0.5, 225)]
    [InlineData(451, 1.0, 451)]
    public void A_sold_manager_brings_back_its_share_to_the_whole_coin(double price, double share, double back) =>
        Assert.Equal(back, Managers.SalePrice(new ManagerProfile { price = price }, share));
}
