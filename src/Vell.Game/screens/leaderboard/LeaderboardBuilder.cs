/*
 * Builds the leaderboard's object tree and wires it to a LeaderboardPopupManager. Build creates
 * the manager with its data and channels, then gives Host a callback that fills the panel and sets
 * the manager's scene references. Row makes both the hidden template, which BuildBoard copies for
 * each listed rank, and the player's fixed own row. The close and refresh controls raise channels
 * instead of calling the manager, which answers them while it is enabled.
 */
using System.Numerics;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the leaderboard "LeaderboardPopup/Popup/Panel/...": the scrolling "List/Viewport/Content" whose rows
/// "Rank1" to "Rank49" are copies of the hidden "RowTemplate", the player's own row "OwnRow", the
/// "RefreshButton" and the popup's "CloseButton". Each row shows "Rank", "Flag", "NameBox/Name", "Country"
/// and "Total", and "Highlight" behind them for the player's own entry.
/// </summary>
public static class LeaderboardBuilder
{
    public const string Table = "Leaderboard";
    /// <summary>
    /// Sizes a listed row, leaving 40 of the list's 940 width free; the own row is 20 wider.
    /// </summary>
    const float RowWidth = 900f;
    const float RowHeight = 120f;

    static LocalizedString Entry(string key) => new(Table, key);

    public static LeaderboardPopupManager Build(Transform canvas, SoundManagerSO sound, DatabaseSO database, CountryDataSO countries, GameChannels channels)
    {
        // The required members have to be set in this initializer; the scene references stay null
        // until the callback below fills them.
        var manager = new LeaderboardPopupManager
        {
            databaseSO = database,
            soundManagerSO = sound,
            countryDataSO = countries,
            onUserSignedIn = channels.onUserSignedIn,
            onUserSignedOut = channels.onUserSignedOut,
            refreshLeaderboard = channels.refreshLeaderboard,
            onLeaderboardReq = channels.onLeaderboardReq,
            onSignInPopupReq = channels.onSignInPopupReq,
            onDateRequested = channels.onDateRequested,
            onOperationContinueReq = channels.onOperationContinueReq,
            operationContinueChannel = channels.operationContinueChannel,
        };
        // Closing raises the request channel with false, which ends in the manager's Show(false);
        // that also stops a running download and gives the back key back.
        Host(LeaderboardPopupManager.ScreenName, canvas, new Vector2(1000, 1600), Entry("LeaderboardTitle"), () => channels.onLeaderboardReq.RaiseEvent(false), parts =>
        {
            manager.leaderboardPopup = parts.root;
            var panel = parts.panel.transform;
            Localize(Label("Hint", panel, TopCentre, new Vector2(0, 165), new Vector2(920, 60), 38f, Colors.brownLight), Entry("Hint"));

            var (_, content) = ManagerScreensBuilder.ScrollList("List", panel, new Vector2(0, 240), new Vector2(940, 940));
            // BuildBoard places its row copies under this transform, and the next download
            // destroys them.
            manager.parentOfTemplate = content;

            // Parented beside the popup root, outside the list content, so the template never
            // takes a place among the ranks. BuildBoard activates each copy itself.
            var template = Row("RowTemplate", parts.root.transform.parent!, Colors.cream);
            template.gameObject.SetActive(false);
            manager.leaderboardTemplate = template.gameObject;

            var ownLabel = Label("OwnLabel", panel, TopCentre, new Vector2(0, 1195), new Vector2(920, 56), 40f, Colors.brown);
            ownLabel.bold = true;
            Localize(ownLabel, Entry("YourRank"));
            // Not a copy and not in leaderboardTemplates, so a new download does not destroy it;
            // BuildBoard refills it in place when the board has the player's entry.
            var ownRow = Row("OwnRow", panel, Colors.creamDark);
            // Replaces the place and size Row gave it: 920 wide instead of 900. The highlight
            // stretches along and the total keeps to the right edge, while the other columns keep
            // their left offsets.
            ownRow.GetComponent<RectTransform>()!.Place(TopCentre, new Vector2(0, 1260), new Vector2(RowWidth + 20, RowHeight));
            // Until a board holds the player's entry the own row shows no rank and no flag.
            ownRow.rank.text = "-";
            ownRow.flag.enabled = false;
            ownRow.background.SetActive(false);
            manager.userLeaderboardTemplate = ownRow;

            // Goes through the channel to RefreshBoard, which downloads again even when a built
            // board is at hand, unlike a plain opening.
            LocalizedButton("RefreshButton", panel, TopCentre, new Vector2(0, 1420), new Vector2(460, 130), Colors.mint, Entry("Refresh"),
                channels.refreshLeaderboard.RaiseEvent);
        }, manager);
        return manager;
    }

