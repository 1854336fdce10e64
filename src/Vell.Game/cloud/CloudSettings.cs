using System.Text.Json;
using Vell.Platform;
using Vell.Platform.Services.Cloud;

namespace Vell.Cloud;

/// <summary>The cloud configuration (assets/config/cloud.json): where the services are and the web client id.</summary>
public sealed class CloudSettings
{
    public const string FileName = "cloud.json";
    public const string SessionFileName = "cloud-session.json";
    public const string DeviceCredentialFileName = "device-credential.json";

    /// <summary>Base address of the services; empty starts the game's own services on a free loopback port.</summary>
    public string serviceUrl { get; init; } = "";

    /// <summary>The OAuth web client id that platform sign-in credentials name.</summary>
    public string webClientId { get; init; } = "";

    public double requestTimeoutSeconds { get; init; } = 15;

    /// <summary>An OpenID Connect provider for the services the game starts itself; a standalone service is set up by its operator.</summary>
    public ProviderSetting? openIdProvider { get; init; }

    public sealed record ProviderSetting(string name, string issuer, string clientId, string scopes = "openid email profile");

    static readonly JsonSerializerOptions options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static CloudSettings Load() => Load(System.IO.Path.Combine(Application.assetsPath, "config", FileName));

    public static CloudSettings Load(string path)
    {
        CloudSettings? settings;
        try { settings = JsonSerializer.Deserialize<CloudSettings>(File.ReadAllText(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"Cloud configuration '{path}' is malformed: {e.Message}", e); }
        if (settings is null) throw new InvalidDataException($"Cloud configuration '{path}' is empty.");
        if (string.IsNullOrWhiteSpace(settings.webClientId)) throw new InvalidDataException($"Cloud configuration '{path}' has no webClientId.");
        if (settings.serviceUrl.Length > 0 && !Uri.TryCreate(settings.serviceUrl, UriKind.Absolute, out _))
            throw new InvalidDataException($"Cloud configuration '{path}': serviceUrl '{settings.serviceUrl}' is not an absolute address.");
        if (settings.openIdProvider is { } p && (string.IsNullOrWhiteSpace(p.name) || !Uri.TryCreate(p.issuer, UriKind.Absolute, out _) || string.IsNullOrWhiteSpace(p.clientId)))
            throw new InvalidDataException($"Cloud configuration '{path}': openIdProvider needs a name, an absolute issuer and a clientId.");
        return settings;
    }

    /// <summary>The client settings for a service address, keeping the session in the given data folder.</summary>
    public CloudClientSettings ClientSettings(Uri? serviceAddress, string? dataFolder) => new()
    {
        ServiceAddress = serviceAddress,
        WebClientId = webClientId,
        RequestTimeoutSeconds = requestTimeoutSeconds,
        SessionFile = dataFolder is null ? null : System.IO.Path.Combine(dataFolder, SessionFileName),
        DeviceCredentialFile = dataFolder is null ? null : System.IO.Path.Combine(dataFolder, DeviceCredentialFileName),
    };
}
