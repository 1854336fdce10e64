using Vell.Data;
using Vell.Platform;

namespace Vell.Statistics;

/// <summary>
/// Counts what the running restaurant does into the player's statistics: cash credited, sales, loads cooked,
/// the best live income, floors built, managers hired, boosts used, time played and time away; takes a point
/// of the income chart every minute of play. Writes the statistics file with the saves' cadence: every minute
/// of play, when the game goes to the background, when the restaurant is left and at quit.
/// </summary>
public sealed class StatisticsManager : MonoBehaviour
{
    public required StatisticsSO statistics;
    public required GameManager gameManager;
    public required LiveIncome liveIncome;

    /// <summary>This restaurant's figures.</summary>
    public RestaurantStatistics figures { get; private set; } = null!;

    // Play is counted from a stamp of unscaled game time, never as a sum of frame times.
    double playCountedAt;
    double sampledAt;
    double savedAt;
    double bestCheckedAt;
    bool inBackground;

    string restaurant => gameManager.model.Configuration.name;

    protected override void OnEnable()
    {
        bool firstStart = statistics.Find(restaurant) is null;
        figures = statistics.For(restaurant);
        if (firstStart) Seed();
        figures.AwaySeconds += statistics.TakeTimeAway();
        playCountedAt = sampledAt = savedAt = bestCheckedAt = Time.unscaledTime;
        inBackground = false;
        gameManager.onCashEarned += CashEarned;
        gameManager.onDishCooked += DishCooked;
        gameManager.onKitchenUnlock += FloorBuilt;
        gameManager.onManagerHired += ManagerHired;
        gameManager.boostManager.onBoostUsed += BoostUsed;
        gameManager.restaurantController.sold += Sold;
    }

    protected override void OnDisable()
    {
        gameManager.onCashEarned -= CashEarned;
        gameManager.onDishCooked -= DishCooked;
        gameManager.onKitchenUnlock -= FloorBuilt;
        gameManager.onManagerHired -= ManagerHired;
        gameManager.boostManager.onBoostUsed -= BoostUsed;
        gameManager.restaurantController.sold -= Sold;
        Save();
    }

    // A restaurant played before the statistics existed already has floors and managers its save knows of.
    void Seed()
    {
        ref var saved = ref gameManager.model.Configuration.Restaurant;
        figures.FloorsBuilt = saved.KitchenDatas?.Count ?? 0;
        figures.ManagersHired = saved.KitchenRecruitment + saved.ElevatorRecruitment + saved.RestaurantRecruitment;
    }

    void CashEarned(double cash) => figures.CashEarned += cash;

    void Sold(double cash) => figures.Sales++;

    void DishCooked() => figures.DishesCooked++;

    void FloorBuilt() => figures.FloorsBuilt++;

    void ManagerHired() => figures.ManagersHired++;

    void BoostUsed() => figures.BoostsUsed++;

    protected override void Update()
    {
        double now = Time.unscaledTime;
        if (now - bestCheckedAt >= 1)
        {
            bestCheckedAt = now;
            figures.BestIncomePerSecond = Math.Max(figures.BestIncomePerSecond, liveIncome.perSecond);
        }
        if (now - sampledAt >= StatisticsSO.SampleInterval)
        {
            sampledAt = now;
            statistics.AddSample(liveIncome.perSecond);
        }
        if (now - savedAt >= DataManager.AutosaveInterval) Save();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Save();
            statistics.Leave();
            inBackground = true;
            return;
        }
        inBackground = false;
        playCountedAt = Time.unscaledTime;
        figures.AwaySeconds += statistics.TakeTimeAway();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>Adds the play since the last count to the figures; the screen asks before it prints them.</summary>
    public void CountPlay()
    {
        double now = Time.unscaledTime;
        if (!inBackground) figures.PlaySeconds += Math.Max(0, now - playCountedAt);
        playCountedAt = now;
    }

    void Save()
    {
        CountPlay();
        savedAt = Time.unscaledTime;
        statistics.Save();
    }
}
