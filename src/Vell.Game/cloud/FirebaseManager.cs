using System.Text.Json;
using Vell.Cloud.Data;
using Vell.Platform;
using Vell.Platform.Services.Cloud;

namespace Vell.Cloud;

/// <summary>
/// The player's cloud account in the realtime database: authentication, the leaderboard download and the
/// writes of the two records. Asynchronous operations report through a finished and a success flag that the
/// waiting flows look at once per second; their completions run on the game's thread, and result, success
/// flag and finished flag are published in that order.
/// </summary>
public static class FirebaseManager
{
    // The account of one run; a new run starts from a fresh one. Completions come back on the game's thread
    // through the queue of the run that started them, so they land in that run's state.
    sealed class Account
    {
        public bool authenticationFinished;
        public bool userAuthenticated;
        public CloudAuthUser? user;
        public bool leaderboardRecieveFinished;
        public bool leaderboardRecieved;
        public DataSnapshot? tree;
        public RankedBoard? rankedBoard;
        public DataSnapshot? ownRecord;
        public (string name, bool taken)? nameAnswer;
        public bool totalWaitTold;

        // Operations started before the latest start of the same kind report nothing: their flags were reset under them.
        public int authenticationRun;
        public int leaderboardRun, leaderboardReportedRun;
    }

    static Account state => RunState.Current.Part<Account>();

    public static bool AuthenticationFinished => Volatile.Read(ref state.authenticationFinished);
    public static bool UserAuthenticated => Volatile.Read(ref state.userAuthenticated);
    public static CloudAuthUser? firebaseUser => Volatile.Read(ref state.user);
    public static bool LeaderboardRecieveFinished => Volatile.Read(ref state.leaderboardRecieveFinished);
    public static bool LeaderboardRecieved => Volatile.Read(ref state.leaderboardRecieved);
    public static DataSnapshot? leaderboardTree => Volatile.Read(ref state.tree);
    /// <summary>The leaderboard operation that reported last: a later start answers in place of an earlier one.</summary>
    public static int leaderboardReported => Volatile.Read(ref state.leaderboardReportedRun);
    /// <summary>The board of the last ranked download; null when the board was empty or broken.</summary>
    public static RankedBoard? rankedLeaderboard => Volatile.Read(ref state.rankedBoard);

    /// <summary>Forgets what this run knows of the account.</summary>
    public static void Reset()
    {
        Volatile.Write(ref state.authenticationFinished, false);
        Volatile.Write(ref state.userAuthenticated, false);
        Volatile.Write(ref state.user, null);
        Volatile.Write(ref state.leaderboardRecieveFinished, false);
        Volatile.Write(ref state.leaderboardRecieved, false);
        Volatile.Write(ref state.tree, null);
        Volatile.Write(ref state.rankedBoard, null);
        Volatile.Write(ref state.ownRecord, null);
        state.nameAnswer = null;
        Interlocked.Increment(ref state.authenticationRun);
        Interlocked.Increment(ref state.leaderboardRun);
    }

    /// <summary>Makes every positive cash change of a saved player carry the new total to the cloud.</summary>
    public static void Install() => CloudUser.TotalCashWriter = UpdateUsersTotalCash;

    /// <summary>The cached user; when none, the service's current user, cached even when there is none.</summary>
    public static CloudAuthUser? GetAuthenticatedUser()
    {
        var cached = firebaseUser;
        if (cached is not null) return cached;
        var current = CloudManager.CurrentUser();
        Volatile.Write(ref state.user, current);
        return current;
    }

    public static void StartProcesss_AuthenticateUser(PlatformSignInResult? signedInUser) => StartProcess_Authenticate(() =>
    {
        ArgumentNullException.ThrowIfNull(signedInUser);
        return CloudManager.SignInWithCredential(PlatformAuthProvider.GetCredential(signedInUser.IdToken, CloudServices.Settings.WebClientId));
    });

