using Vell.Data;

namespace Vell.Model;

public sealed partial class Formulas
{
    /// <summary>
    /// Cash value per second of a worker that walks <paramref name="distance"/> there and back and spends
    /// <paramref name="loop"/> loading or cooking phases per cycle.
    /// </summary>
    public double GetTotalPerformance(int loop, float distance, float movementSpeed, double workingSpeed, double capacity)
    {
        float walk = (distance + distance) / movementSpeed;
        double cycle = capacity / workingSpeed * loop + walk;
        return R(capacity / cycle);
    }

    public KitchenProperties GetKitchenProperties(float distance, int floor, int level, float multiplier)
    {
        var kitchen = ConfigSO.KitchenConfig;
        double factor = kitchen.transporterCapacityFactor;
        double capacity = R(GetFloorPrice(floor) * (factor / Math.Pow(factor, floor))
                            * Math.Pow(Growth(kitchen.upgradeBonusFactor), level - 1) * multiplier);
        double workingSpeed = R(capacity / kitchen.baseCookingTime);
        return new KitchenProperties
        {
            transporter = 1 + CountReached(kitchen.bonusTransporterLevel, level),
            walkingSpeed = kitchen.baseWalkingSpeed,
            transporterCapacity = capacity,
            workingSpeed = workingSpeed,
            totalExtraction = GetTotalPerformance(1, distance, kitchen.baseWalkingSpeed, workingSpeed, capacity),
        };
    }

    public ElevatorProperties GetElevatorProperties(float distance, int level)
    {
        var elevator = ConfigSO.ElevatorConfig;
        float levelOneLoad = Growth(elevator.loadFactor) * elevator.baseUpgradePrice;
        double load = R(Math.Pow(Growth(elevator.upgradeLoadBonusFactor), level - 1) * levelOneLoad);
        double loadingSpeed = R(load / elevator.baseLoadingTime);
        float speed = elevator.baseMovementSpeed + elevator.baseMovementSpeed * (elevator.movementSpeedFactor / 100f) * level;
        float movementSpeed = (float)R2(speed);
        return new ElevatorProperties
        {
            load = load,
            loadingSpeed = loadingSpeed,
            movementSpeed = movementSpeed,
            transportation = GetTotalPerformance(1, distance, movementSpeed, loadingSpeed, load),
        };
    }

    public RestaurantProperties GetRestaurantProperties(float distance, int level)
    {
        var restaurant = ConfigSO.RestaurantConfig;
        // Unlike the elevator's, this load factor is a plain percent, not added to 100.
        float levelOneLoad = restaurant.loadFactor / 100f * restaurant.baseUpgradePrice;
        double loadPerWaiter = R(Math.Pow(Growth(restaurant.upgradeLoadBonusFactor), level - 1) * levelOneLoad);
        double loadingSpeed = R(loadPerWaiter / restaurant.baseLoadingTime);
        return new RestaurantProperties
        {
            waiter = 1 + CountReached(restaurant.bonusWaiterLevel, level),
            loadPerWaiter = loadPerWaiter,
            loadingSpeed = loadingSpeed,
            walkingSpeed = restaurant.baseWalkingSpeed,
            // Two loading phases: taking at the elevator, selling at the counter.
            transportation = GetTotalPerformance(2, distance, restaurant.baseWalkingSpeed, loadingSpeed, loadPerWaiter),
        };
    }

    /// <summary>How many of the listed levels <paramref name="level"/> has reached; a level listed twice counts twice.</summary>
    static int CountReached(int[] levels, int level)
    {
        int count = 0;
        foreach (int listed in levels)
            if (listed <= level) count++;
        return count;
    }
}
