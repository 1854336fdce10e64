/*
 * Builds the three panels of the daily reward under one holder: the offer, the schedule and the
 * no-connection notice. Build creates the RewardPopup with its channels and data, gives each
 * reward the object that will fly when it is collected, and lets one method per panel store its
 * parts in the popup. The popup joins the holder last. Texts and pictures that depend on a reward
 * are left blank here, and RewardPopup fills them when it makes an offer or first opens the
 * schedule.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the daily reward "RewardPopup/..." : the offer "Popup/Panel/..." ("Icon", "Name", "Amount",
/// "GetRewardButton"), the schedule "DailyRewardInfo/Panel/Days/Day0".."Day2" (each with "Label/Value",
/// "Icon" and "OverLine"), and the no-connection panel "ConnectionFailed/Panel/..." ("OkButton").
/// </summary>
public static class RewardBuilder
{
    public const string Table = "Rewards";
    /// <summary>
    /// One string key per day card; the length also caps how many cards are built.
    /// </summary>
    static readonly string[] DayCaptions = ["Day1", "Day2", "Day3"];

    static LocalizedString Entry(string key) => new(Table, key);

    public static RewardPopup Build(Transform canvas, Transform templates, SoundManagerSO sound, GameChannels channels,
        RewardSO rewardSO, CoinItemPool coins, Inventory inventory, GameManager game)
    {
        var holder = Node(RewardPopup.ScreenName, canvas).Stretch();
        var popup = new RewardPopup
        {
            soundManagerSO = sound,
            onDateRecieved = channels.onDateRecieved,
            showDailyRewardInfoPopup = channels.showDailyRewardInfoPopup,
            onRewardCollected = channels.onRewardCollected,
            rewardSO = rewardSO,
            rewardTable = Table,
            coinItemPool = coins,
            inventory = inventory,
            gameManager = game,
        };
        // The icon that flies for each reward: coins and diamonds as every flight, boosts as the item's picture.
        foreach (var reward in rewardSO.Rewards)
        {
            // Written into the schedule's own Reward objects. DailyCheck hands out those same
            // objects, so btn_GetReward finds the prefab on the reward it collects.
            reward.ItemPrefab = reward.RewardType switch
            {
                RewardType.Coin => coins.coinPref,
                RewardType.Diamond => coins.diamondPref,
                _ => BoostIcon(templates, reward.item.effective, coins.coinPref),
            };
        }
        BuildOffer(popup, holder.transform);
        // The smaller count keeps both lookups in range: five rewards give three cards, as there
        // are three captions, and two rewards give two, as the popup calls GetReward for each
        // card.
        BuildSchedule(popup, holder.transform, Math.Min(DayCaptions.Length, rewardSO.Rewards.Length));
        BuildConnectionFailed(popup, holder.transform);
        // Attached once the panels are stored: when enabled, the popup listens to channels whose
        // handlers use those fields.
        holder.AddComponent(popup);
        return popup;
    }

    static void BuildOffer(RewardPopup popup, Transform holder)
    {
        // No close button: the only way out is to collect.
        var parts = Popup("Popup", holder, new Vector2(860, 1040), Entry("RewardTitle"), null);
        popup.popup = parts.root;
        var panel = parts.panel.transform;
        var shine = Panel("Shine", panel, TopCentre, new Vector2(0, 190), new Vector2(380, 380), Colors.creamDark, 190f);
        shine.shadow = false;
        // Decoration takes no pointer hits, so it cannot catch a tap meant for something else.
        shine.raycastTarget = false;
        var icon = Node("Icon", shine.transform).Stretch(50f).AddComponent<Image>();
        icon.raycastTarget = false;
        popup.rewardButtonTitleIcon = icon;
        var name = Label("Name", panel, TopCentre, new Vector2(0, 600), new Vector2(780, 80), TitleSize * 0.85f, Colors.brown);
        name.bold = true;
        // Not bound to a string entry, because the name changes with the reward: RewardControl
        // looks it up for each offer.
        popup.rewardButtonTitle = name;
        // White is only the starting colour; RewardControl sets the one that belongs to the
        // reward's type.
        var amount = Label("Amount", panel, TopCentre, new Vector2(0, 690), new Vector2(700, 110), 96f, Colors.white);
        amount.bold = true;
        popup.rewardButtonText = amount;
        // The button and the RewardClose action run the same method, so either way out grants the
        // reward.
        var collect = LocalizedButton("GetRewardButton", panel, BottomCentre, new Vector2(0, -50), new Vector2(560, 150), Colors.mint,
            Entry("Collect"), popup.btn_GetReward, 56f);
        collect.rectTransform.pivot = new Vector2(0.5f, 1f);
    }

    static void BuildSchedule(RewardPopup popup, Transform holder, int days)
    {
        // The handler needs a lambda to pass false, which hides the panel and releases its input
        // entry.
        var parts = Popup("DailyRewardInfo", holder, new Vector2(980, 900), Entry("ScheduleTitle"), () => popup.DailyRewardInfoPopupShow(false));
        popup.DailyRewardInfoPopup = parts.root;
        var panel = parts.panel.transform;
        var hint = Label("Hint", panel, TopCentre, new Vector2(0, 180), new Vector2(900, 110), BodySize, Colors.brownLight);
        hint.overflow = TextOverflow.Wrap;
        Localize(hint, Entry("ScheduleHint"));
        // Three cards of 270 with two gaps of 30 take 870 of the 900 available; a fourth would not
        // fit.
        var row = Node("Days", panel).Place(TopCentre, new Vector2(0, 320), new Vector2(900, 520));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30f;
        layout.childAlignment = TextAnchor.UpperCenter;
        // With size control and forced expansion off, the cards keep their own 270 by 500, and a
        // shorter row stays centred instead of being stretched.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        // A card's position is also its reward index: the popup uses it for GetReward and
        // IsRewardCollected.
        popup.dayParts = [.. Enumerable.Range(0, days).Select(i => Day(row.transform, i))];
        // Reads the finished array, so each card is built only once and both arrays share the same
        // order.
        popup.DailyRewardInfoDays = [.. popup.dayParts.Select(d => d.panel)];
    }

    static RewardPopup.Day Day(Transform row, int index)
    {
        var day = Panel("Day" + index, row, TopLeft, Vector2.Zero, new Vector2(270, 500), Colors.creamDark, 30f);
        day.shadow = false;
        day.raycastTarget = false;
        var caption = Label("Day", day.transform, TopCentre, new Vector2(0, 20), new Vector2(250, 60), FigureSize, Colors.tomatoDark);
        caption.bold = true;
        Localize(caption, Entry(DayCaptions[index]));
        var icon = Node("Icon", day.transform).Place(TopCentre, new Vector2(0, 100), new Vector2(180, 180)).AddComponent<Image>();
        icon.raycastTarget = false;
        var label = Panel("Label", day.transform, TopCentre, new Vector2(0, 320), new Vector2(240, 90), Colors.cream, 45f);
        label.shadow = false;
        label.raycastTarget = false;
        var value = Label("Value", label.transform, Centre, new Vector2(30, 0), new Vector2(160, 80), FigureSize, Colors.brown, TextAnchor.MiddleLeft);
        value.bold = true;
        // A child of the amount text, so the two move together. Measured from its left edge, it
        // starts 70 before the text and is 60 wide, which leaves a gap of 10.
        var small = Node("Icon", value.transform).Place(new Vector2(0f, 0.5f), new Vector2(-70, 0), new Vector2(60, 60)).AddComponent<Image>();
        small.rectTransform.pivot = new Vector2(0f, 0.5f);
        small.raycastTarget = false;
        // Added after the card's other children so that it is drawn over them.
        var strike = Node("OverLine", day.transform).Stretch(10f).AddComponent<Image>();
        strike.sprite = "reward_strike";
        strike.raycastTarget = false;
        // Hidden until the schedule first opens, when the popup shows it for rewards already
        // collected.
        strike.gameObject.SetActive(false);
        // The small icon comes before the big one; both are Images, so swapping them would still
        // compile.
        return new RewardPopup.Day(day.gameObject, value, small, icon, strike.gameObject);
    }

    static void BuildConnectionFailed(RewardPopup popup, Transform holder)
    {
        // The frame's close button, the OK button and the ConnectionFailedClose action share this
        // handler, which also releases the input entry.
        var parts = Popup("ConnectionFailed", holder, new Vector2(820, 620), Entry("ConnectionFailedTitle"), popup.CloseConnectionFailedPopup);
        popup.connectionFailedPopup = parts.root;
        var panel = parts.panel.transform;
        var text = Label("Message", panel, TopCentre, new Vector2(0, 190), new Vector2(740, 200), BodySize, Colors.brown);
        text.overflow = TextOverflow.Wrap;
        Localize(text, Entry("ConnectionFailedText"));
        var ok = LocalizedButton("OkButton", panel, BottomCentre, new Vector2(0, -50), new Vector2(380, 130), Colors.mint,
            Entry("Ok"), popup.CloseConnectionFailedPopup);
        ok.rectTransform.pivot = new Vector2(0.5f, 1f);
    }

    // A flying copy of the item's picture, built like the coin icon so it flies and despawns the same way.
    static GameObject BoostIcon(Transform templates, int effective, GameObject coin)
    {
        // Changes go to a copy, so the coin prefab used by coin rewards keeps its own picture.
        var icon = GameObject.Instantiate(coin, templates);
        icon.name = "BoostItem" + effective;
        var image = icon.GetComponent<Image>()!;
        // The sprite name comes from the item's strength: effective 2 gives "boost_x2".
        image.sprite = "boost_x" + effective;
        // An image's colour tints its sprite, so white shows the picture in its own colours.
        image.color = Colors.white;
        image.shadow = false;
        return icon;
    }
}
