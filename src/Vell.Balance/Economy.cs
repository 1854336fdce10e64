using System.Globalization;
using Vell.Data;
using Vell.Model;

namespace Vell.Balance;

public enum StationKind { Floor, Elevator, Counter }

/// <summary>A kitchen floor (by index), the elevator or the counter.</summary>
public readonly record struct Station(StationKind kind, int floor = 0)
{
    public static readonly Station Elevator = new(StationKind.Elevator);
    public static readonly Station Counter = new(StationKind.Counter);

    public Location location => kind switch
    {
        StationKind.Floor => Location.Kitchen,
        StationKind.Elevator => Location.Elevator,
        _ => Location.Restaurant,
    };

    public override string ToString() => kind switch
    {
        StationKind.Floor => "floor " + (floor + 1).ToString(CultureInfo.InvariantCulture),
        StationKind.Elevator => "elevator",
        _ => "counter",
    };
}

/// <summary>Where money goes; the columns of the spending chart.</summary>
public enum Spending { Floors, Upgrades, Managers, Barriers, Restaurants }

/// <summary>
/// One thing the bot could buy now or save for: its price and the income per second it is expected to add,
/// and the taps that buy it (the one marked paying is where the cash leaves the wallet). Of the dozens on
/// offer at every look one is chosen: its name and taps are made when first asked for.
/// </summary>
public sealed class Investment
{
    readonly Func<string>? describe;
    readonly Func<IReadOnlyList<Tap>>? tapsOf;
    string? name;
    IReadOnlyList<Tap>? sequence;

    public Investment(string what, Spending category, double price, double gain, IReadOnlyList<Tap> taps, Station? station = null)
        : this(category, price, gain, station) => (name, sequence) = (what, taps);

    public Investment(Func<string> what, Spending category, double price, double gain, Func<IReadOnlyList<Tap>> taps, Station? station = null)
        : this(category, price, gain, station) => (describe, tapsOf) = (what, taps);

    Investment(Spending category, double price, double gain, Station? station) =>
        (this.category, this.price, this.gain, this.station) = (category, price, gain, station);

    public string what => name ??= describe!();

    public IReadOnlyList<Tap> taps => sequence ??= tapsOf!();

    public Spending category { get; }

    public double price { get; }

    public double gain { get; }

    public Station? station { get; }

    /// <summary>Seconds of the added income that pay the price back.</summary>
    public double payback => gain > 0 ? price / gain : double.PositiveInfinity;
}

/// <summary>A click on an object path after a pause of game seconds; <see cref="pays"/> marks the purchase itself.</summary>
public readonly record struct Tap(string path, double after = 0, bool pays = false);

/// <summary>
/// The restaurant's output and what each purchase would add to it, from the game's own figures: floors cook,
/// the elevator carries, the counter sells, and the restaurant earns what its slowest stage passes on.
/// </summary>
public sealed class Economy(HeadlessGame game)
{
    public static readonly int[] Steps = [1, 10, 50, UpgradePopup.AffordableStep];

    GameManager manager => game.Game;
    Formulas formulas => game.Formulas;
    ref Restaurant restaurant => ref game.Configuration.Restaurant;

    public int floors => manager.kitchenController.Count;

    public int Level(Station s) => s.kind switch
    {
        StationKind.Floor => restaurant.KitchenDatas[s.floor].level,
        StationKind.Elevator => restaurant.ElevatorData.level,
        _ => restaurant.Level,
    };

    public ManagerController Slot(Station s) => s.kind switch
    {
        StationKind.Floor => manager.kitchenController[s.floor].managerController,
        StationKind.Elevator => manager.elevator.managerController,
        _ => manager.restaurantController.managerController,
    };

    BoostController Boosts(Station s) => s.kind switch
    {
        StationKind.Floor => manager.kitchenController[s.floor].boostController,
        StationKind.Elevator => manager.elevator.boostController,
        _ => manager.restaurantController.boostController,
    };

    public IEnumerable<Station> Stations()
    {
        for (int i = 0; i < floors; i++) yield return new Station(StationKind.Floor, i);
        yield return Station.Elevator;
        yield return Station.Counter;
    }

    // An output is a formula of the configuration, the station, its level and its walk (the elevator's trip grows
    // with the building): the bot asks for the same few hundred at every look.
    readonly Dictionary<(Station, int, float), double> outputs = new();

