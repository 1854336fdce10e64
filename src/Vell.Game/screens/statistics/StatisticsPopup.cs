using System.Globalization;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

/// <summary>
/// The player's statistics: a column for each restaurant and one for the total, a row for each figure, and a
/// chart of the income per second over the last hours of play. The figures are printed again once a second
/// while it is open, so time played runs on screen.
/// </summary>
public sealed class StatisticsPopup : MonoBehaviour
{
    public const string ScreenName = "StatisticsPopup";
    public const string Table = "Statistics";

    /// <summary>Bars of the chart; each is the mean of an equal share of the kept points.</summary>
    public const int ChartBars = 60;

    public const string TotalColumn = "Total";

    /// <summary>The rows, top to bottom: the name of the row and its localized label, and how a figure prints.</summary>
    public static readonly IReadOnlyList<(string key, Func<RestaurantStatistics, string> print)> Rows =
    [
        ("CashEarned", s => GameUtilities.Currencies.Convert(s.CashEarned)),
        ("Sales", s => Count(s.Sales)),
        ("DishesCooked", s => Count(s.DishesCooked)),
        ("BestIncome", s => PerSecond(s.BestIncomePerSecond)),
        ("FloorsBuilt", s => Count(s.FloorsBuilt)),
        ("ManagersHired", s => Count(s.ManagersHired)),
        ("BoostsUsed", s => Count(s.BoostsUsed)),
        ("PlayTime", s => Duration(s.PlaySeconds)),
        ("AwayTime", s => Duration(s.AwaySeconds)),
        ("FirstStart", s => Date(s.FirstStart)),
    ];

    /// <summary>A figure column: the restaurant whose figures it shows (null for the total), a text per row.</summary>
    public sealed record Column(string? restaurant, Text[] cells);

    public GameObject popup = null!;
    public StatisticsSO statistics = null!;
    public StatisticsManager? manager;
    public SoundManagerSO soundManagerSO = null!;
    public List<Column> columns = new();
    public Image[] bars = [];
    public float chartHeight;
    public Text chartPeak = null!;
    public GameObject chartEmpty = null!;

    /// <summary>Hours the chart spans, the argument of its captions.</summary>
    public string ChartHours { get; } = (StatisticsSO.SampleCapacity * StatisticsSO.SampleInterval / 3600).ToString(CultureInfo.CurrentCulture);

    /// <summary>Columns with nothing counted yet (a restaurant never opened) show this.</summary>
    public const string Nothing = "–";

    double printedAt;

    const string BackAction = "StatisticsClose";

    static InputAction backAction => InputManagement.Action(BackAction);

    protected override void OnEnable() => backAction.performed += StatisticsClose_performed;

    protected override void OnDisable() => backAction.performed -= StatisticsClose_performed;

    void StatisticsClose_performed(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Close();
    }

    public void Show()
    {
        Print();
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        InputManagement.Open(BackAction);
        popup.SetActive(true);
    }

    public void Close()
    {
        InputManagement.Close(BackAction);
        popup.SetActive(false);
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
    }

    protected override void Update()
    {
        if (!popup.activeSelf || Time.unscaledTime - printedAt < 1) return;
        Print();
    }

    /// <summary>Prints every figure and draws the chart from the statistics as they are now.</summary>
    public void Print()
    {
        printedAt = Time.unscaledTime;
        manager?.CountPlay();
        var restaurants = columns.Select(c => c.restaurant).OfType<string>().ToList();
        foreach (var column in columns)
        {
            var figures = column.restaurant is null ? statistics.Total(restaurants) : statistics.Find(column.restaurant);
            for (int row = 0; row < Rows.Count; row++)
                column.cells[row].text = figures is null ? Nothing : Rows[row].print(figures);
        }
        DrawChart();
    }

    void DrawChart()
    {
        var means = ChartMeans(statistics.Samples, bars.Length);
        double peak = means.DefaultIfEmpty(0).Max();
        for (int i = 0; i < bars.Length; i++)
        {
            float height = peak > 0 ? (float)(means[i] / peak) * chartHeight : 0f;
            var rt = bars[i].rectTransform;
            rt.sizeDelta = rt.sizeDelta with { Y = height };
            bars[i].gameObject.SetActive(height > 0);
        }
        chartPeak.text = PerSecond(peak);
        chartPeak.gameObject.SetActive(peak > 0);
        chartEmpty.SetActive(peak <= 0);
    }

    /// <summary>
    /// The chart's bars, oldest first: the kept points split into <paramref name="bars"/> equal shares of the whole
    /// span, the newest at the right end; a share without points is 0.
    /// </summary>
    public static double[] ChartMeans(IReadOnlyList<IncomeSample> samples, int bars)
    {
        var means = new double[bars];
        int per = Math.Max(1, StatisticsSO.SampleCapacity / bars);
        for (int bar = 0; bar < bars; bar++)
        {
            // Counted back from the newest point.
            int last = samples.Count - (bars - 1 - bar) * per, first = Math.Max(0, last - per);
            if (last <= 0) continue;
            double sum = 0;
            for (int i = first; i < last; i++) sum += samples[i].PerSecond;
            means[bar] = sum / (last - first);
        }
        return means;
    }

    /// <summary>Counts are written out in full up to this; above, in the game's notation, as amounts are.</summary>
    public const long FullCountLimit = 1_000_000;

    static string Count(long count) =>
        count < FullCountLimit ? count.ToString("N0", CultureInfo.CurrentCulture) : GameUtilities.Currencies.Convert(count);

    static string PerSecond(double rate) =>
        new LocalizedString(Table, "PerSecond").GetLocalizedString(new { Amount = GameUtilities.Currencies.Convert(rate) });

    static string Duration(double seconds) => GameUtilities.DateTime.Convert((int)Math.Min(int.MaxValue, Math.Round(seconds))).Trim();

    static string Date(string stored) =>
        string.IsNullOrEmpty(stored) ? Nothing : LocalDateText.Parse(stored).ToString("d", LocalizationSettings.SelectedLocale.Culture);
}
