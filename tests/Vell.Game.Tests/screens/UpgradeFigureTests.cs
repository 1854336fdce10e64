/*
 * Compares the texts of an upgrade popup with the change in the live station properties when the
 * upgrade is bought. Each case adds floors, opens the popup, buys up to a starting level, picks a
 * step and reads the shown rows and the figures before and after one purchase. A Station record
 * ties together the popup, the button that opens it, the figures and their print forms, so one
 * test body serves the kitchen, the elevator and the counter. The expected texts are built here
 * from the raw numbers.
 */
using System.Globalization;

namespace Vell.Game.Tests.Screens;

/// <summary>
/// What each upgrade popup promises against what buying then really changes in the running restaurant: every
/// station, at several levels, with and without floors built. Levels are reached by buying through the popup.
/// </summary>
public sealed class UpgradeFigureTests : IDisposable
{
    readonly ScreensHost run = new();

    /// <summary>
    /// The field initializer has already built the host when this body runs, so the locale is set
    /// on a started game. The badge check expects the English "Lv. ".
    /// </summary>
    public UpgradeFigureTests() => Vell.Platform.Localization.LocalizationSettings.SelectedLocale = Vell.Platform.Localization.LocalizationSettings.AvailableLocales.GetLocale("en")!;

    public void Dispose() => run.Dispose();

    enum Form { Count, Amount, Speed }

    /// <summary>
    /// Index i joins three things: the i-th value of figures, the i-th form and the popup's row
    /// "Figure" + i. A change of order in one must be made in the others. Index 0 must be the
    /// station's total output, since the test expects it to rise.
    /// </summary>
    sealed record Station(string popup, string button, Func<ScreensHost, int, double[]> figures, Form[] forms);

    /// <summary>
    /// The {0} in the button path takes the floor index. The other two stations have no
    /// placeholder, so the floor passed to Format changes nothing there.
    /// </summary>
    static readonly Station Kitchen = new("KitchenPopup", "World/Floors/Floor{0}/Controls/UpgradeButton", (run, floor) =>
    {
        var p = run.game.kitchenController[floor].kitchenProperties;
        return [p.totalExtraction, p.transporter, p.transporterCapacity, p.workingSpeed, p.walkingSpeed];
    }, [Form.Amount, Form.Count, Form.Amount, Form.Amount, Form.Speed]);

    static readonly Station Elevator = new("ElevatorPopup", "World/Elevator/Controls/UpgradeButton", (run, _) =>
    {
        var p = run.game.elevator.elevatorProperties;
        return [p.transportation, p.load, p.loadingSpeed, p.movementSpeed];
    }, [Form.Amount, Form.Amount, Form.Amount, Form.Speed]);

    static readonly Station Counter = new("RestaurantPopup", "World/Counter/Controls/UpgradeButton", (run, _) =>
    {
        var p = run.game.restaurantController.restaurantProperties;
        return [p.transportation, p.waiter, p.loadPerWaiter, p.loadingSpeed, p.walkingSpeed];
    }, [Form.Amount, Form.Count, Form.Amount, Form.Amount, Form.Speed]);

    static readonly Dictionary<string, Station> stations = new() { ["kitchen"] = Kitchen, ["elevator"] = Elevator, ["counter"] = Counter };

