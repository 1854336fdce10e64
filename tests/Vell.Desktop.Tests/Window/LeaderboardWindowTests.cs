/*
 * Starts a cloud service on a temporary store, fills it with other players, signs a player of its
 * own in and opens the leaderboard popup to see what was downloaded. Control passes between the
 * service, the client's callbacks, which run only when MainThread is pumped, and the engine's
 * frames, so the steps wait for each other in polling loops. The own entry must be in the store
 * before the popup opens. AssertFits then measures the popup's texts in four languages. Client,
 * sign-in and main-thread queue are static state, so they are cleared before and after.
 */
using System.Numerics;
using Vell.Cloud;
using Vell.Cloud.Data;
using Vell.Data;
using Vell.Desktop.Window;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;
using Vell.Services;
using Vell.Services.Storage;

namespace Vell.Desktop.Tests.Window;

/// <summary>The leaderboard in the window, downloaded from the real service, in every language.</summary>
[Collection(WindowCollection.Name)]
public class LeaderboardWindowTests
{
    const string Panel = "PopupCanvas/LeaderboardPopup/Popup/Panel";
    /// <summary>
    /// One word with no place to break, which AssertFits recognises by this exact text and treats
    /// apart.
    /// </summary>
    const string Unbreakable = "Superkalifragilistischexpialigetischesrestaurant";
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public LeaderboardWindowTests(DisplayFixture display) => this.display = display;

    /// <summary>
    /// Listed from richest to poorest. The own player's 2.3e9 falls between 7.7e9 and 5.5e8.
    /// </summary>
    static readonly (string name, double cash, string country)[] Others =
    [
        ("The Golden Spoon", 8.4e15, "United Kingdom"),
        ("Zur Goldenen Gabel und dem Silbernen Löffel am Marktplatz", 3.1e13, "Germany"),
        ("Ristorante Bella Vista di Napoli", 9.9e11, "Italy"),
        (Unbreakable, 4.2e10, "Netherlands"),
        ("Çiçek Lokantası", 7.7e9, "Turkey"),
        ("Le Petit Bistrot", 5.5e8, "France"),
        ("Casa Pepe", 1.25e6, "Spain"),
        ("Nowhere Diner", 980, "Atlantis"),
    ];

    [SkippableFact]
    public void The_board_draws_its_rows_and_the_own_row_and_long_names_stay_in_their_boxes_in_every_language()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
        var cloudDir = Path.Combine(dataPath, "cloud");
        var service = CloudService.StartAsync(new CloudServiceOptions { DataDir = cloudDir, WebClientId = "window" }).GetAwaiter().GetResult();
        // Straight into the store: names longer than the service lets in today, and unknown countries, as old records may hold.
        for (int i = 0; i < Others.Length; i++)
            service.Store.PutLeaderboardEntryAsync(new LeaderboardEntry($"p{i}", Others[i].name, Others[i].cash, Others[i].country)).GetAwaiter().GetResult();
        // The session file lies in the test's folder, so the sign-in vanishes with it.
        CloudServices.Configure(new CloudClientSettings { ServiceAddress = service.Address, WebClientId = "window", SessionFile = Path.Combine(dataPath, "session.json") });
        // Drops any sign-in and queued callbacks that an earlier test left in the static state.
        FirebaseManager.Reset();
        MainThread.Clear();

