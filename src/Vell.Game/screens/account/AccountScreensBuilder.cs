/*
 * Assembles the account popups and connects them to the game's channels. Each build method creates
 * its controller with data and channels already set, then calls Host, whose callback makes the
 * widgets and stores them in the controller. Buttons mostly raise channel events, and the
 * controllers subscribed to those channels react. The sign-in and change-country popups give their
 * country texts and flags to the picker, which is why they are built before it. Those values are
 * assigned inside the callbacks, so the code depends on Host having run its callback by the time
 * it returns.
 */
using System.Numerics;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the account screens under the persistent canvas, the picker last so it draws over the popups that
/// open it. Paths: "SignInPopup/Popup/Panel/" with NameInput, CountryButton (Flag, Label), SignInButton,
/// CloseButton; "ProfilePopup/Popup/Panel/" with RestaurantName, Country (Flag, Label), ChangeNameButton,
/// ChangeCountryButton, CloseButton; "ChangeRestNamePopup/Popup/Panel/" with NameInput, ChangeButton,
/// CloseButton; "ChangeCountryPopup/Popup/Panel/" with CountryButton (Flag, Label), ChangeButton, CloseButton;
/// "CountryDropdownPopup/Popup/Panel/" with SearchInput, SearchFlag, CloseButton and
/// "Countries/Viewport/Content/" holding one row a country, named by the country.
/// </summary>
public static class AccountScreensBuilder
{
    public const string Table = "Account";

    /// <summary>
    /// Each call makes a new LocalizedString, so arguments set on one caption's string do not reach
    /// another caption that uses the same entry.
    /// </summary>
    static LocalizedString T(string entry) => new(Table, entry);

    // A caption that names what the service tells later: rendered with a blank until then.
    static LocalizedString Named(string entry) => new(Table, entry) { Arguments = [""] };

    /// <summary>The wallet of the restaurant being played: its systems object, when a restaurant is loaded.</summary>
    static GameManager? Wallet() => SceneManager.Find("Systems")?.GetComponent<GameManager>();

    /// <summary>
    /// Call this once the assets hold their channels, config and sounds, because the build methods
    /// copy those references into the controllers straight away. The country rows are also made
    /// here, from the list as it stands at this moment.
    /// </summary>
    public static void Build(Transform canvas, GameAssets assets)
    {
        var channels = assets.Channels;
        var database = assets.Config.Database;
        var countries = assets.Config.Countries;
        var sounds = assets.Sounds;

        // The popup itself is kept because the picker needs its country text and dropdown button,
        // both of which are filled in while it is built.
        var signIn = BuildSignIn(canvas, database, countries, sounds, channels);
        BuildProfile(canvas, database, countries, sounds, channels);
        BuildChangeName(canvas, database, sounds, channels);
        // What comes back is the text, flag and prompt of this popup's country button, the second
        // place where the picker can show a choice.
        var changeCountry = BuildChangeCountry(canvas, database, countries, sounds, channels);
        BuildPicker(canvas, countries, sounds, channels, signIn, changeCountry);
    }