    // A row: the highlight, rank, flag, restaurant name with the country under it, and the total on the right.
    static LeaderboardTemplateManager Row(string name, Transform parent, Color color)
    {
        // Columns across a 900-wide row: rank 10 to 130, flag 140 to 230, name and country 250 to
        // 650, total 650 to 880. The name column ends where the total begins, so widening one
        // means narrowing the other.
        var plate = Panel(name, parent, TopLeft, Vector2.Zero, new Vector2(RowWidth, RowHeight), color, 26f);
        plate.shadow = false;
        plate.raycastTarget = false;
        var row = plate.gameObject;
        var fields = row.AddComponent<LeaderboardTemplateManager>();

        // Added before the other children so that it is drawn behind them. It starts hidden, and
        // Init switches it for each entry.
        var highlight = Node("Highlight", row.transform).Stretch();
        var glow = highlight.AddComponent<Image>();
        glow.color = Colors.mustard;
        glow.cornerRadius = 26f;
        glow.raycastTarget = false;
        highlight.SetActive(false);
        fields.background = highlight;

        var rank = Label("Rank", row.transform, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(120, 90), 50f, Colors.brown);
        // With the pivot on the left edge, the offset of 10 is the gap between the row's edge and
        // the label.
        rank.rectTransform.pivot = new Vector2(0f, 0.5f);
        rank.bold = true;
        fields.rank = rank;

        var flag = Node("Flag", row.transform).Place(new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(90, 60)).AddComponent<Image>();
        flag.rectTransform.pivot = new Vector2(0f, 0.5f);
        flag.raycastTarget = false;
        fields.flag = flag;

        // Names have no length limit: long ones wrap and shrink, and the box clips what still does not fit.
        var nameBox = Node("NameBox", row.transform).Place(TopLeft, new Vector2(250, 10), new Vector2(400, 62));
        // Clips the name alone; the country label is a child of the row and lies outside this
        // mask.
        nameBox.AddComponent<RectMask2D>();
        var restaurant = Label("Name", nameBox.transform, TopLeft, Vector2.Zero, Vector2.Zero, 42f, Colors.brown, TextAnchor.MiddleLeft);
        // The label is created with no size and takes the box's 400 by 62 here, the space in which
        // the text wraps and shrinks.
        restaurant.rectTransform.Stretch();
        restaurant.overflow = TextOverflow.Wrap;
        restaurant.minFontSize = 24f;
        restaurant.bold = true;
        fields.restaurantName = restaurant;
        fields.countryName = Label("Country", row.transform, TopLeft, new Vector2(250, 70), new Vector2(400, 40), 32f, Colors.brownLight, TextAnchor.MiddleLeft);

        var total = Label("Total", row.transform, TopRight, new Vector2(-20, 0), new Vector2(230, RowHeight), 44f, Colors.tomatoDark, TextAnchor.MiddleRight);
        // The pivot on the right edge makes -20 the gap to the row's right side, whatever the
        // row's width.
        total.rectTransform.pivot = new Vector2(1f, 0f);
        total.bold = true;
        fields.totalCashGain = total;
        return fields;
    }
}
