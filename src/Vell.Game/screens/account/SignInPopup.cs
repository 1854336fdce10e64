using System.Numerics;
using Vell.Channels;
using Vell.Cloud;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// Where the player types a restaurant name, picks a country and signs in: with this device's account (the
/// main button), through the OpenID Connect provider when the service offers one, or on the stand-in account
/// sheet when the service is for local play. It checks nothing about the name: the sign-in flow decides
/// legality and uniqueness at its end.
/// </summary>
public sealed class SignInPopup : MonoBehaviour
{
    public GameObject signInPopup = null!;
    public InputField restaurantInputField = null!;
    public Text countryText = null!;
    public Button btn_GoogleSignIn = null!;
    public Button btn_Dropdown = null!;
    public Button btn_Provider = null!;
    public LocalizeStringEvent providerCaption = null!;
    public Button btn_AccountSheet = null!;
    public required CountryDataSO countryDataSO;
    public required SoundManagerSO soundManagerSO;

    public required BoolChannelSO onSignInPopupReq;
    public required VoidChannelSO onUserSignedIn;
    public required VoidChannelSO onUserSignedOut;
    public required VoidChannelSO onUserSignInFailed;
    public required VoidChannelSO onGoogleSignInPressed;
    public required StringChannelSO passRestaurantName;
    public required StringChannelSO passCountry;
    public required VoidChannelSO startGoogleSignInProcess;
    public required VoidChannelSO onProviderSignInPressed;
    public required VoidChannelSO onAccountSheetPressed;
    public required VoidChannelSO startDeviceSignInProcess;
    public required VoidChannelSO startProviderSignInProcess;
    public required VoidChannelSO onDateRequested;

    static InputAction SignInClose => InputManagement.GameControl.MenuActions.SignInClose;

    protected override void OnEnable()
    {
        onSignInPopupReq.OnEventRaised += Show;
        onUserSignedIn.OnEventRaised += Hide;
        onUserSignedOut.OnEventRaised += Unlock;
        onUserSignInFailed.OnEventRaised += Unlock;
        onGoogleSignInPressed.OnEventRaised += SignInPressed;
        onProviderSignInPressed.OnEventRaised += ProviderPressed;
        onAccountSheetPressed.OnEventRaised += AccountSheetPressed;
        SignInClose.performed += CloseAction;
    }

    protected override void OnDisable()
    {
        onSignInPopupReq.OnEventRaised -= Show;
        onUserSignedIn.OnEventRaised -= Hide;
        onUserSignedOut.OnEventRaised -= Unlock;
        onUserSignInFailed.OnEventRaised -= Unlock;
        onGoogleSignInPressed.OnEventRaised -= SignInPressed;
        onProviderSignInPressed.OnEventRaised -= ProviderPressed;
        onAccountSheetPressed.OnEventRaised -= AccountSheetPressed;
        SignInClose.performed -= CloseAction;
    }

    public void Show(bool value)
    {
        if (!value)
        {
            Hide();
            return;
        }
        if (!DateAndConnectionController.ThereIsConnection)
        {
            Notification.instance?.Warning(WarningType.ConnectionFailed);
            onDateRequested.RaiseEvent();
            return;
        }
        if (signInPopup.activeSelf) return;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        // Opened from settings it stands over them; from the leaderboard's offer, over the restaurant and its quit.
        overSettings = OpenPopups.Any;
        InputManagement.Open("SignInClose", SignInOver(overSettings));
        signInPopup.SetActive(true);
        ShowOffer();
    }

    Vector2? sheetPlace;

    // The other ways in show once the service has said which it offers, one under the other without a gap.
    void ShowOffer()
    {
        var sheet = btn_AccountSheet.GetComponent<RectTransform>()!;
        sheetPlace ??= sheet.anchoredPosition;
        btn_Provider.gameObject.SetActive(false);
        btn_AccountSheet.gameObject.SetActive(false);
        Vell.Platform.Services.Cloud.CloudServices.Auth.OfferAsync().ContinueWithOnMainThread(t =>
        {
            if (!t.IsCompletedSuccessfully || gameObject.destroyed) return;
            if (t.Result.Providers.Count > 0)
            {
                providerCaption.SetArguments(ProviderNames.Display(t.Result.Providers[0].Name));
                btn_Provider.gameObject.SetActive(true);
            }
            sheet.anchoredPosition = t.Result.Providers.Count > 0 ? sheetPlace.Value : btn_Provider.GetComponent<RectTransform>()!.anchoredPosition;
            btn_AccountSheet.gameObject.SetActive(t.Result.StandIn);
        });
    }

    bool overSettings = true;

    // Opened from settings it hands the key back to them; over the restaurant (the leaderboard's offer), to quit.
    static string SignInOver(bool overSettings) => overSettings ? "SettingClose" : BackActions.Quit;

    void Hide()
    {
        if (signInPopup.activeSelf) InputManagement.Close("SignInClose", SignInOver(overSettings));
        signInPopup.SetActive(false);
    }

    void CloseAction(InputAction.CallbackContext context)
    {
        if (signInPopup.activeSelf && context.performed) Hide();
    }

    void Unlock()
    {
        // Runs after a sign-out or a failed sign-in so that the form can be used again. A
        // successful sign-in calls Hide instead.
        restaurantInputField.interactable = true;
        btn_Dropdown.interactable = true;
        btn_GoogleSignIn.interactable = true;
    }

    /// <summary>Hands the typed name and the shown country (the default one when it names none) to the sign-in with this device's account.</summary>
    public void SignInPressed() => Pass(startDeviceSignInProcess);

    public void ProviderPressed() => Pass(startProviderSignInProcess);

    public void AccountSheetPressed() => Pass(startGoogleSignInProcess);

    void Pass(VoidChannelSO start)
    {
        var country = countryDataSO.GetCountry(countryText.text);
        passRestaurantName.RaiseEvent(restaurantInputField.text);
        passCountry.RaiseEvent(country.Text);
        start.RaiseEvent();
    }
}
