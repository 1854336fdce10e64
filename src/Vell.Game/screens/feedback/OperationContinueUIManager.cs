/*
 * Shows, hides and labels the busy popup in answer to two channels. One carries a flag that
 * ShowPopup applies to the popup object; the other carries a title and a text, which are turned
 * into localized strings and put on their bindings by Rebind. The two are independent: setting the
 * text does not open the popup, and hiding it leaves the last text in place.
 */
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Screens;

/// <summary>The small blocking popup shown while a cloud operation runs: which operation, and what it is doing.</summary>
public sealed class OperationContinueUIManager : MonoBehaviour
{
    public GameObject operationContinuePopup = null!;
    public LocalizeStringEvent title_Lse = null!;
    public LocalizeStringEvent text_Lse = null!;
    public required BoolChannelSO onOperationContinueReq;
    public required OperationContinueChannelSO operationContinueChannel;
    public required LocalizedString signInLs;
    public required LocalizedString signInInProgressLs;
    public required LocalizedString leaderboardLs;
    public required LocalizedString recievingLeaderboardLs;
    public required LocalizedString changeRestNameLs;
    public required LocalizedString changeRestNameInProgressLs;

    /// <summary>
    /// Subscriptions last from OnEnable to OnDisable; an event raised while the manager is disabled
    /// is not replayed later.
    /// </summary>
    protected override void OnEnable()
    {
        onOperationContinueReq.OnEventRaised += ShowPopup;
        operationContinueChannel.OnEventRaised += SetText;
    }

    protected override void OnDisable()
    {
        onOperationContinueReq.OnEventRaised -= ShowPopup;
        operationContinueChannel.OnEventRaised -= SetText;
    }

    public void ShowPopup(bool show) => operationContinuePopup.SetActive(show);

    /// <summary>
    /// The title changes first, so an unknown title throws with both lines untouched, while an
    /// unknown text throws after the new title is already set.
    /// </summary>
    public void SetText(OperationTitle title, OperationText text)
    {
        SetTitle(title);
        SetText(text);
    }

    /// <summary>
    /// The switch is evaluated before Rebind runs, so a title without an arm throws and the binding
    /// stays enabled with its old string.
    /// </summary>
    public void SetTitle(OperationTitle title) => Rebind(title_Lse, title switch
    {
        OperationTitle.Signin => signInLs,
        OperationTitle.Leaderboard => leaderboardLs,
        OperationTitle.ChangeRestaurantName => changeRestNameLs,
        _ => throw new InvalidOperationException("OperationTitle Is Not Implemented: " + title),
    });

    public void SetText(OperationText text) => Rebind(text_Lse, text switch
    {
        OperationText.SignInInProgress => signInInProgressLs,
        OperationText.RecievingLeaderboard => recievingLeaderboardLs,
        OperationText.ChangeRestaurantNameInProgress => changeRestNameInProgressLs,
        _ => throw new InvalidOperationException("OperationText Is Not Implemented: " + text),
    });

    // Enabling the binding again renders the new string.
    static void Rebind(LocalizeStringEvent binding, LocalizedString value)
    {
        // Uses the given string itself, where MessageText works on a clone, because no arguments
        // are filled in here.
        binding.enabled = false;
        binding.StringReference = value;
        binding.enabled = true;
    }
}
