using Vell.Data;

namespace Vell.Balance;

/// <summary>
/// One step of a station, as a designer tunes it: what it costs to go from <see cref="level"/> to the next (level
/// 0 of a floor is building it; <see cref="works"/> the barrier works before it, where there are any), the cash
/// per second the station passes on before and after, and the seconds the gain takes to pay the cost back.
/// </summary>
public sealed record StationLevel(string station, int level, double cost, double works, double output, double nextOutput)
{
    public double gain => nextOutput - output;

    public double payback => gain > 0 ? (cost + works) / gain : double.PositiveInfinity;
}

/// <summary>
/// The designer's table from the game's own formulas: every kitchen floor the configuration allows, the
/// elevator and the counter, every level up to the last. Figures are the station's own, without managers'
/// skills or boosts; the restaurant earns what its slowest stage passes on, so a station's gain is earned
/// only while it is the slowest. The elevator's trip grows with the building: it is priced for the floors
/// built when the table is taken.
/// </summary>
public static class StationTable
{
    public static IReadOnlyList<StationLevel> Of(HeadlessGame game)
    {
        var economy = new Economy(game);
        var formulas = game.Formulas;
        var kitchen = game.Configuration.KitchenConfig;
        var rows = new List<StationLevel>();
        for (int floor = 0; floor < kitchen.maxFloor; floor++)
        {
            var s = new Station(StationKind.Floor, floor);
            double price = formulas.GetFloorPrice(floor);
            bool behindBarrier = floor > 0 && kitchen.barrierStep > 0 && floor % kitchen.barrierStep == 0;
            rows.Add(new StationLevel(s.ToString(), 0, price, behindBarrier ? price / kitchen.unlockBarrierFactor : 0, 0, economy.Output(s, 1)));
            Levels(rows, economy, s, formulas.GetMaxLevel(Location.Kitchen), level => formulas.GetUpgradePrice(level, 1, 0, Location.Kitchen, floor));
        }
        Levels(rows, economy, Station.Elevator, formulas.GetMaxLevel(Location.Elevator), level => formulas.GetUpgradePrice(level, 1, 0, Location.Elevator, 0));
        Levels(rows, economy, Station.Counter, formulas.GetMaxLevel(Location.Restaurant), level => formulas.GetUpgradePrice(level, 1, 0, Location.Restaurant, 0));
        return rows;
    }

    static void Levels(List<StationLevel> rows, Economy economy, Station s, int max, Func<int, double> price)
    {
        double output = economy.Output(s, 1);
        for (int level = 1; level < max; level++)
        {
            double next = economy.Output(s, level + 1);
            rows.Add(new StationLevel(s.ToString(), level, price(level), 0, output, next));
            output = next;
        }
    }
}
