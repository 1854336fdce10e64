using Vell.Data;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// The whole game booted in the window, in each language: the three upgrade popups, the welcome-back popup,
/// the settings after a restart with both switches muted, and the popups that open by themselves taking turns.
/// The screenshots stay in the temp folder for looking at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensWindowTests : IDisposable
{
    const string P = "PopupCanvas/";
    readonly DisplayFixture display;
    readonly WindowGame run;

    public ScreensWindowTests(DisplayFixture display)
    {
        this.display = display;
        run = new WindowGame(display);
    }

    public void Dispose() => run.Dispose();

    FakeClock clock => run.Clock;

    GameAssets game => run.Assets;

    static GameObject Find(string path) => WindowGame.Find(path);

    static void Click(string path) => WindowGame.Click(path);

    GameManager Systems => Find("Systems").GetComponent<GameManager>()!;

    [SkippableFact]
    public void The_upgrade_welcome_back_settings_and_queued_popups_draw_in_the_four_languages()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        run.Boot();
        // A restaurant some way in: three floors, and both switches muted by the player before quitting.
        var gameManager = Systems;
        for (int i = 0; i < 3; i++) gameManager.UnlockKitchen();
        gameManager.SetCash(5e6);
        game.Channels.onSettingRequested.RaiseEvent(true);
        run.Draw(10);
        Click("Canvas/SettingPopup/Popup/Panel/MusicButton");
        Click("Canvas/SettingPopup/Popup/Panel/SoundButton");
        game.Channels.onSettingRequested.RaiseEvent(false);
        game.Config.Restaurants[0].Configuration.Restaurant.idleCash = 42;
        run.Engine.Shutdown();
        clock.Advance(TimeSpan.FromHours(3) + TimeSpan.FromMinutes(7));
        run.Boot();

        var day = clock.Now.Date.AddHours(13);
        foreach (var identifier in LanguageSelection.Identifiers)
        {
            string code = identifier[^3..^1];
            LanguageSelection.SelectByIdentifier(identifier);
            run.Draw(5);

            // The welcome-back popup, with the day's reward arriving meanwhile: it waits its turn.
            var offline = Find(P + "OfflinePopup").GetComponent<OfflinePopup>()!;
            ref var restaurant = ref game.Config.Restaurants[0].Configuration.Restaurant;
            // Real time away: the pay counts only time past the latest save, and the last collect saved.
            restaurant.dateTime = LocalDateText.Print(clock.Now);
            clock.Advance(TimeSpan.FromHours(3) + TimeSpan.FromMinutes(7));
            offline.Show();
            game.Channels.onDateRecieved.RaiseEvent(day);
            day = day.AddDays(1);
            run.Draw(100);
            Assert.True(Find(P + "OfflinePopup/Popup").activeInHierarchy);
            Assert.False(Find(P + "RewardPopup/Popup").activeInHierarchy);
            // The line states all the time the waiting amount is for (the first round adds to what the start found).
            Assert.True(offline.awaySeconds >= 3 * 3600 + 7 * 60);
            Assert.Contains(GameUtilities.DateTime.Convert(offline.awaySeconds).Trim(), Find(P + "OfflinePopup/Popup/Panel/Away").GetComponent<Text>()!.text);
            TextFit.AssertFits(Find(P + "OfflinePopup/Popup"));
            run.Shot($"screens-welcome-back-{code}.png");

            Click(P + "OfflinePopup/Popup/Panel/CollectButton");
            run.Draw(60);
            Assert.True(Find(P + "RewardPopup/Popup").activeInHierarchy);
            run.Shot($"screens-queue-next-{code}.png");
            Click(P + "RewardPopup/Popup/Panel/GetRewardButton");
            run.Draw(90);

            foreach (var (button, popup) in new[]
            {
                ("World/Floors/Floor2/Controls/UpgradeButton", "KitchenPopup"),
                ("World/Elevator/Controls/UpgradeButton", "ElevatorPopup"),
                ("World/Counter/Controls/UpgradeButton", "RestaurantPopup"),
            })
            {
                Click(button);
                run.Draw(30);
                var root = Find(P + popup + "/Popup");
                Assert.True(root.activeInHierarchy);
                for (int i = 0; root.Find("Panel/Figure" + i) is { } row; i++)
                    Assert.StartsWith("+", row.Find("Increase")!.GetComponent<Text>()!.text);
                // The popup names the level as the station's badge does, in every language.
                Assert.Equal(Find(button + "/LevelText").GetComponent<Text>()!.text, root.Find("Panel/Level")!.GetComponent<Text>()!.text);
                TextFit.AssertFits(root);
                run.Shot($"screens-{popup}-{code}.png");
                Click(P + popup + "/Popup/Panel/CloseButton");
                run.Draw(10);
            }

            // A warning card belongs to the screen in front: the map's goes with the map.
            Click(ObjectPaths.MapButton);
            run.Draw(20);
            Click(P + "MapPopup/Popup/Panel/Restaurants/Restaurant2");
            run.Draw(20);
            var card = Find(ObjectPaths.Warning);
            Assert.True(card.activeInHierarchy);
            TextFit.AssertFits(card);
            run.Shot($"screens-map-warning-{code}.png");
            Click(P + "MapPopup/Popup/Panel/CloseButton");
            run.Draw(5);
            Assert.False(card.activeInHierarchy);
            // The longest messages fit the card too.
            foreach (var type in new[] { WarningType.ConnectionFailed, WarningType.NoAvailableVideo })
            {
                Notification.instance!.Warning(type);
                run.Draw(20);
                TextFit.AssertFits(card);
            }

            game.Channels.onSettingRequested.RaiseEvent(true);
            run.Draw(30);
            var settings = Find("Canvas/SettingPopup").GetComponent<SettingPopup>()!;
            Assert.Equal((settings.buttonDisableSprite, settings.buttonDisableSprite), (settings.musicButtonImage.sprite, settings.soundButtonImage.sprite));
            run.Shot($"screens-settings-muted-{code}.png");
            game.Channels.onSettingRequested.RaiseEvent(false);
            run.Draw(10);
        }
    }
}
