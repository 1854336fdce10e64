using Vell.Data;

namespace Vell.Model;

public sealed partial class Formulas
{
    /// <summary>Cash price of kitchen floor <paramref name="floor"/> (0-based).</summary>
    public double GetFloorPrice(int floor)
    {
        var kitchen = ConfigSO.KitchenConfig;
        int groups = kitchen.barrierStep == 0 ? 0 : floor / kitchen.barrierStep;
        return R(Math.Pow(kitchen.unlockPriceFactor, floor) * kitchen.baseUnlockPrice * Math.Pow(kitchen.unlockBarrierFactor, groups));
    }

    /// <summary>Diamond price of a kitchen floor: the minutes of idle income its cash price is worth, clamped.</summary>
    public int GetFloorPrice(int floor, double idleCash)
    {
        var kitchen = ConfigSO.KitchenConfig;
        int minutes = ToInt(GetFloorPrice(floor) / idleCash / 60.0);
        if (minutes < kitchen.minSuperCashUnlock) return kitchen.minSuperCashUnlock;
        if (minutes > kitchen.maxSuperCashUnlock) return kitchen.maxSuperCashUnlock;
        return minutes;
    }

    /// <summary>
    /// Cash price of raising a station from <paramref name="level"/> by <paramref name="step"/> levels (the
    /// geometric sum of the single-level prices), less <paramref name="reduce"/> percent after rounding.
    /// </summary>
    public double GetUpgradePrice(int level, int step, int reduce, Location location, int floor)
    {
        double basePrice = UpgradeBase(location, floor);
        float rate = Growth(UpgradePercent(location));
        double price = R(basePrice * ((Math.Pow(rate, level + step) - Math.Pow(rate, level)) / (rate - 1f)));
        return price + price / -100.0 * reduce;
    }

    /// <summary>How many levels <paramref name="cash"/> buys from <paramref name="level"/>, capped by the levels left.</summary>
    public int GetMaxUpgradeLevel(double cash, int reduce, int level, Location location, int floor)
    {
        int maxLevel = MaxLevelOf(location);
        float rate = Growth(UpgradePercent(location));
        double next = GetUpgradePrice(level, 1, reduce, location, location == Location.Kitchen ? floor : 0);
        int levels = ToInt(Math.Log(cash / next * (rate - 1f) + 1.0, rate));
        // In long, so an extreme count cannot wrap past the cap.
        return (long)levels + level > maxLevel ? maxLevel - level : levels;
    }

    public int GetMaxLevel(Location location) => MaxLevelOf(location);

    /// <summary>The next milestone above <paramref name="level"/>; int.MaxValue once past the last.</summary>
    public int GetNextBonusAtLevel(int level, Location location)
    {
        var bonus = BonusOf(location);
        if (bonus[^1].level <= level) return int.MaxValue;
        foreach (var milestone in bonus)
            if (milestone.level > level) return milestone.level;
        return int.MaxValue;
    }

    /// <summary>The last milestone reached at <paramref name="level"/>; 0 below the first and from the last on.</summary>
    public int GetLastBonusAtLevel(int level, Location location)
    {
        var bonus = BonusOf(location);
        if (bonus[0].level > level) return 0;
        for (int i = 1; i < bonus.Length; i++)
            if (bonus[i].level > level) return bonus[i - 1].level;
        return 0;
    }

    /// <summary>Diamonds for the milestones passed going from <paramref name="currentLevel"/> (excluded) to <paramref name="nextLevel"/> (included).</summary>
    public int GetDiamondBonus(int nextLevel, int currentLevel, Location location)
    {
        var bonus = BonusOf(location);
        if (bonus[^1].level < currentLevel) return 0;
        int diamonds = 0;
        foreach (var milestone in bonus)
            if (currentLevel < milestone.level && milestone.level <= nextLevel) diamonds += milestone.superCash;
        return diamonds;
    }

    /// <summary>Price of the next manager of a position, <paramref name="count"/> having been hired already.</summary>
    public double GetManagerPrice(int count, Location position) => position switch
    {
        Location.Kitchen => R(Math.Pow(ConfigSO.KitchenConfig.hireManagerFactor, count) * ConfigSO.KitchenConfig.baseManagerPrice),
        Location.Elevator => R(Math.Pow(ConfigSO.ElevatorConfig.hireManagerFactor, count) * ConfigSO.ElevatorConfig.baseManagerPrice),
        Location.Restaurant => R(Math.Pow(ConfigSO.RestaurantConfig.hireManagerFactor, count) * ConfigSO.RestaurantConfig.baseManagerPrice),
        _ => 0,
    };

    /// <summary>The shop's instant cash: <c>instantCoinTime</c> seconds of idle income, or the base amount without any.</summary>
    public double GetInstantCash(double idleCash)
    {
        double cash = R(DatabaseSO.instantCoinTime * idleCash);
        return cash <= 0 ? DatabaseSO.baseInstantCoin : cash;
    }

    // Per-location fields; anything but the elevator and the restaurant reads the kitchen's.

    int MaxLevelOf(Location location) => location switch
    {
        Location.Elevator => ConfigSO.ElevatorConfig.maxLevel,
        Location.Restaurant => ConfigSO.RestaurantConfig.maxLevel,
        _ => ConfigSO.KitchenConfig.maxLevel,
    };

    double UpgradeBase(Location location, int floor) => location switch
    {
        Location.Elevator => ConfigSO.ElevatorConfig.baseUpgradePrice,
        Location.Restaurant => ConfigSO.RestaurantConfig.baseUpgradePrice,
        _ => GetFloorPrice(floor),
    };

    float UpgradePercent(Location location) => location switch
    {
        Location.Elevator => ConfigSO.ElevatorConfig.upgradePriceFactor,
        Location.Restaurant => ConfigSO.RestaurantConfig.upgradePriceFactor,
        _ => ConfigSO.KitchenConfig.upgradePriceFactor,
    };

    NextBonusLevel[] BonusOf(Location location) => location switch
    {
        Location.Elevator => ConfigSO.ElevatorConfig.bonus,
        Location.Restaurant => ConfigSO.RestaurantConfig.bonus,
        _ => ConfigSO.KitchenConfig.bonus,
    };
}
