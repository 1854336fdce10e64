/*
 * Creates the boost badge and popup and hands their changing parts to BoostManager, which does all
 * later drawing. Build first passes on the sound, ad channel, pictures and texts, then makes the
 * two screens. State-dependent parts start hidden or empty until BoostManager's ShowBoosts,
 * Boosting and AdBoostPopupDisplay fill them. Once targetPopup is set, BoostManager counts the
 * screens as present and uses the other fields without null checks, so both screens must be
 * complete before its Initialize runs.
 */
using System.Numerics;
using Vell.Channels;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Simulation;

/// <summary>
/// Builds the boost screens of a restaurant: the badge "Canvas/TopBar/BoostButton" (multiplier, countdown,
/// highlight while the ad boost runs) and the popup "PopupCanvas/BoostPopup/Popup/Panel/..." with "Running"
/// (multiplier, countdown, "Items/Slot0".."Slot3"), "Idle", "AdOffer" and "WatchAdButton".
/// </summary>
public static class BoostBuilder
{
    public const string Table = "Boosts";
    /// <summary>
    /// One slot for each picture in ItemSprites. An item of a multiplier already running lengthens
    /// that boost instead of adding one, so these four multipliers never need a fifth slot.
    /// </summary>
    public const int Slots = 4;

    /// <summary>The pictures of the item multipliers the shop and the daily reward hand out.</summary>
    static readonly (string sprite, int effective)[] ItemSprites = [("boost_x2", 2), ("boost_x3", 3), ("boost_x5", 5), ("boost_x10", 10)];

    static LocalizedString Entry(string key) => new(Table, key);

    public static void Build(BoostManager boost, Transform popupCanvas, Transform topBar, SoundManagerSO sound, ActionChannelSO onInterstitialReq)
    {
        boost.soundManagerSO = sound;
        boost.onInterstitialReq = onInterstitialReq;
        // Spread into a new list, so a change to the manager's list leaves this shared table
        // alone.
        boost.spriteBoost = [.. ItemSprites];
        // The same entry as the badge label starts with; ShowBoosts puts it back when no countdown
        // is running.
        boost.BoostLs = Entry("BoostIdle");
        boost.UnlimitedLs = Entry("Unlimited");
        BuildBadge(boost, topBar);
        BuildPopup(boost, popupCanvas);
    }

    static void BuildBadge(BoostManager boost, Transform topBar)
    {
        var badge = Node("BoostButton", topBar).Place(TopLeft, new Vector2(640, 118), new Vector2(410, 64));
        var border = badge.AddComponent<Image>();
        border.color = Colors.mustard;
        border.cornerRadius = 32f;
        border.raycastTarget = false;
        // ShowBoosts enables the border while ad boost time remains; item boosts alone do not
        // light it.
        border.enabled = false;
        boost.boostBorder = border;

        // The pill is 12 units smaller than the badge each way, so 6 units of the border show all
        // round. The radii, 32 and 26, are half the heights, which makes the ends round. The pill,
        // not the badge, takes the clicks.
        var pill = Panel("Pill", badge.transform, Centre, Vector2.Zero, new Vector2(398, 52), Colors.tomatoDark, 26f);
        pill.shadow = false;
        pill.gameObject.AddComponent<Button>().onClick.AddListener(() => boost.ShowPopup(true));

        // Starting at -30 and 124 wide, the glow has its middle at 32, close to the icon's at 34.
        // It is added before the icon so as to lie behind it.
        var glow = Node("Glow", badge.transform).Place(TopLeft, new Vector2(-30, -30), new Vector2(124, 124));
        var glowImage = glow.AddComponent<Image>();
        glowImage.sprite = "boost_glow";
        glowImage.raycastTarget = false;
        glow.SetActive(false);
        boost.boostVFX = glow;

        var icon = Node("Icon", badge.transform).Place(TopLeft, new Vector2(4, 2), new Vector2(60, 60)).AddComponent<Image>();
        icon.sprite = "boost";
        icon.raycastTarget = false;

        var tag = Panel("Effective", badge.transform, TopLeft, new Vector2(72, 8), new Vector2(110, 48), Colors.mustard, 24f);
        tag.shadow = false;
        tag.raycastTarget = false;
        var factor = Label("Text", tag.transform, Centre, Vector2.Zero, new Vector2(100, 44), 36f, Colors.brown);
        factor.bold = true;
        // ShowBoosts hides the tag through this text's parent, so the text must stay a direct
        // child of the tag. The tag appears when the total factor is above 1.
        boost.mainScreenEffective = factor;
        tag.gameObject.SetActive(false);

        var remaining = Label("Remaining", badge.transform, TopRight, new Vector2(-20, 4), new Vector2(200, 56), 34f, Colors.cream, TextAnchor.MiddleRight);
        remaining.rectTransform.pivot = new Vector2(1f, 0f);
        remaining.bold = true;
        boost.mainScreenRemaining = remaining;
        // This event writes the idle text. ShowBoosts disables it during a countdown, so that it
        // cannot overwrite the time that Boosting puts into the same label.
        boost.mainScreenRemainingEvent = Localize(remaining, Entry("BoostIdle"));
    }

