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

        public Configured()
        {
            http = new CloudHttp(settings);
            auth = new CloudAuth(http, null);
            database = new CloudDatabase(http, auth);
        }
    }

    static Configured configured => RunScope.Current.Part<Configured>();

    public static CloudClientSettings Settings => configured.settings;

    public static CloudAuth Auth => configured.auth;

    public static CloudDatabase Database => configured.database;

    public static void Configure(CloudClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var here = RunScope.Here.Part<Configured>();
        var old = here.http;
        here.http = new CloudHttp(settings);
        here.settings = settings;
        here.auth = new CloudAuth(here.http, settings.SessionFile);
        here.database = new CloudDatabase(here.http, here.auth);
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