    /// <summary>
    /// The session kept from an earlier run when it is <paramref name="userId"/>'s and still renews (its token is
    /// renewed now if due), else this device's account; either way the outcome reports through the authentication flags.
    /// </summary>
    public static void StartProcess_ResumeSession(string? userId) => StartProcess_Authenticate(async () =>
    {
        if (CloudServices.Auth.CurrentUser is { } kept && kept.UserId == userId)
        {
            try
            {
                await CloudServices.Auth.WaysAsync().ConfigureAwait(false);
                return CloudServices.Auth.CurrentUser ?? kept;
            }
            catch (CloudException e) when (e.Status == 401) { }
        }
        return await CloudServices.Auth.SignInWithDeviceAsync().ConfigureAwait(false);
    });

    /// <summary>Authentication by any way in; result, success flag and finished flag as for the platform credential.</summary>
    public static void StartProcess_Authenticate(Func<Task<CloudAuthUser>> start)
    {
        Volatile.Write(ref state.authenticationFinished, false);
        Volatile.Write(ref state.userAuthenticated, false);
        int run = Interlocked.Increment(ref state.authenticationRun);
        Task<CloudAuthUser> signIn;
        try { signIn = start(); }
        catch (Exception e)
        {
            signIn = Task.FromException<CloudAuthUser>(e);
        }
        signIn.ContinueWithOnMainThread(task =>
        {
            if (run != Volatile.Read(ref state.authenticationRun)) return;
            if (task.IsCanceled)
            {
                Debug.Log("Canceled");
                Volatile.Write(ref state.authenticationFinished, true);
                return;
            }
            if (task.IsFaulted)
            {
                LogFault(task.Exception);
                Volatile.Write(ref state.authenticationFinished, true);
                return;
            }
            Volatile.Write(ref state.user, task.Result);
            Volatile.Write(ref state.userAuthenticated, true);
            Volatile.Write(ref state.authenticationFinished, true);
        });
    }

    /// <summary>Downloads the whole "LeaderboardData" node.</summary>
    public static void StartProcess_GetLeaderboardTable() => StartLeaderboardOperation(DownloadWholeTree);

    // The whole node; once stored, the name check and the own record are answered from it.
    static async Task<Action> DownloadWholeTree()
    {
        var whole = await CloudManager.Read([DB_Utility.Path.Leaderboard.LeaderboardData]).ConfigureAwait(false);
        return () =>
        {
            Volatile.Write(ref state.tree, whole);
            Volatile.Write(ref state.ownRecord, null);
            state.nameAnswer = null;
        };
    }

    /// <summary>
    /// The board for the leaderboard screen: the service's ranked query when it offers one, otherwise the
    /// whole node ranked here by the same rule. Reports through the leaderboard flags.
    /// </summary>
    public static void StartProcess_GetRankedLeaderboard()
    {
        string? userId = GetAuthenticatedUser()?.UserId;
        StartLeaderboardOperation(async () =>
        {
            RankedBoard? board;
            if (await CloudManager.Offers("ranked").ConfigureAwait(false))
            {
                board = await CloudManager.Ranked(LeaderboardRanking.TopCount).ConfigureAwait(false);
                if (board.Top.Count == 0) board = null;
            }
            else
            {
                var whole = await CloudManager.Read([DB_Utility.Path.Leaderboard.LeaderboardData]).ConfigureAwait(false);
                board = LeaderboardRanking.FromTree(whole, userId, LeaderboardRanking.TopCount);
            }
            return () => Volatile.Write(ref state.rankedBoard, board);
        });
    }

    /// <summary>
    /// What the sign-in and the rename need to know about a name: whether any record carries it, and the
    /// signed-in player's own record. The service's name query and a read of the own record when it offers
    /// the query, otherwise the whole node. Reports through the leaderboard flags.
    /// </summary>
    /// <summary>Starts the name check; returns its number, to tell its report from a later download's.</summary>
    public static int StartProcess_CheckRestaurantName(string name) => StartLeaderboardOperation(async () =>
    {
        if (!await CloudManager.Offers("nameTaken").ConfigureAwait(false)) return await DownloadWholeTree().ConfigureAwait(false);
        var account = GetAuthenticatedUser() ?? throw new InvalidOperationException("firebaseUser is null.");
        bool taken = await CloudManager.NameTaken(name).ConfigureAwait(false);
        var own = await CloudManager.Read(DB_Utility.Path.Leaderboard.GetRootOfCurrentUser(account)).ConfigureAwait(false);
        return () =>
        {
            Volatile.Write(ref state.ownRecord, own);
            state.nameAnswer = (name, taken);
        };
    });

