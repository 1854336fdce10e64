/*
 * Lays out the statistics screen and hands the parts that change to a StatisticsPopup, which later
 * fills in figures, bar heights and time marks through its own fields. Build creates the
 * StatisticsManager and the popup over the same statistics asset, then gives Host a callback that
 * builds the chart and the table into the hosted panel. Positions are fixed offsets, while the
 * numbers of bars, marks and rows come from StatisticsPopup, whose drawing loops index the arrays
 * made here.
 */
using System.Numerics;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Statistics;

/// <summary>
/// Builds the statistics: "StatisticsPopup/Popup/Panel/..." with the chart ("ChartTitle", "Chart/Bars/Bar0".., "Chart/Peak",
/// "Chart/Empty", "ChartStart", "ChartNow", the time marks "Ticks/Tick0".. with their "Ticks/Line0"..) and the table ("Table/Header/&lt;column&gt;", "Table/&lt;row&gt;/Label",
/// "Table/&lt;row&gt;/&lt;column&gt;", where a column is a restaurant's configuration name or "Total"), and "CloseButton".
/// Also counts for the running restaurant: its <see cref="StatisticsManager"/> goes on "Systems".
/// </summary>
public static class StatisticsBuilder
{
    static readonly Vector2 PanelSize = new(980, 1700);
    /// <summary>
    /// The captions under the chart end at 236 + 340 + 8 + 44 = 628, so the table can start at 660.
    /// With ten rows it is 96 + 10 * 88 = 976 high and ends at 1636 of the panel's 1700, which
    /// leaves no room for another row of 88.
    /// </summary>
    const float TableTop = 660f, HeaderHeight = 96f, RowHeight = 88f, LabelWidth = 350f, Inset = 40f;
    const float ChartTop = 236f, ChartWidth = 900f, ChartHeight = 340f;

    public static LocalizedString Entry(string key) => new(StatisticsPopup.Table, key);

    public static StatisticsPopup Build(Transform canvas, RestaurantScene.Parts scene, GameAssets assets)
    {
        var gameManager = scene.game;
        var manager = gameManager.gameObject.AddComponent(new StatisticsManager
        {
            statistics = assets.Statistics,
            gameManager = gameManager,
            liveIncome = scene.topBar.liveIncome,
        });

        // The popup's object, chart and table fields are still unset here and are filled by the
        // callback below. Show, Close and Print use them, so none of these may run earlier.
        var popup = new StatisticsPopup { statistics = assets.Statistics, manager = manager, soundManagerSO = assets.Sounds };
        Host(StatisticsPopup.ScreenName, canvas, PanelSize, Entry("StatisticsTitle"), popup.Close, parts =>
        {
            popup.popup = parts.root;
            var panel = parts.panel.transform;
            BuildChart(panel, popup);
            BuildTable(panel, popup, assets.Config.Restaurants);
        }, popup);
        return popup;
    }

    static void BuildChart(Transform panel, StatisticsPopup popup)
    {
        // Room for two lines: a long translation breaks rather than shrinks.
        var title = Label("ChartTitle", panel, TopCentre, new Vector2(0, 152), new Vector2(ChartWidth, 82), 40f, Colors.brownLight);
        // The event is kept because the caption's span changes: DrawChart sets ChartSpan and then
        // refreshes it.
        popup.chartTitle = Localize(title, Entry("ChartTitle"), popup);
        var chart = Panel("Chart", panel, TopCentre, new Vector2(0, ChartTop), new Vector2(ChartWidth, ChartHeight), Colors.creamDark, 24f);
        chart.shadow = false;
        var bars = Node("Bars", chart.transform).Stretch(16f);
        float area = ChartWidth - 32f, plot = ChartHeight - 32f, step = area / StatisticsPopup.ChartBars;
        // The tallest bar is 308 - 50 = 258, which keeps it clear of the peak caption: that ends
        // 10 + 44 = 54 below the chart's top, the bar 16 + 50 = 66 below.
        popup.chartHeight = plot - 50f;
        popup.chartWidth = area;
        popup.bars = new Image[StatisticsPopup.ChartBars];
        for (int i = 0; i < popup.bars.Length; i++)
        {
            var bar = Node("Bar" + i, bars.transform);
            // Only starting values: DrawChart spreads the bars it needs over chartWidth, so a
            // window of 10 points takes 10 bars with a step of 86.8 instead of 60 with about 14.5.
            bar.Rect().Place(new Vector2(0f, 1f), new Vector2(i * step + 1f, 0f), new Vector2(step - 2f, 0f));
            var image = bar.AddComponent<Image>();
            image.color = Colors.mint;
            image.cornerRadius = 3f;
            image.raycastTarget = false;
            bar.SetActive(false);
            popup.bars[i] = image;
        }
        popup.chartPeak = Label("Peak", chart.transform, TopLeft, new Vector2(24, 10), new Vector2(600, 44), 34f, Colors.brown, TextAnchor.MiddleLeft);
        popup.chartPeak.bold = true;
        Localize(popup.chartPeak, Entry("ChartPeak"), popup);
        var empty = Label("Empty", chart.transform, Centre, Vector2.Zero, new Vector2(ChartWidth - 80, 120), 38f, Colors.greyDark);
        empty.overflow = TextOverflow.Wrap;
        Localize(empty, Entry("ChartEmpty"));
        popup.chartEmpty = empty.gameObject;

        // Time marks: a notch at the chart's foot and its time under it, placed by the popup as the span grows.
        float axis = ChartTop + ChartHeight + 8f;
        // As wide as the bars' area and centred like the chart, so a mark's x is measured as a
        // bar's is. In a window of 60 points, the mark 15 back falls at 868 * (1 - 15 / 60) = 651.
        var marks = Node("Ticks", panel).Place(TopCentre, new Vector2(0, ChartTop), new Vector2(area, ChartHeight + 60f));
        popup.ticks = new (RectTransform, Text)[StatisticsPopup.ChartTicks];
        for (int i = 0; i < popup.ticks.Length; i++)
        {
            var line = Panel("Line" + i, marks.transform, TopLeft, new Vector2(0, ChartHeight - 22), new Vector2(3, 24), Colors.brownLight, 0f);
            line.shadow = false;
            line.raycastTarget = false;
            line.rectTransform.pivot = new Vector2(0.5f, 0f);
            // On the panel this is 236 + 348 = 584, the same height as the captions at the chart's
            // two ends.
            var label = Label("Tick" + i, marks.transform, TopLeft, new Vector2(0, ChartHeight + 8f), new Vector2(130, 44), 30f, Colors.brownLight);
            label.rectTransform.pivot = new Vector2(0.5f, 0f);
            line.gameObject.SetActive(false);
            label.gameObject.SetActive(false);
            popup.ticks[i] = (line.rectTransform, label);
        }

        var start = Label("ChartStart", panel, TopLeft, new Vector2(Inset, axis), new Vector2(200, 44), 30f, Colors.brownLight, TextAnchor.MiddleLeft);
        popup.chartStart = Localize(start, Entry("ChartStart"), popup);
        var now = Label("ChartNow", panel, TopRight, new Vector2(-Inset, axis), new Vector2(160, 44), 30f, Colors.brownLight, TextAnchor.MiddleRight);
        now.rectTransform.pivot = new Vector2(1f, 0f);
        Localize(now, Entry("ChartNow"));
    }

