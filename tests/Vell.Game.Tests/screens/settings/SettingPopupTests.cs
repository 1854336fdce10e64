/*
 * Builds the settings popup and the sound controller by hand on a bare canvas and drives them
 * through the game channels, clicks by object path and the back key. The constructor prepares the
 * static localization and input state and starts recording sounds and quit requests; a test may
 * then change the database or preferences before it calls Start, which builds the objects that
 * read them. Most checks compare what the player sees (texts, sprites, active buttons) with what
 * lies behind it: the stored preference, the database switches and the audio sources. Dispose
 * undoes the static state so that the next test begins fresh.
 */
using Vell.Data;
using Vell.Game.Tests.Shell;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Audio;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Settings;

/// <summary>The settings popup in a scene with the sound controller, on the shipped string tables.</summary>
public sealed class SettingPopupTests : IDisposable
{
    readonly ShellFixture fx = new();
    readonly DatabaseSO database = new();
    readonly GameChannels channels = new();
    readonly SoundManagerSO sounds;
    readonly List<SoundManagerSO.AudioType> played = new();
    SettingPopup settings = null!;
    SoundController controller = null!;
    int quitAsked;

    public SettingPopupTests()
    {
        // Localization and input are static and outlive a test, so both are brought to a known
        // state before anything is built.
        LocalizationSettings.Reset();
        sounds = SoundManagerSO.Create(database, channels);
        // Subscribed before the popup exists, so a sound raised while it is being built would show
        // up in the list too.
        channels.audioChannel.OnEventRaised += a => played.Add(a.AudioType);
        InputManagement.DisableGameControl();
        InputManagement.EnableGameControl();
        // With the game actions off and the quit action alone switched back on, a back key press
        // that no popup takes is counted once in quitAsked.
        InputManagement.DisableGameActions();
        InputManagement.EnableQuitGameAction();
        InputManagement.GameControl.GameActions.CloseGameAction.performed += AskQuit;
    }

    public void Dispose()
    {
        // The input action is reached through a static, so a handler left on it would keep this
        // instance alive and counting in later tests. It comes off while game control is still
        // enabled.
        InputManagement.GameControl.GameActions.CloseGameAction.performed -= AskQuit;
        fx.Dispose();
        InputManagement.DisableGameControl();
        LocalizationSettings.Reset();
    }

    void AskQuit(InputAction.CallbackContext ctx) => quitAsked++;

    /// <summary>
    /// Call it once per test, after the database and preferences are arranged. The language has to
    /// be stored before initialization is awaited, because the startup choice is made from it; null
    /// leaves the key absent, as on a first run. The controller and the popup get the same
    /// database-backed sounds and channels, and two frames let their start-up code run.
    /// </summary>
    void Start(string? storedLanguage = null)
    {
        if (storedLanguage is not null) PlayerPrefs.SetString(LanguageSelection.PreferenceKey, storedLanguage);
        LocalizationSettings.InitializationOperation.WaitForCompletion();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        controller = SoundController.Build(sounds);
        settings = SettingPopupBuilder.Build(canvas.transform, database, sounds, channels);
        fx.Frames(2);
    }

    /// <summary>
    /// Paths are relative to the popup's panel. A wrong path throws with its name here, instead of
    /// failing later as a null reference.
    /// </summary>
    GameObject Find(string path) => SceneManager.Find("Canvas/SettingPopup/Popup/Panel/" + path)
        ?? throw new InvalidOperationException("no object at " + path);

    string TextAt(string path) => Find(path).GetComponent<Text>()!.text;

    /// <summary>
    /// The order is English, Turkish, Spanish, German, and the expected arrays rely on it: true,
    /// false, true, true means that Turkish is the current language.
    /// </summary>
    bool[] LanguageButtonsInteractable => [settings.En.interactable, settings.Tr.interactable, settings.Es.interactable, settings.De.interactable];

    /// <summary>
    /// Goes through the event system and not straight to a handler, so a button that cannot be
    /// pressed fails the test. The extra frame lets the effects of the click settle.
    /// </summary>
    void Click(string path)
    {
        EventSystem.ClickObject(Find(path));
        fx.Frames(1);
    }

    [Fact]
    public void AFirstRunSelectsAndStoresEnglishWithItsButtonDisabled()
    {
        // Guards the premise: with a preference left over from elsewhere, this would no longer be
        // a first run.
        Assert.False(PlayerPrefs.HasKey(LanguageSelection.PreferenceKey));
        Start();

        Assert.Equal("English(en)", PlayerPrefs.GetString(LanguageSelection.PreferenceKey));
        Assert.Equal("English(en)", LocalizationSettings.SelectedLocale.Identifier);
        Assert.Equal(new[] { false, true, true, true }, LanguageButtonsInteractable);
    }

