using Vell.Data;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// The statistics screen in the window, in each language, with the widest figures a long game gives: every
/// text fits its box and draws with the window's fonts, and the chart's bars show. The screenshots stay in
/// the temp folder for looking at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StatisticsWindowTests : IDisposable
{
    const string Popup = "PopupCanvas/StatisticsPopup/Popup";
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    readonly DisplayFixture display;
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
    Engine engine = null!;
    GameAssets game = null!;

    public StatisticsWindowTests(DisplayFixture display) => this.display = display;

    public void Dispose()
    {
        engine?.Shutdown();
        LocalizationSettings.Reset();
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    void Draw(int frames)
    {
        for (int i = 0; i < frames; i++) Assert.True(display.Window!.Frame(engine));
    }

    void Boot()
    {
        engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 3, 14, 12, 0, 0)), Random = new System.Random(5) });
        game = GameBoot.Start(engine);
        display.Window!.fixedFrameTime = 1f / 60f;
        for (int i = 0; i < 600 && SceneManager.GetSceneByBuildIndex(GameBoot.BootIndex) is not null; i++)
        {
            Assert.True(display.Window.Frame(engine));
            if (SceneManager.Find("TimeService")?.GetComponent<DateAndConnectionController>() is { enabled: true } check) check.enabled = false;
        }
        Draw(20);
    }

    // Figures of a long game in both restaurants, and a full chart rising and falling.
    void LongGame()
    {
        foreach (var (name, scale) in new[] { ("Restaurant1", 1.0), ("Restaurant2", 7.0) })
        {
            var figures = game.Statistics.For(name);
            figures.CashEarned = 4.56e21 * scale;
            figures.Sales = (long)(123_456_789 * scale);
            figures.DishesCooked = (long)(987_654_321 * scale);
            figures.BestIncomePerSecond = 7.89e15 * scale;
            figures.FloorsBuilt = 30;
            figures.ManagersHired = 188;
            figures.BoostsUsed = 4_321;
            figures.PlaySeconds = 3_456_789 * scale;
            figures.AwaySeconds = 987_654;
        }
        for (int i = 0; i < StatisticsSO.SampleCapacity; i++) game.Statistics.AddSample(1e12 * (1.5 + Math.Sin(i / 20.0)));
    }

    [SkippableFact]
    public void The_statistics_fit_and_draw_in_the_four_languages()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        Boot();
        LongGame();
        foreach (var identifier in LanguageSelection.Identifiers)
        {
            string code = identifier[^3..^1];
            LanguageSelection.SelectByIdentifier(identifier);
            Draw(5);
            Keyboard.Press("0");
            Draw(30);

            var popup = SceneManager.Find(Popup)!;
            Assert.True(popup.activeInHierarchy, "the 0 key did not open the statistics in " + code);
            Assert.All(Enumerable.Range(0, StatisticsPopup.ChartBars), i => Assert.True(popup.Find("Panel/Chart/Bars/Bar" + i)!.activeSelf));
            TextFit.AssertFits(popup);

            var path = Path.Combine(Shots, $"statistics-{code}.png");
            display.Window!.SaveScreenshot(path);
            using var shot = new Screenshot(path);
            Assert.True(shot.DistinctColours() > 20, "the picture looks blank");
            // The chart's mint bars fill much of its lower half (window pixels are half canvas units).
            Assert.True(shot.Share(50, 300, 490, 335, Palette.mint, 30) > 0.5, "no bars in the chart");
            Keyboard.Press(Keyboard.Escape);
            Draw(10);
            Assert.False(popup.activeInHierarchy);
        }
    }
}
