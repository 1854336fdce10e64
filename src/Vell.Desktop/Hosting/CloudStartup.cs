using Vell.Cloud;
using Vell.Platform;
using Vell.Platform.Services.Cloud;
using Vell.Services;
using Vell.Services.Accounts;

namespace Vell.Desktop.Hosting;

/// <summary>
/// Points the game at its cloud services before boot: the configured address, or, when none is configured,
/// the services started in this process on a free loopback port with their data in the data folder.
/// </summary>
public sealed class CloudStartup : IDisposable
{
    public const string DataFolderName = "cloud";

    readonly CloudService? service;

    CloudStartup(CloudService? service) => this.service = service;

    public Uri? address { get; private init; }

    public static CloudStartup Start(string dataPath)
    {
        CloudSettings settings;
        try { settings = CloudSettings.Load(); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Debug.LogWarning("Cloud configuration not read, playing offline: " + e.Message);
            return new CloudStartup(null);
        }

        CloudServices.Browser = new SystemBrowser();
        if (settings.serviceUrl.Length > 0)
        {
            var configured = new Uri(settings.serviceUrl);
            CloudServices.Configure(settings.ClientSettings(configured, dataPath));
            return new CloudStartup(null) { address = configured };
        }

        try
        {
            var service = CloudService.StartAsync(new CloudServiceOptions
            {
                DataDir = Path.Combine(dataPath, DataFolderName),
                WebClientId = settings.webClientId,
                OpenIdProvider = settings.openIdProvider is { } p ? new OpenIdProvider(p.name, new Uri(p.issuer), p.clientId, p.scopes) : null,
            }).GetAwaiter().GetResult();
            CloudServices.Configure(settings.ClientSettings(service.Address, dataPath));
            return new CloudStartup(service) { address = service.Address };
        }
        catch (Exception e)
        {
            // The game plays offline when its services cannot start; every cloud call then fails cleanly.
            Debug.LogWarning("Cloud services not started, playing offline: " + e.Message);
            CloudServices.Configure(settings.ClientSettings(null, dataPath));
            return new CloudStartup(null);
        }
    }

    public void Dispose() => service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
