using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// What the restaurant earns now: the counter's sales over the last minute of play, per second, as they were
/// credited (boosts included). Shown beside the idle income, which is what time away pays.
/// </summary>
public sealed class LiveIncome : MonoBehaviour
{
    /// <summary>Game seconds of sales the rate is taken over.</summary>
    public const double Window = 60;

    /// <summary>Before a whole minute has passed, the rate is taken over at least this long, so one early sale is no spike.</summary>
    public const double ShortestSpan = 10;

    public RestaurantController counter = null!;

    /// <summary>The label's binding, rendered again once a second.</summary>
    public LocalizeStringEvent? binding;

    readonly Queue<(double time, double amount)> sales = new();
    double sum;
    double started;
    double nextPrint;

    /// <summary>The printed rate, the argument of the label's sentence.</summary>
    public string LiveIncomeValue { get; private set; } = "0";

    public double perSecond
    {
        get
        {
            Expire();
            double span = Math.Clamp(Time.time - started, ShortestSpan, Window);
            return sum / span;
        }
    }

    protected override void OnEnable()
    {
        started = Time.time;
        counter.sold += Sold;
    }

    protected override void OnDisable() => counter.sold -= Sold;

    void Sold(double amount)
    {
        sales.Enqueue((Time.time, amount));
        sum += amount;
    }

    void Expire()
    {
        while (sales.Count > 0 && sales.Peek().time <= Time.time - Window) sum -= sales.Dequeue().amount;
        if (sales.Count == 0) sum = 0;
    }

    protected override void Update()
    {
        if (Time.time < nextPrint) return;
        nextPrint = Time.time + 1;
        Print();
    }

    void Print()
    {
        LiveIncomeValue = GameUtilities.Currencies.Convert(perSecond);
        binding?.RefreshString();
    }
}