    [Fact]
    public void TheStoredLanguageIsRestoredAndItsButtonDisabled()
    {
        Start("German(de)");

        Assert.Equal("German(de)", LocalizationSettings.SelectedLocale.Identifier);
        Assert.Equal(new[] { true, true, true, false }, LanguageButtonsInteractable);
        channels.onSettingRequested.RaiseEvent(true);
        Assert.Equal("Einstellungen", TextAt("Header/Title"));
    }

    [Fact]
    public void AnUnknownStoredLanguageChangesNothingAndLeavesEveryButtonPressable()
    {
        // Unlike a missing key, an unknown value is not replaced by English. The locale stays at
        // English, but no button matches the stored text, so none of the four is disabled.
        Start("Klingon(tlh)");

        Assert.Equal("English(en)", LocalizationSettings.SelectedLocale.Identifier);
        Assert.Equal("Klingon(tlh)", PlayerPrefs.GetString(LanguageSelection.PreferenceKey));
        Assert.Equal(new[] { true, true, true, true }, LanguageButtonsInteractable);
    }

    [Fact]
    public void ALanguageButtonSwitchesEveryTextAndStoresTheChoice()
    {
        Start();
        channels.onSettingRequested.RaiseEvent(true);
        // Establishes the English texts with the popup already open, so the next check proves that
        // visible texts change in place.
        Assert.Equal(("Settings", "Music On", "Sign In"), (TextAt("Header/Title"), TextAt("MusicButton/Status"), TextAt("SignInDisabledButton/Label")));

        Click("TrButton");

        Assert.Equal(("Ayarlar", "Müzik Açık", "Ses Açık", "Dil", "Giriş Yap"),
            (TextAt("Header/Title"), TextAt("MusicButton/Status"), TextAt("SoundButton/Status"), TextAt("LanguageLabel"), TextAt("SignInDisabledButton/Label")));
        Assert.Equal("Turkish(tr)", PlayerPrefs.GetString(LanguageSelection.PreferenceKey));
        Assert.Equal(new[] { true, false, true, true }, LanguageButtonsInteractable);
        // The earlier click found the same path, so the exception comes from pressing a disabled
        // button and not from Find.
        Assert.Throws<InvalidOperationException>(() => EventSystem.ClickObject(Find("TrButton")));
    }

    [Fact]
    public void ARestaurantStartPushesTheSavedSwitchesToTheSourcesAndTheToggles()
    {
        // The stored switch is inverted: true means muted. Here music is off and sound, left at
        // its default false, is on.
        database.soundSetting.music = true;
        Start();
        // Before a restaurant has read the player database its switches are not the saved ones yet.
        Assert.Equal((false, false), (controller.musicSource.mute, controller.soundSource.mute));
        // The scene argument is null because this test needs just the event itself, which makes
        // the controller and the popup take over the saved switches.
        channels.sceneLoadedChannel.RaiseEvent(null!);

        Assert.Equal((true, false), (controller.musicSource.mute, controller.soundSource.mute));
        // Icon, button sprite and outline colour are checked before the popup is requested, so the
        // toggles must be updated while it is still hidden.
        Assert.Equal((settings.musicDisableSprite, settings.buttonDisableSprite, settings.disableOutlinecolor),
            (settings.musicIconImage.sprite, settings.musicButtonImage.sprite, settings.musicStatusLabel.outlineColor));
        Assert.Equal((settings.soundEnableSprite, settings.buttonEnableSprite, settings.enableOutlineColor),
            (settings.soundIconImage.sprite, settings.soundButtonImage.sprite, settings.soundStatusLabel.outlineColor));
        channels.onSettingRequested.RaiseEvent(true);
        Assert.Equal(("Music Off", "Sound On"), (TextAt("MusicButton/Status"), TextAt("SoundButton/Status")));
    }

    [Fact]
    public void TheMusicToggleChangesOnlyTheMusicAndTwiceRestoresIt()
    {
        Start();
        channels.onSettingRequested.RaiseEvent(true);

        // The first click takes the stored value from false to true and mutes the source; the
        // second brings both back. The sound side is compared in between to show that it did not
        // move.
        Click("MusicButton");
        Assert.True(database.soundSetting.music);
        Assert.True(controller.musicSource.mute);
        Assert.Equal(("Music Off", "Sound On"), (TextAt("MusicButton/Status"), TextAt("SoundButton/Status")));
        Assert.Equal(settings.soundEnableSprite, settings.soundIconImage.sprite);

        Click("MusicButton");
        Assert.False(database.soundSetting.music);
        Assert.Equal((false, "Music On", settings.musicEnableSprite), (controller.musicSource.mute, TextAt("MusicButton/Status"), settings.musicIconImage.sprite));

        // Music is on again by now, so the final false shows that the sound toggle leaves the
        // music source alone.
        Click("SoundButton");
        Assert.Equal((true, "Sound Off", false), (controller.soundSource.mute, TextAt("SoundButton/Status"), controller.musicSource.mute));
    }

