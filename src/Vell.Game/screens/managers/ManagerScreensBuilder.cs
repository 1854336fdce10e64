/*
 * Lays out the manager popup, a hidden row template and the sell dialog in code, and wires them to
 * ManagerPopup, ManagerItem and SellManagerPopup. Build fills the popup's fields inside the
 * callback of Host, ending with BuildRow and BuildSellDialog. BuildCard serves both the rows and
 * the dialog, so a change to it shows in both. Vertical offsets run downwards: a pivot y of 0
 * hangs an element from its upper edge and 1 stands it on its lower edge, which is why offsets
 * from the bottom are negative.
 */
using System.Numerics;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the manager popup, its row template and the sell dialog. Paths: "ManagerPopup/Popup/Panel/..."
/// ("HireButton", "HireSpecialButton", "CloseButton", "Assigned/ManagerItem/AssignedLayout/UnassignButton",
/// "Waiting/Viewport/Content/ManagerItem/UnassignLayout/AssignButton", ".../SellButton", ".../ActivateButton")
/// and "SellManagerPopup/Popup/Panel/SellHalfButton", ".../SellFullButton", ".../CloseButton".
/// </summary>
public static class ManagerScreensBuilder
{
    /// <summary>
    /// Shared by the rows, the working area and the card box of the dialog, as BuildCard places its
    /// parts for this height: the avatar, 200 high and centred, leaves 25 above and below.
    /// </summary>
    public const float RowHeight = 250f;
    static readonly Vector2 RowSize = new(880, RowHeight);

    public static ManagerPopup Build(Transform canvas, SoundManagerSO soundManagerSO, ActionChannelSO onInterstitialReq, GameManager game)
    {
        // Created before Host, since the close handler and the button lambdas capture it.
        var popup = new ManagerPopup { soundManagerSO = soundManagerSO, onInterstitialReq = onInterstitialReq, gameManager = game };
        Host("ManagerPopup", canvas, new Vector2(980, 1680), ManagerTable.Entry("ManagersTitle"), popup.Close, parts =>
        {
            var panel = parts.panel.transform;
            popup.targetPopup = parts.root;

            Localize(Label("WorkingLabel", panel, TopLeft, new Vector2(50, 170), new Vector2(700, 60), 40f, Colors.brownLight, TextAnchor.MiddleLeft), ManagerTable.Entry("Working"));
            // Drawn first, so the working manager's row covers it.
            var empty = Label("NoManager", panel, TopCentre, new Vector2(0, 235), RowSize, 44f, Colors.greyInk);
            empty.rectTransform.pivot = new Vector2(0.5f, 0f);
            Localize(empty, ManagerTable.Entry("NoManager"));
            // Same place and size as the empty label, from 235 to 485, so a single row covers it
            // fully; the waiting label follows at 505.
            var assigned = Node("Assigned", panel).Place(TopCentre, new Vector2(0, 235), RowSize);
            assigned.Rect().pivot = new Vector2(0.5f, 0f);
            Stack(assigned);
            popup.assignContent = assigned.transform;

            Localize(Label("WaitingLabel", panel, TopLeft, new Vector2(50, 505), new Vector2(700, 60), 40f, Colors.brownLight, TextAnchor.MiddleLeft), ManagerTable.Entry("Waiting"));
            var (scroll, content) = ScrollList("Waiting", panel, new Vector2(0, 570), new Vector2(900, 800));
            popup.unassignScroll = scroll;
            popup.unassignContent = content;

            // The caption starts empty and is placed and localized below, because it shares the
            // button with the price: of the 200 height the caption takes 16 to 86 and the price 84
            // to 180.
            var hire = TextButton("HireButton", panel, BottomCentre, new Vector2(-215, -50), new Vector2(440, 200), Colors.mint, "", () => popup.HireManager(false), 44f);
            hire.rectTransform.pivot = new Vector2(0.5f, 1f);
            var hireCaption = CaptionOf(hire);
            hireCaption.rectTransform.Place(TopCentre, new Vector2(0, 16), new Vector2(400, 70));
            hireCaption.rectTransform.pivot = new Vector2(0.5f, 0f);
            Localize(hireCaption, ManagerTable.Entry("Hire"));
            var price = Label("Price", hire.transform, BottomCentre, new Vector2(0, -20), new Vector2(400, 96), 60f, Colors.white);
            price.rectTransform.pivot = new Vector2(0.5f, 1f);
            price.bold = true;
            price.outline = true;
            price.outlineColor = Colors.brown;
            popup.managerPriceText = price;
            popup.hireManagerButton = hire.GetComponent<Image>()!;

            // With widths of 440 and 400 the two buttons span -435 to 5 and 35 to 435 from the
            // centre, which gives a gap of 30 and equal outer margins.
            var special = LocalizedButton("HireSpecialButton", panel, BottomCentre, new Vector2(235, -50), new Vector2(400, 200), Colors.diamond,
                ManagerTable.Entry("HireWithAd"), () => popup.HireManager(true), 40f);
            special.rectTransform.pivot = new Vector2(0.5f, 1f);
            popup.hireSpecialButton = special.gameObject;

            // Its lower edge is 270 above the panel's bottom and the hire button's upper edge is
            // at 50 + 200 = 250, so the hint floats 20 above that button.
            var hint = Panel("Tutorial6", panel, BottomCentre, new Vector2(-215, -270), new Vector2(520, 150), Colors.mustard, 30f);
            hint.rectTransform.pivot = new Vector2(0.5f, 1f);
            // Keeps the hint from catching clicks meant for what lies under it.
            hint.raycastTarget = false;
            var hintText = Label("Text", hint.transform, Centre, Vector2.Zero, new Vector2(480, 130), 36f, Colors.brown);
            hintText.overflow = TextOverflow.Wrap;
            Localize(hintText, ManagerTable.Entry("HireHint"));
            // Hidden until ManagerPopup finds tutorial step 6 pending.
            hint.gameObject.SetActive(false);
            popup.tutorial_6 = hint.gameObject;

            var templates = Node("Templates", parts.root.transform.parent!);
            // The inactive parent keeps the template from showing; ManagerPopup clones the row
            // into a list's content instead.
            templates.SetActive(false);
            popup.managerItem = BuildRow(templates.transform, popup);
            popup.sellManager = BuildSellDialog(canvas, soundManagerSO, onInterstitialReq, game);
        }, popup);
        return popup;
    }