    /// <summary>
    /// Makes the button that opens the country picker and later shows the chosen country. It
    /// returns the parts that change with the choice: the caption, the flag and the binding that
    /// writes the prompt. The object names matter, since BuildSignIn finds the button as
    /// "CountryButton" and BuildPicker finds its image as "Flag".
    /// </summary>
    static (Text text, Image flag, LocalizeStringEvent prompt) CountryButton(Transform panel, float y, Action onClick)
    {
        var button = TextButton("CountryButton", panel, TopCentre, new Vector2(0, y), new Vector2(820, 120), Colors.creamDark, "", onClick);
        var caption = CaptionOf(button);
        caption.outline = false;
        caption.color = Colors.brown;
        caption.alignment = TextAnchor.MiddleLeft;
        // The caption begins at 150, clear of the flag, which covers 30 to 126. The left-middle
        // pivot set next makes that offset count from the caption's left edge, not its centre.
        caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(620, 96));
        caption.rectTransform.pivot = new Vector2(0f, 0.5f);
        var flag = Node("Flag", button.transform).AddComponent<Image>();
        flag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(96, 64));
        flag.rectTransform.pivot = new Vector2(0f, 0.5f);
        flag.raycastTarget = false;
        // There is no sprite to show until a country is chosen, so the image starts disabled and
        // has to be enabled along with its sprite.
        flag.enabled = false;
        Label("Arrow", button.transform, new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(60, 60), 44f, Colors.brownLight, text: "v").bold = true;
        // The binding is returned next to the text because both write to the same caption: code
        // that puts a country name there also has to deal with the prompt's binding, or a later
        // update of it could replace the name.
        var prompt = Localize(caption, T("ChooseCountry"));
        return (caption, flag, prompt);
    }

    /// <summary>
    /// Makes a text field on a white plate. The limit is the number of characters accepted: the
    /// restaurant name fields pass 24 and the country search passes 40.
    /// </summary>
    static InputField TextInput(string name, Transform panel, Vector2 anchor, Vector2 position, Vector2 size, LocalizedString placeholder, int limit)
    {
        var box = Panel(name, panel, anchor, position, size, Colors.white, 24f);
        box.shadow = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.characterLimit = limit;
        field.fontSize = 48f;
        var binding = box.gameObject.AddComponent<LocalizeStringEvent>();
        // The placeholder is a plain string on the field, so this handler copies each localized
        // value into it. It is attached before StringReference is set, so that an update raised by
        // that assignment is not missed.
        binding.OnUpdateString += value => field.placeholder = value;
        binding.StringReference = placeholder;
        return field;
    }

    // The wrapped explanation at the top of a paid change.
    static void Info(Transform panel, float y, LocalizedString text, params object?[] arguments)
    {
        // The y passed in comes from a row of 160 in both callers, the same as the height here. A
        // longer text wraps inside that box, so a taller box needs a taller row as well.
        var info = Label("Info", panel, TopCentre, new Vector2(0, y), new Vector2(820, 160), 40f, Colors.brownLight);
        info.overflow = TextOverflow.Wrap;
        Localize(info, text, arguments);
    }

    /// <summary>
    /// The height should match the row the caller reserved for it, as the sign-in intro does with
    /// 130 in both places. With a larger height than the row, the wrapped text could run into the
    /// widget below.
    /// </summary>
    static Text Caption(string name, Transform panel, float y, LocalizedString text, float height = 60f, float size = 40f)
    {
        var label = Label(name, panel, TopCentre, new Vector2(0, y), new Vector2(820, height), size, Colors.brownLight);
        label.overflow = TextOverflow.Wrap;
        Localize(label, text);
        return label;
    }

    /// <summary>
    /// Builds the sign-in popup and returns its controller with the widgets filled in. The
    /// controller receives the same channel objects that the buttons raise, so replacing a channel
    /// in one place only would cut the link between them.
    /// </summary>
    static SignInPopup BuildSignIn(Transform canvas, DatabaseSO database, CountryDataSO countries, SoundManagerSO sounds, GameChannels channels)
    {
        var popup = new SignInPopup
        {
            countryDataSO = countries,
            soundManagerSO = sounds,
            onSignInPopupReq = channels.onSignInPopupReq,
            onUserSignedIn = channels.onUserSignedIn,
            onUserSignedOut = channels.onUserSignedOut,
            onUserSignInFailed = channels.onUserSignInFailed,
            onGoogleSignInPressed = channels.onGoogleSignInPressed,
            passRestaurantName = channels.passRestaurantName,
            passCountry = channels.passCountry,
            startGoogleSignInProcess = channels.startGoogleSignInProcess,
            onDateRequested = channels.onDateRequested,
            onProviderSignInPressed = channels.onProviderSignInPressed,
            onAccountSheetPressed = channels.onAccountSheetPressed,
            startDeviceSignInProcess = channels.startDeviceSignInProcess,
            startProviderSignInProcess = channels.startProviderSignInProcess,
        };
        // Closing raises the popup's own request channel with false and does not hide the object
        // directly, so the controller decides what closing involves.
        Host("SignInPopup", canvas, new Vector2(920, 1280), T("SignInTitle"), () => channels.onSignInPopupReq.RaiseEvent(false), parts =>
        {
            popup.signInPopup = parts.root;
            var panel = parts.panel.transform;
            // Rows are taken from the column in the order the widgets appear, and each call yields
            // the y for the next one. Moving a Row call therefore moves its widget and shifts
            // those after it.
            var rows = new Column(175, 10);
            Caption("Intro", panel, rows.Row(130), T("SignInIntro"), 130, 40f);
            Caption("NameLabel", panel, rows.Row(60, space: 5), T("RestaurantName"));
            popup.restaurantInputField = TextInput("NameInput", panel, TopCentre, new Vector2(0, rows.Row(120)), new Vector2(820, 120), T("NamePlaceholder"), 24);
            Caption("CountryLabel", panel, rows.Row(60, space: 20), T("Country"));
            // The request goes out on onCountryDropdownReq, while the change-country popup uses
            // onCountryDropdownReqFromShop. The two channels let the picker tell which popup
            // asked. The flag and prompt are dropped here because BuildPicker fetches them again
            // from the button and the text.
            var (text, _, _) = CountryButton(panel, rows.Row(120), () => channels.onCountryDropdownReq.RaiseEvent(true));
            popup.countryText = text;
            // CountryButton does not return the button, so it is looked up by name. The lookup
            // works only after the call above has created it.
            popup.btn_Dropdown = panel.gameObject.Find("CountryButton")!.GetComponent<Button>()!;
            popup.btn_GoogleSignIn = LocalizedButton("SignInButton", panel, TopCentre, new Vector2(0, rows.Row(140, space: 70)), new Vector2(600, 140), Colors.mint,
                T("SignInButton"), channels.onGoogleSignInPressed.RaiseEvent, 56f);
            popup.btn_Provider = LocalizedButton("ProviderButton", panel, TopCentre, new Vector2(0, rows.Row(120, space: 10)), new Vector2(700, 120), Colors.mustard,
                Named("ProviderSignIn"), channels.onProviderSignInPressed.RaiseEvent, 44f);
            // The caption was made with a blank argument, so the controller gets its binding, not
            // just its text, and can supply the provider's name through it.
            popup.providerCaption = CaptionOf(popup.btn_Provider).GetComponent<LocalizeStringEvent>()!;
            popup.btn_AccountSheet = LocalizedButton("AccountSheetButton", panel, TopCentre, new Vector2(0, rows.Row(120)), new Vector2(700, 120), Colors.grey,
                T("AccountSheet"), channels.onAccountSheetPressed.RaiseEvent, 44f);
        }, popup);
        return popup;
    }

    /// <summary>
    /// Builds the profile popup, which shows the name, country and sign-in method. Nothing is
    /// returned, since no later popup needs its widgets. The two paid changes are only requested
    /// from here; their own popups check the conditions and open.
    /// </summary>
    static void BuildProfile(Transform canvas, DatabaseSO database, CountryDataSO countries, SoundManagerSO sounds, GameChannels channels)
    {
        var popup = new ProfilePopup { databaseSO = database, countryDataSO = countries, soundManagerSO = sounds, onProfileReq = channels.onProfileReq };
        Host("ProfilePopup", canvas, new Vector2(920, 1260), T("ProfileTitle"), () => channels.onProfileReq.RaiseEvent(false), parts =>
        {
            popup.popup = parts.root;
            var panel = parts.panel.transform;
            var rows = new Column(180, 5);
            Caption("NameLabel", panel, rows.Row(60), T("RestaurantName"));
            popup.restaurantNameText = Label("RestaurantName", panel, TopCentre, new Vector2(0, rows.Row(100)), new Vector2(820, 100), 60f, Colors.brown);
            popup.restaurantNameText.bold = true;
            // The label starts with the "NoName" text. The controller gets this binding as well as
            // the text, so it can control both the fallback and a real name in the same label.
            popup.noNameBinding = Localize(popup.restaurantNameText, T("NoName"));
            var row = Node("Country", panel).Place(TopCentre, new Vector2(0, rows.Row(90, space: 15)), new Vector2(820, 90));
            // This flag is not disabled at the start, unlike the one on the country button, so its
            // visibility is left to the controller.
            popup.countryFlag = Node("Flag", row.transform).AddComponent<Image>();
            popup.countryFlag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(96, 64));
            popup.countryFlag.rectTransform.pivot = new Vector2(0f, 0.5f);
            popup.countryNameText = Label("Label", row.transform, new Vector2(0f, 0.5f), new Vector2(120, 0), new Vector2(700, 80), 48f, Colors.brown, TextAnchor.MiddleLeft);
            popup.countryNameText.rectTransform.pivot = new Vector2(0f, 0.5f);

            // Prices are read from the popup classes and not typed in here. For the country, the
            // 100 shown is the same constant that ChangeCountryManager subtracts, so changing it
            // there updates both.
            PriceButton("ChangeNameButton", panel, rows.Row(140, space: 40), Colors.tomato, T("ChangeName"), ChangeRestNamePopup.Cost, () => channels.onChangeRestNameReq.RaiseEvent(true));
            PriceButton("ChangeCountryButton", panel, rows.Row(140, space: 30), Colors.mint, T("ChangeCountry"), ChangeCountryPopup.Cost, () => channels.onChangeCountryReq.RaiseEvent(true));

            Caption("ReachedLabel", panel, rows.Row(60, space: 40), T("ReachedBy"));
            var reach = Label("ReachedBy", panel, TopCentre, new Vector2(0, rows.Row(70)), new Vector2(820, 70), 42f, Colors.brown);
            popup.reachBinding = Localize(reach, T("ThisDevice"));
            // The y is taken once and used for both buttons below, which puts linking and
            // unlinking in the same spot. A second Row call would put them in different rows. The
            // controller holds both buttons and can choose which one is visible.
            float y = rows.Row(120, space: 10);
            // Linking and unlinking call methods of the popup directly, unlike the sign-in
            // buttons, which raise channels.
            popup.btn_Link = LocalizedButton("LinkButton", panel, TopCentre, new Vector2(0, y), new Vector2(700, 120), Colors.mustard, Named("LinkProvider"), popup.LinkPressed, 44f);
            popup.linkCaption = CaptionOf(popup.btn_Link).GetComponent<LocalizeStringEvent>()!;
            popup.btn_Unlink = LocalizedButton("UnlinkButton", panel, TopCentre, new Vector2(0, y), new Vector2(700, 120), Colors.grey, Named("UnlinkProvider"), popup.UnlinkPressed, 44f);
            popup.unlinkCaption = CaptionOf(popup.btn_Unlink).GetComponent<LocalizeStringEvent>()!;
        }, popup);
    }

    // A wide button with its caption on the left and the diamond price on the right.
    static Button PriceButton(string name, Transform panel, float y, Color color, LocalizedString caption, double price, Action onClick)
    {
        // The button comes with a caption of its own, which is then moved to the left half to make
        // room for the price.
        var button = LocalizedButton(name, panel, TopCentre, new Vector2(0, y), new Vector2(820, 140), color, caption, onClick, 48f);
        var label = CaptionOf(button);
        // The caption covers 40 to 560. The price plate is 230 wide and ends 20 from the right of
        // the 820 button, so it covers 570 to 800, which leaves 10 between them. A wider caption
        // would run under the plate.
        label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(520, 110));
        label.rectTransform.pivot = new Vector2(0f, 0.5f);
        label.alignment = TextAnchor.MiddleLeft;
        var cost = Panel("Price", button.transform, new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(230, 100), color.Shade(0.75f), 30f);
        cost.rectTransform.pivot = new Vector2(1f, 0.5f);
        cost.shadow = false;
        // The plate and the gem are decoration and do not take part in pointer hits, which leaves
        // the button as the target there.
        cost.raycastTarget = false;
        var gem = Node("Diamond", cost.transform).AddComponent<Image>();
        gem.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(64, 64));
        gem.rectTransform.pivot = new Vector2(0f, 0.5f);
        gem.sprite = "diamond";
        gem.raycastTarget = false;
        // The gem ends at 78 and the amount runs from 86 to 216, inside the 230 plate. The
        // invariant "0" format writes a price of 100 as "100" in each language, without decimals
        // or group separators.
        var amount = Label("Amount", cost.transform, new Vector2(0f, 0.5f), new Vector2(86, 0), new Vector2(130, 80), 44f, Colors.white, TextAnchor.MiddleLeft,
            price.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        amount.rectTransform.pivot = new Vector2(0f, 0.5f);
        amount.bold = true;
        amount.outline = true;
        amount.outlineColor = color.Shade(0.5f);
        return button;
    }

    /// <summary>
    /// Builds the rename popup. The confirm button raises btn_ChangeRestName_OnClick, and the
    /// controller holds that same channel along with the ones for connection and continuation.
    /// </summary>
    static void BuildChangeName(Transform canvas, DatabaseSO database, SoundManagerSO sounds, GameChannels channels)
    {
        // Wallet is passed as a method and not called here, so the restaurant is looked up when
        // the controller needs it. A value taken now could be null, or belong to a restaurant that
        // is no longer loaded.
        var popup = new ChangeRestNamePopup
        {
            databaseSO = database,
            soundManagerSO = sounds,
            onChangeRestNameReq = channels.onChangeRestNameReq,
            onConnectionReq = channels.onConnectionReq,
            btn_ChangeRestName_OnClick = channels.btn_ChangeRestName_OnClick,
            onOperationContinueReq = channels.onOperationContinueReq,
            operationContinueChannel = channels.operationContinueChannel,
            wallet = Wallet,
        };
        Host("ChangeRestNamePopup", canvas, new Vector2(920, 760), T("ChangeNameTitle"), () => channels.onChangeRestNameReq.RaiseEvent(false), parts =>
        {
            popup.changeRestNamePopup = parts.root;
            var panel = parts.panel.transform;
            var rows = new Column(180, 30);
            Info(panel, rows.Row(160), T("ChangeNameInfo"), ChangeRestNamePopup.Cost);
            // The limit of 24 equals that of the sign-in popup's name field. Change both together,
            // or a name accepted in one place would not fit in the other.
            popup.restName_input = TextInput("NameInput", panel, TopCentre, new Vector2(0, rows.Row(120)), new Vector2(820, 120), T("NamePlaceholder"), 24);
            popup.btn_ChangeName = LocalizedButton("ChangeButton", panel, TopCentre, new Vector2(0, rows.Row(140)), new Vector2(600, 140), Colors.mint,
                T("ChangeButton"), channels.btn_ChangeRestName_OnClick.RaiseEvent, 56f);
        }, popup);
    }

    /// <summary>
    /// Builds the change-country popup with two controllers on one host: the popup decides whether
    /// it may open, and the manager carries out the change when the button is pressed. It returns
    /// the country button's parts for the picker.
    /// </summary>
    static (Text text, Image flag, LocalizeStringEvent prompt) BuildChangeCountry(Transform canvas, DatabaseSO database, CountryDataSO countries,
        SoundManagerSO sounds, GameChannels channels)
    {
        var popup = new ChangeCountryPopup
        {
            databaseSO = database,
            soundManagerSO = sounds,
            onChangeCountryReq = channels.onChangeCountryReq,
            onUserSignedIn = channels.onUserSignedIn,
            onUserSignedOut = channels.onUserSignedOut,
        };
        // The manager shares onChangeCountryReq with the popup and raises it with false after an
        // attempt, which is how the popup gets closed.
        var manager = new ChangeCountryManager
        {
            databaseSO = database,
            countryDataSO = countries,
            btn_ChangeCountryOnClick = channels.btn_ChangeCountryOnClick,
            onChangeCountryReq = channels.onChangeCountryReq,
            wallet = Wallet,
        };
        (Text text, Image flag, LocalizeStringEvent prompt) placeholder = default;
        // The callback assigns the placeholder variable declared above. Until it has run, the
        // tuple holds nulls, so the return has to stay after this call.
        Host("ChangeCountryPopup", canvas, new Vector2(920, 760), T("ChangeCountryTitle"), () => channels.onChangeCountryReq.RaiseEvent(false), parts =>
        {
            popup.popup = parts.root;
            var panel = parts.panel.transform;
            var rows = new Column(180, 30);
            // The two values fill the explanation in this order: the cost of 100, then the 3
            // changes allowed in a run. Translations that use numbered arguments depend on that
            // order.
            Info(panel, rows.Row(160), T("ChangeCountryInfo"), ChangeCountryPopup.Cost, ChangeCountryManager.ChangesPerRun);
            placeholder = CountryButton(panel, rows.Row(120), () => channels.onCountryDropdownReqFromShop.RaiseEvent(true));
            // The manager finds the country by the text on this button at the moment of
            // confirmation, so the caption is data as well as display. Decorating the shown name
            // would make that lookup receive a different text.
            manager.countryPlaceHolder = placeholder.text;
            LocalizedButton("ChangeButton", panel, TopCentre, new Vector2(0, rows.Row(140)), new Vector2(600, 140), Colors.mint,
                T("ChangeButton"), channels.btn_ChangeCountryOnClick.RaiseEvent, 56f);
        }, popup, manager);
        return placeholder;
    }

    /// <summary>
    /// Builds one picker that serves two popups. The fields without a suffix point at the sign-in
    /// popup's button, those ending in _Shop at the change-country popup's, so a choice can be
    /// written to whichever popup asked for it.
    /// </summary>
    static void BuildPicker(Transform canvas, CountryDataSO countries, SoundManagerSO sounds, GameChannels channels, SignInPopup signIn,
        (Text text, Image flag, LocalizeStringEvent prompt) shop)
    {
        var picker = new CountryDropdownPopup
        {
            soundManagerSO = sounds,
            onCountrySelected = channels.onCountrySelected,
            onCountryDropdownReq = channels.onCountryDropdownReq,
            onCountryDropdownReqFromShop = channels.onCountryDropdownReqFromShop,
            countryDataSO = countries,
            placeHolderText = signIn.countryText,
            placeHolderFlag = signIn.btn_Dropdown.gameObject.Find("Flag")!.GetComponent<Image>()!,
            placeHolderTextLse = signIn.countryText.GetComponent<LocalizeStringEvent>(),
            placeHolderText_Shop = shop.text,
            placeHolderFlag_Shop = shop.flag,
            placeHolderTextLse_Shop = shop.prompt,
        };
        // The close action reads the picker's state when it is pressed, not now, because the
        // opener can differ each time.
        Host("CountryDropdownPopup", canvas, new Vector2(920, 1500), T("PickerTitle"), () => CloseOpenPicker(channels, picker), parts =>
        {
            picker.popup = parts.root;
            FillPicker(parts.panel.transform, countries, picker);
        }, picker);
    }

    // The search row (the flag of the country found beside the field), then the list of every country.
    static void FillPicker(Transform panel, CountryDataSO countries, CountryDropdownPopup picker)
    {
        // The flag is centred on the search field: 192 plus half of 64 is 224, and 170 plus half
        // of 110 is 225. It stays disabled until there is a country to show beside the field.
        picker.inputFlag = Node("SearchFlag", panel).AddComponent<Image>();
        picker.inputFlag.rectTransform.Place(TopLeft, new Vector2(50, 192), new Vector2(96, 64));
        picker.inputFlag.raycastTarget = false;
        picker.inputFlag.enabled = false;
        picker.inputField = TextInput("SearchInput", panel, TopLeft, new Vector2(170, 170), new Vector2(700, 110), T("SearchPlaceholder"), 40);
        // Filter is called on each change of the text, not just on submit. It is a method of the
        // picker, which gets its rows from the options list filled below.
        picker.inputField.onValueChanged.AddListener(picker.Filter);

        // The list starts at 320, below the search field's end at 280, and reaches 1460 of the
        // popup's 1500 height.
        var (_, content) = ManagerScreensBuilder.ScrollList("Countries", panel, new Vector2(0, 320), new Vector2(840, 1140));
        foreach (var country in countries.countries)
        {
            // The click handler captures this variable, which is separate for each pass of the
            // loop, so each row chooses its own country.
            var c = country;
            // The row is named after the country's text. Its position is zero like that of its
            // siblings, so stacking them is not done here but left to the content they are placed
            // in.
            var row = TextButton(c.Text, content, TopLeft, Vector2.Zero, new Vector2(800, 110), Colors.cream, "", () => picker.Choose(c));
            row.GetComponent<Image>()!.shadow = false;
            var caption = CaptionOf(row);
            // The country's text is written directly, without a localization binding, so a change
            // of language does not alter it.
            caption.text = c.Text;
            caption.outline = false;
            caption.color = Colors.brown;
            caption.alignment = TextAnchor.MiddleLeft;
            caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(620, 90));
            caption.rectTransform.pivot = new Vector2(0f, 0.5f);
            var flag = Node("Flag", row.transform).AddComponent<Image>();
            flag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(96, 64));
            flag.rectTransform.pivot = new Vector2(0f, 0.5f);
            flag.sprite = c.Flag;
            flag.raycastTarget = false;
            // Pairing the country with its row lets the picker go from a match to the object to
            // show or hide. A row left out of this list would still be visible and clickable, but
            // the picker would not know of it.
            picker.options.Add((c, row.gameObject));
        }
    }

    // The close button closes the picker the way its opener asked for it.
    static void CloseOpenPicker(GameChannels channels, CountryDropdownPopup picker)
    {
        // When the change-country button opened the picker, false goes out on the shop channel;
        // when the sign-in popup did, it goes out on the other one.
        if (picker.openedFromShop) channels.onCountryDropdownReqFromShop.RaiseEvent(false);
        else channels.onCountryDropdownReq.RaiseEvent(false);
    }
}
