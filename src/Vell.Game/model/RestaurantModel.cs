using Vell.Data;

namespace Vell.Model;

/// <summary>
/// The rules of one open restaurant, built once per restaurant scene over its records and handed to the
/// builders and components that show it: the stations, the wallet, the boosts, the formulas and when to save.
/// The records themselves stay in the configuration and database assets, which read and write the files.
/// </summary>
public sealed class RestaurantModel
{
    readonly List<KitchenFloor> floors = new();

    public RestaurantModel(ConfigurationSO configuration, DatabaseSO database)
    {
        Configuration = configuration;
        Database = database;
        Formulas = new Formulas(configuration, database);
        Saves = new SaveDecision();
        Wallet = new Wallet(database, Saves);
        Boosts = new Boosts(configuration, database);
        Elevator = new Elevator(this);
        Counter = new Counter(this);
        Managers = new Managers(this);
        Barrier = new FloorBarrier(this);
    }

    public ConfigurationSO Configuration { get; }

    public DatabaseSO Database { get; }

    public Formulas Formulas { get; }

    public SaveDecision Saves { get; }

    public Wallet Wallet { get; }

    public Boosts Boosts { get; }

    /// <summary>The restaurant's saved progress (levels, stocks, managers, boosts, barrier).</summary>
    public ref Restaurant Record => ref Configuration.Restaurant;

    /// <summary>The kitchen floors from the bottom up; a floor whose view failed to open keeps its place.</summary>
    public IReadOnlyList<KitchenFloor> Floors => floors;

    public Elevator Elevator { get; }

    public Counter Counter { get; }

    public Managers Managers { get; }

    public FloorBarrier Barrier { get; }

    /// <summary>Cash per second earned while away, as last worked out.</summary>
    public double IdleIncome => Record.idleCash;

    /// <summary>Raised with the idle income after every time it is worked out.</summary>
    public event Action<double>? IdleIncomeChanged;

    /// <summary>A floor for each saved floor record, in order.</summary>
    public IReadOnlyList<KitchenFloor> OpenFloors()
    {
        floors.Clear();
        foreach (var record in Record.KitchenDatas) floors.Add(new KitchenFloor(this, record));
        return floors;
    }

    /// <summary>A new floor at level 1 above the others; it counts once <see cref="AddFloor"/> adds it.</summary>
    public KitchenFloor NewFloor() => new(this, new KitchenData { level = 1, floor = floors.Count, cash = 0 });

    /// <summary>Adds a floor made by <see cref="NewFloor"/> to the restaurant and its record.</summary>
    public void AddFloor(KitchenFloor floor)
    {
        Record.KitchenDatas.Add(floor.Record);
        floors.Add(floor);
    }

    /// <summary>Where a manager works: the counter, the elevator, or its kitchen floor; none for a floor that does not exist.</summary>
    public Station? StationOf(ManagerProfile profile) => profile.location switch
    {
        Location.Restaurant => Counter,
        Location.Elevator => Elevator,
        Location.Kitchen when profile.kitchenFloor >= 0 && profile.kitchenFloor < floors.Count => floors[profile.kitchenFloor],
        _ => null,
    };

    /// <summary>
    /// Works the idle income out: with managers at the elevator and the counter, a share of the slowest of the
    /// managed floors' output, the elevator and the counter; otherwise 0.
    /// </summary>
    public double ComputeIdleIncome()
    {
        double idle = 0;
        if (Elevator.HasManager && Counter.HasManager)
        {
            double output = 0;
            foreach (var floor in floors)
                if (floor.HasManager) output += floor.Output;
            double slowest = Math.Min(output, Math.Min(Elevator.Output, Counter.Output));
            idle = Math.Round(slowest / 100.0 * Database.idleCashRate, MidpointRounding.ToEven);
        }
        Record.idleCash = idle;
        IdleIncomeChanged?.Invoke(idle);
        return idle;
    }
}
