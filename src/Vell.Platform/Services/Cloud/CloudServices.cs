namespace Vell.Platform.Services.Cloud;

public enum DependencyStatus
{
    Available,
    UnavailableOther,
}

/// <summary>
/// The cloud services of this run: authentication, the database and the platform sign-in stand-in, all on
/// one configured address. Until configured every call fails cleanly, as on a device without a connection.
/// </summary>
public static class CloudServices
{
    // Configured by the host and kept over its runs (each test has its own).
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "lives as long as its scope; Configure disposes the client it replaces")]
    sealed class Configured
    {
        public CloudHttp http;
        public CloudClientSettings settings = new();
        public CloudAuth auth;
        public CloudDatabase database;
        public CloudSaves saves;

        public Configured()
        {
            http = new CloudHttp(settings);
            auth = new CloudAuth(http, settings.Clock, null);
            database = new CloudDatabase(http, auth, settings.Clock);
            saves = new CloudSaves(http, auth);
        }
    }

    static Configured configured => RunScope.Current.Part<Configured>();

    public static CloudClientSettings Settings => configured.settings;

    public static CloudAuth Auth => configured.auth;

    public static CloudDatabase Database => configured.database;

    public static CloudSaves Saves => configured.saves;

    /// <summary>Where sign-ins at a provider open; the desktop host installs the system browser.</summary>
    public static ISystemBrowser Browser
    {
        get => RunScope.Current.Part<Installed>().browser;
        set => RunScope.Here.Part<Installed>().browser = value ?? throw new ArgumentNullException(nameof(value));
    }

    sealed class Installed
    {
        public ISystemBrowser browser = new LinkBrowser();
    }

    // Without a host's browser, the address goes where the game's other links go.
    sealed class LinkBrowser : ISystemBrowser
    {
        public void Open(Uri address) => Application.urlOpener(address.ToString());
    }

    /// <summary>Requests to the provider: discovery and the code exchange.</summary>
    internal static HttpClient ProviderHttp => RunScope.Current.Part<ProviderClient>().http;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "lives as long as its scope")]
    sealed class ProviderClient
    {
        public readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Signs in at a provider through the browser; completes with its ID token.</summary>
    public static async Task<ProviderTokens> SignInAtProviderAsync(ProviderOffer provider, CancellationToken cancel)
    {
        var nonce = await Auth.ProviderNonceAsync().ConfigureAwait(false);
        return await LoopbackAuthorization.RunAsync(provider, nonce, Browser, ProviderHttp, TimeSpan.FromSeconds(Settings.ProviderSignInTimeoutSeconds), cancel)
            .ConfigureAwait(false);
    }

    public static void Configure(CloudClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var here = RunScope.Here.Part<Configured>();
        var old = here.http;
        here.http = new CloudHttp(settings);
        here.settings = settings;
        here.auth = new CloudAuth(here.http, settings.Clock, settings.SessionFile, settings.DeviceCredentialFile);
        here.database = new CloudDatabase(here.http, here.auth, settings.Clock);
        here.saves = new CloudSaves(here.http, here.auth);
        old.Dispose();
    }

    /// <summary>Asks whether the services answer; never fails, a silent or broken service is reported as unavailable.</summary>
    public static async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            var answer = await configured.http.SendAsync(HttpMethod.Get, "v1/health", null, null).ConfigureAwait(false);
            return CloudHttp.Member(answer, "status") == "available" ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        }
        catch (CloudException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }
}
