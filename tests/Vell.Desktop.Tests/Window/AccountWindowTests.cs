/*
 * Photographs the account screens over a complete restaurant scene, to show that they open and do
 * not come out blank. One test loads the real configuration, gives it some progress, builds the
 * restaurant and the persistent screens, and then opens the popups through the game's channels, by
 * SetActive or by clicks. The sign-in, profile and change popups are shot once per language; the
 * country picker, the filled form and the platform sheet only in the first language. Its local
 * helpers Draw, Shot and Find share the one window and engine, so the steps depend on their order.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>The sign-in popup, the account sheet, the country picker and the profile's change popups in the window, in every language.</summary>
[Collection(WindowCollection.Name)]
public class AccountWindowTests
{
    readonly DisplayFixture display;
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "vell-window-shots");

    public AccountWindowTests(DisplayFixture display) => this.display = display;

    [SkippableFact]
    public void The_account_screens_draw_in_the_four_languages()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var dataPath = Path.Combine(Path.GetTempPath(), "vell-window-" + Guid.NewGuid().ToString("N"));
        var config = GameConfig.Load(Path.Combine(Application.assetsPath, GameConfig.FolderName));
        var game = new GameAssets(config);
        // The progress is written straight into the loaded configuration, before the scene is
        // built from it.
        config.Database.diamond = 2400;
        config.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        config.Restaurants[0].Configuration.Restaurant.KitchenDatas.Add(new KitchenData { level = 6, floor = 0 });
        // A clock of its own and a seeded random source keep the pictures alike from run to run.
        var engine = new Engine(new EngineOptions { DataPath = dataPath, Clock = new FakeClock(new DateTime(2026, 3, 14, 12, 0, 0)), Random = new System.Random(3) });
        // The restaurant with the persistent scene's screens over it, as in the running game.
        engine.RegisterScene(2, "Restaurant1", scene =>
        {
            RestaurantScenes.Build(scene, game, config.Restaurants[0]);
            PersistentScene.Build(scene, game);
        });
        engine.Launch(2);
        try
        {
            var window = display.Window!;
            window.fixedFrameTime = 1f / 60f;
            void Draw(int frames) { for (int i = 0; i < frames; i++) Assert.True(window.Frame(engine)); }
            // Saves the window as it was last drawn, so Draw has to run after a change before this
            // does.
            void Shot(string name)
            {
                var path = Path.Combine(Shots, name);
                window.SaveScreenshot(path);
                using var shot = new Screenshot(path);
                Assert.True(shot.DistinctColours() > 20, $"{name} looks blank");
            }
            // Throws with the path in the message, so a renamed object is named in the failure
            // instead of showing up as a null reference.
            GameObject Find(string path) => SceneManager.Find(path) ?? throw new InvalidOperationException("no " + path);
            Draw(10);
            DateAndConnectionController.ThereIsConnection = true;
            config.Database.CloudUser.GetLeaderboarData().SetRestaurantName("Blue Fork Bistro");
            config.Database.CloudUser.GetLeaderboarData().SetCountry("United Kingdom");

            // The range takes the two characters before the last one: an identifier ending in
            // "(en)" gives "en", used in the file names.
            foreach (var (identifier, code) in LanguageSelection.Identifiers.Select(i => (i, i[^3..^1])))
            {
                LanguageSelection.SelectByIdentifier(identifier);
                game.Channels.onSignInPopupReq.RaiseEvent(true);
                // Half a second at the fixed step, for the popup to open before it is checked.
                Draw(30);
                Assert.True(Find(ObjectPaths.SignIn).activeInHierarchy);
                Shot($"account-signin-{code}.png");
                // Closed again before the next screen opens, or the two would lie over each other
                // in the pictures.
                game.Channels.onSignInPopupReq.RaiseEvent(false);

                game.Channels.onProfileReq.RaiseEvent(true);
                Draw(30);
                Shot($"account-profile-{code}.png");
                // The change popups are switched on directly, while the profile that was opened by
                // its channel stays open behind them.
                Find(ObjectPaths.ChangeRestName).SetActive(true);
                Draw(30);
                Shot($"account-change-name-{code}.png");
                Find(ObjectPaths.ChangeRestName).SetActive(false);
                Find(ObjectPaths.ChangeCountry).SetActive(true);
                Draw(30);
                Shot($"account-change-country-{code}.png");
                Find(ObjectPaths.ChangeCountry).SetActive(false);
                game.Channels.onProfileReq.RaiseEvent(false);
            }

            // The loop leaves the last language selected; the pictures from here on are taken in
            // the first.
            LanguageSelection.SelectByIdentifier(LanguageSelection.Identifiers[0]);
            game.Channels.onSignInPopupReq.RaiseEvent(true);
            game.Channels.onCountryDropdownReq.RaiseEvent(true);
            Draw(30);
            Shot("account-country-picker.png");
            // Setting the text stands in for typing. "Japan" contains "an", so its entry should
            // still be in the list when it is clicked below.
            Find("Canvas/CountryDropdownPopup/Popup/Panel/SearchInput").GetComponent<InputField>()!.text = "an";
            Draw(10);
            Shot("account-country-picker-search.png");
            EventSystem.ClickObject(Find("Canvas/CountryDropdownPopup/Popup/Panel/Countries/Viewport/Content/Japan"));
            Find("Canvas/SignInPopup/Popup/Panel/NameInput").GetComponent<InputField>()!.text = "Blue Fork Bistro";
            Draw(30);
            Shot("account-signin-filled.png");

            // Sign-in is given its runner object from the scene first, before SignIn is called.
            PlatformSignIn.Initialize(Find(PlatformSignIn.RunnerName));
            // The task is not awaited, because the sheet appears only through the frames drawn
            // next. Cancel below ends the attempt.
            _ = PlatformSignIn.SignIn();
            Draw(30);
            Assert.True(Find("PlatformSignIn/SignInCanvas/Page/Sheet/ContinueButton").activeInHierarchy);
            Shot("account-platform-sheet.png");
            PlatformSignIn.Cancel();
        }
        finally
        {
            // Runs after a failed check too, so the engine does not stay alive into the next test,
            // and it stops before its data folder is deleted.
            engine.Shutdown();
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }
    }
}
