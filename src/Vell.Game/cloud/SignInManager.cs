using System.Collections;
using Vell.Channels;
using Vell.Cloud.Data;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Cloud;

/// <summary>
/// Runs the silent sign-in at start-up, the sign-ins with the name and country typed in the sign-in popup
/// (with this device's account, through the OpenID Connect provider, or on the stand-in account sheet for
/// local play), and sign-out. Every pending operation is looked at once a second; a stage that is still
/// pending at its last look times out. Outcomes go out on the three sign-in channels.
/// </summary>
public sealed class SignInManager : MonoBehaviour
{
    public const float waitBeforeRepeat = 1f;
    public const int DEFAULT_REPEAT_COUNT = 1000;
    public const string GoogleProvider = "Google";

    public required DatabaseSO databaseSO;
    public required VoidChannelSO onUserSignedIn;
    public required VoidChannelSO onUserSignedOut;
    public required VoidChannelSO onUserSignInFailed;
    public required BoolChannelSO onOperationContinueReq;
    public required OperationContinueChannelSO operationContinueChannel;
    public required VoidChannelSO onDateRequested;
    public required VoidChannelSO startGoogleSignInProcess;
    public required VoidChannelSO startSignOutProcess;
    public required VoidChannelSO startDeviceSignInProcess;
    public required VoidChannelSO startProviderSignInProcess;
    public required StringChannelSO passRestaurantName;
    public required StringChannelSO passCountry;

    public int repeatCount { get; private set; } = DEFAULT_REPEAT_COUNT;
    public bool checkSignInStatusWhenDateReq { get; private set; }
    public bool userSignedInInThisScope { get; private set; }
    public string? restaurantName { get; private set; }
    public string? countryText { get; private set; }

    static readonly WaitForSeconds look = new(waitBeforeRepeat);

    /// <summary>
    /// Read through databaseSO on each use, because Save puts a new object there; a kept reference
    /// would go on pointing at the old record.
    /// </summary>
    CloudUser cloudUser => databaseSO.CloudUser;

    protected override void OnEnable()
    {
        onDateRequested.OnEventRaised += CheckStatus;
        startGoogleSignInProcess.OnEventRaised += StartSignIn;
        startSignOutProcess.OnEventRaised += StartSignOut;
        startDeviceSignInProcess.OnEventRaised += StartDeviceSignIn;
        startProviderSignInProcess.OnEventRaised += StartProviderSignIn;
        passRestaurantName.OnEventRaised += SetRestaurantName;
        passCountry.OnEventRaised += SetCountry;
    }

    protected override void OnDisable()
    {
        onDateRequested.OnEventRaised -= CheckStatus;
        startGoogleSignInProcess.OnEventRaised -= StartSignIn;
        startSignOutProcess.OnEventRaised -= StartSignOut;
        startDeviceSignInProcess.OnEventRaised -= StartDeviceSignIn;
        startProviderSignInProcess.OnEventRaised -= StartProviderSignIn;
        passRestaurantName.OnEventRaised -= SetRestaurantName;
        passCountry.OnEventRaised -= SetCountry;
    }

    void SetRestaurantName(string value) => restaurantName = value;

    void SetCountry(string value) => countryText = value;

    void CheckStatus()
    {
        if (!checkSignInStatusWhenDateReq) StartCoroutine(StatusCheck());
    }

