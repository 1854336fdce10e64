/*
 * Guards and shows the change-country popup. Requests arrive through a bool channel: true runs the
 * checks and opens it, false closes it. Sign-in events keep the flag that the checks read. No
 * diamonds are taken here; ChangeCountryManager does that on confirmation.
 */
using Vell.Channels;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;

namespace Vell.Screens;

/// <summary>A new country for diamonds; opens only for a player signed in during this run.</summary>
public sealed class ChangeCountryPopup : MonoBehaviour
{
    /// <summary>
    /// The profile button, the popup's explanation and the manager's charge use this value too.
    /// </summary>
    public const double Cost = 100;

    public required DatabaseSO databaseSO;
    public GameObject popup = null!;
    public required SoundManagerSO soundManagerSO;
    public required BoolChannelSO onChangeCountryReq;
    public required VoidChannelSO onUserSignedIn;
    public required VoidChannelSO onUserSignedOut;
    /// <summary>
    /// Starts false and follows the two sign-in events only while this component is enabled.
    /// </summary>
    public bool isUserSignedIn { get; private set; }

    static InputAction ChangeCountryClose => InputManagement.GameControl.MenuActions.ChangeCountryClose;

    protected override void OnEnable()
    {
        onChangeCountryReq.OnEventRaised += Show;
        onUserSignedIn.OnEventRaised += SignedIn;
        onUserSignedOut.OnEventRaised += SignedOut;
        ChangeCountryClose.performed += CloseAction;
    }

    protected override void OnDisable()
    {
        onChangeCountryReq.OnEventRaised -= Show;
        onUserSignedIn.OnEventRaised -= SignedIn;
        onUserSignedOut.OnEventRaised -= SignedOut;
        ChangeCountryClose.performed -= CloseAction;
    }

    void SignedIn() => isUserSignedIn = true;

    void SignedOut() => isUserSignedIn = false;

    public void Show(bool value)
    {
        if (!value)
        {
            // A close request can arrive while the popup is hidden; the input action is then left
            // alone.
            if (popup.activeSelf) InputManagement.Close("ChangeCountryClose");
            popup.SetActive(false);
            return;
        }
        // The checks stop at the first failure, so one warning is shown.
        if (!DateAndConnectionController.ThereIsConnection)
        {
            Notification.instance?.Warning(WarningType.ConnectionFailed);
            return;
        }
        if (!isUserSignedIn)
        {
            Notification.instance?.Warning(WarningType.YouHaveToSignIn);
            return;
        }
        // A balance of exactly 100 is enough; 99 is refused.
        if (databaseSO.diamond < Cost)
        {
            Notification.instance?.Warning(WarningType.NotEnoughDiamond);
            return;
        }
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        InputManagement.Open("ChangeCountryClose");
        popup.SetActive(true);
    }

    void CloseAction(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Show(false);
    }
}
