// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
// The persisted enumerations keep their bare names: save files refer to them by class name.

/// <summary>The kind of station.</summary>
public enum Location
{
    Kitchen = 0,
    Elevator = 1,
    Restaurant = 2,
}

public enum ManagerSkill
{
    UpgradeCost = 0,
    WalkingSpeed = 1,
    CookingSpeed = 2,
    LoadingSpeed = 3,
    MovementSpeed = 4,
    LoadExpansion = 5,
}

public enum Experience
{
    Junior = 0,
    Senior = 1,
    Expert = 2,
    Master = 3,
}

public enum ManagerState
{
    Ready = 0,
    Boosting = 1,
    Cooldown = 2,
}

public enum BarrierState
{
    Locked = 0,
    Process = 1,
    Unlocked = 2,
}

public enum RewardType
{
    Coin = 0,
    Diamond = 1,
    Boost = 2,
}

/// <summary>Selects a worker's animated figure.</summary>
public enum WorkerType
{
    None = 0,
    Waiter = 1,
    ElevatorGuy = 2,
    Manager = 3,
    Chef = 4,
}