    // One protocol for every leaderboard operation: flags cleared at the start; on the game's thread the
    // result is stored, then the success flag, then the finished flag. Only the latest start reports.
    static int StartLeaderboardOperation(Func<Task<Action>> operation)
    {
        Volatile.Write(ref state.leaderboardRecieveFinished, false);
        Volatile.Write(ref state.leaderboardRecieved, false);
        int run = Interlocked.Increment(ref state.leaderboardRun);
        Task<Action> started;
        try { started = operation(); }
        catch (Exception e) { started = Task.FromException<Action>(e); }
        started.ContinueWithOnMainThread(task =>
        {
            if (run != Volatile.Read(ref state.leaderboardRun)) return;
            Volatile.Write(ref state.leaderboardReportedRun, run);
            if (task.IsCanceled)
            {
                Debug.Log("Canceled");
                Volatile.Write(ref state.leaderboardRecieveFinished, true);
                return;
            }
            if (task.IsFaulted)
            {
                LogFault(task.Exception);
                Volatile.Write(ref state.leaderboardRecieveFinished, true);
                return;
            }
            task.Result();
            Volatile.Write(ref state.leaderboardRecieved, true);
            Volatile.Write(ref state.leaderboardRecieveFinished, true);
        });
        return run;
    }

    public static DataSnapshot? GetLeaderboardDataTree() => leaderboardTree;

    // The signed-in player's record as last looked up: by the name check, else in the downloaded tree.
    static DataSnapshot OwnRecord()
    {
        var account = GetAuthenticatedUser() ?? throw new InvalidOperationException("firebaseUser is null.");
        if (state.ownRecord is { } own) return own;
        var board = leaderboardTree ?? throw new InvalidOperationException("leaderboardTree is null.");
        return board.Child(account.UserId);
    }

    /// <summary>True when the cloud holds the signed-in player's record, with its stored name and country.</summary>
    public static bool IsUserSavedBefore(out string restaurantName, out string country)
    {
        var record = OwnRecord();
        if (record.HasChild(DB_Utility.Path.Leaderboard.UserID))
        {
            restaurantName = record.Child(DB_Utility.Path.Leaderboard.RestaurantName).Text;
            country = record.Child(DB_Utility.Path.Leaderboard.Country).Text;
            return true;
        }
        restaurantName = "";
        country = "";
        return false;
    }

    /// <summary>The total cash the cloud holds for the signed-in player; 0 when it holds none.</summary>
    public static double StoredTotalCash() =>
        LeaderboardRanking.TryReadTotal(OwnRecord(), out double total) ? total : 0;