    IEnumerator StatusCheck()
    {
        var localization = LocalizationSettings.InitializationOperation;
        while (!localization.IsDone) yield return null;
        if (!cloudUser.GetUserSavedToFirebase())
        {
            // Not on the board yet, but the account is there from the first start: a device credential is made and registered now.
            if (Vell.Platform.Services.Cloud.CloudServices.Auth.CurrentUser is null) SignInDeviceQuietly();
            onUserSignedOut.RaiseEvent();
            yield break;
        }
        var board = cloudUser.GetLeaderboarData();
        string? name = board.RestaurantName;
        string? country = board.Country;
        if (!FirebaseManager.DB_Utility.IsLegitForDB(name))
        {
            Warn(WarningType.SignInFailed);
            Failed();
            yield break;
        }
        if (!IsStandIn(cloudUser.GetUserData().Provider))
        {
            // This device's account or a provider's: the kept session, else the device's credential, must reach the same account.
            string? saved = cloudUser.GetUserData().UserID;
            if (string.IsNullOrEmpty(saved)) yield break; // no account to go back to
            StartCoroutine(AuthenticationStage(true, name!, country ?? "", () => FirebaseManager.StartProcess_ResumeSession(saved), saved));
            yield break;
        }
        SignIn.Google.SignInSilently();
        StartCoroutine(PlatformStage(true, name!, country ?? ""));
    }

    /// <summary>
    /// This device's account, signed in with nobody waiting: offline or without a service that is an everyday
    /// condition, one line of information; the sign-in flows try again when the player asks.
    /// </summary>
    static void SignInDeviceQuietly() =>
        Vell.Platform.Services.Cloud.CloudServices.Auth.SignInWithDeviceAsync().ContinueWith(t =>
        {
            if (t.IsFaulted) Debug.Log("This device's account is not signed in for now: " + t.Exception!.InnerException!.Message);
        }, CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion, TaskScheduler.Default);

    /// <summary>The stand-in account sheet and the platform sign-in: accounts of a typed e-mail, for local play.</summary>
    static bool IsStandIn(string? provider) => (provider ?? "").ToLowerInvariant().Contains("google", StringComparison.Ordinal);

    /// <summary>Publishes the player under the typed name with this device's account: no e-mail, no screen.</summary>
    void StartDeviceSignIn()
    {
        onOperationContinueReq.RaiseEvent(true);
        operationContinueChannel.RaiseEvent(OperationTitle.Signin, OperationText.SignInInProgress);
        string? device = Vell.Platform.Services.Cloud.CloudServices.Auth.Device.UserId;
        StartCoroutine(AuthenticationStage(false, restaurantName ?? "", countryText ?? "", () => FirebaseManager.StartProcess_ResumeSession(device)));
    }

    Coroutine? providerFlow;

    /// <summary>
    /// Signs in through the provider in the system browser. Nothing covers the game while the browser is out:
    /// the player may play on, close the browser, or press again (which starts afresh).
    /// </summary>
    void StartProviderSignIn()
    {
        if (providerFlow is not null) StopCoroutine(providerFlow);
        string name = restaurantName ?? "", country = countryText ?? "";
        ProviderSignIn.StartSignIn();
        providerFlow = StartCoroutine(Wait(() => ProviderSignIn.Finished, () =>
        {
            providerFlow = null;
            if (!ProviderSignIn.Successed || ProviderSignIn.SignedInUser is not { } user)
            {
                Warn(WarningType.SignInFailed);
                Failed();
                return;
            }
            onOperationContinueReq.RaiseEvent(true);
            operationContinueChannel.RaiseEvent(OperationTitle.Signin, OperationText.SignInInProgress);
            StartCoroutine(AuthenticationStage(false, name, country, () => FirebaseManager.StartProcess_Authenticate(() => Task.FromResult(user))));
        }));
    }

    void StartSignIn()
    {
        onOperationContinueReq.RaiseEvent(true);
        operationContinueChannel.RaiseEvent(OperationTitle.Signin, OperationText.SignInInProgress);
        // Copied now, so later typing, or a sign-out that nulls the fields, cannot change the flow
        // already under way. Nothing typed becomes an empty name, which Decide judges only for a
        // new player.
        string name = restaurantName ?? "";
        string country = countryText ?? "";
        if (userSignedInInThisScope)
        {
            StartCoroutine(AuthenticationStage(false, name, country));
            return;
        }
        SignIn.Google.StartProcess_SignInViaGoogle();
        StartCoroutine(PlatformStage(false, name, country));
    }

