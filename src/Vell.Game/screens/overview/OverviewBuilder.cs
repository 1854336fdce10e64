/*
 * Builds the station overview in code and fills the fields that OverviewPopup works with. Build
 * makes the popup object first, then stores the list, the total and the activate-all button in it,
 * and BuildRow makes one template row. OverviewPopup copies that template for each station at
 * every Show, so what is set on OverviewItem here is the starting state of each copy.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the overview: "OverviewPopup/Popup/Panel/..." with "List/Viewport/Content/OverviewItem" rows,
/// "TotalOutput", "ActivateAllButton" and "CloseButton".
/// </summary>
public static class OverviewBuilder
{
    /// <summary>
    /// The 60 of header and 240 of layout in BuildRow add up to this 300; they are literals there,
    /// so change them together.
    /// </summary>
    const float RowHeight = 300f;

    public static OverviewPopup Build(Transform canvas, SoundManagerSO soundManagerSO, GameManager game)
    {
        // Created before the frame because popup.Close and popup.ActiveAllManager are handed over
        // as button handlers.
        var popup = new OverviewPopup { soundManagerSO = soundManagerSO, gameManager = game };
        Host("OverviewPopup", canvas, new Vector2(980, 1700), ManagerTable.Entry("OverviewTitle"), popup.Close, parts =>
        {
            var panel = parts.panel.transform;
            popup.overviewPopup = parts.root;

            var (_, content) = ManagerScreensBuilder.ScrollList("List", panel, new Vector2(0, 180), new Vector2(900, 1140));
            popup.overviewContent = content;

            Localize(Label("TotalLabel", panel, BottomCentre, new Vector2(0, -290), new Vector2(800, 56), 40f, Colors.brownLight), ManagerTable.Entry("TotalOutput"));
            var total = Label("TotalOutput", panel, BottomCentre, new Vector2(0, -220), new Vector2(800, 80), 64f, Colors.brown);
            total.bold = true;
            popup.totalExtractionText = total;
            var activate = LocalizedButton("ActivateAllButton", panel, BottomCentre, new Vector2(0, -40), new Vector2(600, 160), Colors.mint,
                ManagerTable.Entry("ActivateAll"), popup.ActiveAllManager, 50f);
            // Offsets grow downwards, so pivot y 1 is the bottom edge: the button ends 40 above
            // the panel's bottom.
            activate.rectTransform.pivot = new Vector2(0.5f, 1f);
            popup.activateButton = activate.GetComponent<Image>()!;

            // The inactive parent sits beside the popup root, so the template stays hidden while
            // the popup is open.
            var templates = Node("Templates", parts.root.transform.parent!);
            templates.SetActive(false);
            popup.overviewItemPrefab = BuildRow(templates.transform);
        }, popup);
        return popup;
    }

    static GameObject BuildRow(Transform templates)
    {
        var row = Panel("OverviewItem", templates, TopLeft, Vector2.Zero, new Vector2(880, RowHeight), Colors.cream, 30f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var item = row.gameObject.AddComponent<OverviewItem>();
        var title = Label("Title", row.transform, TopLeft, new Vector2(24, 10), new Vector2(560, 60), 42f, Colors.tomatoDark, TextAnchor.MiddleLeft);
        title.bold = true;
        // The row is its own argument object: Initialize fills its two title properties and then
        // passes it to the title again.
        item.title = Localize(title, ManagerTable.Entry("OverviewRowTitle"), item);
        var performance = Label("Performance", row.transform, TopRight, new Vector2(-24, 10), new Vector2(280, 60), 42f, Colors.brown, TextAnchor.MiddleRight);
        performance.rectTransform.pivot = new Vector2(1f, 0f);
        performance.bold = true;
        item.performance = performance;

        var assigned = Node("AssignLayout", row.transform).Place(TopLeft, new Vector2(0, 60), new Vector2(880, 240));
        item.card = ManagerScreensBuilder.BuildCard(assigned.transform, 880);
        // No handler is given here: OverviewItem.Awake adds one in each copy, so a press acts on
        // that copy's own profile.
        var activateButton = LocalizedButton("ActivateButton", assigned.transform, new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(260, 90),
            Colors.mustard, ManagerTable.Entry("Activate"), null, 36f);
        item.activate = activateButton;
        // The right edge is the reference point: in the 880 wide layout the button spans 596 to
        // 856.
        activateButton.rectTransform.pivot = new Vector2(1f, 0.5f);
        item.activateButton = activateButton.gameObject;
        item.assignLayout = assigned;

        // Takes the same rectangle as AssignLayout, because Initialize shows exactly one of the
        // two.
        var waiting = Node("UnassignLayout", row.transform).Place(TopLeft, new Vector2(0, 60), new Vector2(880, 240));
        Localize(Label("NoManager", waiting.transform, Centre, Vector2.Zero, new Vector2(800, 80), 44f, Colors.greyInk), ManagerTable.Entry("NoManager"));
        item.unassignLayout = waiting;
        return row.gameObject;
    }
}
