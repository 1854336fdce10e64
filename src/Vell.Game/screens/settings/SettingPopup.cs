/*
 * Keeps the settings popup in step with the sound switches, the language and the account state.
 * OnEnable subscribes to the channels and keys and OnDisable undoes each subscription. Mute events
 * end in ShowSwitch and account events in Activate_SignInButton, so the widgets change in answer
 * to events, not to the presses themselves. Both ChangeLanguage overloads select a language and
 * mark its button. At start a coroutine waits for localization before choosing the language, and
 * the sound switches are sent out only once the player database is loaded.
 */
using System.Collections;
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// Music and sound switches, the four languages and the account buttons. Once per scene start it restores
/// the saved language and pushes the saved sound switches to the audio side; otherwise it only reacts to
/// its channels.
/// </summary>
public class SettingPopup : MonoBehaviour
{
    public DatabaseSO databaseSO = null!;
    public SoundManagerSO soundManagerSO = null!;
    /// <summary>
    /// The channels must be assigned before this component is enabled, because OnEnable subscribes
    /// to them without a null check; only sceneLoadedChannel may be absent.
    /// </summary>
    public VoidChannelSO onUserSignedIn = null!;
    public VoidChannelSO onUserSignedOut = null!;
    public VoidChannelSO onUserSignInFailed = null!;
    public BoolChannelSO onMuteMusicSource = null!;
    public BoolChannelSO onMuteSoundSource = null!;
    public BoolChannelSO onSettingRequested = null!;
    public BoolChannelSO onSignInPopupReq = null!;
    public SceneLoadChannelSO? sceneLoadedChannel;

    public GameObject popup = null!;
    public GameObject btn_SignInDisabled = null!;
    public Button btn_SignIn = null!;
    public Button btn_SignOut = null!;
    /// <summary>
    /// The same button as keyedButtons[1], kept under its own name so that the save-file popup can
    /// be hooked to it.
    /// </summary>
    public Button btn_SaveFile = null!;
    /// <summary>The buttons at the foot, pressed by the digits 1 and 2 while settings is in front.</summary>
    public Button[] keyedButtons = [];

    public Text musicStatusLabel = null!;
    public Text soundStatusLabel = null!;
    public Image musicIconImage = null!;
    public Image musicButtonImage = null!;
    public Image soundIconImage = null!;
    public Image soundButtonImage = null!;
    public string musicEnableSprite { get; private set; } = "icon_music";
    public string musicDisableSprite { get; private set; } = "icon_music_off";
    public string soundEnableSprite { get; private set; } = "icon_sound";
    public string soundDisableSprite { get; private set; } = "icon_sound_off";
    public string buttonEnableSprite { get; private set; } = "button_mint";
    public string buttonDisableSprite { get; private set; } = "button_grey";
    /// <summary>
    /// Outline colours of the two status captions: this one while the switch is on, the next while
    /// it is muted.
    /// </summary>
    public Color enableOutlineColor = Palette.mintDark;
    public Color disableOutlinecolor = Palette.greyDark;

    public Button En = null!;
    public Button Tr = null!;
    public Button Es = null!;
    public Button De = null!;

    public LocalizedString MusicOn = new(Table, "MusicOn");
    public LocalizedString MusicOff = new(Table, "MusicOff");
    public LocalizedString SoundOn = new(Table, "SoundOn");
    public LocalizedString SoundOff = new(Table, "SoundOff");

    /// <summary>
    /// Found in StartUp, or earlier by MusicChange or SoundChange if a mute event arrives before
    /// that.
    /// </summary>
    public LocalizeStringEvent? musicLabelLse;
    public LocalizeStringEvent? soundLabelLse;

    /// <summary>The string table of the popup's own texts.</summary>
    public const string Table = "Settings";

    static InputAction SettingClose => InputManagement.GameControl.MenuActions.SettingClose;

