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
    readonly DisplayFixture display;
    readonly WindowGame run;

    public StatisticsWindowTests(DisplayFixture display)
    {
        this.display = display;
        run = new WindowGame(display);
    }

    public void Dispose() => run.Dispose();

    // Figures of a long game in both restaurants, and a full chart rising and falling.
    void LongGame()
    {
        foreach (var (name, scale) in new[] { ("Restaurant1", 1.0), ("Restaurant2", 7.0) })
        {
            var figures = run.Assets.Statistics.For(name);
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
        for (int i = 0; i < StatisticsSO.SampleCapacity; i++) run.Assets.Statistics.AddSample(1e12 * (1.5 + Math.Sin(i / 20.0)));
    }

    [SkippableFact]
    public void The_statistics_fit_and_draw_in_the_four_languages()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        run.Boot();
        LongGame();
        foreach (var identifier in LanguageSelection.Identifiers)
        {
            string code = identifier[^3..^1];
            LanguageSelection.SelectByIdentifier(identifier);
            run.Draw(5);
            Keyboard.Press("0");
            run.Draw(30);

            var popup = SceneManager.Find(Popup)!;
            Assert.True(popup.activeInHierarchy, "the 0 key did not open the statistics in " + code);
            Assert.All(Enumerable.Range(0, StatisticsPopup.ChartBars), i => Assert.True(popup.Find("Panel/Chart/Bars/Bar" + i)!.activeSelf));
            TextFit.AssertFits(popup);

            run.Shot($"statistics-{code}.png");
            using var shot = new Screenshot(Path.Combine(WindowGame.Shots, $"statistics-{code}.png"));
            // The chart's mint bars fill much of its lower half (window pixels are half canvas units).
            Assert.True(shot.Share(50, 300, 490, 335, Palette.mint, 30) > 0.5, "no bars in the chart");
            Keyboard.Press(Keyboard.Escape);
            run.Draw(10);
            Assert.False(popup.activeInHierarchy);
        }
    }
}
