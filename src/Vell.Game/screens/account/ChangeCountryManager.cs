using Vell.Channels;
using Vell.Cloud;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>Carries out the change-country confirmation: at most three in a run, each for diamonds, whatever the country.</summary>
public sealed class ChangeCountryManager : MonoBehaviour
{
    public const int ChangesPerRun = 3;

    public required DatabaseSO databaseSO;
    public required CountryDataSO countryDataSO;
    public required VoidChannelSO btn_ChangeCountryOnClick;
    public Text countryPlaceHolder = null!;
    public required BoolChannelSO onChangeCountryReq;
    public int counter { get; private set; } = ChangesPerRun;

    /// <summary>The wallet of the restaurant being played; none between restaurants.</summary>
    public Func<GameManager?> wallet = () => null;

    protected override void OnEnable() => btn_ChangeCountryOnClick.OnEventRaised += ChangeCountry;

    protected override void OnDisable() => btn_ChangeCountryOnClick.OnEventRaised -= ChangeCountry;

    public void ChangeCountry()
    {
        if (counter > 0 && TryChange()) Notification.instance?.Warning(WarningType.PurchaseCompleted);
        else Notification.instance?.Warning(WarningType.Error);
        counter--;
        onChangeCountryReq.RaiseEvent(false);
    }

    // Nothing is paid unless the records took the new country.
    bool TryChange()
    {
        var country = countryDataSO.GetCountry(countryPlaceHolder.text);
        try { FirebaseManager.ChangeCountry(databaseSO.CloudUser, country.Text); }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning("Country not changed: " + e.Message);
            return false;
        }
        if (wallet() is { } game) game.SetDiamond(-ChangeCountryPopup.Cost);
        else databaseSO.diamond -= ChangeCountryPopup.Cost;
        return true;
    }
}
