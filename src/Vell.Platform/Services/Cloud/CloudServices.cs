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
    static CloudHttp http = new(new CloudClientSettings());

    public static CloudClientSettings Settings { get; private set; } = new();

    public static CloudAuth Auth { get; private set; } = new(http, null);

    public static CloudDatabase Database { get; private set; } = new(http, Auth);

    public static void Configure(CloudClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var old = http;
        http = new CloudHttp(settings);
        Settings = settings;
        Auth = new CloudAuth(http, settings.SessionFile);
        Database = new CloudDatabase(http, Auth);
        old.Dispose();
    }

    /// <summary>Asks whether the services answer; never fails, a silent or broken service is reported as unavailable.</summary>
    public static async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            var answer = await http.SendAsync(HttpMethod.Get, "v1/health", null, null).ConfigureAwait(false);
            return CloudHttp.Member(answer, "status") == "available" ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        }
        catch (CloudException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }
}
