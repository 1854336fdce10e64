/*
 * Plays the restaurant game through ScreensHost and checks its play figures in three places: the
 * statistics objects in memory, the JSON file in the data path and the texts of the statistics
 * popup. Many tests restart the host, and those that need a certain file write it in the restart's
 * meanwhile callback, so that the next start has to load it. Others tap through real play and
 * compare what was counted with what happened. The averaging behind the chart is also called
 * directly, without the screen. The test framework makes a new instance per test, so no host or
 * culture is shared between tests.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vell.Data;
using Vell.Game.Tests.Economy;
using Vell.Platform;
using Vell.Platform.Hosting;
using Vell.Platform.Localization;

namespace Vell.Game.Tests.Screens;

/// <summary>The statistics through the running game: counted from real play, kept in their own file, shown on their screen.</summary>
public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// Table and Chart end with a slash, so a row or bar name is appended as it is; Popup has none,
    /// so a path below it starts with one.
    /// </summary>
    const string Popup = ScreensHost.Popups + "StatisticsPopup/Popup";
    const string Table = Popup + "/Panel/Table/";
    const string Chart = Popup + "/Panel/Chart/";
    const string Offer = ScreensHost.BarrierPath + "Offer/";

    /// <summary>
    /// Expected texts such as "999,999" and "6/1/2025" depend on this culture. Field initializers
    /// run in written order, so it is set before the host starts, and Dispose undoes the two in
    /// reverse.
    /// </summary>
    readonly CultureScope culture = new("en-US");
    readonly ScreensHost run = new();

    public void Dispose()
    {
        run.Dispose();
        culture.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, as is the entry below, so a test does not go on reading an
    /// object it fetched before a restart.
    /// </summary>
    StatisticsSO statistics => run.host.Assets.Statistics;
    RestaurantStatistics figures => statistics.Find("Restaurant1")!;
    string FilePath => Path.Combine(run.host.DataPath, StatisticsSO.FileName);

    /// <summary>
    /// Row first, then column: Cell("Sales") reads the text at ".../Panel/Table/Sales/Restaurant1".
    /// </summary>
    string Cell(string row, string column = "Restaurant1") => run.TextAt(Table + row + "/" + column);

    /// <summary>
    /// Moves game time in quarter-second steps and tests the condition before each one, so sixty
    /// seconds are at most 240 steps. If nothing is busy at the call, it returns without any time
    /// passing. The assert asks once more, so a station that is still working fails the test here
    /// and not at some later figure.
    /// </summary>
    void AdvanceWhile(Func<bool> busy, double most = 60)
    {
        for (double t = 0; t < most && busy(); t += 0.25) run.Advance(0.25);
        Assert.False(busy(), "the station did not finish in time");
    }

    // A load through the whole chain by the player's taps: cook it, carry it down, sell it.
    void CookCarryAndSell()
    {
        // The order matters: the elevator is started when the cooks are idle again, and the
        // counter when the elevator has stopped, so each station finds the load the one before it
        // left.
        var game = run.game;
        run.Click("World/Floors/Floor0/Controls/StartButton");
        AdvanceWhile(() => game.kitchenController[0].transporterController.Any(c => !c.isIdle));
        run.Click("World/Elevator/Controls/StartButton");
        AdvanceWhile(() => game.elevator.transporting);
        run.Click("World/Counter/Controls/StartButton");
        // The wait below ends at once if no waiter is busy, so the tap first gets a tenth of a
        // second to set one going.
        run.Advance(0.1);
        AdvanceWhile(() => game.restaurantController.waiterController.Any(w => !w.isIdle));
    }

    [Fact]
    public void Real_play_moves_every_count_and_the_counts_survive_a_restart_from_the_file()
    {
        // The host has already run for a moment here, so this is later than zero and serves as the
        // lower mark for the play time.
        double startedAt = Time.unscaledTime;
        var earned = new List<double>();
        // Keeps each amount the game reports as earned, as a count independent of the statistics.
        run.game.onCashEarned += earned.Add;

        run.Click(Offer + "UnlockCashButton");
        Assert.Single(run.game.kitchenController);
        CookCarryAndSell();
        // The best income is the live rate as the top bar shows it, once a second.
        run.Advance(1.1);
        Assert.True(figures.Sales >= 1, "no sale counted");
        // One tap on the floor's start button counts one dish for each of its transporters.
        Assert.Equal(run.game.kitchenController[0].transporterController.Count, figures.DishesCooked);
        Assert.True(figures.BestIncomePerSecond > 0, "no best income");

        // Hire the counter's manager and watch a video for the income boost.
        run.SetCash(1e9);
        // The cash set above pays for the hire. The manager popup is closed with the back key
        // before the top bar is tapped, and the ad page gets 2.1 seconds before its close button
        // is.
        run.Click("World/Counter/Controls/ManagerSlot");
        run.Click(ScreensHost.Popups + "ManagerPopup/Popup/Panel/HireButton");
        run.host.PressBack();
        run.Click("Canvas/TopBar/BoostButton/Pill");
        run.Click(ScreensHost.Popups + "BoostPopup/Popup/Panel/WatchAdButton");
        run.Advance(2.1);
        run.Click("Ads/AdNetwork/AdCanvas/Page/CloseButton");
        run.Advance(1);
        run.host.PressBack();
        run.Advance(1);

        // Play counts from the restaurant's opening, a moment before the test's first tap.
        run.host.Find<StatisticsManager>("Systems").CountPlay();
        double played = figures.PlaySeconds;
        // If the test began at second 2 and it is now second 12, the play time must lie between 10
        // and 12.
        Assert.InRange(played, Time.unscaledTime - startedAt, Time.unscaledTime);
        // Kept as text, so later changes to the figures cannot reach it.
        var before = JsonSerializer.Serialize(figures);
        Assert.Equal((1, 1, 1), (figures.FloorsBuilt, figures.ManagersHired, figures.BoostsUsed));
        Assert.Equal(earned.Sum(), figures.CashEarned);
        // One of the reported amounts is no sale, though it does belong to the cash earned: five
        // amounts make four sales, while CashEarned is the sum of all five.
        Assert.Equal(earned.Count - 1, figures.Sales);

        run.host.Restart(TimeSpan.FromHours(2));
        run.host.Find<StatisticsManager>("Systems").CountPlay();

        Assert.InRange(figures.PlaySeconds, played, played + Time.unscaledTime);
        Assert.Equal(2 * 3600, figures.AwaySeconds);
        // The two times may differ after the restart, so they are copied over from the current
        // figures. The text comparison then covers all other serialized values, including ones
        // added later.
        var after = JsonSerializer.Deserialize<RestaurantStatistics>(before)!;
        after.PlaySeconds = figures.PlaySeconds;
        after.AwaySeconds = figures.AwaySeconds;
        Assert.Equal(JsonSerializer.Serialize(after), JsonSerializer.Serialize(figures));

        // Shown per restaurant and in total; a restaurant never opened has nothing yet.
        run.Script("key 0");
        Assert.True(run.Shown(Popup));
        // Just one restaurant has been played, so its column and the total must show the same
        // text.
        foreach (var (row, value) in new[] { ("Sales", figures.Sales.ToString("N0", CultureInfo.CurrentCulture)), ("FloorsBuilt", "1"), ("ManagersHired", "1"), ("BoostsUsed", "1"), ("AwayTime", "2h") })
        {
            Assert.Equal(value, Cell(row));
            Assert.Equal(value, Cell(row, StatisticsPopup.TotalColumn));
            Assert.Equal(StatisticsPopup.Nothing, Cell(row, "Restaurant2"));
        }
        Assert.Equal(GameUtilities.Currencies.Convert(figures.CashEarned), Cell("CashEarned", StatisticsPopup.TotalColumn));
        Assert.Equal(Start.ToString("d", CultureInfo.CurrentCulture), Cell("FirstStart"));
    }

    static DateTime Start => Hosting.GameHost.DefaultStart;

    [Fact]
    public void Time_away_counts_the_game_closed_once_and_a_clock_set_back_counts_none()
    {
        run.host.Restart(TimeSpan.FromMinutes(30));
        // Thirty minutes away are 1800 seconds, the amount the rest of the test must leave
        // unchanged.
        Assert.Equal(30 * 60, figures.AwaySeconds);

        // A switch of restaurants within the run is no time away.
        run.SetCash(1e12);
        // The choice on the map and its confirmation are gone through twice; the active scene is
        // checked after the second round.
        run.Click("Canvas/BottomBar/MapButton");
        for (int press = 0; press < 2; press++)
        {
            run.Advance(3);
            run.Click(ScreensHost.Popups + "MapPopup/Popup/Panel/Restaurants/Restaurant2");
            run.Click("Overlay/Notification/ConfirmPopup/Panel/YesButton");
        }
        run.Advance(3);
        Assert.Equal(run.host.Assets.Config.Restaurants[1].Scene.Index, SceneManager.GetActiveScene()!.buildIndex);
        // A missing entry becomes -1, so it fails instead of passing for zero seconds away.
        Assert.Equal(0, statistics.Find("Restaurant2")?.AwaySeconds ?? -1);

        run.host.Restart(meanwhile: () => run.host.Clock.Advance(TimeSpan.FromHours(-5)));
        // The two restaurants are added up, so time wrongly credited to either one would show.
        Assert.Equal(30 * 60, figures.AwaySeconds + statistics.Find("Restaurant2")!.AwaySeconds);

        // Played a while on the clock set back, then the clock is right again: still no time away.
        run.Advance(70);
        // The clock has gone from T to T-5h, on to T-5h+70s, and now to T+70s. Against the last
        // save that looks like five hours away, yet the sum must stay at 1800.
        run.host.Restart(meanwhile: () => run.host.Clock.Advance(TimeSpan.FromHours(5)));
        Assert.Equal(30 * 60, figures.AwaySeconds + statistics.Find("Restaurant2")!.AwaySeconds);
    }

    /// <summary>
    /// The first two contents cannot be parsed as JSON. The other two can, but hold no object at
    /// all, or negative, non-finite and undated values. The test's last check depends on this
    /// split.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not json", "{ \"restaurants\": { \"Restaurant1\": " },
        { "empty", "" },
        { "null", "null" },
        {
            "impossible figures",
            """
            { "firstStart": "not a date", "restaurants": { "Restaurant1": { "sales": -5, "cashEarned": "NaN", "playSeconds": -3, "firstStart": "??" }, "Gone": null },
              "samples": [ { "at": "never", "perSecond": 3 }, null, { "at": "2026-03-14T10:00:00.0000000+01:00", "perSecond": "-Infinity" } ] }
            """
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_statistics_file_never_stops_the_game_and_the_next_save_writes_a_sound_one(string kind, string content)
    {
        run.host.Restart(meanwhile: () => File.WriteAllText(FilePath, content));

        Assert.True(figures.Sales == 0 && figures.CashEarned == 0 && figures.PlaySeconds < 1, kind);
        // This also passes on an empty list: a bad point may be dropped or kept with zero income,
        // but its bad number must not survive.
        Assert.All(statistics.Samples, s => Assert.Equal(0, s.PerSecond));
        Assert.NotEqual("", statistics.FirstStart);
        // The floor bought here gives the next save a figure that the broken content did not hold,
        // so the file read below is known to be newly written.
        run.Click(Offer + "UnlockCashButton");
        run.Script("key 0");
        Assert.True(run.Shown(Popup), kind);

        // The restart makes the game save; the file is then read as plain JSON, independent of the
        // game's own loading.
        run.host.Restart();
        var saved = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal(1, (int)saved["restaurants"]!["Restaurant1"]!["floorsBuilt"]!);
        Assert.True(LocalDateText.TryParse((string)saved["firstStart"]!, null, out _));
        // Content that could not be parsed is set aside under a name ending in ".unreadable-" and
        // more. For the kinds that parse, the comparison demands that no such copy exists.
        bool unreadable = kind is "not json" or "empty";
        Assert.Equal(unreadable, Directory.EnumerateFiles(run.host.DataPath, StatisticsSO.FileName + ".unreadable-*").Any());
    }

    [Fact]
    public void A_statistics_file_that_cannot_be_opened_or_written_leaves_the_game_playing()
    {
        // A directory at the file's path makes both reading and writing it fail, and it stays
        // there for the rest of the test.
        run.host.Restart(meanwhile: () =>
        {
            File.Delete(FilePath);
            Directory.CreateDirectory(FilePath);
        });
        run.Click(Offer + "UnlockCashButton");
        // Runs past one autosave, so a save is attempted while the path is blocked. The
        // restaurant's own file must be written all the same.
        run.Advance(DataManager.AutosaveInterval + 1);
        Assert.Equal(1, figures.FloorsBuilt);
        Assert.True(File.Exists(Path.Combine(run.host.DataPath, "Restaurant1.rest")));
        run.host.Restart();
        // The floor comes back from the restaurant's save, which does not depend on the
        // statistics.
        Assert.Single(run.game.kitchenController);
    }

    [Fact]
    public void The_chart_takes_the_live_income_each_minute_keeps_three_hours_and_draws_it()
    {
        run.Click(Offer + "UnlockCashButton");
        CookCarryAndSell();
        double live = run.host.Find<LiveIncome>("Canvas/TopBar/LiveIncomeText").perSecond;
        Assert.True(live > 0);
        // The first point comes a minute after the restaurant opened, with the sale still inside the minute.
        run.Advance(StatisticsSO.SampleInterval - Time.unscaledTime % StatisticsSO.SampleInterval);
        while (statistics.Samples.Count == 0) run.Advance(0.25);
        double first = statistics.Samples[0].PerSecond;
        Assert.True(first > 0);
        // Nothing is sold during these two intervals, so both new points are zero.
        run.Advance(2 * StatisticsSO.SampleInterval);
        Assert.Equal(3, statistics.Samples.Count);
        Assert.Equal([0.0, 0.0], statistics.Samples.Skip(1).Select(s => s.PerSecond));

        run.Click("Canvas/BottomBar/StatisticsButton");
        // Three minutes of points in a ten-minute window: a bar a minute, the first three minutes back from now.
        Assert.True(run.Shown(Chart + "Bars/Bar7"));
        // Bars count from the left, so the three points belong to Bar7, Bar8 and Bar9. Bar6 lies
        // before the first point, and Bar8 is hidden because its income is zero.
        Assert.False(run.Shown(Chart + "Bars/Bar6"));
        Assert.False(run.Shown(Chart + "Bars/Bar8"));
        Assert.False(run.Shown(Chart + "Empty"));
        Assert.Equal("Highest bar " + GameUtilities.Currencies.Convert(first) + "/s", run.TextAt(Chart + "Peak"));

        // From a file with every point taken, a new one pushes out the oldest.
        run.host.Restart(meanwhile: () =>
        {
            // Replaces just the samples and keeps the rest of the saved file. The values run from
            // 1 up to the capacity, so the first value tells how many points have been pushed out.
            var file = JsonNode.Parse(File.ReadAllText(FilePath))!;
            var samples = new JsonArray();
            for (int i = 0; i < StatisticsSO.SampleCapacity; i++)
                samples.Add(new JsonObject { ["at"] = LocalDateText.Print(Start.AddMinutes(i)), ["perSecond"] = i + 1 });
            file["samples"] = samples;
            File.WriteAllText(FilePath, file.ToJsonString());
        });
        run.Advance(StatisticsSO.SampleInterval + 1);
        Assert.Equal(StatisticsSO.SampleCapacity, statistics.Samples.Count);
        // One new point has come in: the oldest, worth 1, is gone and 2 leads, while the new last
        // point is zero because nothing was sold.
        Assert.Equal(2, statistics.Samples[0].PerSecond);
        Assert.Equal(0, statistics.Samples[^1].PerSecond);
    }

    /// <summary>
    /// Three points still get the smallest window of ten minutes. Longer play shares its points
    /// among fewer bars: 100 minutes over 50 bars is two minutes a bar, three hours over 60 is
    /// three. Marks are listed from the newest end, and the window's far end has its own label
    /// instead of a mark.
    /// </summary>
    public static TheoryData<int, string, string[], int> Windows => new()
    {
        // points kept -> the span the chart names, its time marks, bars drawn
        { 3, "10m", ["-2m", "-4m", "-6m", "-8m"], 10 },
        { 30, "30m", ["-10m", "-20m"], 30 },
        { 100, "1h 40m", ["-20m", "-40m", "-1h", "-1h 20m"], 50 },
        { StatisticsSO.SampleCapacity, "3h", ["-1h", "-2h"], 60 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_chart_fits_its_window_to_the_play_so_far_and_marks_the_time(int points, string span, string[] marks, int barsDrawn)
    {
        run.host.Restart(meanwhile: () =>
        {
            var file = JsonNode.Parse(File.ReadAllText(FilePath))!;
            var samples = new JsonArray();
            // With a constant income, averaging changes nothing: a bar with points has height 100,
            // and none is hidden for being zero.
            for (int i = 0; i < points; i++)
                samples.Add(new JsonObject { ["at"] = LocalDateText.Print(Start.AddMinutes(i)), ["perSecond"] = 100 });
            file["samples"] = samples;
            File.WriteAllText(FilePath, file.ToJsonString());
        });
        run.Click("Canvas/BottomBar/StatisticsButton");

        Assert.Equal($"Live income per second, a point each minute: the last {span} of play", run.TextAt(Popup + "/Panel/ChartTitle"));
        Assert.Equal($"{span} ago", run.TextAt(Popup + "/Panel/ChartStart"));
        var shownMarks = Enumerable.Range(0, StatisticsPopup.ChartTicks).Where(i => run.Shown(Popup + $"/Panel/Ticks/Tick{i}")).Select(i => run.TextAt(Popup + $"/Panel/Ticks/Tick{i}"));
        Assert.Equal(marks, shownMarks);
        // Every mark sits left of the one before it, inside the chart.
        var xs = Enumerable.Range(0, marks.Length).Select(i => run.host.Find<Vell.Platform.UI.RectTransform>(Popup + $"/Panel/Ticks/Line{i}").anchoredPosition.X).ToList();
        Assert.All(xs, x => Assert.InRange(x, 0f, 868f));
        Assert.Equal(xs.OrderByDescending(x => x), xs);

        // The points fill the window's right end; a full window leaves no bar out.
        int shownBars = Enumerable.Range(0, StatisticsPopup.ChartBars).Count(i => run.Shown(Chart + $"Bars/Bar{i}"));
        // Three points fill three of ten bars, while 100 points at two a bar fill all 50.
        Assert.Equal(Math.Min(points, barsDrawn), shownBars);
        Assert.True(run.Shown(Chart + $"Bars/Bar{barsDrawn - 1}"));
        Assert.Equal("Highest bar 100/s", run.TextAt(Chart + "Peak"));
    }

    [Fact]
    public void Chart_bars_are_means_of_equal_shares_with_the_newest_at_the_right()
    {
        // A point's value is its index, so the mean of a run of points is the middle of its first
        // and last index.
        static List<IncomeSample> Points(int count) => [.. Enumerable.Range(0, count).Select(i => new IncomeSample { PerSecond = i })];
        int per = StatisticsSO.SampleCapacity / 4;

        Assert.Equal(new double[4], StatisticsPopup.ChartMeans(Points(0), 4));
        // Fewer points than a share: only the last bar, their mean.
        Assert.Equal([0, 0, 0, 2], StatisticsPopup.ChartMeans(Points(5), 4));
        // With 180 points kept, a share is 45. Ninety points fill the last two bars with the means
        // of 0 to 44 and 45 to 89, which are 22 and 67.
        Assert.Equal([0, 0, (per - 1) / 2.0, per + (per - 1) / 2.0], StatisticsPopup.ChartMeans(Points(2 * per), 4));
        Assert.Equal(Enumerable.Range(0, 4).Select(b => b * per + (per - 1) / 2.0), StatisticsPopup.ChartMeans(Points(StatisticsSO.SampleCapacity), 4));
    }

    [Fact]
    public void Figures_from_the_file_print_per_restaurant_and_in_total_with_large_counts_in_the_game_notation()
    {
        run.host.Restart(meanwhile: () => File.WriteAllText(FilePath, """
            { "firstStart": "2025-01-02T12:00:00.0000000+00:00",
              "restaurants": {
                "Restaurant1": { "firstStart": "2025-01-02T12:00:00.0000000+00:00", "sales": 999999, "bestIncomePerSecond": 2500, "playSeconds": 3600, "cashEarned": 1500 },
                "Restaurant2": { "firstStart": "2025-06-01T12:00:00.0000000+00:00", "sales": 234568, "bestIncomePerSecond": 40000, "playSeconds": 5400, "cashEarned": 2500 } } }
            """));
        run.Click("Canvas/BottomBar/StatisticsButton");

        // The sum is 1,234,567. Counts below a million appear in full here, and the total in short
        // form.
        Assert.Equal(("999,999", "234,568", "1.2M"), (Cell("Sales"), Cell("Sales", "Restaurant2"), Cell("Sales", StatisticsPopup.TotalColumn)));
        // The total of a best value is the higher of the two, 40K, and not their sum of 42.5K.
        Assert.Equal(("2.5K/s", "40K/s", "40K/s"), (Cell("BestIncome"), Cell("BestIncome", "Restaurant2"), Cell("BestIncome", StatisticsPopup.TotalColumn)));
        Assert.Equal(("1.5K", "2.5K", "4K"), (Cell("CashEarned"), Cell("CashEarned", "Restaurant2"), Cell("CashEarned", StatisticsPopup.TotalColumn)));
        Assert.Equal(("6/1/2025", "1/2/2025"), (Cell("FirstStart", "Restaurant2"), Cell("FirstStart", StatisticsPopup.TotalColumn)));
        // 3600 and 5400 seconds make two and a half hours. Play goes on while the screen is open,
        // so the text may continue after the minutes.
        Assert.StartsWith("2h 30m", Cell("PlayTime", StatisticsPopup.TotalColumn));
    }

    /// <summary>
    /// Day 4 and month 1 are both single digits, so the texts show the order of day and month as
    /// well as the zero padding.
    /// </summary>
    [Theory]
    [InlineData("en", "1/4/2027")]
    [InlineData("tr", "4.01.2027")]
    [InlineData("es", "4/1/2027")]
    [InlineData("de", "04.01.2027")]
    public void The_first_start_is_written_in_the_chosen_language_not_the_device_s(string language, string shown)
    {
        run.host.Restart(meanwhile: () => File.WriteAllText(FilePath, """
            { "firstStart": "2027-01-04T12:00:00.0000000+00:00",
              "restaurants": { "Restaurant1": { "firstStart": "2027-01-04T12:00:00.0000000+00:00", "playSeconds": 60 } } }
            """));
        // The thread's culture was set to en-US, so the other date forms can come only from the
        // locale selected here.
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale(language)!;
        run.Click("Canvas/BottomBar/StatisticsButton");

        Assert.Equal((shown, shown), (Cell("FirstStart"), Cell("FirstStart", StatisticsPopup.TotalColumn)));
        // The file keeps its own form whatever is shown.
        Assert.Contains("2027-01-04T12:00:00.0000000+00:00", File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_screen_opens_by_click_and_by_key_names_itself_on_hover_and_closes_by_the_back_key()
    {
        run.host.Driver.Hover("Canvas/BottomBar/StatisticsButton");
        run.Advance(1);
        Assert.Equal("Statistics", run.TextAt("Tooltips/Tooltip/Label"));

        // Both ways of opening go through the same checks, and the second also proves that the
        // popup can open again after closing.
        foreach (var open in new Action[] { () => run.Click("Canvas/BottomBar/StatisticsButton"), () => run.Script("key 0") })
        {
            open();
            run.Advance(0.5);
            Assert.True(run.Shown(Popup));
            Assert.Equal("Statistics", run.TextAt(Popup + "/Panel/Header/Title"));
            Assert.Equal("Live income per second, a point each minute: the last 10m of play", run.TextAt(Popup + "/Panel/ChartTitle"));
            Assert.True(run.Shown(Chart + "Empty"));
            Assert.Equal("Tomato Corner", run.TextAt(Table + "Header/Restaurant1"));
            Assert.Equal("0", Cell("Sales"));
            run.host.PressBack();
            run.Advance(0.5);
            Assert.False(run.Shown(Popup));
            // The back press must be used up by closing this popup and not bring up a confirmation
            // as well.
            Assert.False(run.Shown("Overlay/Notification/ConfirmPopup"));
        }

        // Time played runs on while the screen is open.
        run.Click("Canvas/BottomBar/StatisticsButton");
        string shown = Cell("PlayTime");
        run.Advance(3);
        Assert.NotEqual(shown, Cell("PlayTime"));
    }
}
