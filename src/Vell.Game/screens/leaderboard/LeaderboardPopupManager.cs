using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Cloud;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Services.Cloud;

namespace Vell.Screens;

/// <summary>
/// The leaderboard: the top 49 players by total cash (largest first, ties by ascending user id) and the
/// player's own rank in a fixed row of its own, from the service's ranked query (or the whole board ranked
/// here when the service has no such query). The own entry is the one of the player's user id. A built board
/// opens again at once; only the refresh control downloads it anew.
/// </summary>
public sealed class LeaderboardPopupManager : MonoBehaviour
{
    public const string ScreenName = "LeaderboardPopup";
    /// <summary>Rows are made for ranks below this one.</summary>
    public const int RowLimit = 50;
    /// <summary>Looks at the download, one a second, before giving up.</summary>
    public const int Looks = 60;

    public required DatabaseSO databaseSO;
    public required SoundManagerSO soundManagerSO;
    public required CountryDataSO countryDataSO;
    public required VoidChannelSO onUserSignedIn;
    public required VoidChannelSO onUserSignedOut;
    public required VoidChannelSO refreshLeaderboard;
    public required BoolChannelSO onLeaderboardReq;
    public BoolChannelSO? onSignInPopupReq;
    public required VoidChannelSO onDateRequested;
    public required BoolChannelSO onOperationContinueReq;
    public required OperationContinueChannelSO operationContinueChannel;
    public GameObject leaderboardTemplate = null!;
    public Transform parentOfTemplate = null!;
    public GameObject leaderboardPopup = null!;
    public LeaderboardTemplateManager userLeaderboardTemplate = null!;

    public List<UserLeaderboardData> leaderboardDatas = new();
    public List<LeaderboardTemplateManager> leaderboardTemplates = new();
    public bool leaderboardRecieved { get; private set; }
    public bool shouldShowLeaderboard { get; private set; }

    Coroutine? download;

    static InputAction closeAction => InputManagement.GameControl.MenuActions.LeaderboardClose;

    protected override void OnEnable()
    {
        onUserSignedIn.OnEventRaised += UserSignedIn;
        onUserSignedOut.OnEventRaised += UserSignedOut;
        refreshLeaderboard.OnEventRaised += RefreshBoard;
        onLeaderboardReq.OnEventRaised += Show;
        closeAction.performed += LeaderboardClose_performed;
    }

    protected override void OnDisable()
    {
        onUserSignedIn.OnEventRaised -= UserSignedIn;
        onUserSignedOut.OnEventRaised -= UserSignedOut;
        refreshLeaderboard.OnEventRaised -= RefreshBoard;
        onLeaderboardReq.OnEventRaised -= Show;
        closeAction.performed -= LeaderboardClose_performed;
    }

    /// <summary>Shown, or on its way: a download in progress counts as open, so the back key can call it off.</summary>
    bool isOpen => leaderboardPopup.activeSelf || download is not null;