    /// <summary>Cash per second a station passes on at a level.</summary>
    public double Output(Station s, int level)
    {
        float walk = Walk(s);
        if (!outputs.TryGetValue((s, level, walk), out double output)) outputs[(s, level, walk)] = output = Formula(s, level, walk);
        return output;
    }

    float Walk(Station s) => s.kind switch
    {
        StationKind.Floor => ChefWalk(s.floor),
        StationKind.Elevator => manager.elevator.TravelDistance(),
        _ => manager.restaurantController.Distance(),
    };

    double Formula(Station s, int level, float walk)
    {
        switch (s.kind)
        {
            case StationKind.Floor:
                var k = formulas.GetKitchenProperties(walk, s.floor, level, 1f);
                return k.totalExtraction * k.transporter;
            case StationKind.Elevator:
                return formulas.GetElevatorProperties(walk, level).transportation;
            default:
                var r = formulas.GetRestaurantProperties(walk, level);
                return r.transportation * r.waiter;
        }
    }

    // Each station's output now, read once per look: every purchase changes one of them.
    double[] floorOutput = [];
    double kitchenNow, elevatorNow, counterNow;

    /// <summary>Reads every station's output as it stands; the figures below compare against it.</summary>
    public void Refresh()
    {
        floorOutput = new double[floors];
        kitchenNow = 0;
        for (int i = 0; i < floors; i++)
        {
            var s = new Station(StationKind.Floor, i);
            kitchenNow += floorOutput[i] = Output(s, Level(s));
        }
        elevatorNow = Output(Station.Elevator, Level(Station.Elevator));
        counterNow = Output(Station.Counter, Level(Station.Counter));
    }

    /// <summary>What the restaurant earns per second: its slowest stage.</summary>
    public double Income() => Math.Min(kitchenNow, Math.Min(elevatorNow, counterNow));

    /// <summary>
    /// The worth of the restaurant's output with one station at another level, for comparing purchases: a soft
    /// minimum of the three stages. Where two stages are equally slow, raising either alone leaves the plain
    /// minimum unchanged, yet both must rise; the soft minimum gives each its share.
    /// </summary>
    public double Worth(Station changed, int level) => changed.kind switch
    {
        StationKind.Floor => SoftMin(kitchenNow - (changed.floor < floors ? floorOutput[changed.floor] : 0) + Output(changed, level), elevatorNow, counterNow),
        StationKind.Elevator => SoftMin(kitchenNow, Output(changed, level), counterNow),
        _ => SoftMin(kitchenNow, elevatorNow, Output(changed, level)),
    };

    public double Worth() => SoftMin(kitchenNow, elevatorNow, counterNow);

    const double SoftMinPower = 8;

    static double SoftMin(double kitchen, double elevator, double counter)
    {
        if (kitchen <= 0 || elevator <= 0 || counter <= 0) return 0;
        double sum = Math.Pow(kitchen, -SoftMinPower) + Math.Pow(elevator, -SoftMinPower) + Math.Pow(counter, -SoftMinPower);
        return Math.Pow(sum, -1.0 / SoftMinPower);
    }

    double OutputNow(Station s) => s.kind switch
    {
        StationKind.Floor => floorOutput[s.floor],
        StationKind.Elevator => elevatorNow,
        _ => counterNow,
    };

    /// <summary>
    /// What a manager is worth to a player: the share of the income that keeps flowing without taps (a third per
    /// stage, a floor's part of the kitchen stage by its output), or the idle income it unlocks, whichever is more.
    /// </summary>
    public double ManagerGain(Station s)
    {
        double stage = s.kind != StationKind.Floor ? 1 : kitchenNow > 0 ? floorOutput[s.floor] / kitchenNow : 0;
        double handsFree = Worth() * stage / 3;

        var managed = Stations().Where(x => Slot(x).hasManager).ToHashSet();
        var needed = new HashSet<Station> { s };
        if (!managed.Contains(Station.Elevator)) needed.Add(Station.Elevator);
        if (!managed.Contains(Station.Counter)) needed.Add(Station.Counter);
        if (!managed.Concat(needed).Any(x => x.kind == StationKind.Floor) && floors > 0) needed.Add(new Station(StationKind.Floor, 0));
        double idle = (Idle(managed.Concat(needed).ToHashSet()) - Idle(managed)) / needed.Count;
        return Math.Max(handsFree, idle);
    }

