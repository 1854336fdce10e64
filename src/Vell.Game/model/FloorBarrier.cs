using Vell.Data;
using Vell.Platform;

namespace Vell.Model;

/// <summary>
/// The way up the building: the next kitchen floor for cash or diamonds, and every few floors a barrier whose
/// works (started for cash, shortened by videos, skipped with diamonds) must end before building goes on.
/// </summary>
public sealed class FloorBarrier(RestaurantModel restaurant)
{
    KitchenConfig kitchen => restaurant.Configuration.KitchenConfig;

    Barrier[] table => restaurant.Configuration.SharedSO.barrier;

    BarrierData record => restaurant.Record.BarrierData;

    int floors => restaurant.Floors.Count;

    /// <summary>The cash price of the next floor.</summary>
    public double FloorCashPrice => restaurant.Formulas.GetFloorPrice(floors);

    /// <summary>The diamond price of the next floor: minutes of idle income, clamped.</summary>
    public int FloorDiamondPrice(double idleIncome) => restaurant.Formulas.GetFloorPrice(floors, idleIncome);

    /// <summary>The cash price that starts the barrier's works.</summary>
    public double StartPrice => restaurant.Formulas.GetFloorPrice(floors) / kitchen.unlockBarrierFactor;

    /// <summary>The stack is as high as it may grow.</summary>
    public bool AtTop => floors >= kitchen.maxFloor;

    /// <summary>A floor is offered: no barrier stands at this height and the stack may grow.</summary>
    public bool OfferShown => record.state != BarrierState.Unlocked && !AtTop && floors != record.nextBarrierFloor;

    /// <summary>The barrier that blocks the current number of floors; a count past the table uses its nearest entry.</summary>
    public Barrier Current
    {
        get
        {
            int k = kitchen.barrierStep == 0 ? 0 : floors / kitchen.barrierStep;
            if (table.Length == 0) throw new InvalidOperationException("No barrier entry: the configuration holds no barriers.");
            if (k >= 1 && k <= table.Length) return table[k - 1];
            Debug.LogWarning($"No barrier entry for {floors} floors: the configuration holds {table.Length} barriers; the nearest is used.");
            return table[Math.Clamp(k, 1, table.Length) - 1];
        }
    }

    /// <summary>Diamonds that finish the works now: the share of time left, always rounded up.</summary>
    public static int SkipPrice(int unlockRemaining, int unlockDuration, int diamondToUnlock)
    {
        float share = (float)unlockRemaining / unlockDuration;
        return (int)MathF.Ceiling(share * diamondToUnlock);
    }

    /// <summary>What skipping the running works costs now.</summary>
    public int SkipPriceNow
    {
        get
        {
            var barrier = Current;
            return SkipPrice(record.unlockRemaining, barrier.unlockDuration, barrier.diamondToUnlock);
        }
    }

    /// <summary>
    /// A waiting barrier record that names no barrier of the table (an edited save, or a new barrierStep)
    /// would block the stack for good: the next barrier moves to the next multiple of barrierStep above the
    /// floor count.
    /// </summary>
    public void Mend()
    {
        var data = record;
        int step = kitchen.barrierStep, next = data.nextBarrierFloor;
        if (data.state == BarrierState.Process || step <= 0 || next >= kitchen.maxFloor) return;
        int k = next / step;
        if (next % step == 0 && next >= floors && k >= 1 && k <= table.Length) return;
        data.nextBarrierFloor = (floors / step + 1) * step;
        Debug.LogWarning($"The saved barrier at {next} floors names no barrier for {floors} floors and a step of {step}; the next barrier is at {data.nextBarrierFloor} floors.");
    }

    /// <summary>Pays the start price and starts the works; false when the cash does not pay it.</summary>
    public bool TryStartWorks()
    {
        double price = StartPrice;
        if (restaurant.Wallet.Cash < price) return false;
        restaurant.Wallet.AddCash(-price);
        record.unlockRemaining = Current.unlockDuration;
        record.state = BarrierState.Process;
        return true;
    }

    /// <summary>A video takes its share off the works; true when that ended them.</summary>
    public bool Shorten()
    {
        record.unlockRemaining = Math.Max(0, record.unlockRemaining - Current.reduceProcessTime);
        return record.unlockRemaining == 0;
    }

    /// <summary>Time away counts towards the works; a clock set back is no time away.</summary>
    public void TakeAway(int seconds)
    {
        if (record.state != BarrierState.Process) return;
        int away = Math.Max(0, seconds);
        record.unlockRemaining = away <= record.unlockRemaining ? record.unlockRemaining - away : 0;
    }

    /// <summary>The works ended: the barrier is open and the next one stands a step higher.</summary>
    public void WorksDone()
    {
        record.nextBarrierFloor += kitchen.barrierStep;
        record.state = BarrierState.Unlocked;
    }
}
