namespace Vell.Platform.Services.Cloud;

/// <summary>Where the cloud services are and how the client talks to them.</summary>
public sealed record CloudClientSettings
{
    /// <summary>Base address of the services; none leaves every call failing cleanly (offline).</summary>
    public Uri? ServiceAddress { get; init; }

    /// <summary>The OAuth web client id that platform sign-in credentials are made for.</summary>
    public string WebClientId { get; init; } = "";

    /// <summary>Seconds a request may take before it fails.</summary>
    public double RequestTimeoutSeconds { get; init; } = 15;

    /// <summary>File that keeps the signed-in user between runs, as a phone platform does; none keeps it in memory only.</summary>
    public string? SessionFile { get; init; }

    /// <summary>File that keeps this device's credential (owner only); none keeps it in memory for the run.</summary>
    public string? DeviceCredentialFile { get; init; }

    /// <summary>Longest a sign-in at the provider may wait for the browser to come back.</summary>
    public double ProviderSignInTimeoutSeconds { get; init; } = 300;

    /// <summary>The clock the client reads the tokens' lifetimes and the writes' spacing on (tests move a fake one).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public void Validate()
    {
        if (!(RequestTimeoutSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(RequestTimeoutSeconds), RequestTimeoutSeconds, "The request timeout must be positive.");
        if (ServiceAddress is { } a && (!a.IsAbsoluteUri || (a.Scheme != Uri.UriSchemeHttp && a.Scheme != Uri.UriSchemeHttps)))
            throw new ArgumentException($"The cloud service address must be an absolute http(s) address: {a}", nameof(ServiceAddress));
    }
}

/// <summary>Why a cloud call failed; the message never carries a token.</summary>
public sealed class CloudException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The HTTP status of a refused call; none when the service was not reached.</summary>
    public int? Status { get; init; }
}