        var config = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        var game = new GameAssets(config);
        config.Restaurants[0].Configuration.Restaurant.KitchenDatas.Add(new KitchenData { level = 6, floor = 0 });
        config.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        var engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 3, 14, 12, 0, 0)), Random = new System.Random(3) });
        engine.RegisterScene(2, "Restaurant1", scene => RestaurantScenes.Build(scene, game, config.Restaurants[0]));
        engine.Launch(2);
        try
        {
            var window = display.Window!;
            window.fixedFrameTime = 1f / 60f;
            // The cloud's completions are run by the persistent scene, which this restaurant runs without.
            void Draw(int frames) { for (int i = 0; i < frames; i++) { MainThread.Pump(); Assert.True(window.Frame(engine)); } }

            var platform = CloudServices.Auth.PlatformSignInAsync("window@example.com", "google.com").GetAwaiter().GetResult();
            FirebaseManager.StartProcesss_AuthenticateUser(platform);
            // Pumps while it waits, since the sign-in's completion may be queued for the main
            // thread; gives up after 600 rounds of 5 ms, about 3 seconds.
            for (int i = 0; i < 600 && !FirebaseManager.AuthenticationFinished; i++) { MainThread.Pump(); Thread.Sleep(5); }
            var user = FirebaseManager.firebaseUser!;
            var player = new CloudUser(DateTime.Now, user.Email, user.UserId, [], "Turkey", "Mavi Köşk", 2.3e9);
            config.Database.CloudUser = player;
            FirebaseManager.SaveUserToFirebase(player);
            var own = FirebaseManager.DB_Utility.Path.Leaderboard.GetRootOfCurrentUser(user);
            // Asks the service itself until the saved entry is there, so that the board's download
            // cannot come too early and miss the own row.
            for (int i = 0; i < 600 && !FirebaseManager.CloudManager.Read(own).GetAwaiter().GetResult().Exists; i++) Thread.Sleep(5);
            // Raised after the launch, when the scene's listeners are in place. The connection
            // flag is set by hand next, before the popup is asked to open.
            game.Channels.onUserSignedIn.RaiseEvent();
            DateAndConnectionController.ThereIsConnection = true;

            Draw(10);
            EventSystem.ClickObject(SceneManager.Find(ObjectPaths.LeaderboardButton)!);
            // The popup opens only some frames after the click. A null from Find also counts as
            // not yet open, and 40 more frames let the opening finish.
            for (int i = 0; i < 600 && SceneManager.Find("PopupCanvas/LeaderboardPopup/Popup")?.activeInHierarchy != true; i++) Draw(1);
            Draw(40);
            var board = SceneManager.Find("PopupCanvas/LeaderboardPopup")!.GetComponent<LeaderboardPopupManager>()!;
            Assert.Equal(Others.Length + 1, board.leaderboardTemplates.Count);
            // Five of the others have more than 2.3e9, the poorest of them with 7.7e9, so the own
            // rank is 6.
            Assert.Equal("6", SceneManager.Find(Panel + "/OwnRow/Rank")!.GetComponent<Text>()!.text);

            var panel = SceneManager.Find(Panel)!;
            // Long names and translated labels share the panel, so it is measured again in each
            // language, after five frames for the texts to change.
            foreach (var code in new[] { "tr", "es", "de", "en" })
            {
                LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale(code)!;
                Draw(5);
                AssertFits(panel);
                var path = Path.Combine(Shots, $"leaderboard-{code}.png");
                window.SaveScreenshot(path);
                using var shot = new Screenshot(path);
                Assert.True(shot.DistinctColours() > 40, "the picture looks blank");
            }
        }
        finally
        {
            // The engine stops before the client state it uses is reset, and the service before
            // its folder is deleted. The empty settings keep later tests from calling a service
            // that is gone.
            engine.Shutdown();
            FirebaseManager.Reset();
            CloudServices.Configure(new CloudClientSettings());
            MainThread.Clear();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }

    // Every text fits its box; only a name made of one word too long for any size may run on, and its box clips it.
    static void AssertFits(GameObject root)
    {
        // The characters the fonts can draw; a name with any other character would show a gap.
        var drawable = FontSet.Codepoints().ToHashSet();
        using var fonts = new FontSet();
        foreach (var text in root.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0))
        {
            foreach (var c in text.text) Assert.True(drawable.Contains(c), $"'{c}' in {text.gameObject.path} has no glyph");
            var box = text.rectTransform.rect;
            var lines = new List<string>();
            // Repeats the fitting with the text's own limits: it returns the chosen size and fills
            // lines with the wrapped text, which the checks below measure.
            float size = TextFitter.Fit(text.text, text.fontSize, text.effectiveMinFontSize, new Vector2(box.width, box.height), text.overflow,
                (s, px) => fonts.Measure(s, px, text.bold), lines);
            if (text.text == Unbreakable)
            {
                // Such a name may run past its box only because the parent's mask cuts it off, so
                // the mask is required and the size checks are left out.
                Assert.NotNull(text.gameObject.parent!.GetComponent<RectMask2D>());
                continue;
            }
            // Names are the players' own and may shrink to their floor; the screen's own texts keep most of their size.
            float floor = text.gameObject.name == "Name" ? text.effectiveMinFontSize : text.fontSize * 0.6f;
            // A label set at 40 may go down to 24, six tenths; a name may go down to its own
            // minimum.
            Assert.True(size >= floor, $"{text.gameObject.path} \"{text.text}\" shrinks to {size} from {text.fontSize}");
            // The half pixel of slack, here and for the width, keeps rounding in the measurements
            // from failing a text that fits.
            Assert.True(lines.Count * size * TextFitter.LineHeight <= box.height + 0.5f, $"{text.gameObject.path} \"{text.text}\" is too tall");
            foreach (var line in lines) Assert.True(fonts.Measure(line, size, text.bold) <= box.width + 0.5f, $"{text.gameObject.path} \"{text.text}\" overflows");
        }
    }
}
