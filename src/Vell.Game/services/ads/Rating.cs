using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;

namespace Vell.Services;

/// <summary>The prompt that asks the player to rate the game, shown once the first barrier is opened.</summary>
public sealed class Rating : MonoBehaviour
{
    public GameObject popup = null!;

    /// <summary>The app's store page.</summary>
    public string marketURL = "";

    static InputAction RatingClose => InputManagement.GameControl.MenuActions.RatingClose;

    protected override void OnEnable() => RatingClose.performed += RatingClose_performed;

    protected override void OnDisable() => RatingClose.performed -= RatingClose_performed;

    /// <summary>The back key on the prompt answers "Later".</summary>
    void RatingClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && popup.activeSelf) Close();
    }

    /// <summary>The prompt opens by itself, so it waits until the screen is clear.</summary>
    public void Show(bool value)
    {
        if (!value)
        {
            PopupQueue.Withdraw(this);
            if (popup.activeSelf) InputManagement.Close("RatingClose");
            popup.SetActive(false);
            return;
        }
        PopupQueue.Request(this, Open);
    }

    void Open()
    {
        if (popup.activeSelf) return;
        InputManagement.Open("RatingClose");
        popup.SetActive(true);
        Tracking.instance?.Rate_Show();
    }

    public void Rate()
    {
        Show(false);
        Tracking.instance?.Rate_Action("Rated");
        Application.OpenURL(marketURL);
    }

    public void Close()
    {
        Show(false);
        Tracking.instance?.Rate_Action("Close");
    }
}
