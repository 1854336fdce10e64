// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
using Vell.Platform;

// Authored tuning of one restaurant (value records). Pictures are sprite ids.

public struct KitchenConfig
{
    public int maxLevel;
    public int maxFloor;
    /// <summary>
    /// Divides the floor count to pick a barrier, so zero would throw: with a step of 5, ten floors
    /// give element 10 / 5 − 1 = 1.
    /// </summary>
    public int barrierStep;
    public int baseUnlockPrice;
    public int baseManagerPrice;
    public int minSuperCashUnlock;
    public int maxSuperCashUnlock;
    public float baseCookingTime;
    public float baseWalkingSpeed;
    public float hireManagerFactor;
    public float unlockPriceFactor;
    public float upgradePriceFactor;
    public float upgradeBonusFactor;
    public float unlockBarrierFactor;
    public float transporterCapacityFactor;
    public int[] bonusTransporterLevel;
    public NextBonusLevel[] bonus;
}

public struct ElevatorConfig
{
    public int maxLevel;
    public int baseManagerPrice;
    public int baseUpgradePrice;
    public float loadFactor;
    public float baseLoadingTime;
    public float baseMovementSpeed;
    public float hireManagerFactor;
    public float upgradePriceFactor;
    public float movementSpeedFactor;
    public float upgradeLoadBonusFactor;
    public NextBonusLevel[] bonus;
}

public struct RestaurantConfig
{
    public int maxLevel;
    public int baseManagerPrice;
    public int baseUpgradePrice;
    public float baseLoadingTime;
    public float baseWalkingSpeed;
    public float loadFactor;
    public float hireManagerFactor;
    public float upgradePriceFactor;
    public float upgradeLoadBonusFactor;
    public int[] bonusWaiterLevel;
    public NextBonusLevel[] bonus;
}

/// <summary>A level milestone that pays diamonds.</summary>
public struct NextBonusLevel
{
    public int level;
    public int superCash;
}

/// <summary>A manager grade with its draw weight; element 0 of a restaurant's table is the junior grade.</summary>
public struct ExperienceRateConfig
{
    /// <summary>
    /// Counts only relative to the other rows: with weights 3 and 1, the first comes up three times
    /// in four.
    /// </summary>
    public int rate;
    public string avatar;
    public Color textColor;
    public Color borderColor;
    public Experience experience;
}
