/*
 * Drives the leaderboard popup against a cloud service started inside the test process, and checks
 * ranking, highlighting, reopening, refreshing, refusals and failures. Start seeds the store,
 * starts the service and builds the game; SignIn then writes the player's own record, and Open
 * clicks the button and waits for the board. Two clocks matter: PumpUntil waits in real time for
 * answers from the network, while run.Advance moves game time, in which the board looks for a
 * finished download. FirebaseManager, CloudServices and MainThread hold static state, so the
 * constructor and Dispose clear it between tests.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Vell.Cloud;
using Vell.Cloud.Data;
using Vell.Game.Tests.Hosting;
using Vell.Game.Tests.Screens;
using Vell.Platform.Services.Cloud;
using Vell.Services;

namespace Vell.Game.Tests.Cloud;

/// <summary>
/// The leaderboard against the real cloud service: other players' records are put in the service's store
/// before it starts, the player signs in and saves their own record through the game's cloud layer.
/// </summary>
public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// Handed to the service in Start and to the client in Connect, so both sides name the same
    /// client.
    /// </summary>
    const string ClientId = "leaderboard-tests";
    const string Board = ScreensHost.Popups + "LeaderboardPopup/Popup/";
    const string Rows = Board + "Panel/List/Viewport/Content/";
    const string OwnRow = Board + "Panel/OwnRow/";
    const string Busy = ObjectPaths.OperationContinue;
    const string Me = "Chez Moi";

    /// <summary>
    /// A fresh folder for each test instance, holding the service's data and the client's session
    /// file, so no test sees another's players or sign-in.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-leaderboard-tests", Guid.NewGuid().ToString("N"));
    CloudService? service;
    ScreensHost? game;
    /// <summary>
    /// Captured when the instance is built, before a test body can switch the culture, so Dispose
    /// can put the old one back.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Usable only after Start has built the game; before that the field is null.
    /// </summary>
    ScreensHost run => game!;
    GameChannels channels => run.host.Assets.Channels;
    LeaderboardPopupManager board => run.host.Find<LeaderboardPopupManager>(ScreensHost.Popups + "LeaderboardPopup");

    public LeaderboardTests()
    {
        // Work queued by an earlier test must not run in this one, and its signed-in user must not
        // carry over.
        MainThread.Clear();
        FirebaseManager.Reset();
    }

    public void Dispose()
    {
        // The game goes first, while the service it talks to still runs. The service must stop
        // before the folder is deleted, because its data lies in there.
        game?.Dispose();
        FirebaseManager.Reset();
        // Empty settings replace those that point to this test's service address and session file.
        CloudServices.Configure(new CloudClientSettings());
        MainThread.Clear();
        // Null when Start never got that far or when StopService has already disposed of the
        // service.
        service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        CultureInfo.CurrentCulture = culture;
        // A folder that is missing or still in use raises an IOException, which must not turn a
        // passed test into a failed one.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A null name or total is left out of the stored record altogether rather than written as a
    /// JSON null.
    /// </summary>
    sealed record Player(string UserId, string? Name, double? Cash, string Country = "Turkey");

    /// <summary>Puts the players in the service's store, starts the service and the game, and connects the game.</summary>
    void Start(IEnumerable<Player> others)
    {
        var node = new JsonObject();
        foreach (var p in others)
        {
            var record = new JsonObject();
            if (p.Name is not null) record["RestaurantName"] = p.Name;
            if (p.Cash is { } cash) record["TotalCash"] = cash;
            record["Country"] = p.Country;
            record["UserID"] = p.UserId;
            node[p.UserId] = record;
        }
        Directory.CreateDirectory(dataDir);
        // Has to be on disk before the service starts. The records sit under LeaderboardData,
        // keyed by user id, in the shape the import reads.
        File.WriteAllText(Path.Combine(dataDir, Vell.Services.Storage.LegacyImport.TreeFileName), new JsonObject { ["LeaderboardData"] = node }.ToJsonString());
        service = CloudService.StartAsync(new CloudServiceOptions { DataDir = dataDir, WebClientId = ClientId }).GetAwaiter().GetResult();
        Connect(service.Address);
        game = new ScreensHost();
        // The connection flag is the test's to set: the checks the board asks for are only counted.
        run.host.Find<DateAndConnectionController>("TimeService").enabled = false;
        DateAndConnectionController.ThereIsConnection = true;
    }

    /// <summary>
    /// Called again in the middle of a test to send later requests to another address; the session
    /// file stays the same. The timeout is in real seconds.
    /// </summary>
    void Connect(Uri? address, double timeoutSeconds = 5) => CloudServices.Configure(new CloudClientSettings
    {
        ServiceAddress = address,
        WebClientId = ClientId,
        RequestTimeoutSeconds = timeoutSeconds,
        SessionFile = Path.Combine(dataDir, "session.json"),
    });

    /// <summary>
    /// Answers reach the game through the MainThread queue, so the waiting thread has to pump it
    /// itself; merely sleeping would wait in vain. Game time stands still meanwhile, and ten real
    /// seconds without success fail the test, naming what was awaited.
    /// </summary>
    static void PumpUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "Timed out waiting for " + what);
            MainThread.Pump();
            Thread.Sleep(2);
        }
    }

    /// <summary>Signs in through the game's cloud layer, saves the player's record as the sign-in does and tells the screens.</summary>
    CloudAuthUser SignIn(string name = Me, double cash = 1000, string country = "Turkey", bool announce = true)
    {
        var platform = CloudServices.Auth.PlatformSignInAsync("me@example.com", "google.com").GetAwaiter().GetResult();
        // The platform account alone is not enough: this second step sets
        // FirebaseManager.firebaseUser, which is read once AuthenticationFinished turns true.
        FirebaseManager.StartProcesss_AuthenticateUser(platform);
        PumpUntil(() => FirebaseManager.AuthenticationFinished, "the sign-in");
        var user = FirebaseManager.firebaseUser!;
        var player = new CloudUser(GameHost.DefaultStart, user.Email, user.UserId, user.ProviderData.Select(p => p.ProviderId), country, name, cash);
        run.database.CloudUser = player;
        FirebaseManager.SaveUserToFirebase(player);
        var path = FirebaseManager.DB_Utility.Path.Leaderboard.GetRootOfCurrentUser(user);
        // The save returns before the record is stored, so the record is read back until it
        // exists. Otherwise a board opened straight afterwards could miss the player's own entry.
        PumpUntil(() => FirebaseManager.CloudManager.Read(path).GetAwaiter().GetResult().Exists, "the player's record");
        // The screens learn of a sign-in only through this event; passing announce as false leaves
        // the service with a user the screens were not told about.
        if (announce) channels.onUserSignedIn.RaiseEvent();
        return user;
    }

    void StopService()
    {
        service!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        service = null;
    }

    /// <summary>
    /// Gives the stored value as text, so a test can wait until a write has arrived by comparing
    /// strings.
    /// </summary>
    static string CloudText(string[] path) => FirebaseManager.CloudManager.Read(path).GetAwaiter().GetResult().Text;

    /// <summary>The board's first look, a second after the answer arrived.</summary>
    void Downloaded()
    {
        // The flag says only that the download has ended, whether well or badly. The 1.1 seconds
        // of game time then carry the board past its next look, which comes once a second.
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished, "the leaderboard download");
        run.Advance(1.1);
    }

    /// <summary>
    /// Needs an announced sign-in, a connection and no board built yet: with a built board the
    /// click shows it at once and the busy notice asserted here never appears.
    /// </summary>
    void Open()
    {
        run.Click(ObjectPaths.LeaderboardButton);
        Assert.True(run.Shown(Busy));
        Assert.Equal("Leaderboard", run.TextAt(Busy + "/Panel/Header/Title"));
        Assert.Equal("Loading the leaderboard...", run.TextAt(Busy + "/Panel/Text"));
        Downloaded();
    }

    /// <summary>
    /// Row order is rank order, so comparing this array checks the ranking as well as the names.
    /// </summary>
    string[] Names() => [.. board.leaderboardTemplates.Select(r => r.restaurantName.text)];

    /// <summary>
    /// Player i holds top - i * step, so with the defaults Player 1 has 999,000 and Player 120 has
    /// 880,000. The ids are padded to five digits, so their text order matches their number order.
    /// </summary>
    static IEnumerable<Player> Crowd(int count, double top = 1_000_000, double step = 1000) =>
        Enumerable.Range(1, count).Select(i => new Player($"p{i:D5}", $"Player {i}", top - i * step));

    [Fact]
    public void The_top_49_show_in_order_with_flags_and_a_player_ranked_87_sees_the_rank_only_in_the_own_row()
    {
        // 120 others; the player's total falls between the 86th and the 87th of them.
        Start(Crowd(120));
        // The total is 913,500. Player 86 has 914,000 and Player 87 has 913,000, so 86 players are
        // ahead and the rank is 87.
        SignIn(cash: 1_000_000 - 86.5 * 1000);
        Open();

        Assert.True(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        Assert.Equal(49, board.leaderboardTemplates.Count);
        // The top and the player's own entry: the rest of the board never comes down.
        Assert.Equal(50, board.leaderboardDatas.Count);
        // Counts the active objects in the list itself, as the template list could be right while
        // spare rows still showed on screen.
        Assert.Equal(49, run.host.Find(Rows)!.Children.Count(c => c.activeSelf));
        Assert.Equal([.. Enumerable.Range(1, 49).Select(i => $"Player {i}")], Names());
        Assert.Equal("1", run.TextAt(Rows + "Rank1/Rank"));
        Assert.Equal("Player 1", run.TextAt(Rows + "Rank1/NameBox/Name"));
        Assert.Equal("Turkey", run.TextAt(Rows + "Rank1/Country"));
        Assert.Equal("flag_tr", run.host.Find<Vell.Platform.UI.Image>(Rows + "Rank1/Flag").sprite);
        Assert.Equal(GameUtilities.Currencies.Convert(999_000), run.TextAt(Rows + "Rank1/Total"));
        Assert.Equal("49", run.TextAt(Rows + "Rank49/Rank"));
        Assert.Null(run.host.Find(Rows + "Rank50"));
        // Rank 87 lies outside the 49 rows, so the highlight may appear only in the separate own
        // row.
        Assert.DoesNotContain(board.leaderboardTemplates, r => r.background.activeSelf);

        Assert.Equal("87", run.TextAt(OwnRow + "Rank"));
        Assert.Equal(Me, run.TextAt(OwnRow + "NameBox/Name"));
        Assert.Equal(GameUtilities.Currencies.Convert(1_000_000 - 86.5 * 1000), run.TextAt(OwnRow + "Total"));
        Assert.True(run.Shown(OwnRow + "Highlight"));
    }

    [Fact]
    public void With_fewer_than_49_players_every_one_has_a_row_and_the_own_row_is_highlighted_in_the_list()
    {
        Start([new("a", "Alpha", 300, "Spain"), new("b", "Beta", 100, "International")]);
        SignIn(cash: 200);
        Open();

        Assert.Equal(["Alpha", Me, "Beta"], Names());
        // With totals of 300, 200 and 100 the player is second, so only the middle row is
        // highlighted.
        Assert.Equal([false, true, false], board.leaderboardTemplates.Select(r => r.background.activeSelf));
        Assert.Equal("2", run.TextAt(OwnRow + "Rank"));
        Assert.Equal("flag_es", run.host.Find<Vell.Platform.UI.Image>(Rows + "Rank1/Flag").sprite);
        Assert.Equal("International", run.TextAt(Rows + "Rank3/Country"));
        Assert.Equal("flag_world", run.host.Find<Vell.Platform.UI.Image>(Rows + "Rank3/Flag").sprite);
    }

    /// <summary>A board ranked on the device from a node the service sent (as an older service, without the ranked query, would).</summary>
    RankedBoard? RankedHere(string json) =>
        LeaderboardRanking.FromTree(new DataSnapshot("LeaderboardData", System.Text.Json.JsonDocument.Parse(json).RootElement.Clone()), "me", LeaderboardRanking.TopCount);

    [Fact]
    public void A_record_without_a_name_or_with_an_unknown_country_still_ranks_under_the_default_country()
    {
        Start([]);
        SignIn(cash: 100);
        // Record "a" has no name and a country the game does not know, yet its 300 beats the
        // player's 100. It keeps first place with an empty name and the world flag.
        board.BuildBoard(RankedHere("""{"a":{"TotalCash":300,"Country":"Atlantis"},"me":{"RestaurantName":"Chez Moi","TotalCash":100,"Country":"Turkey","UserID":"me"}}"""));
        Assert.Equal(["", Me], Names());
        Assert.Equal("International", run.TextAt(Rows + "Rank1/Country"));
        Assert.Equal("flag_world", run.host.Find<Vell.Platform.UI.Image>(Rows + "Rank1/Flag").sprite);
        Assert.Equal("2", run.TextAt(OwnRow + "Rank"));
    }

    /// <summary>
    /// One bad record spoils the whole board: in the first case Alpha's total of 300 is valid, but
    /// "b" has none, so no board is shown. The second case has text for a total, and the last two
    /// hold no entries.
    /// </summary>
    [Theory]
    [InlineData("""{"a":{"RestaurantName":"Alpha","TotalCash":300},"b":{"RestaurantName":"Broken"}}""")]
    [InlineData("""{"a":{"RestaurantName":"Alpha","TotalCash":"lots"}}""")]
    [InlineData("{}")]
    [InlineData("null")]
    public void A_board_with_no_entry_or_a_record_without_a_total_is_an_error(string node)
    {
        Start([]);
        SignIn(cash: 100);
        // Goes straight to BuildBoard with a ready-made node, so neither a click nor a download
        // plays a part in the result.
        board.BuildBoard(RankedHere(node));
        Assert.Equal("Something went wrong. Please try again.", run.WarningText);
        Assert.False(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        Assert.False(board.leaderboardRecieved);
    }

    [Fact]
    public void Equal_totals_keep_the_ascending_user_id_order_whatever_the_order_of_writing()
    {
        // The three players on 500 are written in descending id order, so neither the order of
        // writing nor its reverse by chance of name can explain the expected aa, mm, zz.
        Start([new("zz", "Last id", 500), new("mm", "Middle id", 500), new("aa", "First id", 500), new("top", "Top", 900)]);
        SignIn(cash: 10);
        Open();
        Assert.Equal(["Top", "First id", "Middle id", "Last id", Me], Names());
    }

    [Fact]
    public void Totals_read_the_same_under_a_device_language_with_a_decimal_comma()
    {
        // Set before Start, so the service and the game are both created under it. In German the
        // point separates thousands: "1234.5" read that way becomes 12345, which would lift Small
        // above Large's 9000.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Start([new("a", "Small", 1234.5), new("b", "Large", 9000)]);
        SignIn(cash: 5000);
        Open();
        Assert.Equal(["Large", Me, "Small"], Names());
        // Index 2 is the third place, after 9000 and 5000; the fraction must survive the trip
        // through the service.
        Assert.Equal(1234.5, board.leaderboardDatas[2].TotalCashGain);
    }

    [Fact]
    public void A_built_board_opens_again_without_a_download_and_only_refresh_fetches_new_totals()
    {
        Start([new("a", "Alpha", 300)]);
        var me = SignIn(cash: 100);
        Open();
        Assert.Equal(["Alpha", Me], Names());

        run.host.PressBack();
        Assert.False(run.Shown(Board));

        // The player passes Alpha in the cloud; reopening still shows the old board at once.
        run.database.CloudUser.SetTotalCash(500);
        // The sign-in stored 100 and the call above adds 500, hence 600. The wait matters, since a
        // refresh sent earlier could still fetch the old total and leave Alpha first.
        PumpUntil(() => CloudText(FirebaseManager.DB_Utility.Path.Leaderboard.GetTotalCashPath(me)) == "600", "the new total");
        run.Click(ObjectPaths.LeaderboardButton);
        Assert.True(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        Assert.Equal(["Alpha", Me], Names());

        run.Click(Board + "Panel/RefreshButton");
        Assert.True(run.Shown(Busy));
        Downloaded();
        Assert.Equal([Me, "Alpha"], Names());
        // The refresh must replace the old rows: two left over from the first build would make
        // four.
        Assert.Equal(2, run.host.Find(Rows)!.Children.Count(c => c.activeSelf));
        Assert.Equal("1", run.TextAt(OwnRow + "Rank"));
    }

    const string SignInOffer = "The leaderboard shows signed-in restaurants. Sign in to join it?";

    /// <summary>The board stays shut and the question offers a sign-in; "Not now" answers it.</summary>
    void RefusedWithASignInOffer()
    {
        Assert.False(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        Assert.True(run.Shown(ObjectPaths.Confirm));
        Assert.Equal(SignInOffer, run.TextAt(ObjectPaths.ConfirmQuestion));
        // The confirm popup is shared with other questions, so its button labels are checked along
        // with its text.
        Assert.Equal(("Sign in", "Not now"), (run.TextAt(ObjectPaths.ConfirmYes + "/Label"), run.TextAt(ObjectPaths.ConfirmNo + "/Label")));
        run.Click(ObjectPaths.ConfirmNo);
        Assert.False(run.Shown(ObjectPaths.Confirm));
    }

    /// <summary>
    /// Opening takes two things together: a sign-in event during this run and a user in the cloud
    /// layer. The steps supply neither, then one without the other in both directions, and in
    /// between both.
    /// </summary>
    [Fact]
    public void Without_sign_in_in_this_run_or_without_a_cloud_user_nothing_opens()
    {
        Start([new("a", "Alpha", 300)]);
        run.Click(ObjectPaths.LeaderboardButton);
        RefusedWithASignInOffer();

        // Signed in with the service but the run was never told: still refused.
        SignIn(announce: false);
        run.Click(ObjectPaths.LeaderboardButton);
        RefusedWithASignInOffer();

        // The user is already signed in from the step before, so the event alone makes the
        // difference here.
        channels.onUserSignedIn.RaiseEvent();
        Open();
        Assert.True(run.Shown(Board));

        // Signing out forgets the board and blocks opening until the next sign-in.
        run.host.PressBack();
        channels.onUserSignedOut.RaiseEvent();
        FirebaseManager.SignOut(run.database.CloudUser);
        run.Click(ObjectPaths.LeaderboardButton);
        Assert.False(board.leaderboardRecieved);
        RefusedWithASignInOffer();

        // Told of a sign-in while the service has no user: still refused.
        channels.onUserSignedIn.RaiseEvent();
        run.Click(ObjectPaths.LeaderboardButton);
        RefusedWithASignInOffer();
    }

    [Fact]
    public void The_sign_in_offer_opens_the_sign_in_popup_over_the_restaurant_and_the_back_key_closes_it_alone()
    {
        Start([new("a", "Alpha", 300)]);
        run.Click(ObjectPaths.LeaderboardButton);
        run.Click(ObjectPaths.ConfirmYes);
        Assert.True(run.Shown(ObjectPaths.SignIn));
        Assert.False(run.Shown(ObjectPaths.Confirm));

        // Back closes the sign-in popup and nothing else: no question to quit.
        run.host.PressBack();
        Assert.False(run.Shown(ObjectPaths.SignIn));
        Assert.False(run.Shown(ObjectPaths.Confirm));
        // With nothing open, back asks to quit, with the plain answers again.
        run.host.PressBack();
        Assert.True(run.Shown(ObjectPaths.Confirm));
        // The sign-in offer had put its own labels on this same popup; they must not remain for
        // the next question.
        Assert.Equal(("Yes", "No"), (run.TextAt(ObjectPaths.ConfirmYes + "/Label"), run.TextAt(ObjectPaths.ConfirmNo + "/Label")));
        run.Click(ObjectPaths.ConfirmNo);
    }

    [Fact]
    public void Offline_the_connection_warning_shows_and_a_built_board_still_opens_but_refresh_does_not_download()
    {
        Start([new("a", "Alpha", 300)]);
        SignIn(cash: 100);
        int checks = 0;
        // Counts the date checks the board asks for. With the controller switched off in Start, no
        // answer changes the connection flag.
        channels.onDateRequested.OnEventRaised += () => checks++;
        DateAndConnectionController.ThereIsConnection = false;
        run.Click(ObjectPaths.LeaderboardButton);
        Assert.StartsWith("No connection", run.WarningText);
        Assert.False(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        Assert.Equal(1, checks);

        DateAndConnectionController.ThereIsConnection = true;
        Open();
        // The back key closes the notice first, then the board.
        Assert.True(run.Shown(ObjectPaths.Warning));
        run.host.PressBack();
        Assert.True(run.Shown(Board));
        run.host.PressBack();

        DateAndConnectionController.ThereIsConnection = false;
        run.Click(ObjectPaths.LeaderboardButton);
        Assert.StartsWith("No connection", run.WarningText);
        Assert.True(run.Shown(Board));
        Assert.Equal(["Alpha", Me], Names());
        // One check for each click on the leaderboard button while offline; the opening with a
        // connection in between added none.
        Assert.Equal(2, checks);

        run.Click(Board + "Panel/RefreshButton");
        Assert.Equal(3, checks);
        Assert.False(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        // Refreshing offline closes the popup but keeps the built board, unlike a refresh that
        // goes out and fails.
        Assert.True(board.leaderboardRecieved);
    }

    [Fact]
    public void A_download_that_never_answers_gives_up_after_sixty_looks_and_asks_for_a_new_date_check()
    {
        Start([new("a", "Alpha", 300)]);
        SignIn(cash: 100);
        int checks = 0;
        channels.onDateRequested.OnEventRaised += () => checks++;
        // A service that takes the request and never answers.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Redirected only after the sign-in, which needs the real service. The 600-second request
        // timeout keeps the client from giving up first, so the board's own limit is what ends the
        // wait.
        Connect(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), timeoutSeconds: 600);

        run.Click(ObjectPaths.LeaderboardButton);
        // After 60.5 seconds of game time the board still waits; one second more takes it past its
        // last look. The check count goes from 0 to 1 only then.
        run.Advance(60.5);
        Assert.True(run.Shown(Busy));
        Assert.Equal(0, checks);
        run.Advance(1);
        Assert.False(run.Shown(Busy));
        Assert.False(run.Shown(Board));
        Assert.Equal("The operation timed out. Please try again.", run.WarningText);
        Assert.Equal(1, checks);
    }

    [Fact]
    public void A_failed_download_shows_an_error_and_leaves_no_board()
    {
        Start([new("a", "Alpha", 300)]);
        SignIn(cash: 100);
        Open();
        run.host.PressBack();

        // The service goes away: a refresh clears the old board and fails.
        StopService();
        // This click shows the board already built and needs no service; the refresh after it is
        // the request that fails.
        run.Click(ObjectPaths.LeaderboardButton);
        run.Click(Board + "Panel/RefreshButton");
        Downloaded();
        // The finished flag is set for a failure too, so this second flag is what tells a failed
        // download from a good one.
        Assert.False(FirebaseManager.LeaderboardRecieved);
        Assert.Equal("Something went wrong. Please try again.", run.WarningText);
        Assert.False(run.Shown(Board));
        Assert.False(run.Shown(Busy));
        Assert.False(board.leaderboardRecieved);
        Assert.Empty(board.leaderboardTemplates);
    }

    [Fact]
    public void A_player_far_down_sees_the_rank_in_short_form()
    {
        // The totals run from 99,999 down to 90,002, all above the player's 1. That makes the
        // player number 9,999, which the short form rounds to 10K.
        Start(Crowd(9998, top: 100_000, step: 1));
        SignIn(cash: 1);
        Open();
        Assert.Equal("10K", run.TextAt(OwnRow + "Rank"));
        Assert.Equal(49, board.leaderboardTemplates.Count);
    }

    [Fact]
    public void The_board_highlights_the_name_it_was_built_with_until_refreshed()
    {
        Start([new("a", "Alpha", 300)]);
        SignIn(cash: 100);
        Open();
        run.host.PressBack();

        run.database.CloudUser.GetLeaderboarData().SetRestaurantName("Renamed");
        FirebaseManager.UpdateLeaderboardRestName(run.database.CloudUser);
        run.Click(ObjectPaths.LeaderboardButton);
        // Both the device and the cloud are being given the new name, but reopening uses the rows
        // already built, with the old name and its highlight.
        Assert.Equal(["Alpha", Me], Names());
        Assert.True(board.leaderboardTemplates[1].background.activeSelf);

        // The rename travels in the background; refreshing before it arrives could bring the old
        // name back.
        PumpUntil(() => CloudText(FirebaseManager.DB_Utility.Path.Leaderboard.GetRestaurantNamePath(FirebaseManager.firebaseUser!)) == "Renamed", "the new name");
        run.Click(Board + "Panel/RefreshButton");
        Downloaded();
        Assert.Equal(["Alpha", "Renamed"], Names());
        Assert.True(board.leaderboardTemplates[1].background.activeSelf);
    }

    [Fact]
    public void Closing_while_the_board_downloads_stops_it_from_opening_by_itself()
    {
        Start([new("a", "Alpha", 300)]);
        SignIn(cash: 100);
        run.Click(ObjectPaths.LeaderboardButton);
        Assert.True(run.Shown(Busy));
        run.host.PressBack();
        Assert.False(run.Shown(Busy));

        // The answer has to be in before game time moves on. Only then do the three seconds prove
        // that closing stopped the looks, and not that the data was still missing.
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished, "the leaderboard download");
        run.Advance(3);
        Assert.False(run.Shown(Board));
        Assert.False(board.leaderboardRecieved);

        // The next opening downloads again and opens.
        Open();
        Assert.True(run.Shown(Board));
        Assert.Equal(["Alpha", Me], Names());
    }

    [Fact]
    public void The_own_entry_is_the_one_of_the_players_user_id_whatever_name_the_device_holds()
    {
        Start([new("a", "Alpha", 300)]);
        SignIn(cash: 100);
        // The device holds another player's name (a rename not yet in the cloud): that row is not the player's.
        run.database.CloudUser.GetLeaderboarData().SetRestaurantName("Alpha");
        Open();
        Assert.Equal(["Alpha", Me], Names());
        // Matching by name would highlight the first row, as the device now says "Alpha"; matching
        // by user id picks the second. The own row also shows the name from the cloud, not the
        // device's.
        Assert.Equal([false, true], board.leaderboardTemplates.Select(r => r.background.activeSelf));
        Assert.Equal("2", run.TextAt(OwnRow + "Rank"));
        Assert.Equal(Me, run.TextAt(OwnRow + "NameBox/Name"));
    }

    [Fact]
    public void Without_an_own_record_in_the_cloud_no_row_is_highlighted_and_the_own_row_shows_no_rank()
    {
        Start([new("a", "Alpha", 300)]);
        var me = SignIn(cash: 100);
        // Writing null in place of the record takes the player off the board while the sign-in
        // itself remains, so opening is still allowed.
        FirebaseManager.CloudManager.ReplaceNode(FirebaseManager.DB_Utility.Path.Leaderboard.GetRootOfCurrentUser(me), "null");
        Open();
        Assert.Equal(["Alpha"], Names());
        Assert.DoesNotContain(board.leaderboardTemplates, r => r.background.activeSelf);
        Assert.Equal("-", run.TextAt(OwnRow + "Rank"));
        // With no entry there is no country to show, so the flag image is switched off and the
        // rank is a dash.
        Assert.False(board.userLeaderboardTemplate.flag.enabled);
        Assert.False(run.Shown(OwnRow + "Highlight"));
    }
}