    static void Stack(GameObject o, float spacing = 0f)
    {
        var group = o.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        // Rows are stretched to the width of the list but keep their own height, so they stay 250
        // high however few there are.
        group.childControlWidth = true;
        group.childControlHeight = false;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
    }

    /// <summary>A clipped scroll view with a growing vertical list as its content.</summary>
    public static (ScrollRect scroll, Transform content) ScrollList(string name, Transform parent, Vector2 top, Vector2 size)
    {
        var view = Node(name, parent).Place(TopCentre, top, size);
        view.Rect().pivot = new Vector2(0.5f, 0f);
        var back = view.AddComponent<Image>();
        back.color = Colors.creamDark;
        back.cornerRadius = 30f;
        var content = ScrollArea(view, 10f);
        Stack(content, 14f);
        // The content grows with its rows, which gives the view something to scroll: three rows
        // need 3 * 250 + 2 * 14 = 778, four need 1042, more than the 800 of the waiting list.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return (view.GetComponent<ScrollRect>()!, content.transform);
    }

    /// <summary>The face of a manager: avatar with its figure, grade, skill icon, skill and duration texts.</summary>
    public static ManagerCard BuildCard(Transform parent, float width)
    {
        var card = parent.gameObject.AddComponent<ManagerCard>();
        var frame = Panel("Avatar", parent, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(190, 200), Colors.mustard, 30f);
        frame.rectTransform.pivot = new Vector2(0f, 0.5f);
        card.avatarFrame = frame;
        var avatar = Node("Picture", frame.transform).Stretch(10f).AddComponent<Image>();
        avatar.raycastTarget = false;
        card.avatarImage = avatar;

        // The width decides how far the texts reach. A row passes 880, so this one ends at 225 +
        // 320 = 545, short of the buttons that begin at 560. The dialog passes 1160 for a box only
        // 860 wide, because it has no buttons there and the text can run to 225 + 600 = 825.
        var grade = Label("Experience", parent, TopLeft, new Vector2(225, 24), new Vector2(width - 560, 64), 48f, Colors.brown, TextAnchor.MiddleLeft);
        grade.bold = true;
        card.experience = grade;
        var skill = Panel("Skill", parent, TopLeft, new Vector2(225, 100), new Vector2(70, 70), Colors.mint, 35f);
        skill.shadow = false;
        card.skillImage = skill;
        var effective = Label("Effective", parent, TopLeft, new Vector2(310, 100), new Vector2(width - 650, 70), 38f, Colors.brown, TextAnchor.MiddleLeft);
        // The card is passed along with the text, and what Localize returns, not the label, is
        // kept in the card; the duration below works the same way.
        card.effective = Localize(effective, ManagerTable.Entry("UpgradeCost"), card);
        var duration = Label("Duration", parent, TopLeft, new Vector2(225, 180), new Vector2(width - 560, 52), 34f, Colors.brownLight, TextAnchor.MiddleLeft);
        card.duration = Localize(duration, ManagerTable.Entry("Duration"), card);
        return card;
    }

