using System.Globalization;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Statistics;

/// <summary>
/// The player's statistics: a column for each restaurant and one for the total, a row for each figure, and a
/// chart of the income per second over the last hours of play. The figures are printed again once a second
/// while it is open, so time played runs on screen.
/// </summary>
public sealed class StatisticsPopup : MonoBehaviour
{
    public const string ScreenName = "StatisticsPopup";
    public const string Table = "Statistics";

    /// <summary>Most bars the chart draws; each is the mean of an equal share of the points in its window.</summary>
    public const int ChartBars = 60;

    /// <summary>Fewest points the chart's window spans: ten minutes, so the first bars are not a sliver.</summary>
    public const int ChartLeastPoints = 10;

    /// <summary>Most time marks between the chart's two ends.</summary>
    public const int ChartTicks = 5;

    // Steps between time marks, in points (minutes); the smallest that keeps the marks few is used.
    static readonly int[] tickSteps = [1, 2, 5, 10, 15, 20, 30, 60];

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
    public required StatisticsSO statistics;
    public StatisticsManager? manager;
    public required SoundManagerSO soundManagerSO;
    public List<Column> columns = new();
    public Image[] bars = [];
    public float chartHeight;
    public float chartWidth;
    public Text chartPeak = null!;
    public GameObject chartEmpty = null!;

    /// <summary>The time marks under the chart: a line on the chart and its label, placed at each drawing.</summary>
    public (RectTransform line, Text label)[] ticks = [];
    public LocalizeStringEvent? chartTitle, chartStart;

    /// <summary>How much play the chart spans (the play so far, from ten minutes to all it keeps), the argument of its captions.</summary>
    public string ChartSpan { get; private set; } = "";

    /// <summary>The highest bar's mean, the argument of the chart's peak caption.</summary>
    public string ChartPeak { get; private set; } = "";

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
        var samples = statistics.Samples;
        int window = ChartWindow(samples.Count), per = PointsPerBar(window), used = (window + per - 1) / per;
        var means = ChartMeans(samples, used, window);
        double peak = means.DefaultIfEmpty(0).Max();
        float step = chartWidth / used;
        for (int i = 0; i < bars.Length; i++)
        {
            float height = i < used && peak > 0 ? (float)(means[i] / peak) * chartHeight : 0f;
            var rt = bars[i].rectTransform;
            rt.anchoredPosition = rt.anchoredPosition with { X = i * step + 1f };
            rt.sizeDelta = new System.Numerics.Vector2(Math.Max(1f, step - 2f), height);
            bars[i].gameObject.SetActive(height > 0);
        }
        ChartSpan = Duration(window * StatisticsSO.SampleInterval);
        ChartPeak = PerSecond(peak);
        chartTitle?.RefreshString();
        chartStart?.RefreshString();
        chartPeak.gameObject.SetActive(peak > 0);
        chartEmpty.SetActive(peak <= 0);
        if (peak > 0) chartPeak.GetComponent<LocalizeStringEvent>()?.RefreshString();
        DrawTicks(window);
    }

    // A mark every whole step back from now, between the chart's two ends (which have captions of their own).
    void DrawTicks(int window)
    {
        var marks = TickMarks(window);
        for (int i = 0; i < ticks.Length; i++)
        {
            var (line, label) = ticks[i];
            bool shown = i < marks.Count;
            line.gameObject.SetActive(shown);
            label.gameObject.SetActive(shown);
            if (!shown) continue;
            float x = chartWidth * (1f - (float)marks[i] / window);
            line.anchoredPosition = line.anchoredPosition with { X = x };
            label.rectTransform.anchoredPosition = label.rectTransform.anchoredPosition with { X = x };
            label.text = "-" + Duration(marks[i] * StatisticsSO.SampleInterval);
        }
    }

    /// <summary>Points the chart spans for the points kept: the play so far, at least ten minutes' worth, at most all.</summary>
    public static int ChartWindow(int points) => Math.Clamp(points, ChartLeastPoints, StatisticsSO.SampleCapacity);

    /// <summary>Points averaged into one bar, so that the window takes at most <see cref="ChartBars"/> bars.</summary>
    public static int PointsPerBar(int window) => Math.Max(1, (window + ChartBars - 1) / ChartBars);

    /// <summary>
    /// Where the time marks fall, in points back from now: whole steps (the smallest step that keeps them at most
    /// <see cref="ChartTicks"/>), none within a tenth of the window from now or a fifth from its start.
    /// </summary>
    public static IReadOnlyList<int> TickMarks(int window)
    {
        int step = tickSteps.FirstOrDefault(s => window / s <= ChartTicks, tickSteps[^1]);
        var marks = new List<int>();
        // Clear of the captions at the two ends.
        for (int back = step; back <= window * 0.8 && marks.Count < ChartTicks; back += step)
            if (back >= window * 0.1) marks.Add(back);
        return marks;
    }

    /// <summary>
    /// The chart's bars over the whole span kept, oldest first: the kept points split into <paramref name="bars"/>
    /// equal shares, the newest at the right end; a share without points is 0.
    /// </summary>
    public static double[] ChartMeans(IReadOnlyList<IncomeSample> samples, int bars) => ChartMeans(samples, bars, StatisticsSO.SampleCapacity);

    /// <summary>The same over a window of the newest <paramref name="window"/> points.</summary>
    public static double[] ChartMeans(IReadOnlyList<IncomeSample> samples, int bars, int window)
    {
        var means = new double[bars];
        int per = Math.Max(1, window / bars);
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
