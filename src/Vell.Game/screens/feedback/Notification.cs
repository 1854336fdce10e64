using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Localization;

namespace Vell.Screens;

/// <summary>
/// The one message host of the game: a short warning, or a yes/no question whose yes runs the asked action.
/// While a question is open every back action is suspended and the back key answers no; answering gives the
/// key back to the actions that were live, so the popup that asked (or quit) has it again.
/// </summary>
public sealed class Notification : MonoBehaviour
{
    public static Notification? instance { get => RunState.Current.One<Notification>(); private set => RunState.Current.One<Notification>() = value; }

    public SoundManagerSO soundManagerSO = null!;
    public Confirm confirm = null!;
    public Warning warning = null!;
    public GameObject confirmPopup = null!;
    public GameObject warningPopup = null!;
    public LocalizeStringEvent? yesCaption, noCaption;
    public Action? done;
    public object? sender;

    // The actions that were live when the question came up; answering gives the key back to them.
    List<InputAction> suspended = new();
    long askedAtPress = -1;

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

    protected override void OnEnable()
    {
        BackKey.pressed += BackPressed;
        BackKey.TakeFirst(CloseWarning);
    }

    protected override void OnDisable()
    {
        BackKey.pressed -= BackPressed;
        BackKey.StopTaking(CloseWarning);
    }

    /// <summary>A warning on screen is what the back key closes first; the popup under it stays, and so does the game.</summary>
    bool CloseWarning()
    {
        if (!warningPopup.activeSelf || confirmPopup.activeSelf) return false;
        warningPopup.SetActive(false);
        return true;
    }

    /// <summary>The back key over a question answers no; the press that asked it does not.</summary>
    void BackPressed()
    {
        if (confirmPopup.activeSelf && askedAtPress != BackKey.presses) Cancel();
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
        // The question holds the back key alone; a question replacing another keeps the first one's list.
        if (!confirmPopup.activeSelf) suspended = InputManagement.SuspendAll();
        askedAtPress = BackKey.presses;
        confirm.SetText(type, sender);
        var (yes, no) = global::Vell.Screens.Confirm.Answers(type);
        yesCaption?.SetEntry(MessageTable.Name, yes);
        noCaption?.SetEntry(MessageTable.Name, no);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        confirmPopup.SetActive(true);
    }

    /// <summary>The yes button.</summary>
    public void Apply()
    {
        // Answered first, so what the action opens (another question, a popup) stands on its own.
        var action = done;
        Cancel();
        action?.Invoke();
    }

    /// <summary>The no button.</summary>
    public void Cancel()
    {
        InputManagement.Resume(suspended);
        suspended = new();
        done = null;
        confirmPopup.SetActive(false);
    }
}
