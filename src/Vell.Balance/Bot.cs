using System.Globalization;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Hosting;

namespace Vell.Balance;

/// <summary>
/// An attentive player. Twice a game second it looks at the restaurant as a player sees it and taps through the
/// same input path as scripts: it takes what pops up (welcome-back income, the daily reward), opens the way
/// after a barrier, fires ready manager skills, taps idle stations nobody manages, and buys whatever pays back
/// soonest, saving for it when it is not yet affordable. Every choice goes to the log.
/// </summary>
public sealed class Bot
{
    /// <summary>How often the player looks, in game seconds.</summary>
    public const double LookEvery = 0.5;

    readonly HeadlessGame game;
    readonly Economy economy;
    readonly Ledger ledger;
    readonly bool watchAds;
    readonly Queue<Tap> taps = new();
    readonly List<string> log = new();
    readonly Dictionary<Station, string> skillButtons = new();
    Investment? buying;
    string? savingFor, lastFailure;
    double nextTapAt, nextLook, nextVideo;

    /// <summary>Least game seconds between two videos: one may not fill, and a player does not retry at once.</summary>
    public const double VideoEvery = 30;

    public Bot(HeadlessGame game, Ledger ledger, bool watchAds)
    {
        this.game = game;
        this.ledger = ledger;
        this.watchAds = watchAds;
        economy = new Economy(game);
    }

    public IReadOnlyList<string> Log => log;

    /// <summary>A purchase or a video is under way: its taps are not all done.</summary>
    public bool busy => taps.Count > 0;

    DatabaseSO database => game.Database;

    /// <summary>Runs before every frame; does something only when a tap is due or it is time to look.</summary>
    public void BeforeFrame()
    {
        double now = Time.time;
        if (taps.Count > 0)
        {
            if (now >= nextTapAt) NextTap();
            return;
        }
        if (now < nextLook) return;
        nextLook = now + LookEvery;
        Look();
    }

    void Look()
    {
        if (TakeWhatPopsUp()) return;
        foreach (var s in economy.Stations())
        {
            var slot = economy.Slot(s);
            if (!skillButtons.TryGetValue(s, out var skill)) skillButtons[s] = skill = Paths.Station(s) + "ManagerSlot/ActiveButton";
            if (slot.hasManager && game.Shown(skill) && Click(skill))
                Note($"use skill of {s} ({slot.managerProfile!.experience} {slot.managerProfile.skill})");
        }
        TapIdleStations();
        if (watchAds && WatchAVideo()) return;
        if (BuyARestaurant()) return;
        Invest();
    }

    /// <summary>
    /// Whatever covers the screen is dealt with first, as a player must: a video plays to its end, a popup of
    /// the bot's own left open is closed, the ones that open by themselves are answered. True while something
    /// was there (a tap that did not land, e.g. under a passing notice, is tried again at the next look).
    /// </summary>
    bool TakeWhatPopsUp()
    {
        if (game.Shown(ObjectPaths.Ad.Page))
        {
            if (game.Shown(ObjectPaths.Ad.Close)) Click(ObjectPaths.Ad.Close);
            return true;
        }
        foreach (var panel in Paths.Closable)
            if (game.Shown(panel + "CloseButton"))
            {
                Click(panel + "CloseButton");
                return true;
            }
        if (game.Shown(ObjectPaths.OfflineCollect))
            return Collect(ObjectPaths.OfflineCollect, "welcome-back income", HeadlessGame.Find<OfflinePopup>(ObjectPaths.Popups + "OfflinePopup").offlineCashGain);
        if (game.Shown(ObjectPaths.DailyReward))
        {
            var reward = HeadlessGame.Find<RewardPopup>(ObjectPaths.Popups + "RewardPopup").reward;
            string what = reward is null ? "daily reward" : $"daily reward ({reward.RewardType} {Amount(reward.RewardAmount)})";
            return Collect(ObjectPaths.DailyReward, what, reward is { RewardType: RewardType.Coin } ? reward.RewardAmount : 0);
        }
        if (game.Shown(ObjectPaths.RatingLater))
        {
            if (Click(ObjectPaths.RatingLater)) Note("rate later");
            return true;
        }
        if (game.Shown(ObjectPaths.OpenWay))
        {
            if (Click(ObjectPaths.OpenWay)) Note("open the way past the barrier");
            return true;
        }
        return false;
    }

    /// <summary>Takes a gift of cash; its coins fly to the counter and land a moment later.</summary>
    bool Collect(string path, string what, double cash)
    {
        if (!Click(path)) return true;
        ledger.Collected(cash);
        Note($"collect {what}: {Amount(cash)} cash");
        return true;
    }

    void TapIdleStations()
    {
        var manager = game.Game;
        foreach (var floor in manager.kitchenController)
            if (!floor.managerController.hasManager && floor.transporterController.Any(c => c.isIdle))
                Click(ObjectPaths.Floor(floor.kitchenData.floor) + "StartButton");

        var elevator = manager.elevator;
        if (!elevator.managerController.hasManager && !elevator.transporting && manager.kitchenController.Any(f => f.kitchenData.cash > 0))
            Click(ObjectPaths.Elevator + "StartButton");

        var counter = manager.restaurantController;
        if (!counter.managerController.hasManager && elevator.elevatorData.cash > 0 && counter.waiterController.Any(w => w.isIdle))
            Click(ObjectPaths.Counter + "StartButton");
    }

