/*
 * Fills one row of the overview and starts its manager's skill. OverviewPopup sets the back
 * reference, then calls Initialize, which stores the profile and picks the layout for a working
 * manager or for none. ManagerActivate, run by the row's button or by the popup's activate-all,
 * updates the row and passes the activation to the station's controller.
 */
using System.Globalization;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>One station in the overview: its name and level, and the manager working there.</summary>
public sealed class OverviewItem : MonoBehaviour
{
    public ManagerProfile? profile;
    public LocalizeStringEvent title = null!;
    public string LocalizeOverviewTitle1 { get; set; } = "";
    public string LocalizeOverviewTitle2 { get; set; } = "";
    public GameObject assignLayout = null!;
    public GameObject unassignLayout = null!;
    public GameObject? activateButton;
    public ManagerCard card = null!;
    public Text performance = null!;
    public LocalizedString LocalizeKitchen = ManagerTable.Entry("Kitchen");
    public LocalizedString LocalizeElevator = ManagerTable.Entry("Elevator");
    public LocalizedString LocalizeRestaurant = ManagerTable.Entry("Restaurant");
    public OverviewPopup overviewPopup = null!;
    public Button? activate;

    // Bound here: every copy of the row template answers for itself.
    protected override void Awake() => activate?.onClick.AddListener(ManagerActivate);

    public void Initialize(ManagerProfile? profile, Location kind, double output, int level)
    {
        this.profile = profile;
        // Any location other than kitchen or elevator gets the restaurant's name.
        LocalizeOverviewTitle1 = (kind switch
        {
            Location.Kitchen => LocalizeKitchen,
            Location.Elevator => LocalizeElevator,
            _ => LocalizeRestaurant,
        }).GetLocalizedString();
        LocalizeOverviewTitle2 = level.ToString(CultureInfo.CurrentCulture);
        // Comes after both title properties are set, since this row is the object the title takes
        // its arguments from.
        title.SetArguments(this);
        performance.text = GameUtilities.Currencies.Convert(output) + "/s";
        // False for a null profile as well as an unassigned one; the null-forgiving uses below
        // rely on the early return.
        bool working = profile is { assign: true };
        assignLayout.SetActive(working);
        unassignLayout.SetActive(!working);
        if (!working) return;
        card.Show(profile!, overviewPopup.gameProcess);
        activateButton?.SetActive(profile!.state == ManagerState.Ready);
    }

    public bool ready => profile is { assign: true, state: ManagerState.Ready };

    public void ManagerActivate()
    {
        // Lets the popup call this on all rows: one without a ready manager does nothing and sends
        // no tracking event.
        if (!ready) return;
        card.SetSkillIcon(profile!, overviewPopup.gameProcess, lit: false);
        activateButton?.SetActive(false);
        overviewPopup.SlotOf(profile!)?.ManagerActivate();
        Tracking.instance?.UI_Interaction(OverviewPopup.ScreenName, "ActiveManager");
    }
}