    /// <summary>
    /// The order is a contract: DisableButtonOf indexes this array with
    /// LanguageSelection.ButtonIndexOf, and LanguageButtonPressed indexes
    /// LanguageSelection.Identifiers with the button's number. Moving one entry alone would mark or
    /// select the wrong language.
    /// </summary>
    Button[] LanguageButtons => [En, Tr, Es, De];

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        musicLabelLse = musicStatusLabel.GetComponent<LocalizeStringEvent>();
        soundLabelLse = soundStatusLabel.GetComponent<LocalizeStringEvent>();
        // The language is chosen only after localization has finished loading; the loop gives up
        // one frame at a time until then.
        var localization = LocalizationSettings.InitializationOperation;
        while (!localization.IsDone) yield return null;
        var stored = PlayerPrefs.GetString(LanguageSelection.PreferenceKey);
        // With no stored choice the default identifier is used, and it passes through the same
        // method, so its button is marked too.
        ChangeLanguage(string.IsNullOrEmpty(stored) ? LanguageSelection.DefaultIdentifier : stored);
        // The player database is read by the restaurant scene, which usually comes alive after this; until
        // then its switches are the reset ones, and broadcasting them would unmute a muted player.
        if (databaseSO.IsLoaded) soundManagerSO.Init();
    }

    /// <summary>Every restaurant start, the first included: the database is read now, so its switches hold.</summary>
    void RestaurantLoaded(SceneSO _) => soundManagerSO.Init();

    protected override void OnEnable()
    {
        onUserSignedIn.OnEventRaised += UserSignedIn;
        onUserSignedOut.OnEventRaised += UserSignedOut;
        onUserSignInFailed.OnEventRaised += SignInFailed;
        SettingClose.performed += settingCloseAction_performed;
        onMuteMusicSource.OnEventRaised += MusicChange;
        onMuteSoundSource.OnEventRaised += SoundChange;
        onSettingRequested.OnEventRaised += Show;
        if (sceneLoadedChannel is not null) sceneLoadedChannel.OnEventRaised += RestaurantLoaded;
        Keyboard.pressed += KeyPressed;
    }

    void KeyPressed(string key)
    {
        // Digits count only while this popup is the topmost one, so a popup opened over settings
        // does not let them through to the buttons below.
        if (OpenPopups.Top != popup) return;
        int digit = Keyboard.Digit(key);
        // Digits start at 1 and the array at 0: with two buttons, 2 presses keyedButtons[1], while
        // 0 and 3 are ignored. The press goes through the event system instead of calling a
        // handler directly.
        if (digit >= 1 && digit <= keyedButtons.Length) EventSystem.TryClickObject(keyedButtons[digit - 1].gameObject);
    }

    protected override void OnDisable()
    {
        onUserSignedIn.OnEventRaised -= UserSignedIn;
        onUserSignedOut.OnEventRaised -= UserSignedOut;
        onUserSignInFailed.OnEventRaised -= SignInFailed;
        SettingClose.performed -= settingCloseAction_performed;
        Keyboard.pressed -= KeyPressed;
        onMuteMusicSource.OnEventRaised -= MusicChange;
        onMuteSoundSource.OnEventRaised -= SoundChange;
        onSettingRequested.OnEventRaised -= Show;
        if (sceneLoadedChannel is not null) sceneLoadedChannel.OnEventRaised -= RestaurantLoaded;
    }

    /// <summary>
    /// Reached from the onSettingRequested channel and from the close action. The "SettingClose"
    /// action is opened and closed together with the popup.
    /// </summary>
    public void Show(bool value)
    {
        if (value)
        {
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
            InputManagement.Open("SettingClose");
        }
        else InputManagement.Close("SettingClose");
        popup.SetActive(value);
    }

    void settingCloseAction_performed(InputAction.CallbackContext context)
    {
        // The subscription lasts as long as the component is enabled, also while the popup is
        // hidden, so the active state is checked here.
        if (popup.activeSelf && context.performed) Show(false);
    }

    /// <summary>
    /// Only draws the state it is told; true means muted. The ??= covers an event that comes before
    /// StartUp has found the caption's binding.
    /// </summary>
    public void MusicChange(bool muted) =>
        ShowSwitch(muted, musicIconImage, musicButtonImage, musicStatusLabel, musicEnableSprite, musicDisableSprite,
            musicLabelLse ??= musicStatusLabel.GetComponent<LocalizeStringEvent>(), MusicOn, MusicOff);

    public void SoundChange(bool muted) =>
        ShowSwitch(muted, soundIconImage, soundButtonImage, soundStatusLabel, soundEnableSprite, soundDisableSprite,
            soundLabelLse ??= soundStatusLabel.GetComponent<LocalizeStringEvent>(), SoundOn, SoundOff);

    void ShowSwitch(bool muted, Image icon, Image background, Text caption, string onSprite, string offSprite,
        LocalizeStringEvent? captionText, LocalizedString onText, LocalizedString offText)
    {
        icon.sprite = muted ? offSprite : onSprite;
        background.sprite = muted ? buttonDisableSprite : buttonEnableSprite;
        caption.outlineColor = muted ? disableOutlinecolor : enableOutlineColor;
        // The caption changes through its localized reference, not its text, so it still follows a
        // later language change.
        if (captionText is not null) captionText.StringReference = muted ? offText : onText;
    }

    public void UserSignedIn() => Activate_SignInButton(false);

    public void UserSignedOut() => Activate_SignInButton(true);

    /// <summary>
    /// A failed attempt leaves the player signed out, so the sign-in button comes back for another
    /// try.
    /// </summary>
    public void SignInFailed() => Activate_SignInButton(true);

    void Activate_SignInButton(bool value)
    {
        // The disabled placeholder stands in until the first account event and is never shown
        // again by this class; from then on exactly one of the two real buttons is active.
        if (btn_SignInDisabled.activeSelf) btn_SignInDisabled.SetActive(false);
        btn_SignIn.gameObject.SetActive(value);
        btn_SignOut.gameObject.SetActive(!value);
    }

    /// <summary>Selects the language by identifier string ("German(de)"); an unknown one changes nothing.</summary>
    public void ChangeLanguage(string identifier)
    {
        LanguageSelection.SelectByIdentifier(identifier);
        DisableButtonOf(identifier);
    }

    /// <summary>Selects the language of a button.</summary>
    public void ChangeLanguage(Locale locale)
    {
        DisableButtonOf(locale.Identifier);
        LanguageSelection.Select(locale);
    }

    /// <summary>
    /// Frees all the buttons before blocking the chosen one, so at most one is blocked. An
    /// identifier without a button gives a negative index and leaves all four free.
    /// </summary>
    void DisableButtonOf(string identifier)
    {
        var buttons = LanguageButtons;
        foreach (var b in buttons) b.interactable = true;
        int index = LanguageSelection.ButtonIndexOf(identifier);
        if (index >= 0) buttons[index].interactable = false;
    }

    /// <summary>What a language button does: its locale when the package offers it, else its identifier.</summary>
    internal void LanguageButtonPressed(int index)
    {
        var identifier = LanguageSelection.Identifiers[index];
        // Identifiers without a matching locale give null here and fall back to selection by
        // string.
        var locale = LocalizationSettings.AvailableLocales.Locales.FirstOrDefault(l => l.Identifier == identifier);
        if (locale is not null) ChangeLanguage(locale);
        else ChangeLanguage(identifier);
    }
}
