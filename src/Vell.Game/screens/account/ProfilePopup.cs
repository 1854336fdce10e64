using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Cloud;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The player's public face: restaurant name and country, the two paid changes, and how the account is
/// reached (this device, a provider's account) with the link to the provider or its unlinking. It sits where
/// the shop sits among the back actions, so the change popups return to it.
/// </summary>
public sealed class ProfilePopup : MonoBehaviour
{
    public required DatabaseSO databaseSO;
    public required CountryDataSO countryDataSO;
    public required SoundManagerSO soundManagerSO;
    public required BoolChannelSO onProfileReq;
    public GameObject popup = null!;
    public Text restaurantNameText = null!;
    public Text countryNameText = null!;
    public Image countryFlag = null!;
    public LocalizeStringEvent noNameBinding = null!;
    public LocalizeStringEvent reachBinding = null!;
    public Button btn_Link = null!;
    public LocalizeStringEvent linkCaption = null!;
    public Button btn_Unlink = null!;
    public LocalizeStringEvent unlinkCaption = null!;

    ProviderOffer? provider;
    bool linking;

    static InputAction Back => InputManagement.GameControl.MenuActions.ShopeeClose;

    protected override void OnEnable()
    {
        onProfileReq.OnEventRaised += Show;
        Back.performed += CloseAction;
    }

    protected override void OnDisable()
    {
        onProfileReq.OnEventRaised -= Show;
        Back.performed -= CloseAction;
    }

    public void Show(bool value)
    {
        if (value)
        {
            soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
            InputManagement.Open("ShopeeClose");
            Refresh();
            RefreshWays();
        }
        else if (popup.activeSelf) InputManagement.Close("ShopeeClose");
        popup.SetActive(value);
    }

    void CloseAction(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Show(false);
    }

    // The name and country change under the open popup; reading them each frame keeps it current.
    protected override void Update()
    {
        if (popup.activeSelf) Refresh();
        if (linking && ProviderSignIn.Finished)
        {
            linking = false;
            Notification.instance?.Warning(ProviderSignIn.Successed ? WarningType.SignInSuccessed
                : ProviderSignIn.FailureStatus == 409 ? WarningType.ProviderAccountTaken : WarningType.SignInFailed);
            if (ProviderSignIn.Successed && ProviderSignIn.Ways is { } ways)
            {
                ShowWays(ways);
                // The saved account's last way in, which the sign-out question and the next start go by.
                var user = databaseSO.CloudUser;
                if (user.GetUserSavedToFirebase() && ways.UserId == user.GetUserData().UserID)
                    user.GetUserData().SetProvider(ways.Identities.Count > 0 ? ways.Identities[^1].Provider : CloudAuth.DeviceProvider);
            }
            else RefreshWays();
        }
    }

    /// <summary>Links the provider's account in the system browser; the popup stays usable meanwhile.</summary>
    public void LinkPressed()
    {
        linking = true;
        ProviderSignIn.StartLink();
    }

    public void UnlinkPressed()
    {
        if (provider is null) return;
        linking = true;
        ProviderSignIn.StartUnlink(provider.Name);
    }

    void RefreshWays()
    {
        btn_Link.gameObject.SetActive(false);
        btn_Unlink.gameObject.SetActive(false);
        var auth = CloudServices.Auth;
        if (auth.CurrentUser is null)
        {
            reachBinding.StringReference = new LocalizedString(AccountScreensBuilder.Table, "NotConnected");
            return;
        }
        reachBinding.StringReference = new LocalizedString(AccountScreensBuilder.Table, "ThisDevice");
        auth.OfferAsync().ContinueWithOnMainThread(offer =>
        {
            provider = offer.IsCompletedSuccessfully && offer.Result.Providers.Count > 0 ? offer.Result.Providers[0] : null;
            auth.WaysAsync().ContinueWithOnMainThread(ways =>
            {
                if (ways.IsCompletedSuccessfully && !gameObject.destroyed) ShowWays(ways.Result);
            });
        });
    }

    void ShowWays(AccountWays ways)
    {
        var identity = ways.Identities.FirstOrDefault(i => i.Provider == provider?.Name);
        bool linked = identity.Provider is not null;
        // Entry and arguments change together: a pattern is never rendered without the arguments it names.
        reachBinding.StringReference = linked
            ? new LocalizedString(AccountScreensBuilder.Table, ways.Devices > 0 ? "ThisDeviceAnd" : "ProviderOnly") { Arguments = [ProviderNames.Display(identity.Provider!), identity.Email] }
            : new LocalizedString(AccountScreensBuilder.Table, "ThisDevice");
        if (provider is null) return;
        linkCaption.SetArguments(ProviderNames.Display(provider.Name));
        unlinkCaption.SetArguments(ProviderNames.Display(provider.Name));
        btn_Link.gameObject.SetActive(!linked);
        // Unlinking is offered only while another way in remains; the service holds to that too.
        btn_Unlink.gameObject.SetActive(linked && (ways.Devices > 0 || ways.Identities.Count > 1));
    }

    void Refresh()
    {
        var board = databaseSO.CloudUser.GetLeaderboarData();
        bool named = !string.IsNullOrEmpty(board.RestaurantName);
        noNameBinding.enabled = !named;
        if (named) restaurantNameText.text = board.RestaurantName!;
        var country = countryDataSO.GetCountry(board.Country);
        countryNameText.text = country.Text;
        countryFlag.sprite = country.Flag;
    }
}
