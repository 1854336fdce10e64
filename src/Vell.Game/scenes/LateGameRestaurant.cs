using Vell.Data;

namespace Vell.Scenes;

/// <summary>
/// The late-game restaurant the benchmarks and their tests open: 30 kitchen floors, the elevator and the
/// counter at level 200, a senior manager at every station (ready, skill not running), the tutorial done.
/// </summary>
public static class LateGameRestaurant
{
    public const int Floors = 30;
    public const int Level = 200;

    /// <summary>Turns the opening records into the late game's, before the restaurant's scene loads.</summary>
    public static void Seed(ConfigurationSO configuration, DatabaseSO database)
    {
        ref var restaurant = ref configuration.Restaurant;
        restaurant.Level = Level;
        restaurant.ElevatorData.level = Level;
        database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        for (int i = 0; i < Floors; i++)
        {
            restaurant.KitchenDatas.Add(new KitchenData { level = Level, floor = i });
            restaurant.ManagerProfiles.Add(Manager(Location.Kitchen, ManagerSkill.CookingSpeed, i));
        }
        restaurant.ManagerProfiles.Add(Manager(Location.Elevator, ManagerSkill.LoadExpansion, 0));
        restaurant.ManagerProfiles.Add(Manager(Location.Restaurant, ManagerSkill.WalkingSpeed, 0));
    }

    static ManagerProfile Manager(Location location, ManagerSkill skill, int floor) =>
        new() { assign = true, location = location, skill = skill, kitchenFloor = floor, experience = Experience.Senior, lastActive = "" };
}