    // The game's idle income rule: a share of the slowest of the managed floors, the elevator and the counter.
    double Idle(HashSet<Station> managed)
    {
        if (!managed.Contains(Station.Elevator) || !managed.Contains(Station.Counter)) return 0;
        double kitchen = managed.Where(x => x.kind == StationKind.Floor).Sum(OutputNow);
        double slowest = Math.Min(kitchen, Math.Min(elevatorNow, counterNow));
        return Math.Round(slowest / 100.0 * game.Database.idleCashRate, MidpointRounding.ToEven);
    }

    /// <summary>Every purchase on offer now, priced as the game prices it.</summary>
    public List<Investment> Offers()
    {
        Refresh();
        var offers = new List<Investment>();
        double cash = game.Database.cash;
        double worth = Worth();
        foreach (var s in Stations())
        {
            int level = Level(s), max = formulas.GetMaxLevel(s.location);
            int reduce = Boosts(s).upgradeCostReduced;
            foreach (int step in Steps)
            {
                int n = step == UpgradePopup.AffordableStep ? formulas.GetMaxUpgradeLevel(cash, reduce, level, s.location, s.floor) : step;
                // The affordable step is its own choice only where it buys a count no fixed step does.
                if (n < 1 || level + n > max || (step == UpgradePopup.AffordableStep && Steps.Contains(n))) continue;
                double price = formulas.GetUpgradePrice(level, n, reduce, s.location, s.floor);
                double gain = Worth(s, level + n) - worth;
                int fixedStep = step;
                offers.Add(new Investment(() => $"upgrade {s} x{n} to {level + n}", Spending.Upgrades, price, gain, () =>
                {
                    var popup = Paths.UpgradePopup(s);
                    string stepName = fixedStep == UpgradePopup.AffordableStep ? "StepMax" : "Step" + fixedStep.ToString(CultureInfo.InvariantCulture);
                    return [new(Paths.Station(s) + "UpgradeButton"), new(popup + stepName, 0.3), new(popup + "UpgradeButton", 0.1, pays: true), new(popup + "CloseButton", 0.1)];
                }, s));
            }
            if (!Slot(s).hasManager)
            {
                double price = formulas.GetManagerPrice(Recruitment(s.location), s.location);
                offers.Add(new Investment($"hire manager {s}", Spending.Managers, price, ManagerGain(s),
                    [new(Paths.Station(s) + "ManagerSlot"), new(ObjectPaths.ManagerPanel + "HireButton", 0.3, pays: true), new(ObjectPaths.ManagerPanel + "CloseButton", 0.1)]));
            }
        }

        var barrier = restaurant.BarrierData;
        var kitchenConfig = game.Configuration.KitchenConfig;
        if (floors < kitchenConfig.maxFloor)
        {
            double floorPrice = formulas.GetFloorPrice(floors);
            double floorGain = Worth(new Station(StationKind.Floor, floors), 1) - worth;
            if (game.Shown(ObjectPaths.NewFloor))
                offers.Add(new Investment($"build floor {floors + 1}", Spending.Floors, floorPrice, floorGain, [new(ObjectPaths.NewFloor, pays: true)]));
            else if (barrier.state == BarrierState.Locked && game.Shown(ObjectPaths.StartWorks))
            {
                // The works lead to the next floor: they pay back with it, their price and the floor's together.
                double start = floorPrice / kitchenConfig.unlockBarrierFactor;
                double gain = floorGain * start / (start + floorPrice);
                offers.Add(new Investment($"start barrier works at {floors} floors", Spending.Barriers, start, gain, [new(ObjectPaths.StartWorks, pays: true)]));
            }
        }
        return offers;
    }

    /// <summary>A chef's walk on a floor; a floor not built yet comes from the same template as the others.</summary>
    float ChefWalk(int floor)
    {
        if (floor < floors) return manager.kitchenController[floor].distance;
        var template = manager.kitchenPrefab.GetComponent<KitchenController>()!;
        return System.Numerics.Vector3.Distance(WorkerMotion.PointIn(template.transform, template.gatheringPoint), WorkerMotion.PointIn(template.transform, template.exploitedPoint));
    }

    int Recruitment(Location location) => location switch
    {
        Location.Kitchen => restaurant.KitchenRecruitment,
        Location.Elevator => restaurant.ElevatorRecruitment,
        _ => restaurant.RestaurantRecruitment,
    };
}