    static void BuildPopup(BoostManager boost, Transform canvas)
    {
        var holder = Node(BoostManager.ScreenName, canvas).Stretch();
        var parts = Popup("Popup", holder.transform, new Vector2(960, 1320), Entry("BoostTitle"), () => boost.ShowPopup(false));
        // ShowPopup switches this root on and off, while the contents below are placed in the
        // panel inside it.
        boost.targetPopup = parts.root;
        var panel = parts.panel.transform;

        // What applies now.
        var running = Panel("Running", panel, TopCentre, new Vector2(0, 190), new Vector2(880, 470), Colors.creamDark, 30f);
        running.shadow = false;
        // Running and Idle have the same place and size; ShowBoosts activates one of them,
        // depending on whether time remains or the online pack is owned.
        boost.enablePanel = running.gameObject;
        Localize(Label("Caption", running.transform, TopCentre, new Vector2(0, 20), new Vector2(800, 56), BodySize, Colors.brownLight), Entry("Current"));
        var effective = Label("Effective", running.transform, TopCentre, new Vector2(0, 80), new Vector2(600, 130), 120f, Colors.tomato);
        effective.bold = true;
        effective.outline = true;
        effective.outlineColor = Colors.tomatoDark;
        boost.inventoryEffective = effective;
        var remaining = Label("Remaining", running.transform, TopCentre, new Vector2(0, 215), new Vector2(600, 64), FigureSize, Colors.brown);
        remaining.bold = true;
        boost.inventoryRemaining = remaining;
        // Four slots of 150 with three gaps of 20 take 660 units and so fit into the 680 given
        // here.
        var items = Node("Items", running.transform).Place(TopCentre, new Vector2(0, 300), new Vector2(Slots * 170, 150));
        // Centres the slots that are shown.
        var row = items.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20f;
        row.childAlignment = TextAnchor.MiddleCenter;
        // Control and expansion are off so that the slots keep their own 150 units instead of
        // being resized to fill the row.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        for (int i = 0; i < Slots; i++)
        {
            var slot = Node("Slot" + i, items.transform).Place(TopLeft, Vector2.Zero, new Vector2(150, 150));
            // The frame must stay the first child and the icon the second: ShowBoosts finds the
            // picture with GetChild(1). A radius of 75, half the slot, makes the frame a circle.
            var frame = Node("Frame", slot.transform).Stretch().AddComponent<Image>();
            frame.color = Colors.cream;
            frame.cornerRadius = 75f;
            frame.raycastTarget = false;
            var picture = Node("Icon", slot.transform).Stretch(14f).AddComponent<Image>();
            picture.raycastTarget = false;
            slot.SetActive(false);
            // The order matters: ShowBoosts gives the slot at each index the running boost of the
            // same index and hides the rest.
            boost.boostItem.Add(slot);
        }

        // Nothing applies.
        var idle = Panel("Idle", panel, TopCentre, new Vector2(0, 190), new Vector2(880, 470), Colors.creamDark, 30f);
        idle.shadow = false;
        boost.disablePanel = idle.gameObject;
        var idleIcon = Node("Icon", idle.transform).Place(TopCentre, new Vector2(0, 40), new Vector2(170, 170)).AddComponent<Image>();
        idleIcon.sprite = "boost_off";
        idleIcon.raycastTarget = false;
        var none = Label("Text", idle.transform, TopCentre, new Vector2(0, 240), new Vector2(800, 180), BodySize, Colors.brown);
        none.overflow = TextOverflow.Wrap;
        Localize(none, Entry("NoBoost"));

        // One more video.
        var offer = Node("AdOffer", panel).Place(TopCentre, new Vector2(0, 700), new Vector2(880, 300));
        var description = Label("Description", offer.transform, TopCentre, Vector2.Zero, new Vector2(860, 140), BodySize, Colors.brown);
        description.overflow = TextOverflow.Wrap;
        boost.boostDescription = description;
        // The manager is passed as the argument of the sentence, which takes its figures from
        // BoostDescription1 and BoostDescription2. AdBoostPopupDisplay sets both and then
        // refreshes the text.
        boost.boostDescriptionEvent = Localize(description, Entry("AdOffer"), boost);
        var next = FillBar("Bar", offer.transform, TopCentre, new Vector2(0, 170), new Vector2(840, 64), Colors.mint.WithAlpha(0.45f));
        // This pale fill shows the time after one more ad, the mustard one over it the time now.
        // With 45 left, 30 per ad and a maximum of 120, they reach 0.625 and 0.375, and the strip
        // between is the gain.
        boost.nextBoostFill = next;
        // Added to the bar after the pale fill, so that it covers it up to the present time.
        var current = Node("Current", next.transform.parent!).Stretch(4f).AddComponent<Image>();
        current.color = Colors.mustard;
        current.cornerRadius = next.cornerRadius;
        current.fillMethod = FillMethod.Horizontal;
        current.raycastTarget = false;
        boost.currentBoostFill = current;
        Localize(Label("Cap", offer.transform, TopCentre, new Vector2(0, 240), new Vector2(840, 50), 34f, Colors.brownLight), Entry("AdCap"));

        // The click only requests the video; the boost time is added when the channel's receiver
        // runs the callback passed by WatchAdBoost.
        var watch = LocalizedButton("WatchAdButton", panel, BottomCentre, new Vector2(0, -50), new Vector2(620, 160), Colors.diamond,
            Entry("WatchAd"), boost.WatchAdBoost, 50f);
        // With the pivot in the middle of the top edge, the offset places that edge and the
        // button's height extends downwards from it.
        watch.rectTransform.pivot = new Vector2(0.5f, 1f);
    }
}
