// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
// The live progress of a restaurant. The classes are shared records: the asset, its save mirror and the
// scene's components hold the same objects, so they are never copied. Save files name them by class name.

/// <summary>The live progress of one restaurant (a value record).</summary>
public struct Restaurant
{
    public int Level;
    public double idleCash;
    [Vell.Data.ConfigOptional("stamped at every save")] public string? dateTime;
    public BoostData BoostData;
    public BarrierData BarrierData;
    public ElevatorData ElevatorData;
    public List<KitchenData> KitchenDatas;
    public List<ManagerProfile> ManagerProfiles;
    public int KitchenRecruitment;
    public int ElevatorRecruitment;
    public int RestaurantRecruitment;
}

[Serializable]
public class KitchenData
{
    public int level;
    public int floor;
    public double cash;
}

[Serializable]
public class ElevatorData
{
    public int level;
    public double cash;
}

[Serializable]
public class BarrierData
{
    public BarrierState state;
    public int unlockRemaining;
    public int nextBarrierFloor;
}

[Serializable]
public class BoostData
{
    public int RemainingBoostCount;
    public List<Boost> boosts = new();
}

[Serializable]
public class Boost
{
    public int duration;
    public int effective;
    public int remaining;
}

[Serializable]
public class ManagerProfile
{
    public bool assign;
    public double price;
    public int kitchenFloor;
    public int remainingTime;
    public string? lastActive;
    public Location location;
    public ManagerSkill skill;
    public ManagerState state;
    public Experience experience;
}