    /// <summary>Videos, when the player watches them: the income boost while it has room, and shorter barrier works.</summary>
    bool WatchAVideo()
    {
        if (Time.time < nextVideo) return false;
        nextVideo = Time.time + VideoEvery;
        var boost = game.Configuration.SharedSO.BoostConfig;
        var data = game.Configuration.Restaurant.BoostData;
        if (data.RemainingBoostCount + boost.boostIncomeDuration <= boost.boostIncomeMaxDuration)
        {
            Note($"watch a video for the x{boost.boostIncomeEffective} income boost ({data.RemainingBoostCount} s left)");
            // The video covers the screen; once it is closed, the popup left open is closed too.
            Start(null, [new(ObjectPaths.BoostButton), new(ObjectPaths.BoostPanel + "WatchAdButton", 0.3)]);
            return true;
        }
        if (game.Configuration.Restaurant.BarrierData.state == BarrierState.Process && game.Shown(ObjectPaths.ShortenWorks))
        {
            Note($"watch a video to shorten the barrier works ({game.Configuration.Restaurant.BarrierData.unlockRemaining} s left)");
            Start(null, [new(ObjectPaths.ShortenWorks)]);
            return true;
        }
        return false;
    }

    /// <summary>The next restaurant on the map is bought as soon as the cash is there.</summary>
    bool BuyARestaurant()
    {
        var map = game.Map;
        var next = map.RestaurantScenes.FirstOrDefault(s => !s.Sold);
        if (next is null || !(database.cash > next.BuyPrice)) return false;
        Buy(new Investment($"restaurant {next.SceneName}", Spending.Restaurants, next.BuyPrice, 0,
            [new(ObjectPaths.MapButton), new(ObjectPaths.MapPanel + "Restaurants/" + next.name, 0.3), new(ObjectPaths.ConfirmYes, 0.3, pays: true), new(ObjectPaths.MapPanel + "CloseButton", 3)]));
        return true;
    }

    /// <summary>
    /// Picks what pays back soonest counting the wait to afford it; buys it when the cash is there, else saves.
    /// </summary>
    void Invest()
    {
        double cash = database.cash;
        var offers = economy.Offers();
        // Barrier works are a timer: started the moment they are affordable, they run while the cash grows.
        if (offers.FirstOrDefault(o => o.category == Spending.Barriers) is { } works && works.price <= cash)
        {
            Buy(works);
            return;
        }
        double income = Math.Max(economy.Income(), 1e-9);
        Investment? best = null;
        double bestScore = double.PositiveInfinity;
        foreach (var offer in offers)
        {
            if (offer.gain <= 0) continue;
            double score = Math.Max(0, offer.price - cash) / income + offer.payback;
            if (score < bestScore) (best, bestScore) = (offer, score);
        }
        if (best is null) return;
        best = InBulk(best, offers, cash);
        if (best.price > cash)
        {
            if (savingFor != best.what) Note($"save for {best.what}: price {Amount(best.price)}, payback {Seconds(best.payback)}");
            savingFor = best.what;
            return;
        }
        Buy(best);
    }

    void Buy(Investment investment)
    {
        savingFor = null;
        Note($"buy {investment.what}: price {Amount(investment.price)}, adds {Amount(investment.gain)}/s, payback {Seconds(investment.payback)}");
        Start(investment, investment.taps);
    }

    /// <summary>
    /// A player who can afford many levels at once buys them together when they pay back nearly as well as
    /// the single level: the largest affordable step of the same station within a quarter of its payback.
    /// </summary>
    static Investment InBulk(Investment best, List<Investment> offers, double cash)
    {
        if (best.category != Spending.Upgrades || best.price > cash) return best;
        var bulk = offers.Where(o => o.station == best.station && o.category == Spending.Upgrades && o.price <= cash && o.payback <= best.payback * BulkTolerance)
            .MaxBy(o => o.price);
        return bulk ?? best;
    }

    const double BulkTolerance = 1.25;

    void Start(Investment? investment, IReadOnlyList<Tap> sequence)
    {
        buying = investment;
        foreach (var tap in sequence) taps.Enqueue(tap);
        nextTapAt = Time.time + sequence[0].after;
    }

    void NextTap()
    {
        var tap = taps.Dequeue();
        double cash = database.cash;
        if (!Click(tap.path))
        {
            // Something opened over the screen meanwhile: give up this purchase and look again.
            taps.Clear();
            buying = null;
            return;
        }
        if (tap.pays && buying is not null)
        {
            double paid = cash - database.cash;
            if (paid > 0) ledger.Spend(buying.category, paid);
            else Note($"not bought: {buying.what}");
        }
        if (taps.Count > 0) nextTapAt = Time.time + taps.Peek().after;
        else buying = null;
    }

    bool Click(string path)
    {
        try
        {
            // The building is taller than the screen: scroll to a station before tapping it.
            if (path.StartsWith("World/", StringComparison.Ordinal)) game.Driver.ScrollIntoView(path);
            game.Driver.Click(path);
            lastFailure = null;
            return true;
        }
        catch (ScriptException e)
        {
            // A notice passing over a button fails the same tap look after look: say so once.
            if (e.Message != lastFailure) Note("tap failed: " + e.Message);
            lastFailure = e.Message;
            return false;
        }
    }

    void Note(string line) => log.Add(Clock(game.Elapsed) + " " + line);

    public static string Clock(TimeSpan t) => ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);

    static string Amount(double value) => GameUtilities.Currencies.Convert(value);

    static string Seconds(double s) => double.IsFinite(s) ? Math.Round(s).ToString(CultureInfo.InvariantCulture) + " s" : "never";
}