    /// <summary>Station, floors built, the floor whose popup opens, level before buying, levels bought at once.</summary>
    public static TheoryData<string, int, int, int, int> Cases => new()
    {
        { "kitchen", 1, 0, 1, 1 },
        { "kitchen", 1, 0, 64, 1 },
        { "kitchen", 1, 0, 9, 1 },
        { "kitchen", 3, 2, 1, 10 },
        { "kitchen", 1, 0, 250, 50 },
        { "elevator", 0, 0, 1, 1 },
        { "elevator", 0, 0, 64, 10 },
        { "elevator", 3, 0, 1, 1 },
        { "elevator", 1, 0, 64, 1 },
        { "elevator", 2, 0, 300, 50 },
        { "counter", 0, 0, 1, 1 },
        { "counter", 1, 0, 9, 1 },
        { "counter", 1, 0, 64, 1 },
        { "counter", 1, 0, 64, 10 },
        { "counter", 0, 0, 300, 50 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_increase_shown_is_what_buying_really_adds(string kind, int floors, int floor, int level, int step)
    {
        var station = stations[kind];
        var panel = ScreensHost.Popups + station.popup + "/Popup/Panel/";
        run.AddFloors(floors);
        run.Click(string.Format(CultureInfo.InvariantCulture, station.button, floor));
        run.Advance(0.2);
        // Needs the popup already open, because the levels are bought through its own buttons.
        Reach(panel, level, kind, floor);

        run.Click(panel + "Step" + step.ToString(CultureInfo.InvariantCulture));
        // Both rows and the figures before have to be read ahead of the purchase, which changes
        // them.
        var shownNow = Row(panel, station.forms.Length, "Current");
        var promised = Row(panel, station.forms.Length, "Increase");
        var before = station.figures(run, floor);
        run.Click(panel + "UpgradeButton");
        var after = station.figures(run, floor);
        Assert.Equal(level + step, LevelOf(kind, floor));
        // Every station's badge prints its level the same way.
        var badge = string.Format(CultureInfo.InvariantCulture, station.button, floor) + "/LevelText";
        Assert.Equal("Lv. " + (level + step).ToString(CultureInfo.CurrentCulture), run.TextAt(badge));

        for (int i = 0; i < station.forms.Length; i++)
        {
            Assert.Equal(Print(station.forms[i], before[i]), shownNow[i]);
            // The promise is checked against the difference of the raw values, formatted
            // afterwards. Subtracting two already rounded texts could give another last digit.
            Assert.Equal(Signed(station.forms[i], after[i] - before[i]), promised[i]);
        }
        // The elevator takes in floors built since its last level only when it next levels up, and a longer
        // shaft can cost more than the level adds: the popup says so. Everywhere else a level adds output.
        bool shaftGrew = kind == "elevator" && floors > 0 && level == 1;
        // At level 1 Reach buys nothing, so floors just added are not yet in the elevator's
        // figures and the tested purchase brings them in. With 3 floors its output may therefore
        // fall. At level 64 the earlier purchases have already taken the floors in, and the output
        // must rise.
        if (!shaftGrew)
        {
            Assert.True(after[0] > before[0], $"a level of the {kind} should add output");
            Assert.StartsWith("+", promised[0]);
        }
    }

    /// <summary>Buys levels through the popup until the station stands at <paramref name="level"/>.</summary>
    void Reach(string panel, int level, string kind, int floor)
    {
        // Enough cash that no price stands in the way. The loop ends only because each click on
        // the upgrade button raises the level.
        run.SetCash(1e300);
        while (LevelOf(kind, floor) < level)
        {
            int left = level - LevelOf(kind, floor);
            // Takes the largest step that does not overshoot. For level 64 from level 1, 63 are
            // left: one step of 50 gives 51, one of 10 gives 61, and three single ones give 64.
            int step = left >= 50 ? 50 : left >= 10 ? 10 : 1;
            run.Click(panel + "Step" + step.ToString(CultureInfo.InvariantCulture));
            run.Click(panel + "UpgradeButton");
        }
        // Fills the cash up again, so that the purchase under test does not depend on what the way
        // there cost.
        run.SetCash(1e300);
    }

    /// <summary>
    /// Reads the level from the restaurant's data, not from the popup. Any kind other than the two
    /// named counts as the counter, whose level is the restaurant's own.
    /// </summary>
    int LevelOf(string kind, int floor) => kind switch
    {
        "kitchen" => run.restaurant.KitchenDatas[floor].level,
        "elevator" => run.restaurant.ElevatorData.level,
        _ => run.restaurant.Level,
    };

    string[] Row(string panel, int count, string column) =>
        Enumerable.Range(0, count).Select(i => run.TextAt(panel + "Figure" + i.ToString(CultureInfo.InvariantCulture) + "/" + column)).ToArray();

    /// <summary>
    /// Counts are cut to whole numbers, speeds are rounded to two decimals with halves going to the
    /// even digit, and amounts use the game's currency format.
    /// </summary>
    static string Print(Form form, double value) => form switch
    {
        Form.Count => ((int)value).ToString(CultureInfo.CurrentCulture),
        Form.Speed => Math.Round(value, 2, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture),
        _ => GameUtilities.Currencies.Convert(value),
    };

    /// <summary>
    /// The sign is set apart and the size printed without it, so a loss reads "-" plus a positive
    /// number. A count that does not change gives "+0".
    /// </summary>
    static string Signed(Form form, double delta) => (delta < 0 ? "-" : "+") + Print(form, Math.Abs(delta));
}
