/*
 * Launches a restaurant scene with a fake clock and a time service of its own, opens the
 * free-diamond popup by a click, and checks both of its states in saved pictures and in its texts.
 * The test changes state by writing freeCoinData and then calling FreeCashValidate, and draws some
 * frames before it looks, so that the window shows the new state. The display is shared with other
 * window tests, while the engine, the time service and the data folder are this test's own and are
 * released at its end.
 */
using System.Numerics;
using Vell.Data;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.OnlineTime;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>The free-diamond popup in the window: the daily gift, then the video offer during its cooldown.</summary>
[Collection(WindowCollection.Name)]
public class FreeDiamondsWindowTests
{
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public FreeDiamondsWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void The_popup_draws_the_daily_gift_and_the_video_countdown()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        string dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
        var clock = new FakeClock(new DateTime(2026, 3, 14, 12, 0, 0));
        var assets = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        var game = new GameAssets(assets);
        assets.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        var engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = clock, Random = new System.Random(3) });
        TimeService.StartStandIn(clock, new TimeServiceSettings { LatencyMs = 0 });
        try
        {
            engine.RegisterScene(2, "Restaurant1", scene => RestaurantScenes.Build(scene, game, assets.Restaurants[0]));
            engine.Launch(2);
            var window = display.Window!;
            window.fixedFrameTime = 1f / 60f;
            var coin = SceneManager.Find("PopupCanvas/FreeDiamondsPopup")!.GetComponent<GetFreeCoin>()!;
            // Draws at least ten frames even if fetching is false at the outset, then goes on
            // until the fetch ends, for 600 frames at most.
            for (int i = 0; i < 600 && (i < 10 || coin.fetching); i++) Assert.True(window.Frame(engine));
            Assert.True(SceneManager.Find("Canvas/BottomBar/FreeDiamondsButton/Badge")!.activeSelf, "no badge for the waiting gift");

            EventSystem.ClickObject(SceneManager.Find(ObjectPaths.FreeDiamondsButton)!);
            for (int i = 0; i < 30; i++) Assert.True(window.Frame(engine));
            var gift = Path.Combine(Shots, "free-diamonds-gift.png");
            window.SaveScreenshot(gift);
            using (var shot = new Screenshot(gift))
            {
                Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
                // The gift button in mint near the bottom of the panel (window pixels are half canvas units).
                Assert.True(shot.Share(200, 640, 340, 690, Palette.mint) > 0.5, "no gift button");
            }

            var data = assets.Database.freeCoinData;
            data.free = false;
            // Sets the count to the configured limit, which together with the recent time below
            // puts the popup into its cooldown.
            data.watchAds = assets.Database.freeCoinConfig.watchAdLimited;
            // The cooldown runs on the time server's clock.
            data.lastTimeWatchAd = LocalDateText.Print(coin.ServerNow.AddMinutes(-75));
            coin.FreeCashValidate();
            for (int i = 0; i < 30; i++) Assert.True(window.Frame(engine));
            var cooldown = Path.Combine(Shots, "free-diamonds-cooldown.png");
            window.SaveScreenshot(cooldown);
            using (var shot = new Screenshot(cooldown))
                Assert.True(shot.Share(200, 640, 340, 690, Palette.mint) < 0.05, "the gift button is still there");
            // The cooldown is 14400 seconds, four hours; 75 minutes are 4500 of them, so 9900 are
            // left, or 2 h 45 min.
            Assert.Equal(GameUtilities.DateTime.Convert(14400 - 75 * 60), SceneManager.Find("PopupCanvas/FreeDiamondsPopup/Popup/Panel/WatchAdsButton/Remaining")!.GetComponent<Text>()!.text);

            // Every text of both states fits its box in every language.
            var panel = SceneManager.Find("PopupCanvas/FreeDiamondsPopup/Popup/Panel")!;
            // Each round starts in the cooldown state, checks it, then switches to the gift and
            // checks that. English comes last, so a completed loop leaves the shared locale on
            // English.
            foreach (var code in new[] { "tr", "es", "de", "en" })
            {
                LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale(code)!;
                for (int i = 0; i < 5; i++) Assert.True(window.Frame(engine));
                TextFit.AssertFits(panel);
                data.free = true;
                coin.FreeCashValidate();
                for (int i = 0; i < 5; i++) Assert.True(window.Frame(engine));
                TextFit.AssertFits(panel);
                if (code == "de") window.SaveScreenshot(Path.Combine(Shots, "free-diamonds-gift-de.png"));
                // Back to the cooldown, which the next language expects to find first.
                data.free = false;
                coin.FreeCashValidate();
            }
        }
        finally
        {
            engine.Shutdown();
            TimeService.StopStandIn();
            // Comes after the shutdown, when the engine is done with the folder; a file still held
            // open does not fail the test.
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }
}