    void LeaderboardClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && isOpen) Show(false);
    }

    public void UserSignedIn() => shouldShowLeaderboard = true;

    public void UserSignedOut()
    {
        shouldShowLeaderboard = false;
        leaderboardRecieved = false;
    }

    public void Show(bool value)
    {
        if (!value)
        {
            // Only a board that was open hands the key back: quit may belong to another popup's parent.
            if (isOpen) InputManagement.Close("LeaderboardClose");
            // A board still downloading must not open by itself after the player closed it.
            StopDownload();
            leaderboardPopup.SetActive(false);
            onOperationContinueReq.RaiseEvent(false);
            return;
        }
        if (!DateAndConnectionController.ThereIsConnection)
        {
            ShowError(WarningType.ConnectionFailed);
            onDateRequested.RaiseEvent();
            if (leaderboardRecieved) Open();
            return;
        }
        if (!shouldShowLeaderboard || FirebaseManager.GetAuthenticatedUser() is null)
        {
            // A way on, not only a word: the answer opens the sign-in popup.
            Notification.instance?.Confirm(() => onSignInPopupReq?.RaiseEvent(true), ConfirmType.SignInFirst);
            return;
        }
        if (leaderboardRecieved)
        {
            Open();
            return;
        }
        InputManagement.Open("LeaderboardClose");
        StartDownload();
    }

    public void RefreshBoard()
    {
        if (DateAndConnectionController.ThereIsConnection)
        {
            InputManagement.Open("LeaderboardClose");
            StartDownload();
            return;
        }
        ShowError(WarningType.ConnectionFailed);
        onDateRequested.RaiseEvent();
    }

    void Open()
    {
        InputManagement.Open("LeaderboardClose");
        leaderboardPopup.SetActive(true);
    }

    void StartDownload()
    {
        StopDownload();
        download = StartCoroutine(Download());
    }

    void StopDownload()
    {
        if (download is null) return;
        StopCoroutine(download);
        download = null;
    }

    IEnumerator Download()
    {
        operationContinueChannel.RaiseEvent(OperationTitle.Leaderboard, OperationText.RecievingLeaderboard);
        onOperationContinueReq.RaiseEvent(true);
        foreach (var row in leaderboardTemplates) Destroy(row.gameObject);
        leaderboardDatas = new List<UserLeaderboardData>();
        leaderboardTemplates = new List<LeaderboardTemplateManager>();
        leaderboardRecieved = false;
        FirebaseManager.StartProcess_GetRankedLeaderboard();

        var second = new WaitForSeconds(1f);
        for (int look = 1; look <= Looks; look++)
        {
            yield return second;
            if (!FirebaseManager.LeaderboardRecieveFinished) continue;
            download = null;
            if (FirebaseManager.LeaderboardRecieved) BuildBoard(FirebaseManager.rankedLeaderboard);
            else ShowError(WarningType.Error);
            yield break;
        }
        yield return second;
        download = null;
        ShowError(WarningType.OperationTimedOut);
        onDateRequested.RaiseEvent();
    }

    /// <summary>Fills the rows of the top entries and the player's own row, and opens the board; a missing board is an error.</summary>
    public void BuildBoard(RankedBoard? board)
    {
        if (board is null || board.Top.Count == 0)
        {
            ShowError(WarningType.Error);
            return;
        }
        UserLeaderboardData Entry(RankedRecord r) => new()
        {
            CountryData = countryDataSO.GetCountry(r.Country),
            RestaurantName = r.RestaurantName,
            TotalCashGain = r.TotalCash,
            TotalCashWithInGameCurrency = LeaderboardRanking.Amount(r.TotalCash),
        };
        leaderboardDatas = [.. board.Top.Select(Entry)];
        string? own = board.Own?.UserID;
        foreach (var record in board.Top.Where(r => r.Rank < RowLimit))
        {
            var row = Instantiate(leaderboardTemplate, parentOfTemplate);
            row.name = "Rank" + record.Rank.ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            var fields = row.GetComponent<LeaderboardTemplateManager>()!;
            Fill(fields, record.Rank, Entry(record), record.UserID == own);
            leaderboardTemplates.Add(fields);
        }
        if (board.Own is { } mine)
        {
            if (mine.Rank > board.Top.Count) leaderboardDatas.Add(Entry(mine));
            Fill(userLeaderboardTemplate, mine.Rank, Entry(mine), true);
        }

        leaderboardRecieved = true;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Paper);
        Open();
        onOperationContinueReq.RaiseEvent(false);
    }

    static void Fill(LeaderboardTemplateManager row, int rank, UserLeaderboardData entry, bool isCurrentUser) =>
        row.Init(rank, entry.RestaurantName, entry.CountryData.Text, entry.CountryData.Flag, entry.TotalCashWithInGameCurrency, isCurrentUser);

    /// <summary>The warning, then the board and the overlay closed.</summary>
    void ShowError(WarningType type)
    {
        Notification.instance?.Warning(type);
        Show(false);
    }
}
