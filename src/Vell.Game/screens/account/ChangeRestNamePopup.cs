/*
 * Sells a restaurant name change in two stages. Show opens the popup only after the connection,
 * account and diamond checks pass, and StartNameCheck then tests the typed name locally, locks the
 * form and starts the cloud's name check. The NameCheck coroutine polls FirebaseManager's shared
 * flags for the outcome and either warns and unlocks, or stores the name, takes the diamonds and
 * closes the popup. Channels and the back action drive it, so its handlers are attached only while
 * the component is enabled.
 */
using System.Collections;
using Vell.Channels;
using Vell.Cloud;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// A new restaurant name for diamonds, for a player linked to the cloud. The name must be legal, and no
/// record may carry it, the player's own included; only then are the diamonds taken.
/// </summary>
public sealed class ChangeRestNamePopup : MonoBehaviour
{
    public const double Cost = 1000;
    /// <summary>
    /// The most times the result is looked at; with one second before each look, the check gives up
    /// after about seven seconds.
    /// </summary>
    public const int MaxLooks = 6;

    public required DatabaseSO databaseSO;
    public required SoundManagerSO soundManagerSO;
    public GameObject changeRestNamePopup = null!;
    public InputField restName_input = null!;
    public Button btn_ChangeName = null!;
    public required BoolChannelSO onChangeRestNameReq;
    public required VoidChannelSO onConnectionReq;
    public required VoidChannelSO btn_ChangeRestName_OnClick;
    public required BoolChannelSO onOperationContinueReq;
    public required OperationContinueChannelSO operationContinueChannel;
    public string restName { get; private set; } = "";

    /// <summary>The wallet of the restaurant being played; none between restaurants.</summary>
    public Func<GameManager?> wallet = () => null;

    static readonly WaitForSeconds look = new(1f);

    static InputAction ChangeRestNameClose => InputManagement.GameControl.MenuActions.ChangeRestNameClose;

    protected override void OnEnable()
    {
        onChangeRestNameReq.OnEventRaised += Show;
        btn_ChangeRestName_OnClick.OnEventRaised += StartNameCheck;
        ChangeRestNameClose.performed += CloseAction;
    }

    protected override void OnDisable()
    {
        onChangeRestNameReq.OnEventRaised -= Show;
        btn_ChangeRestName_OnClick.OnEventRaised -= StartNameCheck;
        ChangeRestNameClose.performed -= CloseAction;
    }

    public void Show(bool value)
    {
        if (!value)
        {
            // Tested before the popup is deactivated, so hiding one that is already hidden does
            // not close a back action it never opened.
            if (changeRestNamePopup.activeSelf) InputManagement.Close("ChangeRestNameClose");
            changeRestNamePopup.SetActive(false);
            return;
        }
        if (!DateAndConnectionController.ThereIsConnection)
        {
            Warn(WarningType.ConnectionFailed);
            onConnectionReq.RaiseEvent();
            return;
        }
        // Signed in but not linked (a sign-in refused for a taken name) would pay for a name the cloud never gets.
        if (FirebaseManager.GetAuthenticatedUser() is null || !databaseSO.CloudUser.GetUserSavedToFirebase())
        {
            Warn(WarningType.YouHaveToSignIn);
            return;
        }
        // A balance of exactly 1000 passes; 999 is refused.
        if (databaseSO.diamond < Cost)
        {
            Warn(WarningType.NotEnoughDiamond);
            return;
        }
        InputManagement.Open("ChangeRestNameClose");
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        changeRestNamePopup.SetActive(true);
    }

    void CloseAction(InputAction.CallbackContext context)
    {
        if (changeRestNamePopup.activeSelf && context.performed) Show(false);
    }

    public void StartNameCheck()
    {
        // Keeps the latest name tried, whether or not it is accepted later.
        restName = restName_input.text;
        // Nothing is locked yet, so this exit needs no Unlock.
        if (!FirebaseManager.DB_Utility.IsLegitForDB(restName))
        {
            Warn(WarningType.ThisRestNameCannotBeUsed);
            return;
        }
        // From here the form stays locked until NameCheck calls Unlock, which each of its exits
        // must do.
        onOperationContinueReq.RaiseEvent(true);
        operationContinueChannel.RaiseEvent(OperationTitle.ChangeRestaurantName, OperationText.ChangeRestaurantNameInProgress);
        UIElements_SetActive(false);
        FirebaseManager.StartProcess_CheckRestaurantName(restName);
        StartCoroutine(NameCheck(restName));
    }

    /// <summary>
    /// Works on the name passed in, so the name checked is the one stored, even if the input field
    /// or restName changes during the wait.
    /// </summary>
    IEnumerator NameCheck(string name)
    {
        for (int looks = 1; ; looks++)
        {
            yield return look;
            // Tested after the wait but before the flag: looks 1 to 6 read the flag, and the
            // seventh wait ends in the timeout without reading it.
            if (looks > MaxLooks)
            {
                Warn(WarningType.OperationTimedOut);
                Unlock();
                yield break;
            }
            if (FirebaseManager.LeaderboardRecieveFinished) break;
        }
        // Finished only says the fetch ended; this flag says whether records arrived, without
        // which uniqueness cannot be judged.
        if (!FirebaseManager.LeaderboardRecieved)
        {
            Warn(WarningType.Error);
            Unlock();
            yield break;
        }
        if (!FirebaseManager.IsRestaurantNameUnique(name))
        {
            Warn(WarningType.RestaurantNameisAlreadyInUse);
            Unlock();
            yield break;
        }
        var cloudUser = databaseSO.CloudUser;
        // Asked again because seconds have passed since Show, and the player may have signed out
        // meanwhile; it must come before anything is changed or paid.
        if (!cloudUser.GetUserSavedToFirebase() || FirebaseManager.GetAuthenticatedUser() is null)
        {
            Warn(WarningType.YouHaveToSignIn);
            Unlock();
            yield break;
        }
        // Set before UpdateLeaderboardRestName below, which is handed only the user and not the
        // name.
        cloudUser.GetLeaderboarData().SetRestaurantName(name);
        // SetDiamond is given the change, not the new balance. Without a running restaurant the
        // stored balance is reduced directly.
        if (wallet() is { } game) game.SetDiamond(-Cost);
        else databaseSO.diamond -= Cost;
        Unlock();
        Show(false);
        FirebaseManager.UpdateLeaderboardRestName(cloudUser);
        Warn(WarningType.RestaurantNameChanged);
    }

    void Unlock()
    {
        onOperationContinueReq.RaiseEvent(false);
        UIElements_SetActive(true);
    }

    public void UIElements_SetActive(bool value)
    {
        restName_input.interactable = value;
        btn_ChangeName.interactable = value;
    }

    static void Warn(WarningType type) => Notification.instance?.Warning(type);
}