    static GameObject BuildRow(Transform templates, ManagerPopup popup)
    {
        var row = Panel("ManagerItem", templates, TopLeft, Vector2.Zero, RowSize, Colors.cream, 30f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var item = row.gameObject.AddComponent<ManagerItem>();
        item.managerPopup = popup;
        item.card = BuildCard(row.transform, RowSize.X);

        // Both layouts take the same 300 by 230 area at the right edge, as ManagerItem.Initialize
        // shows one and hides the other.
        var assigned = Node("AssignedLayout", row.transform).Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(300, 230));
        assigned.Rect().pivot = new Vector2(1f, 0.5f);
        item.activate = RowButton("ActivateButton", assigned.transform, 0, Colors.mustard, "Activate");
        // The same button held twice: Awake binds the click through activate, while activateButton
        // is the object shown or hidden by the manager's state.
        item.activateButton = item.activate.gameObject;
        item.unassignButton = RowButton("UnassignButton", assigned.transform, 1, Colors.brownLight, "Unassign");
        item.sellButton = RowButton("SellButton", assigned.transform, 2, Colors.tomato, "Sell");
        item.assignedLayout = assigned;

        var waiting = Node("UnassignLayout", row.transform).Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(300, 230));
        waiting.Rect().pivot = new Vector2(1f, 0.5f);
        item.assignButton = RowButton("AssignButton", waiting.transform, 0, Colors.mint, "Assign");
        // Slot 1 stays empty, so Sell is at the same height in both layouts.
        item.sellWaitingButton = RowButton("SellButton", waiting.transform, 2, Colors.tomato, "Sell");
        item.unassignLayout = waiting;
        return row.gameObject;
    }

    static Button RowButton(string name, Transform parent, int slot, Color color, string key)
    {
        // Slots step by 78 and buttons are 70 high, leaving gaps of 8: slots 0, 1 and 2 start at
        // 0, 78 and 156, and the last ends at 226 of the 230. No click handler is given, since
        // ManagerItem.Awake binds it on each clone.
        var button = LocalizedButton(name, parent, TopCentre, new Vector2(0, slot * 78), new Vector2(300, 70), color, ManagerTable.Entry(key), null, 34f);
        button.rectTransform.pivot = new Vector2(0.5f, 0f);
        return button;
    }

    static SellManagerPopup BuildSellDialog(Transform canvas, SoundManagerSO soundManagerSO, ActionChannelSO onInterstitialReq, GameManager game)
    {
        var dialog = new SellManagerPopup { soundManagerSO = soundManagerSO, onInterstitialReq = onInterstitialReq, gameManager = game };
        // Closing counts as a cancel: the callbacks are dropped and nothing is sold.
        Host("SellManagerPopup", canvas, new Vector2(940, 960), ManagerTable.Entry("SellTitle"), dialog.Cancel, parts =>
        {
            var panel = parts.panel.transform;
            dialog.popup = parts.root;

            var cardBox = Panel("Card", panel, TopCentre, new Vector2(0, 190), new Vector2(860, RowHeight), Colors.creamDark, 30f);
            cardBox.rectTransform.pivot = new Vector2(0.5f, 0f);
            cardBox.shadow = false;
            dialog.card = BuildCard(cardBox.transform, 1160);
            Localize(Label("PriceLabel", panel, TopCentre, new Vector2(0, 470), new Vector2(800, 60), 40f, Colors.brownLight), ManagerTable.Entry("SellQuestion"));
            var price = Label("Price", panel, TopCentre, new Vector2(0, 530), new Vector2(800, 100), 72f, Colors.brown);
            price.bold = true;
            dialog.price = price;

            // Centred 215 to either side and 400 wide, the two buttons leave a gap of 30 in the
            // middle.
            var half = LocalizedButton("SellHalfButton", panel, BottomCentre, new Vector2(-215, -50), new Vector2(400, 180), Colors.tomato,
                ManagerTable.Entry("SellHalf"), () => dialog.Sell(false), 42f);
            half.rectTransform.pivot = new Vector2(0.5f, 1f);
            var full = LocalizedButton("SellFullButton", panel, BottomCentre, new Vector2(215, -50), new Vector2(400, 180), Colors.diamond,
                ManagerTable.Entry("SellFull"), () => dialog.Sell(true), 38f);
            full.rectTransform.pivot = new Vector2(0.5f, 1f);

        }, dialog);
        return dialog;
    }
}
