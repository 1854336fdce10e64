namespace Vell.Platform.Services.Cloud;

/// <summary>What the game asks of the platform sign-in: whether it wants the e-mail and an ID token for its web client.</summary>
public sealed record PlatformSignInConfiguration(string WebClientId, bool RequestEmail = true, bool RequestIdToken = true, bool UseGameSignIn = false);

/// <summary>
/// The phone platform's account sign-in, stood in for on one machine. Interactive sign-in puts a "choose an
/// account" sheet on screen (an e-mail field with a couple of sample accounts, Continue and Cancel); Continue
/// signs that account in at the cloud service's platform endpoint, Cancel ends the attempt as cancelled. The
/// chosen account is remembered in the data folder, and silent sign-in reuses it without showing anything;
/// with no remembered account silent sign-in fails. Sign-out forgets the account.
/// </summary>
public static class PlatformSignIn
{
    public const string RunnerName = "PlatformSignIn";
    public const string AccountFileName = "platform-account.txt";

    /// <summary>The provider this stand-in signs in with, as the authentication service names it.</summary>
    public const string Provider = "google.com";

    public static readonly IReadOnlyList<string> SampleAccounts = ["sam.baker@example.com", "ana.cook@example.com"];

    // The sign-in of one run.
    sealed class Live
    {
        public Engine? engine;
        public PlatformSignInRunner? runner;
        public TaskCompletionSource<PlatformSignInResult>? pending;
        public PlatformSignInConfiguration? configuration;
    }

    static Live live => RunState.Current.Part<Live>();
    static Engine? engine { get => live.engine; set => live.engine = value; }
    static PlatformSignInRunner? runner { get => live.runner; set => live.runner = value; }
    static TaskCompletionSource<PlatformSignInResult>? pending { get => live.pending; set => live.pending = value; }

    /// <summary>The configuration of this run; none until the first sign-in call sets it.</summary>
    public static PlatformSignInConfiguration? Configuration { get => live.configuration; private set => live.configuration = value; }

    /// <summary>Whether the sheet is waiting for an answer.</summary>
    public static bool SheetShown => pending is not null;

    /// <summary>Sets the configuration; a second call in the same run keeps the first.</summary>
    public static void Configure(PlatformSignInConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        NewRunCheck();
        Configuration ??= configuration;
    }

    /// <summary>Shows the account sheet; completes with the chosen account's sign-in, or cancelled.</summary>
    public static Task<PlatformSignInResult> SignIn()
    {
        NewRunCheck();
        pending?.TrySetCanceled();
        var attempt = new TaskCompletionSource<PlatformSignInResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending = attempt;
        Runner().ShowSheet(LastAccount() ?? SampleAccounts[0]);
        return attempt.Task;
    }

    /// <summary>Signs the remembered account in again without any screen; fails when there is none.</summary>
    public static Task<PlatformSignInResult> SignInSilently()
    {
        NewRunCheck();
        var account = LastAccount();
        if (account is null) return Task.FromException<PlatformSignInResult>(new CloudException("No account is signed in on this device."));
        return CloudServices.Auth.PlatformSignInAsync(account, Provider);
    }

    /// <summary>Forgets the remembered account.</summary>
    public static void SignOut()
    {
        try { if (File.Exists(AccountPath)) File.Delete(AccountPath); }
        catch (IOException e) { Debug.LogWarning("Platform account not forgotten: " + e.GetType().Name); }
    }

    /// <summary>The sheet's Continue: signs in the typed account. False (and nothing sent) for a text that is no e-mail.</summary>
    public static bool Continue(string email)
    {
        var attempt = pending;
        if (attempt is null) return false;
        email = (email ?? "").Trim();
        if (!LooksLikeEmail(email)) return false;
        pending = null;
        runner?.HideSheet();
        Remember(email);
        CloudServices.Auth.PlatformSignInAsync(email, Provider).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) attempt.TrySetResult(t.Result);
            else if (t.IsCanceled) attempt.TrySetCanceled();
            else attempt.TrySetException(t.Exception!.InnerExceptions);
        }, TaskScheduler.Default);
        return true;
    }

    /// <summary>The sheet's Cancel.</summary>
    public static void Cancel()
    {
        var attempt = pending;
        pending = null;
        runner?.HideSheet();
        attempt?.TrySetCanceled();
    }

    /// <summary>One word with an '@' between a name and a domain; no spaces or control characters.</summary>
    public static bool LooksLikeEmail(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 254) return false;
        int at = text.IndexOf('@');
        if (at <= 0 || at != text.LastIndexOf('@') || at == text.Length - 1) return false;
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        return text.IndexOf('.', at) > at + 1 && !text.EndsWith('.');
    }

    /// <summary>The account remembered on this device, if any.</summary>
    public static string? LastAccount()
    {
        try
        {
            if (!File.Exists(AccountPath)) return null;
            var text = File.ReadAllText(AccountPath).Trim();
            return LooksLikeEmail(text) ? text : null;
        }
        catch (IOException) { return null; }
    }

    static string AccountPath => Path.Combine(Application.persistentDataPath, AccountFileName);

    static void Remember(string email)
    {
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            File.WriteAllText(AccountPath, email);
        }
        catch (IOException e) { Debug.LogWarning("Platform account not remembered: " + e.GetType().Name); }
    }

    // Each run (engine) starts with no configuration and no sheet.
    static void NewRunCheck()
    {
        if (engine is not null && engine == Engine.Current) return;
        engine = Engine.Current;
        Configuration = null;
        pending = null;
        runner = null;
    }

    /// <summary>Puts the sheet's runner on <paramref name="host"/>: give an object that lives the whole run.</summary>
    public static void Initialize(GameObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        NewRunCheck();
        runner = host.GetComponent<PlatformSignInRunner>() ?? host.AddComponent<PlatformSignInRunner>();
    }

    // Without a host given, the sheet lives at the root of the scene being played.
    static PlatformSignInRunner Runner()
    {
        if (runner is null || runner.gameObject.destroyed) runner = new GameObject(RunnerName).AddComponent<PlatformSignInRunner>();
        return runner;
    }
}
