/*
 * Shows a manager's card and price, then runs one of the two callbacks given to Show. Sell(false)
 * closes the dialog and runs the half-price one at once; Sell(true) raises the video request and
 * does the same with the full-price one from the request's callback. It changes no cash or
 * managers itself, as ManagerPopup passes the sale in.
 */
using Vell.Channels;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>Asks before a manager goes: half the hiring price back, or the full price after a video.</summary>
public sealed class SellManagerPopup : MonoBehaviour
{
    public GameObject popup = null!;
    public Text price = null!;
    public ManagerCard card = null!;
    public Action? onSellHalf;
    public Action? onSellFull;
    public required ActionChannelSO onInterstitialReq;
    public required SoundManagerSO soundManagerSO;
    public required GameManager gameManager;

    static InputAction backAction => InputManagement.GameControl.MenuActions.SellClose;

    protected override void OnEnable() => backAction.performed += SellClose_performed;

    protected override void OnDisable() => backAction.performed -= SellClose_performed;

    void SellClose_performed(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Cancel();
    }

    public void Show(ManagerProfile profile, Action sellHalf, Action sellFull)
    {
        onSellHalf = sellHalf;
        onSellFull = sellFull;
        card.Show(profile, gameManager.model.Formulas);
        price.text = GameUtilities.Currencies.Convert(profile.price);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        InputManagement.Open("SellClose");
        popup.SetActive(true);
    }

    public void Sell(bool withAd)
    {
        if (!withAd)
        {
            // Copied first, since Close clears both callbacks.
            var half = onSellHalf;
            Close();
            half?.Invoke();
            return;
        }
        // Taken before the request, so the sale still has its callback if the dialog is closed
        // while the request runs.
        var full = onSellFull;
        onInterstitialReq.RaiseEvent(() =>
        {
            Close();
            full?.Invoke();
            Tracking.instance?.Ads_Impress("reward", "SellManager");
        });
    }

    public void Cancel() => Close();

    void Close()
    {
        // Dropped even when the dialog is already hidden; the input side is closed only for an
        // open dialog, to pair with Show.
        onSellHalf = null;
        onSellFull = null;
        if (!popup.activeSelf) return;
        InputManagement.Close("SellClose");
        popup.SetActive(false);
    }
}
