using System.Collections;
using System.Globalization;
using Vell.Channels;
using Vell.Cloud;
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.Services.Cloud;
using Key = Vell.Cloud.FirebaseManager.DB_Utility.Path.Leaderboard;

/// <summary>
/// The leaderboard: downloads every player's record, ranks them by total cash (largest first, ties in the
/// database's key order), shows the top 49 and the player's own rank in a fixed row of its own. A built board
/// opens again at once; only the refresh control downloads it anew.
/// </summary>
public sealed class LeaderboardPopupManager : MonoBehaviour
{
    public const string ScreenName = "LeaderboardPopup";
    /// <summary>Rows are made for ranks below this one.</summary>
    public const int RowLimit = 50;
    /// <summary>Looks at the download, one a second, before giving up.</summary>
    public const int Looks = 60;

    public DatabaseSO databaseSO = null!;
    public SoundManagerSO soundManagerSO = null!;
    public CountryDataSO countryDataSO = null!;
    public VoidChannelSO onUserSignedIn = null!;
    public VoidChannelSO onUserSignedOut = null!;
    public VoidChannelSO refreshLeaderboard = null!;
    public BoolChannelSO onLeaderboardReq = null!;
    public VoidChannelSO onDateRequested = null!;
    public BoolChannelSO onOperationContinueReq = null!;
    public OperationContinueChannelSO operationContinueChannel = null!;
    public GameObject leaderboardTemplate = null!;
    public Transform parentOfTemplate = null!;
    public GameObject leaderboardPopup = null!;
    public LeaderboardTemplateManager userLeaderboardTemplate = null!;

    public List<UserLeaderboardData> leaderboardDatas = new();
    public List<LeaderboardTemplateManager> leaderboardTemplates = new();
    public bool leaderboardRecieved;
    public bool shouldShowLeaderboard;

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
            if (isOpen) InputManagement.DisableLeaederboardClose();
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
            Notification.instance?.Warning(WarningType.YouHaveToSignIn);
            return;
        }
        if (leaderboardRecieved)
        {
            Open();
            return;
        }
        InputManagement.EnableLeaderboardClose();
        StartDownload();
    }

    public void RefreshBoard()
    {
        if (DateAndConnectionController.ThereIsConnection)
        {
            InputManagement.EnableLeaderboardClose();
            StartDownload();
            return;
        }
        ShowError(WarningType.ConnectionFailed);
        onDateRequested.RaiseEvent();
    }

    void Open()
    {
        InputManagement.EnableLeaderboardClose();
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
        FirebaseManager.StartProcess_GetLeaderboardTable();

        var second = new WaitForSeconds(1f);
        for (int look = 1; look <= Looks; look++)
        {
            yield return second;
            if (!FirebaseManager.LeaderboardRecieveFinished) continue;
            download = null;
            if (FirebaseManager.LeaderboardRecieved) BuildBoard(FirebaseManager.GetLeaderboardDataTree());
            else ShowError(WarningType.Error);
            yield break;
        }
        yield return second;
        download = null;
        ShowError(WarningType.OperationTimedOut);
        onDateRequested.RaiseEvent();
    }

    /// <summary>Parses and ranks every record, fills the rows of the top entries and the player's own row, and opens the board.</summary>
    public void BuildBoard(DataSnapshot? tree)
    {
        if (tree is null || !tree.Exists || tree.ChildrenCount == 0)
        {
            ShowError(WarningType.Error);
            return;
        }
        var entries = new List<UserLeaderboardData>();
        foreach (var record in tree.Children)
        {
            if (!TryReadTotal(record, out double total))
            {
                Debug.LogWarning($"Leaderboard record {record.Key} has no readable TotalCash.");
                ShowError(WarningType.Error);
                return;
            }
            entries.Add(new UserLeaderboardData
            {
                CountryData = countryDataSO.GetCountry(record.Child(Key.Country).Text),
                RestaurantName = record.Child(Key.RestaurantName).Text,
                TotalCashGain = total,
                TotalCashWithInGameCurrency = GameUtilities.Currencies.Convert(total),
            });
        }
        // A stable sort: equal totals keep the database's order, which is ascending user id.
        leaderboardDatas = [.. entries.OrderByDescending(e => e.TotalCashGain)];

        string? own = databaseSO.CloudUser.LeaderboardData.RestaurantName;
        for (int i = 0; i < leaderboardDatas.Count; i++)
        {
            int rank = i + 1;
            var entry = leaderboardDatas[i];
            bool mine = own is not null && string.Equals(entry.RestaurantName, own, StringComparison.Ordinal);
            if (rank < RowLimit)
            {
                var row = Instantiate(leaderboardTemplate, parentOfTemplate);
                row.name = "Rank" + rank.ToString(CultureInfo.InvariantCulture);
                row.SetActive(true);
                var fields = row.GetComponent<LeaderboardTemplateManager>()!;
                Fill(fields, rank, entry, mine);
                leaderboardTemplates.Add(fields);
            }
            if (mine) Fill(userLeaderboardTemplate, rank, entry, true);
        }

        leaderboardRecieved = true;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Paper);
        Open();
        onOperationContinueReq.RaiseEvent(false);
    }

    static void Fill(LeaderboardTemplateManager row, int rank, UserLeaderboardData entry, bool isCurrentUser) =>
        row.Init(rank, entry.RestaurantName, entry.CountryData.Text, entry.CountryData.Flag, entry.TotalCashWithInGameCurrency, isCurrentUser);

    // The snapshot prints numbers in the invariant round-trip form, so they are read back the same way
    // whatever the device language; a total that is not a finite number ranks nowhere.
    static bool TryReadTotal(DataSnapshot record, out double total)
    {
        total = 0;
        if (!record.HasChild(Key.TotalCash)) return false;
        return double.TryParse(record.Child(Key.TotalCash).Text, NumberStyles.Float, CultureInfo.InvariantCulture, out total) && double.IsFinite(total);
    }

    /// <summary>The warning, then the board and the overlay closed.</summary>
    void ShowError(WarningType type)
    {
        Notification.instance?.Warning(type);
        Show(false);
    }
}
