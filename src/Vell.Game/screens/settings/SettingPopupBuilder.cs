/*
 * Builds the settings popup in code and wires it to the channels, the sound manager and the
 * display popup. Build creates an inactive root, assigns everything SettingPopup needs, adds the
 * rows from top to bottom at fixed offsets, and only then hides the popup and activates the root.
 * Presses mostly leave through channels or the sound manager and come back to SettingPopup as
 * events. The small widget helpers at the end set the shared look, and Localize and Bind tie each
 * caption to the string tables. Row positions are plain numbers, so changing one height means
 * checking the rows below it.
 */
using System.Numerics;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// Builds the settings popup under a canvas: objects, components, references and layout. The names are an
/// interface (scripts click by path): SettingPopup/Popup/Panel/ then MusicButton, SoundButton, EnButton,
/// TrButton, EsButton, DeButton, SignInDisabledButton, SignInButton, SignOutButton, DisplayButton,
/// SaveFileButton and CloseButton; beside it, the display popup it opens (<see cref="DisplayPopupBuilder"/>).
/// </summary>
public static class SettingPopupBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, with y counted downwards: 0 is the top edge, so offsets
    /// given with this anchor grow towards the foot of the panel.
    /// </summary>
    static readonly Vector2 TopCentre = new(0.5f, 0f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 PanelSize = new(1000f, 1630f);
    // The close button sits right of the warning card at the top of the screen, so the card never covers it.
    static readonly Vector2 ClosePosition = new(-14f, 20f);
    /// <summary>
    /// The foot row is 100 high and ends at 1600, leaving 30 of the panel's 1630 below it.
    /// </summary>
    const float FileRowTop = 1500f;
    /// <summary>
    /// Each name serves both as the object's name and as its key in the "Settings" table.
    /// </summary>
    static readonly string[] KeyRows = ["KeySpace", "KeyDigits", "KeyScroll", "KeyHomeEnd", "KeyBack"];
    /// <summary>
    /// The code makes the object name and the text key: "En" gives EnButton and LanguageEn. The
    /// position in this array is the index passed to LanguageButtonPressed, so the order must match
    /// LanguageSelection.Identifiers.
    /// </summary>
    static readonly (string code, string sprite)[] Languages = [("En", "flag_en"), ("Tr", "flag_tr"), ("Es", "flag_es"), ("De", "flag_de")];

    /// <summary>
    /// The popup starts hidden: <c>onSettingRequested</c> shows and hides it. The music and sound buttons flip
    /// the saved switches through <paramref name="sounds"/>; the sign-in button asks for the sign-in popup
    /// (<c>onSignInPopupReq</c> with true) and the sign-out button raises <c>startSignOutProcess</c>.
    /// </summary>
    public static SettingPopup Build(Transform canvas, DatabaseSO database, SoundManagerSO sounds, GameChannels channels)
    {
        // Built inactive, so every text binding is wired before it first renders.
        var root = Node("SettingPopup", canvas);
        // Being inactive also holds back SettingPopup's OnEnable, which subscribes to channels
        // that are assigned only in the lines below.
        root.SetActive(false);
        root.GetComponent<RectTransform>()!.Stretch();
        var settings = root.AddComponent<SettingPopup>();
        settings.databaseSO = database;
        settings.soundManagerSO = sounds;
        settings.onUserSignedIn = channels.onUserSignedIn;
        settings.onUserSignedOut = channels.onUserSignedOut;
        settings.onUserSignInFailed = channels.onUserSignInFailed;
        settings.onMuteMusicSource = channels.onMuteMusicSource;
        settings.onMuteSoundSource = channels.onMuteSoundSource;
        settings.onSettingRequested = channels.onSettingRequested;
        settings.onSignInPopupReq = channels.onSignInPopupReq;
        settings.sceneLoadedChannel = channels.sceneLoadedChannel;

        // The visible part is a child of the root. Show switches only this child, so the component
        // on the root stays enabled and can still hear the request that opens the popup again.
        var popup = Node("Popup", root.transform);
        popup.GetComponent<RectTransform>()!.FitWindow(PanelSize);
        popup.AddComponent<Image>().color = Palette.dimmer;
        popup.AddComponent<PopupLayer>();
        settings.popup = popup;

        var panel = Panel("Panel", popup.transform, Centre, Vector2.Zero, PanelSize, Palette.cream, 44f).gameObject;
        var header = Panel("Header", panel.transform, TopCentre, Vector2.Zero, new Vector2(PanelSize.X, 150f), Palette.tomato, 44f);
        header.shadow = false;
        var title = Label("Title", header.transform, Centre, Vector2.Zero, new Vector2(600f, 110f), 68f, Palette.white);
        title.outlineColor = Palette.tomatoDark;
        Localize(title, "Title");
        var close = TextButton("CloseButton", panel.transform, new Vector2(1f, 0f), ClosePosition, new Vector2(110f, 110f), Palette.tomatoDark, 55f);
        // Pivot and anchor are both the top right corner, so ClosePosition puts that corner 14 in
        // from the panel's right edge and 20 down.
        close.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
        // Half of the 110 side, which makes the button round; TextButton alone would stop at 40.
        close.GetComponent<Image>()!.cornerRadius = 55f;
        CaptionOf(close).text = "X";
        // Closing goes through the channel and returns to SettingPopup.Show, so other listeners of
        // the channel hear of it as well.
        close.onClick.AddListener(() => channels.onSettingRequested.RaiseEvent(false));

        (settings.musicButtonImage, settings.musicIconImage, settings.musicStatusLabel) =
            Switch("MusicButton", panel.transform, -210f, settings.musicEnableSprite, settings.buttonEnableSprite, settings.MusicOn, sounds.MusicChange);
        (settings.soundButtonImage, settings.soundIconImage, settings.soundStatusLabel) =
            Switch("SoundButton", panel.transform, 210f, settings.soundEnableSprite, settings.buttonEnableSprite, settings.SoundOn, sounds.SoundChange);
        // Both switches are first drawn as on; the mute channels correct them through ShowSwitch.
        settings.musicStatusLabel.outlineColor = settings.soundStatusLabel.outlineColor = settings.enableOutlineColor;
        VolumeRow("MusicVolume", panel.transform, -210f, music: true);
        VolumeRow("SoundVolume", panel.transform, 210f, music: false);

        Localize(Label("LanguageLabel", panel.transform, TopCentre, new Vector2(0f, 500f), new Vector2(800f, 60f), 48f, Palette.brown), "Language");
        var languageButtons = new Button[Languages.Length];
        for (int i = 0; i < Languages.Length; i++)
        {
            // A for loop has one variable shared by every lambda made in it. Without this copy
            // each button would pass 4, the value after the loop, which lies past the last
            // language.
            int index = i;
            // Two columns, filled row by row: i = 3 is odd and 3 / 2 is 1, so it lands at x 205, y
            // 698. Buttons 118 high at steps of 130 leave 12 between the rows.
            var position = new Vector2(i % 2 == 0 ? -205f : 205f, 568f + (i / 2) * 130f);
            languageButtons[i] = LanguageButton(Languages[i].code + "Button", panel.transform, position, Languages[i].sprite, Languages[i].code);
            languageButtons[i].onClick.AddListener(() => settings.LanguageButtonPressed(index));
        }
        (settings.En, settings.Tr, settings.Es, settings.De) = (languageButtons[0], languageButtons[1], languageButtons[2], languageButtons[3]);

        Localize(Label("AccountLabel", panel.transform, TopCentre, new Vector2(0f, 830f), new Vector2(800f, 60f), 48f, Palette.brown), "Account");
        var accountSize = new Vector2(600f, 110f);
        // The placeholder, sign-in and sign-out buttons share this one spot, so no more than one
        // of them may be active at a time.
        var accountAt = new Vector2(0f, 895f);
        var placeholder = TextButton("SignInDisabledButton", panel.transform, TopCentre, accountAt, accountSize, Palette.grey, 54f);
        placeholder.interactable = false;
        Localize(CaptionOf(placeholder), "SignIn");
        settings.btn_SignInDisabled = placeholder.gameObject;
        settings.btn_SignIn = TextButton("SignInButton", panel.transform, TopCentre, accountAt, accountSize, Palette.mint, 54f);
        Localize(CaptionOf(settings.btn_SignIn), "SignIn");
        settings.btn_SignIn.onClick.AddListener(() => channels.onSignInPopupReq.RaiseEvent(true));
        // Both real buttons start hidden behind the placeholder until an account event tells which
        // one applies.
        settings.btn_SignIn.gameObject.SetActive(false);
        settings.btn_SignOut = TextButton("SignOutButton", panel.transform, TopCentre, accountAt, accountSize, Palette.tomato, 54f);
        Localize(CaptionOf(settings.btn_SignOut), "SignOut");
        settings.btn_SignOut.onClick.AddListener(channels.startSignOutProcess.RaiseEvent);
        settings.btn_SignOut.gameObject.SetActive(false);

        NotationRow(panel.transform, 1022f);

        // The desktop keys, one line each.
        Localize(Label("KeysLabel", panel.transform, TopCentre, new Vector2(0f, 1218f), new Vector2(800f, 56f), 46f, Palette.brown), "Keys");
        for (int i = 0; i < KeyRows.Length; i++)
        {
            // Five lines at steps of 42 start at 1276; the last one starts at 1444 and ends at
            // 1484, 16 above the foot row. A sixth would run into it.
            var row = Label(KeyRows[i], panel.transform, TopCentre, new Vector2(0f, 1276f + i * 42f), new Vector2(820f, 40f), 32f, Palette.brown,
                TextAnchor.MiddleLeft);
            row.bold = false;
            Localize(row, KeyRows[i]);
        }

        // Built on the canvas, not inside this popup, so hiding settings does not hide it.
        var display = DisplayPopupBuilder.Build(canvas, sounds);
        // The array order decides the keys: 1 presses the display button and 2 the save-file
        // button, which the next line also picks by position.
        settings.keyedButtons = FileRow(panel.transform, display);
        settings.btn_SaveFile = settings.keyedButtons[1];

        // The popup is hidden before the root comes alive, so activating the root starts
        // SettingPopup without showing the window.
        popup.SetActive(false);
        root.SetActive(true);
        return settings;
    }

    // The display choices and the save file, side by side at the foot; the save file's button is wired by its popup.
    static Button[] FileRow(Transform panel, DisplayPopup display)
    {
        var size = new Vector2(420f, 100f);
        var displayButton = TextButton("DisplayButton", panel, TopCentre, new Vector2(-220f, FileRowTop), size, Palette.mustard, 46f);
        // The captions of this row come from the tables of the popups they open, so they use Bind;
        // Localize would look in the "Settings" table.
        Bind(CaptionOf(displayButton), DisplayPopupBuilder.Entry("DisplayButton"));
        displayButton.onClick.AddListener(() => display.Show(true));
        var saveFile = TextButton("SaveFileButton", panel, TopCentre, new Vector2(220f, FileRowTop), size, Palette.mustard, 46f);
        Bind(CaptionOf(saveFile), SaveFilePopup.Entry("Button"));
        return [displayButton, saveFile];
    }

    // The volume under its switch: a slider as wide as the switch.
    static void VolumeRow(string name, Transform panel, float x, bool music)
    {
        var o = Node(name, panel);
        // The switch above starts at 170 and is 250 high, so the slider at 428 begins 8 below it.
        o.GetComponent<RectTransform>()!.Place(TopCentre, new Vector2(x, 428f), new Vector2(340f, 60f));
        var volume = o.AddComponent<VolumeSlider>();
        volume.slider = o.AddComponent<Slider>();
        volume.music = music;
    }

    // How amounts are written: three buttons, each showing the same amount in its notation.
    static void NotationRow(Transform panel, float top)
    {
        Localize(Label("NotationLabel", panel, TopCentre, new Vector2(0f, top), new Vector2(800f, 60f), 48f, Palette.brown), "Notation");
        // Sits on the panel, so it is enabled and refreshed each time the popup is shown. A
        // notation changed while the popup was hidden is picked up then.
        var choice = panel.gameObject.AddComponent<NotationChoice>();
        // Matched by position to NumberNotation.All, as is the layout below: a further notation
        // needs an example here and a new centring, since (i - 1) centres exactly three buttons.
        string[] examples = ["12.3K", "1.23e4", "12.3E+3"];
        choice.buttons = new Button[NumberNotation.All.Length];
        for (int i = 0; i < choice.buttons.Length; i++)
        {
            // Declared inside the loop, so each press handler keeps its own notation.
            var notation = NumberNotation.All[i];
            // Steps of 275 with a width of 260 place the buttons at -275, 0 and 275 with 15
            // between them.
            var image = Panel(notation + "Button", panel, TopCentre, new Vector2((i - 1) * 275f, top + 66f), new Vector2(260f, 110f), Palette.creamDark, 30f);
            var button = image.gameObject.AddComponent<Button>();
            var example = Label("Example", image.transform, TopCentre, new Vector2(0f, 6f), new Vector2(236f, 56f), 42f, Palette.brown);
            example.text = examples[i];
            var name = Label("Label", image.transform, TopCentre, new Vector2(0f, 62f), new Vector2(236f, 40f), 30f, Palette.brownLight);
            name.bold = false;
            // The text key is "Notation" followed by the value's name, so renaming a notation also
            // changes the key and the button's object name.
            Localize(name, "Notation" + notation);
            button.onClick.AddListener(() => choice.Choose(notation));
            choice.buttons[i] = button;
        }
    }

    static (Image background, Image icon, Text status) Switch(string name, Transform panel, float x, string icon, string background,
        LocalizedString caption, Action onClick)
    {
        var o = Node(name, panel);
        o.GetComponent<RectTransform>()!.Place(TopCentre, new Vector2(x, 170f), new Vector2(380f, 250f));
        var image = o.AddComponent<Image>();
        image.sprite = background;
        image.preserveAspect = false;
        var button = o.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var iconImage = Node("Icon", o.transform).AddComponent<Image>();
        iconImage.rectTransform.Place(TopCentre, new Vector2(0f, 16f), new Vector2(130f, 130f));
        iconImage.sprite = icon;
        // The icon lies over the button and must not catch the press meant for it.
        iconImage.raycastTarget = false;
        var status = Label("Status", o.transform, TopCentre, new Vector2(0f, 160f), new Vector2(340f, 70f), 46f, Palette.white);
        // Binds a copy, so the binding does not share the LocalizedString instance that settings
        // holds.
        Bind(status, caption.Clone());
        // The caller unpacks this tuple by position into the button image, the icon image and the
        // status label.
        return (image, iconImage, status);
    }

    static Button LanguageButton(string name, Transform panel, Vector2 position, string flag, string code)
    {
        var image = Panel(name, panel, TopCentre, position, new Vector2(390f, 118f), Palette.creamDark, 30f);
        var button = image.gameObject.AddComponent<Button>();
        var flagImage = Node("Flag", image.transform).AddComponent<Image>();
        // The flag spans 24 to 120 from the left edge; the label starts at 134 and ends at 370,
        // inside the width of 390.
        flagImage.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(96f, 64f));
        flagImage.sprite = flag;
        flagImage.raycastTarget = false;
        var label = Label("Label", image.transform, new Vector2(0f, 0.5f), new Vector2(134f, 0f), new Vector2(236f, 100f), 46f, Palette.brown,
            TextAnchor.MiddleLeft);
        label.outline = false;
        Localize(label, "Language" + code);
        return button;
    }

    // ---- widgets ----

    static GameObject Node(string name, Transform parent)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        return o;
    }

    static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = Node(name, parent).AddComponent<Image>();
        image.rectTransform.Place(anchor, position, size);
        image.color = color;
        image.cornerRadius = radius;
        image.shadow = true;
        return image;
    }

    static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Node(name, parent).AddComponent<Text>();
        text.rectTransform.Place(anchor, position, size);
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = alignment;
        text.bold = true;
        // Only white text gets an outline. Callers that want an outline colour set it afterwards.
        text.outline = color == Palette.white;
        // Text too long for its box is shrunk to fit, which leaves room for longer translations.
        text.overflow = TextOverflow.Shrink;
        return text;
    }

    static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        // Half the height gives fully rounded ends, capped at 40: a button 110 high gets 40, not
        // 55.
        var image = Panel(name, parent, anchor, position, size, color, Math.Min(size.Y / 2f, 40f));
        var button = image.gameObject.AddComponent<Button>();
        // The caption box is 40 narrower and 20 lower than the button, so 600 by 110 leaves 560 by
        // 90. CaptionOf finds it by the name "Label", so the two must change together.
        var caption = Label("Label", image.transform, Centre, Vector2.Zero, size - new Vector2(40f, 20f), fontSize, Palette.white);
        PopupKit.Ink(caption, color);
        return button;
    }

    static Text CaptionOf(Button button) => button.gameObject.Find("Label")!.GetComponent<Text>()!;

    static void Localize(Text text, string entry) => Bind(text, new LocalizedString(SettingPopup.Table, entry));

    /// <summary>Shows a localized string in the text and follows every language change while it is shown.</summary>
    static void Bind(Text text, LocalizedString reference)
    {
        var binding = text.gameObject.AddComponent<LocalizeStringEvent>();
        // The handler is attached first, so an update raised by setting the reference already
        // reaches the text.
        binding.OnUpdateString += value => text.text = value;
        binding.StringReference = reference;
    }
}
