using Vell.Data;
using Vell.Game.Tests.Economy;
using Vell.Model;

namespace Vell.Game.Tests.Model;

/// <summary>
/// A restaurant model over the small made-up configuration of <see cref="GameProcessFixture"/>: two floors
/// at level 1, the elevator and the counter at level 1, no managers, no boosts, 1000 cash. No engine.
/// </summary>
public sealed class RestaurantFixture
{
    public GameProcessFixture numbers { get; } = new();
    public RestaurantModel restaurant { get; }

    public RestaurantFixture()
    {
        numbers.config.SharedSO.BoostConfig = new BoostConfig
        {
            boostIncomeDuration = 100, boostIncomeEffective = 2, boostIncomeMaxDuration = 250, onlineBoostEffective = 3,
        };
        numbers.config.Restaurant = new Restaurant
        {
            Level = 1,
            ElevatorData = new ElevatorData { level = 1 },
            KitchenDatas = [new KitchenData { level = 1, floor = 0 }, new KitchenData { level = 1, floor = 1 }],
            ManagerProfiles = [],
            BoostData = new BoostData(),
            BarrierData = new BarrierData(),
        };
        database.cash = 1000;
        database.idleCashRate = 20;
        restaurant = new RestaurantModel(config, database);
        foreach (var floor in restaurant.OpenFloors()) floor.Open(distance: 3f);
        restaurant.Elevator.Open();
        restaurant.Counter.Open(distance: 4f);
    }

    public ConfigurationSO config => numbers.config;
    public DatabaseSO database => numbers.database;
    public Formulas formulas => restaurant.Formulas;
    public KitchenFloor floor => restaurant.Floors[0];
}
