using Vell.Data;

namespace Vell.Model;

/// <summary>
/// The restaurant's income multiplier: item boosts add up, the ad boost and the online pack multiply them.
/// The time left counts down a second at a time during play and by the time away between runs.
/// </summary>
public sealed class Boosts(ConfigurationSO configuration, DatabaseSO database)
{
    public const string OnlinePack = "onlinepack";

    static readonly Predicate<Boost> Expired = boost => boost.remaining == 0;

    BoostData record => configuration.Restaurant.BoostData;

    BoostConfig config => configuration.SharedSO.BoostConfig;

    public bool OwnsOnlinePack => database.nonConsume.Contains(OnlinePack);

    /// <summary>The whole-number factor applied to every sale; 1 when no boost runs.</summary>
    public int Effective { get; private set; } = 1;

    /// <summary>Seconds until the multiplier changes: the ad boost's, else the shortest item boost's; 0 with none.</summary>
    public int Remaining { get; private set; }

    /// <summary>Works the multiplier and the time left out from the saved boosts.</summary>
    public void Compute()
    {
        int items = 0;
        int shortest = 0;
        foreach (var boost in record.boosts)
        {
            items += boost.effective;
            if (shortest == 0 || boost.remaining < shortest) shortest = boost.remaining;
        }
        if (items == 0) items = 1;
        int online = OwnsOnlinePack ? config.onlineBoostEffective : 1;
        int ad = record.RemainingBoostCount >= 1 ? config.boostIncomeEffective : 1;
        Effective = online * items * ad;
        Remaining = record.RemainingBoostCount >= 1 ? record.RemainingBoostCount : shortest >= 1 ? shortest : 0;
    }

    /// <summary>One second of play off every running boost.</summary>
    public void Tick()
    {
        var data = record;
        if (data.RemainingBoostCount >= 1) data.RemainingBoostCount--;
        foreach (var boost in data.boosts)
            if (boost.remaining > 0) boost.remaining--;
        Remaining--;
    }

    /// <summary>Drops the boosts whose time is up and works the multiplier out again.</summary>
    public void EndExpired()
    {
        record.boosts.RemoveAll(Expired);
        Compute();
    }

    /// <summary>Adds an item boost, or lengthens the running one of the same multiplier.</summary>
    public void AddItem(Boost boost)
    {
        var same = record.boosts.Find(b => b.effective == boost.effective);
        if (same is not null) same.remaining += boost.remaining;
        else record.boosts.Add(boost);
        Compute();
    }

    /// <summary>One watched ad adds its duration to the ad boost, up to the longest it may run.</summary>
    public void AddAdTime()
    {
        record.RemainingBoostCount = Math.Min(record.RemainingBoostCount + config.boostIncomeDuration, config.boostIncomeMaxDuration);
        Compute();
    }

    /// <summary>Takes <paramref name="seconds"/> away off every boost; time that went backwards takes nothing.</summary>
    public void TakeAway(int seconds)
    {
        int away = Math.Max(0, seconds);
        var data = record;
        data.RemainingBoostCount = data.RemainingBoostCount - away > 0 ? data.RemainingBoostCount - away : 0;
        foreach (var boost in data.boosts)
            boost.remaining = boost.remaining > away ? boost.remaining - away : 0;
        data.boosts.RemoveAll(Expired);
    }
}
