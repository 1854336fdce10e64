using System.Globalization;
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The searchable country picker, opened over the sign-in popup or over the change-country popup. The chosen
/// country's name and flag go to the placeholder of whichever popup opened it; that popup reads the text back.
/// </summary>
public sealed class CountryDropdownPopup : MonoBehaviour
{
    public required SoundManagerSO soundManagerSO;
    public required CountryDataChannelSO onCountrySelected;
    public required BoolChannelSO onCountryDropdownReq;
    public required BoolChannelSO onCountryDropdownReqFromShop;
    public InputField inputField = null!;
    public Image inputFlag = null!;
    public GameObject popup = null!;
    public Text placeHolderText = null!;
    public Image placeHolderFlag = null!;
    public Text placeHolderText_Shop = null!;
    public Image placeHolderFlag_Shop = null!;
    public LocalizeStringEvent? placeHolderTextLse;
    public LocalizeStringEvent? placeHolderTextLse_Shop;
    public bool openedFromShop { get; private set; }

    // Opened from the shop's change-country popup it suspends that one; from sign-in, the sign-in popup.
    static string CountryListOver(bool fromShop) => fromShop ? "ChangeCountryClose" : "SignInClose";

    public required CountryDataSO countryDataSO;

    /// <summary>The row of each listed country, in list order.</summary>
    public List<(CountryData country, GameObject row)> options = new();

    public Color validColor = Palette.mintDark;
    public Color matchColor = Palette.brown;
    public Color noMatchColor = Palette.tomatoDark;

    static InputAction CountryDropdownClose => InputManagement.GameControl.MenuActions.CountryDropdownClose;

    protected override void OnEnable()
    {
        onCountrySelected.OnEventRaised += GetData;
        onCountryDropdownReq.OnEventRaised += ShowFromSignIn;
        onCountryDropdownReqFromShop.OnEventRaised += ShowFromShop;
        CountryDropdownClose.performed += CloseAction;
    }

    protected override void OnDisable()
    {
        onCountrySelected.OnEventRaised -= GetData;
        onCountryDropdownReq.OnEventRaised -= ShowFromSignIn;
        onCountryDropdownReqFromShop.OnEventRaised -= ShowFromShop;
        CountryDropdownClose.performed -= CloseAction;
    }

    public void ShowFromSignIn(bool value)
    {
        if (value) Open();
        else Close();
    }

    public void ShowFromShop(bool value)
    {
        if (!value)
        {
            Close();
            return;
        }
        openedFromShop = true;
        Open();
    }

    void Open()
    {
        InputManagement.Open("CountryDropdownClose", CountryListOver(openedFromShop));
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        popup.SetActive(true);
        EventSystem.Focus(inputField);
    }

    void Close()
    {
        if (popup.activeSelf) InputManagement.Close("CountryDropdownClose", CountryListOver(openedFromShop));
        openedFromShop = false;
        popup.SetActive(false);
    }

    void CloseAction(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Close();
    }

    /// <summary>Shows only the countries whose name contains the typed text, and tints the text by what is left.</summary>
    public void Filter(string typed)
    {
        typed ??= "";
        int shown = 0;
        foreach (var (country, row) in options)
        {
            bool match = country.Contains(typed);
            row.SetActive(match);
            if (match) shown++;
        }
        inputField.textColor = countryDataSO.countries.Contains(typed) ? validColor : shown > 0 ? matchColor : noMatchColor;
    }

    /// <summary>A row was chosen: its name goes into the search, its flag beside it, and the country out on the channel.</summary>
    public void Choose(CountryData country)
    {
        inputField.text = country.Text;
        inputFlag.sprite = country.Flag;
        inputFlag.enabled = true;
        onCountrySelected.RaiseEvent(country);
    }

    public void GetData(CountryData country)
    {
        var (text, flag, binding) = openedFromShop
            ? (placeHolderText_Shop, placeHolderFlag_Shop, placeHolderTextLse_Shop)
            : (placeHolderText, placeHolderFlag, placeHolderTextLse);
        // The binding shows the prompt; once a country is chosen the text is the country's own name.
        if (binding is not null)
        {
            binding.enabled = false;
            if (binding.GetComponent<LocalizedLabel>() is { } label) label.enabled = false;
        }
        text.text = country.Text;
        flag.sprite = country.Flag;
        flag.enabled = true;
        Close();
    }
}
