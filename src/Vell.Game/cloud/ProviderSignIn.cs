using Vell.Platform;
using Vell.Platform.Services.Cloud;

namespace Vell.Cloud;

/// <summary>
/// Sign-in and linking through the OpenID Connect provider the cloud service offers, in the system browser.
/// Like the platform sign-in it reports through a finished and a success flag that the flows look at; the
/// game's thread never waits on the browser, and a new attempt cancels one still waiting for it.
/// </summary>
public static class ProviderSignIn
{
    sealed class Attempts
    {
        public bool finished;
        public bool successed;
        public string? failure;
        public int? failureStatus;
        public CloudAuthUser? user;
        public AccountWays? ways;
        public CancellationTokenSource? pending;
        public int attempt;
    }

    static Attempts state => RunState.Current.Part<Attempts>();

    public static bool Finished => Volatile.Read(ref state.finished);
    public static bool Successed => Volatile.Read(ref state.successed);
    /// <summary>Why the last attempt failed, for the log; none after a success.</summary>
    public static string? Failure => Volatile.Read(ref state.failure);
    /// <summary>The service's refusal of the last attempt (409: the provider's account reaches another player); none when it did not refuse.</summary>
    public static int? FailureStatus => state.failureStatus;

    /// <summary>The account the last sign-in reached.</summary>
    public static CloudAuthUser? SignedInUser => Volatile.Read(ref state.user);
    /// <summary>How the account can be reached after the last link or unlink.</summary>
    public static AccountWays? Ways => Volatile.Read(ref state.ways);
    /// <summary>Whether an attempt is waiting (for the browser, say).</summary>
    public static bool Pending => state.pending is not null && !Finished;

    /// <summary>Signs in at the provider and then at the service: the account the identity reaches, or the one signed in now when the identity is new.</summary>
    public static void StartSignIn() => Start(async (provider, cancel) =>
    {
        var tokens = await CloudServices.SignInAtProviderAsync(provider, cancel).ConfigureAwait(false);
        var user = await CloudServices.Auth.SignInWithProviderAsync(provider.Name, tokens).ConfigureAwait(false);
        return (user, null);
    });

    /// <summary>Links the provider's identity to the account signed in now.</summary>
    public static void StartLink() => Start(async (provider, cancel) =>
    {
        var tokens = await CloudServices.SignInAtProviderAsync(provider, cancel).ConfigureAwait(false);
        return (null, await CloudServices.Auth.LinkAsync(provider.Name, tokens).ConfigureAwait(false));
    });

    /// <summary>Unlinks the provider's identity, which the service allows only while another way in remains.</summary>
    public static void StartUnlink(string provider) => Start(async (_, _) => (null, await CloudServices.Auth.UnlinkAsync(provider).ConfigureAwait(false)), needsProvider: false);

    /// <summary>Stops an attempt that waits for the browser; it then reports a failure.</summary>
    public static void Cancel() => state.pending?.Cancel();

    static void Start(Func<ProviderOffer, CancellationToken, Task<(CloudAuthUser?, AccountWays?)>> run, bool needsProvider = true)
    {
        var s = state;
        s.pending?.Cancel();
        var cancel = new CancellationTokenSource();
        s.pending = cancel;
        Volatile.Write(ref s.finished, false);
        Volatile.Write(ref s.successed, false);
        int attempt = Interlocked.Increment(ref s.attempt);
        Task.Run(async () =>
        {
            var offer = await CloudServices.Auth.OfferAsync().ConfigureAwait(false);
            var provider = offer.Providers.Count > 0 ? offer.Providers[0] : null;
            if (provider is null && needsProvider) throw new ProviderSignInException("The cloud service offers no provider.");
            return await run(provider!, cancel.Token).ConfigureAwait(false);
        }, CancellationToken.None).ContinueWith(t =>
        {
            if (attempt != Volatile.Read(ref s.attempt)) return; // overtaken: its flags were cleared under it
            if (t.IsCompletedSuccessfully)
            {
                var (user, ways) = t.Result;
                if (user is not null) Volatile.Write(ref s.user, user);
                if (ways is not null) Volatile.Write(ref s.ways, ways);
                Volatile.Write(ref s.failure, null);
                s.failureStatus = null;
                Volatile.Write(ref s.successed, true);
            }
            else
            {
                var error = t.Exception?.InnerException;
                string why = error is null or OperationCanceledException ? "no answer came back from the browser" : error.Message;
                Debug.LogWarning("Provider sign-in failed: " + why);
                s.failureStatus = (error as CloudException)?.Status;
                Volatile.Write(ref s.failure, why);
            }
            Volatile.Write(ref s.finished, true);
        }, TaskScheduler.Default);
    }
}
