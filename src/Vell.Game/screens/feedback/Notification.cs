using Vell.Input;
using Vell.Platform;

/// <summary>
/// The one message host of the game: a short warning, or a yes/no question whose yes runs the asked action.
/// While a question is open the quit action is suspended; answering restores the back action of whoever asked.
/// </summary>
public sealed class Notification : MonoBehaviour
{
    public static Notification? instance { get; private set; }

    public SoundManagerSO soundManagerSO = null!;
    public Confirm confirm = null!;
    public Warning warning = null!;
    public GameObject confirmPopup = null!;
    public GameObject warningPopup = null!;
    public Action? done;
    public object? sender;

    // The screens that ask questions live in other subsystems; their class names pick the action to restore.
    static readonly Dictionary<string, Action> backActionBySender = new()
    {
        ["MapManager"] = InputManagement.EnableMapClose,
        ["ShopManager"] = InputManagement.EnableShopeeClose,
        // Sign-out is asked from the settings popup.
        ["SignInManager"] = InputManagement.EnableSettingClose,
    };

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.gameObject.destroyed)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows a warning; a warning already on screen restarts with the new text.</summary>
    public void Warning(WarningType type, object? arguments = null)
    {
        warning.SetText(type, arguments);
        warningPopup.SetActive(false);
        warningPopup.SetActive(true);
    }

    /// <summary>Asks a yes/no question; yes runs <paramref name="action"/>. A new question replaces a pending one.</summary>
    public void Confirm(Action? action, ConfirmType type, object? sender = null)
    {
        done = action;
        this.sender = sender;
        InputManagement.DisableQuitGameAction();
        confirm.SetText(type, sender);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        confirmPopup.SetActive(true);
    }

    /// <summary>The yes button.</summary>
    public void Apply()
    {
        done?.Invoke();
        Cancel();
    }

    /// <summary>The no button.</summary>
    public void Cancel()
    {
        if (sender is not null && backActionBySender.TryGetValue(sender.GetType().Name, out var restore)) restore();
        else InputManagement.EnableQuitGameAction();
        done = null;
        confirmPopup.SetActive(false);
    }
}