    [Fact]
    public void ShowingPlaysThePopupSoundAndTakesTheBackKeyFromQuit()
    {
        Start();
        channels.onSettingRequested.RaiseEvent(true);

        Assert.True(settings.popup.activeSelf);
        // Exactly one entry since the constructor: building the popup makes no sound and showing
        // it makes one.
        Assert.Equal(new[] { SoundManagerSO.AudioType.Popup }, played);
        // Shows that the controller turned the channel event into a one-shot on the sound source.
        Assert.Equal(1, controller.soundSource.playingOneShots);
        // While the popup is open the quit action is disabled, so the first back press closes the
        // popup with quitAsked at 0. Closing enables the action again, and the second press raises
        // the count to 1.
        Assert.False(InputManagement.GameControl.GameActions.CloseGameAction.enabled);

        BackKey.Press();
        Assert.False(settings.popup.activeSelf);
        Assert.Equal(0, quitAsked);

        BackKey.Press();
        Assert.Equal(1, quitAsked);
    }

    [Fact]
    public void TheBackKeyDoesNothingToTheHiddenPopup()
    {
        Start();
        // The popup's close action is enabled even while the popup is hidden, so this press
        // reaches it as well. It has to ignore the key and leave the quit action enabled.
        Assert.True(InputManagement.GameControl.MenuActions.SettingClose.enabled, "on since start");

        BackKey.Press();

        Assert.False(settings.popup.activeSelf);
        Assert.True(InputManagement.GameControl.GameActions.CloseGameAction.enabled);
        Assert.Equal(1, quitAsked);
    }

    [Fact]
    public void TheCloseButtonHidesThePopup()
    {
        Start();
        channels.onSettingRequested.RaiseEvent(true);

        Click("CloseButton");

        Assert.False(settings.popup.activeSelf);
        Assert.True(InputManagement.GameControl.GameActions.CloseGameAction.enabled);
    }

    /// <summary>
    /// A failed sign-in ends in the same state as being signed out: the sign-in button is offered.
    /// In each row the placeholder goes away and exactly one of the two real buttons is shown.
    /// </summary>
    [Theory]
    [InlineData("in", false, true)]
    [InlineData("out", true, false)]
    [InlineData("failed", true, false)]
    public void TheAccountButtonsShowThePlaceholderUntilTheFirstAccountEvent(string account, bool signIn, bool signOut)
    {
        Start();
        Assert.Equal((true, false, false), (settings.btn_SignInDisabled.activeSelf, settings.btn_SignIn.gameObject.activeSelf, settings.btn_SignOut.gameObject.activeSelf));

        (account switch { "in" => channels.onUserSignedIn, "out" => channels.onUserSignedOut, _ => channels.onUserSignInFailed }).RaiseEvent();

        Assert.Equal((false, signIn, signOut), (settings.btn_SignInDisabled.activeSelf, settings.btn_SignIn.gameObject.activeSelf, settings.btn_SignOut.gameObject.activeSelf));
    }

    [Fact]
    public void TheAccountButtonsRaiseTheirRequests()
    {
        Start();
        var requests = new List<string>();
        channels.onSignInPopupReq.OnEventRaised += v => requests.Add("sign-in popup " + v);
        channels.startSignOutProcess.OnEventRaised += () => requests.Add("sign out");
        channels.onSettingRequested.RaiseEvent(true);

        // The sign-in button is active only after a signed-out or failed event, and the sign-out
        // button only after a signed-in one, so an account event has to come before each click.
        channels.onUserSignedOut.RaiseEvent();
        Click("SignInButton");
        channels.onUserSignedIn.RaiseEvent();
        Click("SignOutButton");

        Assert.Equal(new[] { "sign-in popup True", "sign out" }, requests);
    }

    [Fact]
    public void ADisabledPopupStopsListening()
    {
        Start();
        settings.gameObject.SetActive(false);

        channels.onSettingRequested.RaiseEvent(true);
        channels.onUserSignedIn.RaiseEvent();

        Assert.False(settings.popup.activeSelf);
        // The placeholder is still there, so the sign-in event went unheard; the zero subscriber
        // count below shows that the back key handler was removed as well.
        Assert.True(settings.btn_SignInDisabled.activeSelf);
        Assert.Equal(0, InputManagement.GameControl.MenuActions.SettingClose.performedSubscriberCount);
    }
}