    /// <summary>
    /// False when any record, the player's own included, carries exactly this name (ordinal, so letter case
    /// counts): the service's answer for this name when it gave one, else a scan of the downloaded tree.
    /// </summary>
    public static bool IsRestaurantNameUnique(string name)
    {
        if (state.nameAnswer is { } answer && answer.name == name) return !answer.taken;
        var board = leaderboardTree ?? throw new InvalidOperationException("leaderboardTree is null.");
        foreach (var record in board.Children)
        {
            if (!record.HasChild(DB_Utility.Path.Leaderboard.RestaurantName)) continue;
            if (string.Equals(record.Child(DB_Utility.Path.Leaderboard.RestaurantName).Text, name, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    static readonly JsonSerializerOptions recordJson = new() { IncludeFields = true };

    /// <summary>Writes both records whole; the writes are not awaited.</summary>
    public static void SaveUserToFirebase(CloudUser cloudUser)
    {
        ArgumentNullException.ThrowIfNull(cloudUser);
        var account = GetAuthenticatedUser() ?? throw new InvalidOperationException("firebaseUser is null.");
        if (cloudUser.GetUserSavedToFirebase()) throw new InvalidOperationException("User saved before!?");
        var leaderboardPath = DB_Utility.Path.Leaderboard.GetRootOfCurrentUser(account);
        var userPath = DB_Utility.Path.UserData.GetRootOfCurrentUser(account);
        cloudUser.SetUserSavedToFirebase(true);
        var mirror = cloudUser.GetSaveData();
        CloudManager.ReplaceNode(leaderboardPath, JsonSerializer.Serialize(mirror.LeaderboardSaveData, recordJson));
        CloudManager.ReplaceNode(userPath, JsonSerializer.Serialize(mirror.UserSaveData, recordJson));
    }

    /// <summary>Writes the running total (not the increment) while the player is saved to the cloud.</summary>
    public static void UpdateUsersTotalCash(CloudUser cloudUser)
    {
        ArgumentNullException.ThrowIfNull(cloudUser);
        if (!cloudUser.GetUserSavedToFirebase()) return;
        // Not signed in yet in this run (a start after an import, before the silent sign-in answers): the
        // running total is written whole by the next update once signed in, so nothing is lost by waiting.
        if (GetAuthenticatedUser() is not { } account)
        {
            if (!state.totalWaitTold) Debug.Log("The cloud total waits for the sign-in: it is written whole once signed in.");
            state.totalWaitTold = true;
            return;
        }
        state.totalWaitTold = false;
        CloudManager.SetLeaf(DB_Utility.Path.Leaderboard.GetTotalCashPath(account), cloudUser.GetLeaderboarData().TotalCash);
    }

    public static void UpdateLeaderboardRestName(CloudUser cloudUser)
    {
        ArgumentNullException.ThrowIfNull(cloudUser);
        var account = GetAuthenticatedUser();
        if (account is null || !cloudUser.GetUserSavedToFirebase()) return;
        CloudManager.SetLeaf(DB_Utility.Path.Leaderboard.GetRestaurantNamePath(account), cloudUser.GetLeaderboarData().RestaurantName);
    }

    public static void ChangeCountry(CloudUser cloudUser, string country)
    {
        ArgumentNullException.ThrowIfNull(cloudUser);
        var account = GetAuthenticatedUser() ?? throw new InvalidOperationException("firebaseUser is null.");
        if (!cloudUser.GetUserSavedToFirebase()) throw new InvalidOperationException("Country cannot be changed because user is not saved to firebase!");
        var leaderboardPath = DB_Utility.Path.Leaderboard.GetCountryPath(account);
        var userPath = DB_Utility.Path.UserData.GetCountryPath(account);
        cloudUser.GetLeaderboarData().SetCountry(country);
        cloudUser.GetUserData().SetCountry(country);
        CloudManager.SetLeaf(leaderboardPath, country);
        CloudManager.SetLeaf(userPath, country);
    }

    public static void SignOut(CloudUser cloudUser)
    {
        ArgumentNullException.ThrowIfNull(cloudUser);
        // An account of this device or a provider leaves with its device credential: the next start makes a new one.
        bool ownAccount = !(cloudUser.GetUserData().Provider ?? "").Contains("google", StringComparison.OrdinalIgnoreCase);
        cloudUser.SetUserSavedToFirebase(false);
        cloudUser.GetUserData().SetProvider("");
        if (GetAuthenticatedUser() is null) throw new InvalidOperationException("firebaseUser is null.");
        CloudManager.SignOut(ownAccount);
        Volatile.Write(ref state.user, null);
    }

    static void LogFault(AggregateException? error)
    {
        if (error is { InnerExceptions.Count: > 0 })
        {
            var first = error.InnerExceptions[0];
            Debug.LogError("Got Error: " + first.InnerException?.Message + " " + first.Message);
        }
        else
        {
            Debug.LogError("Got Unexpected Exception?!?" + error);
        }
    }

    /// <summary>The raw cloud calls, each turning a path of segments into a reference child by child from the root.</summary>
    public static class CloudManager
    {
        public static CloudAuthUser? CurrentUser() => CloudServices.Auth.CurrentUser;

        public static Task<CloudAuthUser> SignInWithCredential(Credential credential) => CloudServices.Auth.SignInWithCredentialAsync(credential);

        public static void SignOut(bool forgetDevice = false) => CloudServices.Auth.SignOut(forgetDevice);

        /// <summary>Longest a sign-out waits for the writes made before it.</summary>
        public static readonly TimeSpan SignOutWriteWait = TimeSpan.FromSeconds(3);

        /// <summary>
        /// Lets the writes made so far go out while the session they need still holds: the record a sign-in
        /// wrote a moment ago, say, would otherwise be dropped with the sign-out (or sent as the next account's).
        /// Bounded: writes a dead network holds longer would fail with the session anyway.
        /// </summary>
        public static void FinishWrites()
        {
            try { CloudServices.Database.WhenWrittenAsync().Wait(SignOutWriteWait); }
            catch (AggregateException e) { Debug.LogWarning("Cloud writes before the sign-out: " + e.InnerException?.Message); }
        }

        public static Task<bool> Offers(string query) => CloudServices.Database.OffersAsync(query);

        public static Task<RankedBoard> Ranked(int top) => CloudServices.Database.RankedAsync(top);

        public static Task<bool> NameTaken(string name) => CloudServices.Database.NameTakenAsync(name);

        public static DatabaseReference Reference(IReadOnlyList<string> path)
        {
            var reference = CloudServices.Database.RootReference;
            foreach (var segment in path) reference = reference.Child(segment);
            return reference;
        }

        public static Task<DataSnapshot> Read(IReadOnlyList<string> path)
        {
            try { return Reference(path).GetValueAsync(); }
            catch (Exception e) { return Task.FromException<DataSnapshot>(e); }
        }

        /// <summary>Replaces the node; the outcome is only logged.</summary>
        public static void ReplaceNode(IReadOnlyList<string> path, string json) => Forget(Reference(path).SetRawJsonValueAsync(json), path);

        /// <summary>Sets a leaf to a string or a number; the outcome is only logged.</summary>
        public static void SetLeaf(IReadOnlyList<string> path, object? value) => Forget(Reference(path).SetValueAsync(value), path);

        static void Forget(Task write, IReadOnlyList<string> path) =>
            write.ContinueWith(t => Debug.LogWarning($"Cloud write to {path[0]} not done: {t.Exception?.InnerException?.Message}"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Paths of the two records and what may be stored as a name.</summary>
    public static class DB_Utility
    {
        /// <summary>Characters that no stored name may contain.</summary>
        public static IReadOnlyList<char> Characters => StoredNames.Forbidden;

        /// <summary>
        /// A name the cloud will store: 1 to 24 visible characters, none of the forbidden ones, no control,
        /// format or invisible characters; the service checks the same rule.
        /// </summary>
        public static bool IsLegitForDB(string? value) => StoredNames.IsLegal(value);

        public static class Path
        {
            /// <summary>The user id as a path segment; an id the tree cannot take as a key stops the call.</summary>
            static string UserKey(CloudAuthUser user)
            {
                ArgumentNullException.ThrowIfNull(user);
                if (!DatabaseReference.IsValidKey(user.UserId))
                    throw new InvalidOperationException("The user id cannot be used in a database path.");
                return user.UserId;
            }

            public static class Leaderboard
            {
                public const string LeaderboardData = "LeaderboardData";
                public const string TotalCash = "TotalCash";
                public const string RestaurantName = "RestaurantName";
                public const string Country = "Country";
                public const string UserID = "UserID";

                public static string[] GetRootOfCurrentUser(CloudAuthUser user) => [LeaderboardData, UserKey(user)];
                public static string[] GetTotalCashPath(CloudAuthUser user) => [LeaderboardData, UserKey(user), TotalCash];
                public static string[] GetRestaurantNamePath(CloudAuthUser user) => [LeaderboardData, UserKey(user), RestaurantName];
                public static string[] GetCountryPath(CloudAuthUser user) => [LeaderboardData, UserKey(user), Country];
            }

            public static class UserData
            {
                public const string UserDataNode = "UserData";
                public const string Country = "Country";

                public static string[] GetRootOfCurrentUser(CloudAuthUser user) => [UserDataNode, UserKey(user)];
                public static string[] GetCountryPath(CloudAuthUser user) => [UserDataNode, UserKey(user), Country];
            }
        }
    }
}
