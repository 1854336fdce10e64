using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;
using Vell.Platform.UI;

/// <summary>
/// The player's public face: restaurant name and country, and the two paid changes. It sits where the shop
/// sits among the back actions, so the change popups return to it.
/// </summary>
public sealed class ProfilePopup : MonoBehaviour
{
    public DatabaseSO databaseSO = null!;
    public CountryDataSO countryDataSO = null!;
    public SoundManagerSO soundManagerSO = null!;
    public BoolChannelSO onProfileReq = null!;
    public GameObject popup = null!;
    public Text restaurantNameText = null!;
    public Text countryNameText = null!;
    public Image countryFlag = null!;
    public LocalizeStringEvent noNameBinding = null!;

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
            InputManagement.EnableShopeeClose();
            Refresh();
        }
        else if (popup.activeSelf) InputManagement.DisableShopeeClose();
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