    /// <summary>
    /// Looks at a pending operation once a second until it has finished, then hands over to the next step.
    /// The look that uses up the count ends the flow as timed out.
    /// </summary>
    IEnumerator Wait(Func<bool> finished, Action then)
    {
        while (true)
        {
            yield return look;
            repeatCount--;
            // The count is tested before the operation, so the last look times out even if the
            // operation has just finished: starting from 3, finished() is asked on the first two
            // looks and the third gives up.
            if (repeatCount <= 0)
            {
                Warn(WarningType.OperationTimedOut);
                onOperationContinueReq.RaiseEvent(false);
                onUserSignInFailed.RaiseEvent();
                repeatCount = DEFAULT_REPEAT_COUNT;
                yield break;
            }
            if (finished())
            {
                // Restored before then() runs, as then() may start the next stage, which counts
                // down the same field.
                repeatCount = DEFAULT_REPEAT_COUNT;
                then();
                yield break;
            }
        }
    }

    IEnumerator PlatformStage(bool calledFromStart, string name, string country) => Wait(() => SignIn.Google.SignInFinished, () =>
    {
        if (!SignIn.Google.SignInSuccessed)
        {
            Warn(WarningType.SignInFailed);
            Failed();
            return;
        }
        userSignedInInThisScope = true;
        cloudUser.GetUserData().SetProvider(GoogleProvider);
        StartCoroutine(AuthenticationStage(calledFromStart, name, country));
    });

    IEnumerator AuthenticationStage(bool calledFromStart, string name, string country) =>
        AuthenticationStage(calledFromStart, name, country, () => FirebaseManager.StartProcesss_AuthenticateUser(SignIn.Google.signedInUser));

    /// <param name="expected">the account the authentication must reach, when only that one will do</param>
    IEnumerator AuthenticationStage(bool calledFromStart, string name, string country, Action authenticate, string? expected = null)
    {
        authenticate();
        return Wait(() => FirebaseManager.AuthenticationFinished, () =>
        {
            if (!FirebaseManager.UserAuthenticated)
            {
                Warn(WarningType.Error);
                Failed();
                return;
            }
            if (expected is not null && FirebaseManager.firebaseUser?.UserId != expected)
            {
                // This device now reaches another account (its credential was withdrawn, say): the saved player is not signed in.
                Warn(WarningType.SignInFailed);
                Failed();
                return;
            }
            if (calledFromStart)
            {
                Warn(WarningType.SignInSuccessed);
                onUserSignedIn.RaiseEvent();
                checkSignInStatusWhenDateReq = true;
                return;
            }
            StartCoroutine(DownloadStage(name, country));
        });
    }

    IEnumerator DownloadStage(string name, string country)
    {
        int check = FirebaseManager.StartProcess_CheckRestaurantName(name);
        return Wait(() => FirebaseManager.LeaderboardRecieveFinished, () =>
        {
            // A leaderboard download started meanwhile answered in its place, without this account's record:
            // deciding on it would take a returning player for a new one and write the typed name over theirs.
            if (FirebaseManager.leaderboardReported != check)
            {
                StartCoroutine(DownloadStage(name, country));
                return;
            }
            if (!FirebaseManager.LeaderboardRecieved)
            {
                Warn(WarningType.Error);
                Failed();
                return;
            }
            Decide(name, country);
        });
    }

