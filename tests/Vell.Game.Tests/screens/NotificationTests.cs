/*
 * Checks the short warning card and the yes/no question of a booted game: their texts, their
 * timing and who gets the back key. Tests raise messages directly on the notification object and
 * read the result from the panels. A question switches the quit action off while it is open, and
 * answering it turns on either that action or the close action of the popup that asked. The
 * selected locale is static, so it is set to English before and after each test.
 */
using Vell.Input;
using Vell.Platform.Localization;

namespace Vell.Game.Tests.Screens;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the game is already booted when the
    /// constructor selects English.
    /// </summary>
    readonly ScreensHost run = new();

    public NotificationTests() => English();

    public void Dispose()
    {
        // The language theory leaves its last locale selected, and without this step the next test
        // would start in it.
        English();
        run.Dispose();
    }

    static void English() => LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("en")!;

    const string Confirm = ObjectPaths.Confirm;
    const string Warning = ObjectPaths.Warning;

    /// <summary>
    /// Read from the live input actions on each use, so it gives the state at the moment of the
    /// assertion.
    /// </summary>
    static bool QuitLive => InputManagement.GameControl.GameActions.CloseGameAction.enabled;

    /// <summary>Stands in for every screen that fills placeholders: it has every argument field.</summary>
    public sealed class Arguments
    {
        public string DiamondValue => "7";
        public string ItemValue => "9";
        /// <summary>
        /// This value becomes the 500 in "Manager sold for 500.", which shows that a placeholder is
        /// filled from a member of the object passed in.
        /// </summary>
        public string SellPrice => "500";
        public string RestaurantName => "Mustard Heights";
        public string RestaurantBuyPrice => "50M";
        /// <summary>
        /// Differs from RestaurantName only in the case of its first letter and holds another
        /// value, so the two must stay separate members.
        /// </summary>
        public string restaurantName => "Chez Vell";
        public string countryText => "Turkey";
        public string path => "/home/ada/Documents";
        public string currentCash => "1.2K";
        public int currentFloors => 3;
        public string currentDate => "14/03/2026 10:00";
        public string importedCash => "5M";
        public int importedFloors => 12;
        public string importedDate => "01/03/2026 18:30";
        public string version => "2.0.0";
        public string savedAt => "13/03/2026 21:15";
        public string where => "Kitchen PC";
        public string time => "3h 5m";
        public string cash => "4.5aa";
        public int floors => 30;
    }

    /// <summary>
    /// Packs two enums into one number so that a single theory covers both: a warning keeps its
    /// value and a question gets 100 added. A ConfirmType of 3 travels as 103 and is turned back by
    /// 103 - 100. This works only while the values of WarningType stay below 100.
    /// </summary>
    public static TheoryData<string, int> EveryMessageInEveryLanguage()
    {
        var data = new TheoryData<string, int>();
        foreach (var code in new[] { "en", "tr", "es", "de" })
        {
            // AlreadySignedIn is left out because it has no text; the test for refused kinds
            // expects an exception for it.
            foreach (WarningType w in Enum.GetValues<WarningType>())
                if (w != WarningType.AlreadySignedIn) data.Add(code, (int)w);
            foreach (ConfirmType c in Enum.GetValues<ConfirmType>()) data.Add(code, 100 + (int)c);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMessageInEveryLanguage))]
    public void Every_message_has_a_text_in_every_language_with_its_placeholders_filled(string code, int message)
    {
        // The locale has to be selected before the message is raised, since the text is read right
        // afterwards.
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale(code)!;
        string text;
        if (message < 100)
        {
            run.notification.Warning((WarningType)message, new Arguments());
            text = run.WarningText;
        }
        else
        {
            // No action is needed, because the question is read but not answered.
            run.notification.Confirm(null, (ConfirmType)(message - 100), new Arguments());
            text = run.TextAt(Confirm + "/Panel/Question");
        }
        Assert.False(string.IsNullOrWhiteSpace(text));
        // An opening brace left in the text means that a placeholder found no value.
        Assert.DoesNotContain("{", text);
    }

    [Fact]
    public void Placeholders_come_from_the_argument_object()
    {
        run.notification.Warning(WarningType.ManagerSold, new Arguments());
        Assert.Equal("Manager sold for 500.", run.WarningText);
    }

    /// <summary>
    /// A defined value without a text is reported by its name. A number outside the enum, such as
    /// 99 or 17, has no name, so its digits appear in the message.
    /// </summary>
    [Theory]
    [InlineData(true, (int)WarningType.AlreadySignedIn, "WarningType is not implemented: AlreadySignedIn")]
    [InlineData(true, 99, "WarningType is not implemented: 99")]
    [InlineData(false, 17, "ConfirmType is not implemented: 17")]
    public void A_kind_without_a_text_is_refused_with_its_name(bool warning, int kind, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            if (warning) run.notification.Warning((WarningType)kind);
            else run.notification.Confirm(null, (ConfirmType)kind);
        });
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_second_warning_restarts_the_panel_with_the_new_text()
    {
        run.notification.Warning(WarningType.NotEnoughDiamond);
        run.Advance(2);
        var panel = run.host.Find<WarningPanel>(Warning);
        // Two of the card's 2.5 seconds are gone, so about 0.5 is left. Without a restart the
        // second text would vanish after that half second.
        Assert.True(panel.remaining < 1f);

        run.notification.Warning(WarningType.PurchaseCompleted);
        Assert.Equal("Purchase completed.", run.WarningText);
        // The second warning sets the timer back to the full time and does not add to what was
        // left.
        Assert.Equal(panel.visibleSeconds, panel.remaining);
        run.Advance(panel.visibleSeconds + 0.1);
        Assert.False(run.Shown(Warning));
    }

    [Fact]
    public void The_card_is_gone_on_the_frame_a_wait_as_long_as_its_life_ends()
    {
        // Waits and timers read one clock: a card of 2.5 s is down when a 2.5 s wait is over, as in a window.
        run.notification.Warning(WarningType.NotEnoughDiamond);
        var panel = run.host.Find<WarningPanel>(Warning);
        // At 2.4 s the card is still up, and the next 0.1 s completes its 2.5 s. The timer must
        // then stand at exactly zero, not below.
        run.Advance(panel.visibleSeconds - 0.1);
        Assert.True(run.Shown(Warning));
        run.Advance(0.1);
        Assert.False(run.Shown(Warning));
        Assert.Equal(0f, panel.remaining);
    }

    [Fact]
    public void Yes_runs_the_action_once_and_restores_the_quit_action()
    {
        int runs = 0;
        run.notification.Confirm(() => runs++, ConfirmType.QuitGame);
        // While the question is open the back key must answer it, so the quit action is off.
        Assert.False(QuitLive);
        Assert.Equal("Do you want to quit the game?", run.TextAt(Confirm + "/Panel/Question"));
        run.Advance(0.2);
        run.Click(Confirm + "/Panel/YesButton");
        Assert.Equal(1, runs);
        Assert.True(QuitLive);
        Assert.False(run.Shown(Confirm));
        // The answered action is let go, so a later question cannot run it again.
        Assert.Null(run.notification.done);
    }

    [Fact]
    public void The_question_dims_and_blocks_the_screen_behind_it()
    {
        run.notification.Confirm(null, ConfirmType.QuitGame);
        run.Advance(0.2);
        // The point lies on the dimmed area, outside the question's panel and buttons. The hit is
        // the question's root object, which therefore takes the press before anything behind it.
        var hit = Vell.Platform.UI.EventSystem.Raycast(new System.Numerics.Vector2(540, 1800));
        Assert.Equal(Confirm, hit!.path);
    }

    [Fact]
    public void Answering_gives_the_back_key_back_to_the_popup_that_asked()
    {
        run.Click(ObjectPaths.ShopButton);
        // The third argument names the popup that asks. Answering turns on that popup's close
        // action and leaves the quit action off, so one press cannot both close the shop and ask
        // to quit.
        run.notification.Confirm(null, ConfirmType.BuyItemWithDiamond, run.host.Find<ShopManager>(ScreensHost.Popups + "ShopPopup"));
        run.Advance(0.2);
        // The question holds the key alone: the back key answers no and leaves the shop open.
        run.host.PressBack();
        Assert.False(run.Shown(Confirm));
        Assert.True(run.Shown(ScreensHost.Popups + "ShopPopup/Popup"));
        Assert.True(InputManagement.GameControl.MenuActions.ShopeeClose.enabled);
        Assert.False(QuitLive);
        run.host.PressBack();
        Assert.False(run.Shown(ScreensHost.Popups + "ShopPopup/Popup"));

        run.Click(ObjectPaths.MapButton);
        run.notification.Confirm(null, ConfirmType.ChangeMap, run.host.Find<MapManager>(ScreensHost.Popups + "MapPopup"));
        // The same rule holds when the answer comes from the No button and not from the back key.
        run.Click(Confirm + "/Panel/NoButton");
        Assert.True(InputManagement.GameControl.MenuActions.MapClose.enabled);
        Assert.False(QuitLive);
        run.host.PressBack();

        // The barrier is no popup with a close action, so cancelling its question brings back the
        // quit action.
        run.notification.Confirm(null, ConfirmType.RemoveBarrierWithDiamond, run.barrier);
        run.notification.Cancel();
        Assert.True(QuitLive);
    }

    public static TheoryData<string?, string?> UnderTheNotice => new()
    {
        // what the player opened (a bottom-bar key), the popup that then shows; none: the restaurant itself
        { null, null },
        { "3", ScreensHost.Popups + "ShopPopup/Popup" },
        { "1", ObjectPaths.Settings },
        { "0", ObjectPaths.Statistics },
    };

    [Theory]
    [MemberData(nameof(UnderTheNotice))]
    public void The_back_key_closes_a_notice_first_and_only_the_next_press_goes_to_what_is_under_it(string? key, string? popup)
    {
        // The row without a key opens nothing and leaves the restaurant itself under the notice.
        if (key is not null) run.Script($"key {key}");
        run.notification.Warning(WarningType.NotEnoughDiamond);
        run.Advance(0.2);

        run.host.PressBack();
        Assert.False(run.Shown(Warning));
        Assert.False(run.Shown(Confirm), "no question to quit while a notice was up");
        if (popup is not null) Assert.True(run.Shown(popup));

        run.host.PressBack();
        if (popup is null)
        {
            // With no popup left to close, the second press asks whether to quit, and one more
            // press answers no.
            Assert.True(run.Shown(Confirm));
            run.host.PressBack();
        }
        else
        {
            // The second press is spent on the popup and must not reach the quit action as well.
            Assert.False(run.Shown(popup));
            Assert.False(run.Shown(Confirm));
        }
    }
}
