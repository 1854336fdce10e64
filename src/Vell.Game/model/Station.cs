namespace Vell.Model;

/// <summary>
/// A station of the restaurant (a kitchen floor, the elevator, the counter): its level, its figures at a
/// level, the price of more levels and the upgrade purchase. The level lives in the station's saved record.
/// </summary>
public abstract class Station
{
    readonly RestaurantModel restaurant;

    protected Station(RestaurantModel restaurant, Location location)
    {
        this.restaurant = restaurant;
        Location = location;
    }

    protected Formulas Formulas => restaurant.Formulas;

    public Location Location { get; }

    /// <summary>The kitchen floor's number (0 up); 0 for the elevator and the counter.</summary>
    public virtual int FloorNumber => 0;

    public abstract int Level { get; protected set; }

    /// <summary>The manager skill's multipliers.</summary>
    public StationBoost Boost { get; } = new();

    /// <summary>A manager is seated: the station works on its own and counts towards the idle income.</summary>
    public bool HasManager { get; set; }

    public int MaxLevel => Formulas.GetMaxLevel(Location);

    public bool AtMaxLevel => Level == MaxLevel;

    /// <summary>Cash value per second at the current level: what the idle income compares.</summary>
    public abstract double Output { get; }

    /// <summary>Raised after a purchase raised the level and the figures were worked out again.</summary>
    public event Action? Upgraded;

    public double Price(int levels) => Formulas.GetUpgradePrice(Level, levels, Boost.upgradeCostReduced, Location, FloorNumber);

    /// <summary>How many levels <paramref name="cash"/> buys, capped by the levels left.</summary>
    public int AffordableLevels(double cash) => Formulas.GetMaxUpgradeLevel(cash, Boost.upgradeCostReduced, Level, Location, FloorNumber);

    /// <summary>Levels one purchase buys: <paramref name="choice"/>, or with 0 what <paramref name="cash"/> pays for; at least 1.</summary>
    public int LevelsToBuy(int choice, double cash)
    {
        int levels = choice == 0 ? AffordableLevels(cash) : choice;
        return Math.Clamp(levels, 1, Math.Max(1, MaxLevel - 1));
    }

    /// <summary>Milestone diamonds for <paramref name="levels"/> more levels.</summary>
    public int DiamondsFor(int levels) => Formulas.GetDiamondBonus(Level + levels, Level, Location);

    /// <summary>
    /// Buys <paramref name="levels"/> levels: the milestone diamonds are paid, the level is raised, the station
    /// works out its figures and its views follow, then the cash is taken and the idle income worked out again.
    /// </summary>
    public UpgradeResult Upgrade(int levels)
    {
        if (AtMaxLevel) return UpgradeResult.Refused(UpgradeOutcome.AtLastLevel);
        double price = Price(levels);
        var wallet = restaurant.Wallet;
        if (wallet.Cash < price) return UpgradeResult.Refused(UpgradeOutcome.NotEnoughCash, price);
        if (Level + levels > MaxLevel) return UpgradeResult.Refused(UpgradeOutcome.PastLastLevel, price);
        int diamonds = DiamondsFor(levels);
        wallet.AddDiamonds(diamonds);
        Level += levels;
        Refigure();
        Upgraded?.Invoke();
        wallet.AddCash(-price);
        restaurant.ComputeIdleIncome();
        return new UpgradeResult(UpgradeOutcome.Bought, levels, price, diamonds);
    }

    /// <summary>Works the figures out for the current level.</summary>
    protected abstract void Refigure();
}

/// <summary>One kitchen floor: its chefs cook along a walk of <see cref="Distance"/>.</summary>
public sealed class KitchenFloor(RestaurantModel restaurant, KitchenData record) : Station(restaurant, Location.Kitchen)
{
    public KitchenData Record => record;

    public override int FloorNumber => record.floor;

    public override int Level { get => record.level; protected set => record.level = value; }

    /// <summary>The chefs' walk between stove and collection point, from the floor's layout.</summary>
    public float Distance { get; private set; }

    public KitchenProperties Properties { get; private set; }

    public override double Output => Properties.totalExtraction;

    /// <summary>The floor opens with its walk; its figures are worked out.</summary>
    public void Open(float distance)
    {
        Distance = distance;
        Refigure();
    }

    public KitchenProperties PropertiesAt(int level) => Formulas.GetKitchenProperties(Distance, record.floor, level, 1f);

    protected override void Refigure() => Properties = PropertiesAt(Level);
}

/// <summary>The elevator, whose trip grows with the number of floors.</summary>
public sealed class Elevator(RestaurantModel restaurant) : Station(restaurant, Location.Elevator)
{
    readonly RestaurantModel restaurant = restaurant;

    public override int Level { get => restaurant.Record.ElevatorData.level; protected set => restaurant.Record.ElevatorData.level = value; }

    /// <summary>The way up and down the shaft, at least one floor's.</summary>
    public float Distance => 2f * Math.Max(1, restaurant.Floors.Count);

    public ElevatorProperties Properties { get; private set; }

    public override double Output => Properties.transportation;

    /// <summary>The elevator opens over the floors there are; its figures are worked out.</summary>
    public void Open() => Refigure();

    public ElevatorProperties PropertiesAt(int level) => Formulas.GetElevatorProperties(Distance, level);

    protected override void Refigure() => Properties = PropertiesAt(Level);
}

/// <summary>The counter, where the waiters sell: its level is the restaurant's level.</summary>
public sealed class Counter(RestaurantModel restaurant) : Station(restaurant, Location.Restaurant)
{
    readonly RestaurantModel restaurant = restaurant;

    public override int Level { get => restaurant.Record.Level; protected set => restaurant.Record.Level = value; }

    /// <summary>The waiters' walk between the elevator and the counter, from the room's layout.</summary>
    public float Distance { get; private set; }

    public RestaurantProperties Properties { get; private set; }

    public override double Output => Properties.transportation;

    /// <summary>The counter opens with its walk; its figures are worked out.</summary>
    public void Open(float distance)
    {
        Distance = distance;
        Refigure();
    }

    public RestaurantProperties PropertiesAt(int level) => Formulas.GetRestaurantProperties(Distance, level);

    protected override void Refigure() => Properties = PropertiesAt(Level);
}
