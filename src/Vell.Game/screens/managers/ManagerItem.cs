/*
 * A pooled row of the manager popup: Initialize binds it to a profile and turns on one of two
 * button layouts, by whether that manager is assigned. Assign, Unassign and Sell go back to the
 * owning ManagerPopup, which changes the records and stations, while Activate starts the skill on
 * the slot the popup finds. A hidden row keeps its old profile until the next Initialize.
 */
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>One manager in the manager popup, with the buttons of a working or of a waiting manager.</summary>
public sealed class ManagerItem : MonoBehaviour
{
    public ManagerProfile profile = null!;
    public GameObject assignedLayout = null!;
    public GameObject unassignLayout = null!;
    public GameObject? activateButton;
    public ManagerCard card = null!;
    public ManagerPopup managerPopup = null!;
    public Button? assignButton, unassignButton, sellButton, sellWaitingButton, activate;

    // Bound here, not by the builder: every copy of the row template must answer for itself.
    protected override void Awake()
    {
        assignButton?.onClick.AddListener(Assign);
        unassignButton?.onClick.AddListener(Unassign);
        sellButton?.onClick.AddListener(Sell);
        sellWaitingButton?.onClick.AddListener(Sell);
        activate?.onClick.AddListener(Activate);
    }

    public void Initialize(ManagerProfile profile)
    {
        this.profile = profile;
        assignedLayout.SetActive(profile.assign);
        unassignLayout.SetActive(!profile.assign);
        card.Show(profile, managerPopup.gameProcess);
        activateButton?.SetActive(profile.assign && profile.state == ManagerState.Ready);
    }

    public void Assign()
    {
        // The row is still active during this call, so the popup takes another one for the new
        // place; hiding this one afterwards leaves that one visible.
        managerPopup.Assign(profile);
        gameObject.SetActive(false);
    }

    public void Unassign()
    {
        managerPopup.Unassign(profile);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// The row goes along so that the popup can hide it once the sale is confirmed.
    /// </summary>
    public void Sell() => managerPopup.SellConfirm(profile, this);

    public void Activate()
    {
        if (!profile.assign || profile.state != ManagerState.Ready) return;
        var slot = managerPopup.SlotOf(profile);
        if (slot is null) return;
        slot.ManagerActivate();
        card.SetSkillIcon(profile, managerPopup.gameProcess, lit: false);
        activateButton?.SetActive(false);
        Tracking.instance?.UI_Interaction("ManagerPopup", "ActiveManager");
    }
}
