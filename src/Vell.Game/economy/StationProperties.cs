/*
 * Holds what Formulas works out for a kitchen floor, the elevator and the restaurant: load and
 * speeds first, then the cash per second these give over a distance.
 */
namespace Vell.Data;

// Station figures computed from the configuration on demand; never persisted.

public struct KitchenProperties
{
    public int transporter;
    public float walkingSpeed;
    /// <summary>
    /// Capacity divided by baseCookingTime, so a full load takes about that time at any level.
    /// </summary>
    public double workingSpeed;
    public double totalExtraction;
    public double transporterCapacity;
}

public struct ElevatorProperties
{
    public double load;
    public double loadingSpeed;
    public double transportation;
    public float movementSpeed;
}

public struct RestaurantProperties
{
    public int waiter;
    public double loadingSpeed;
    public double loadPerWaiter;
    /// <summary>
    /// Cash per second of a single waiter, not multiplied by the waiter count; each round trip
    /// includes two loading phases.
    /// </summary>
    public double transportation;
    public float walkingSpeed;
}
