namespace Vell.Model;

/// <summary>
/// The restaurant's managers: what the next one of a position costs (the price grows with each one hired
/// there, sold ones included), the drawing of a new one, and what a sold one brings back.
/// </summary>
public sealed class Managers(RestaurantModel restaurant)
{
    ref Restaurant record => ref restaurant.Record;

    /// <summary>Every manager of the restaurant, seated or waiting.</summary>
    public IReadOnlyList<ManagerProfile> All => record.ManagerProfiles;

    /// <summary>Managers hired for <paramref name="location"/> so far.</summary>
    public int Hired(Location location) => location switch
    {
        Location.Kitchen => record.KitchenRecruitment,
        Location.Elevator => record.ElevatorRecruitment,
        _ => record.RestaurantRecruitment,
    };

    /// <summary>The cash price of the next manager for <paramref name="location"/>.</summary>
    public double HirePrice(Location location) => restaurant.Formulas.GetManagerPrice(Hired(location), location);

    /// <summary>
    /// A new manager for <paramref name="location"/>, bought at <paramref name="price"/> (0 for one a video pays
    /// for, which is never a junior), counted as hired there; <see cref="Add"/> keeps it.
    /// </summary>
    public ManagerProfile Draw(Location location, double price, bool special)
    {
        var profile = restaurant.Formulas.GetManagerProfile(location, price, special);
        ref var r = ref record;
        switch (location)
        {
            case Location.Kitchen: r.KitchenRecruitment++; break;
            case Location.Elevator: r.ElevatorRecruitment++; break;
            default: r.RestaurantRecruitment++; break;
        }
        return profile;
    }

    public void Add(ManagerProfile profile) => record.ManagerProfiles.Add(profile);

    public void Remove(ManagerProfile profile) => record.ManagerProfiles.Remove(profile);

    /// <summary>What selling brings back: <paramref name="share"/> of the price paid, to the whole coin.</summary>
    public static double SalePrice(ManagerProfile profile, double share) => Math.Round(profile.price * share, MidpointRounding.ToEven);
}