    // A column for each restaurant of the game and the total; rows of alternating shade.
    static void BuildTable(Transform panel, StatisticsPopup popup, IReadOnlyList<RestaurantAssets> restaurants)
    {
        float width = PanelSize.X - 2 * Inset;
        var table = Node("Table", panel).Place(TopLeft, new Vector2(Inset, TableTop), new Vector2(width, HeaderHeight + RowHeight * StatisticsPopup.Rows.Count));
        // The total must stay last: below, an index under restaurants.Count means a restaurant and
        // the one after it the total. It also keeps the count at 1 or more, so the column width
        // never divides by zero.
        var names = restaurants.Select(r => r.Configuration.name).Append(StatisticsPopup.TotalColumn).ToList();
        float columnWidth = (width - LabelWidth) / names.Count;
        float X(int column) => LabelWidth + column * columnWidth;

        var header = Node("Header", table.transform).Place(TopLeft, Vector2.Zero, new Vector2(width, HeaderHeight));
        for (int c = 0; c < names.Count; c++)
        {
            var caption = Label(names[c], header.transform, TopLeft, new Vector2(X(c), 0), new Vector2(columnWidth - 8, HeaderHeight), 34f, Colors.tomatoDark);
            caption.bold = true;
            caption.overflow = TextOverflow.Wrap;
            if (c < restaurants.Count) caption.text = restaurants[c].Scene.SceneName;
            else Localize(caption, Entry("Total"));
        }

        // One array for each column, filled across the rows below, because Print goes column by
        // column and indexes the texts by row.
        var cells = names.Select(_ => new Text[StatisticsPopup.Rows.Count]).ToList();
        for (int r = 0; r < StatisticsPopup.Rows.Count; r++)
        {
            // Names the row's object and is also the key of its label, so a row added to
            // StatisticsPopup.Rows needs an entry in the localization table.
            string key = StatisticsPopup.Rows[r].key;
            var row = Panel(key, table.transform, TopLeft, new Vector2(0, HeaderHeight + r * RowHeight), new Vector2(width, RowHeight - 6), r % 2 == 0 ? Colors.creamDark : Colors.cream, 18f);
            row.shadow = false;
            row.raycastTarget = false;
            var label = Label("Label", row.transform, TopLeft, new Vector2(16, 0), new Vector2(LabelWidth - 24, RowHeight - 6), 36f, Colors.brown, TextAnchor.MiddleLeft);
            label.overflow = TextOverflow.Wrap;
            Localize(label, Entry(key));
            for (int c = 0; c < names.Count; c++)
            {
                var cell = Label(names[c], row.transform, TopLeft, new Vector2(X(c), 0), new Vector2(columnWidth - 8, RowHeight - 6), 36f, Colors.brown);
                cell.bold = c == names.Count - 1;
                cells[c][r] = cell;
            }
        }
        // The null restaurant makes Print ask for the total over the named columns; the others are
        // looked up by configuration name.
        popup.columns = [.. names.Select((name, c) => new StatisticsPopup.Column(c < restaurants.Count ? name : null, cells[c]))];
    }
}
