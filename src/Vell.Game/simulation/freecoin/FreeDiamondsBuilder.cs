/*
 * Lays out the free-diamond popup and wires it to a GetFreeCoin component, which holds all the
 * state and decides what is shown. Build creates the component first, then hands the popup kit a
 * callback that stores the popup, the amount text and both buttons in its fields. From then on
 * GetFreeCoin.FreeCashValidate switches between the parts made here. Badge makes a marker for an
 * entry button elsewhere, which the same method switches once it is listed in
 * GetFreeCoin.notification.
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
/// Builds the free-diamond popup "FreeDiamondsPopup/Popup/Panel/..." with "Plate/Amount", "FreeCashButton"
/// (daily gift, with its "Hint") and "WatchAdsButton" (its "Label", the countdown "Remaining" and its "Hint").
/// The component sits on "FreeDiamondsPopup", which stays active so that it starts with the scene.
/// </summary>
public static class FreeDiamondsBuilder
{
    public const string Table = "FreeDiamonds";

    static LocalizedString Entry(string key) => new(Table, key);

    public static GetFreeCoin Build(Transform canvas, SoundManagerSO sound, ActionChannelSO onInterstitialReq, TimeSettings time, RestaurantScene.Parts restaurant)
    {
        var coin = new GetFreeCoin
        {
            soundManagerSO = sound,
            onInterstitialReq = onInterstitialReq,
            dataManager = restaurant.data,
            gameManager = restaurant.game,
            timeServerHost = time.timeServerHost,
            timeLimit = time.timeLimit,
        };
        // Closing goes through ShowPopup, not a bare SetActive, so that the "ShopeeClose" input
        // opened with the popup is closed with it.
        Host(GetFreeCoin.ScreenName, canvas, new Vector2(900, 1040), Entry("Title"), () => coin.ShowPopup(false), parts =>
        {
            coin.popup = parts.root;
            var panel = parts.panel.transform;

            var plate = Panel("Plate", panel, TopCentre, new Vector2(0, 190), new Vector2(700, 240), Colors.creamDark, 40f);
            plate.shadow = false;
            var gem = Node("Diamond", plate.transform).Place(new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(170, 170)).AddComponent<Image>();
            gem.rectTransform.pivot = new Vector2(0f, 0.5f);
            gem.sprite = "diamond";
            gem.raycastTarget = false;
            // Starts where the gem ends: the plate is 700 wide, so the text spans 350 + 90 - 210 =
            // 230 onwards, and the gem covers 60 to 230. GetFreeCoin.Start fills it with the
            // bonus.
            var amount = Label("Amount", plate.transform, Centre, new Vector2(90, 0), new Vector2(420, 180), 120f, Colors.diamondInk);
            amount.bold = true;
            coin.amount = amount;

            var gift = LocalizedButton("FreeCashButton", panel, BottomCentre, new Vector2(0, -70), new Vector2(620, 180), Colors.mint,
                Entry("Collect"), coin.GetFreeCash, 60f);
            gift.rectTransform.pivot = new Vector2(0.5f, 1f);
            Hint(gift.transform, Entry("Gift"));
            coin.freeCashButton = gift.gameObject;

            // Shares the gift button's place and size, since FreeCashValidate shows one or the
            // other by data.free.
            var watch = LocalizedButton("WatchAdsButton", panel, BottomCentre, new Vector2(0, -70), new Vector2(620, 180), Colors.diamond,
                Entry("WatchVideo"), coin.WatchAdsFreeCash, 56f);
            watch.rectTransform.pivot = new Vector2(0.5f, 1f);
            Hint(watch.transform, Entry("VideoHint"));
            coin.watchAdsButton = watch.gameObject;
            coin.watchAdsLabel = CaptionOf(watch).gameObject;

            // A child of the button, so it hides with it. At the video limit it replaces
            // watchAdsLabel, while its own child "Caption" comes and goes with it.
            var remaining = Label("Remaining", watch.transform, Centre, new Vector2(0, 28), new Vector2(560, 90), 64f, Colors.white);
            remaining.bold = true;
            remaining.outline = true;
            remaining.outlineColor = Colors.diamond.Shade(0.6f);
            var next = Label("Caption", remaining.transform, TopCentre, new Vector2(0, -4), new Vector2(560, 56), 38f, Colors.white);
            next.rectTransform.pivot = new Vector2(0.5f, 1f);
            next.bold = true;
            Localize(next, Entry("NextVideo"));
            remaining.gameObject.SetActive(false);
            coin.watchAdsRemaining = remaining;
            // Only the gift button shows until the first time request ends and FreeCashValidate
            // runs; a press before that pays nothing, as GetFreeCash waits for the server time.
            watch.gameObject.SetActive(false);

        }, coin);
        return coin;
    }

    // The sentence above a button, shown and hidden with it.
    static void Hint(Transform button, LocalizedString text)
    {
        var hint = Label("Hint", button, TopCentre, new Vector2(0, -40), new Vector2(820, 200), BodySize, Colors.brown);
        // Pins the bottom edge, 40 above the button's top, so a taller box would grow upwards,
        // away from the button.
        hint.rectTransform.pivot = new Vector2(0.5f, 1f);
        hint.overflow = TextOverflow.Wrap;
        Localize(hint, text);
    }

    /// <summary>The round badge on an entry button that says a free gift is waiting.</summary>
    public static GameObject Badge(Transform button)
    {
        // The corner radius 27 is half of 54, which makes the square panel a circle.
        var badge = Panel("Badge", button, TopRight, new Vector2(6, -6), new Vector2(54, 54), Colors.tomatoDark, 27f);
        badge.rectTransform.pivot = new Vector2(1f, 0f);
        badge.raycastTarget = false;
        var mark = Label("Text", badge.transform, Centre, Vector2.Zero, new Vector2(50, 50), 40f, Colors.white, text: "!");
        mark.bold = true;
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }
}