    /// <summary>
    /// A returning player gets the stored name and country whatever was typed; a new player's name
    /// must pass the format check and then the uniqueness check. A refused name ends the operation
    /// without raising onUserSignInFailed, and the platform sign-in stays valid for another try.
    /// </summary>
    void Decide(string name, string country)
    {
        bool returning;
        string storedName, storedCountry;
        double storedTotal = 0;
        try
        {
            returning = FirebaseManager.IsUserSavedBefore(out storedName, out storedCountry);
            // Feeds the Math.Max below: 5000 stored against 200 held locally saves 5000, against
            // 7000 it saves 7000.
            if (returning) storedTotal = FirebaseManager.StoredTotalCash();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogException(e);
            Warn(WarningType.Error);
            Failed();
            return;
        }
        if (returning)
        {
            Warn(WarningType.WeGladToHaveYouBack);
            // A reinstall starts at 0: the cloud's total must not be replaced by a smaller one.
            Save(storedCountry, storedName, Math.Max(storedTotal, cloudUser.GetLeaderboarData().TotalCash));
            return;
        }
        if (!FirebaseManager.DB_Utility.IsLegitForDB(name))
        {
            Warn(WarningType.ThisRestNameCannotBeUsed);
            onOperationContinueReq.RaiseEvent(false);
            return;
        }
        if (!FirebaseManager.IsRestaurantNameUnique(name))
        {
            Warn(WarningType.RestaurantNameisAlreadyInUse);
            onOperationContinueReq.RaiseEvent(false);
            return;
        }
        if (Save(country, name, cloudUser.GetLeaderboarData().TotalCash)) Warn(WarningType.SignInSuccessed);
    }

    /// <summary>
    /// Country comes before name here, the reverse of the order in the stages; both are strings, so
    /// swapped arguments would compile and land in each other's field. A false result means the
    /// failure has already been reported, so the caller must not announce success.
    /// </summary>
    bool Save(string country, string name, double totalCash)
    {
        var user = FirebaseManager.GetAuthenticatedUser();
        if (user is null)
        {
            Warn(WarningType.Error);
            Failed();
            return false;
        }
        var record = new CloudUser(DateAndConnectionController.RecievedDate, user.Email, user.UserId,
            user.ProviderData.Select(p => p.ProviderId), country, name, totalCash);
        try { FirebaseManager.SaveUserToFirebase(record); }
        catch (InvalidOperationException e)
        {
            // The local record stays as it was: nothing was written.
            Debug.LogException(e);
            Warn(WarningType.Error);
            Failed();
            return false;
        }
        databaseSO.CloudUser = record;
        onUserSignedIn.RaiseEvent();
        checkSignInStatusWhenDateReq = true;
        onOperationContinueReq.RaiseEvent(false);
        return true;
    }

    void StartSignOut()
    {
        // The question names the account being left.
        var board = cloudUser.GetLeaderboarData();
        restaurantName = board.RestaurantName;
        countryText = board.Country;
        // An account only this device reaches is gone once its credential leaves: the question says so.
        bool onlyThisDevice = cloudUser.GetUserData().Provider == Vell.Platform.Services.Cloud.CloudAuth.DeviceProvider;
        if (Notification.instance is { } host) host.Confirm(SignOut, onlyThisDevice ? ConfirmType.SignOutLeavesAccount : ConfirmType.SignOut, this);
        else SignOut();
    }

    /// <summary>Signs out of the platform and the cloud; the local record keeps its name, country and total.</summary>
    public void SignOut()
    {
        FirebaseManager.CloudManager.FinishWrites();
        if ((cloudUser.GetUserData().Provider ?? "").ToLowerInvariant().Contains("google", StringComparison.Ordinal)) SignIn.Google.SignOut();
        // The cloud may already have forgotten the session; this device is signed out either way.
        try { FirebaseManager.SignOut(cloudUser); }
        catch (InvalidOperationException e) { Debug.LogWarning("Cloud sign-out: " + e.Message); }
        userSignedInInThisScope = false;
        restaurantName = null;
        countryText = null;
        // The player keeps an account of this device, a new one when the old one left with the sign-out.
        SignInDeviceQuietly();
        onUserSignedOut.RaiseEvent();
    }

    /// <summary>
    /// Callers show their own warning first. The false answers the true that StartSignIn raised; a
    /// silent start raised none.
    /// </summary>
    void Failed()
    {
        onUserSignInFailed.RaiseEvent();
        onOperationContinueReq.RaiseEvent(false);
    }

    /// <summary>
    /// Without a Notification instance the warning is dropped and the flow carries on.
    /// </summary>
    static void Warn(WarningType type) => Notification.instance?.Warning(type);
}
