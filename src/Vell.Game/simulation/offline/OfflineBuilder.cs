/*
 * Lays out the welcome-back popup and wires it to an OfflinePopup component, which computes the
 * earnings and decides when to open. The callback given to Host stores the popup and its texts in
 * the component, whose Show method fills them before it asks for the popup to open. Both buttons
 * end in OfflinePopup.Close, which pays the waiting amount times a factor: 1 for collecting, 2
 * after a video.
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
/// Builds the welcome-back popup "OfflinePopup/Popup/Panel/..." with "Plate/Amount", "Away" (the time away
/// and the cap), "CollectButton" and "DoubleButton" (its "Amount" shows the doubled sum).
/// </summary>
public static class OfflineBuilder
{
    public const string Table = "Offline";

    static LocalizedString Entry(string key) => new(Table, key);

    public static OfflinePopup Build(Transform canvas, CoinItemPool coins, Transform cashCounter, ActionChannelSO onInterstitialReq, DataManager data)
    {
        var offline = new OfflinePopup { coinItemPool = coins, targetCoinLabel = cashCounter, onInterstitialReq = onInterstitialReq, dataManager = data };
        // No close action is passed: leaving the popup means collecting, since OfflinePopup.Close
        // also clears the pending amount.
        Host("OfflinePopup", canvas, new Vector2(940, 980), Entry("Title"), close: null, parts =>
        {
            offline.popup = parts.root;
            var panel = parts.panel.transform;

            var earned = Label("Earned", panel, TopCentre, new Vector2(0, 200), new Vector2(820, 130), BodySize, Colors.brown);
            earned.overflow = TextOverflow.Wrap;
            Localize(earned, Entry("Earned"));
            var plate = Panel("Plate", panel, TopCentre, new Vector2(0, 360), new Vector2(760, 200), Colors.creamDark, 40f);
            plate.shadow = false;
            var coin = Node("Coin", plate.transform).Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(130, 130)).AddComponent<Image>();
            coin.rectTransform.pivot = new Vector2(0f, 0.5f);
            coin.sprite = "coin";
            coin.raycastTarget = false;
            // Shifted right by 70 to clear the coin: on the 760 wide plate it spans 190 to 710,
            // and the coin ends at 170.
            var amount = Label("Amount", plate.transform, Centre, new Vector2(70, 0), new Vector2(520, 160), 110f, Colors.brown);
            amount.bold = true;
            offline.offlineCash = amount;
            var away = Label("Away", panel, TopCentre, new Vector2(0, 580), new Vector2(820, 70), 38f, Colors.brownLight);
            // The component is the source of the line's arguments, AwayTime and MaxTime; ShowAway
            // sets them, then refreshes the text through awayLse.
            offline.awayLse = Localize(away, Entry("Away"), offline);

            var collect = LocalizedButton("CollectButton", panel, BottomCentre, new Vector2(-220, -60), new Vector2(400, 200), Colors.mint,
                Entry("Collect"), () => offline.Close(1), 50f);
            collect.rectTransform.pivot = new Vector2(0.5f, 1f);

            // The built-in caption stays empty and hidden because two labels take its place: the
            // sum from 20 to 110 and the video line from 112 to 176, within the height of 200.
            var twice = TextButton("DoubleButton", panel, BottomCentre, new Vector2(220, -60), new Vector2(400, 200), Colors.diamond, "", offline.DoubleReward);
            twice.rectTransform.pivot = new Vector2(0.5f, 1f);
            CaptionOf(twice).gameObject.SetActive(false);
            var doubled = Label("Amount", twice.transform, TopCentre, new Vector2(0, 20), new Vector2(360, 90), 64f, Colors.white);
            doubled.bold = true;
            doubled.outline = true;
            doubled.outlineColor = Colors.diamond.Shade(0.6f);
            // Show writes offlineCashGain * 2 here, matching the factor DoubleReward passes to
            // Close.
            offline.rewardedCash = doubled;
            var video = Label("Video", twice.transform, TopCentre, new Vector2(0, 112), new Vector2(360, 64), 36f, Colors.white);
            video.bold = true;
            Localize(video, Entry("WatchVideo"));

        }, offline);
        return offline;
    }
}
