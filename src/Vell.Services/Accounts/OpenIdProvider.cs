namespace Vell.Services.Accounts;

/// <summary>
/// An OpenID Connect provider the operator has set up: where it is, the client id the game is registered
/// under there (a public native client: no secret), and the scopes the game asks for.
/// </summary>
/// <param name="Name">how the game and the links name it: lower-case letters, digits and dots</param>
/// <param name="Issuer">the provider's issuer, exactly as its ID tokens name it</param>
public sealed record OpenIdProvider(string Name, Uri Issuer, string ClientId, string Scopes = "openid email profile")
{
    public void Validate()
    {
        if (!Keys.IsValidProvider(Name)) throw new ArgumentException($"The provider name '{Name}' must be lower-case letters, digits and dots.");
        if (!Issuer.IsAbsoluteUri) throw new ArgumentException($"The provider's issuer must be an absolute address, not '{Issuer}'.");
        // Discovery and keys come from the issuer; only a loopback provider (a test or a local one) may go without TLS.
        if (Issuer.Scheme != Uri.UriSchemeHttps && !(Issuer.Scheme == Uri.UriSchemeHttp && Issuer.IsLoopback))
            throw new ArgumentException($"The provider's issuer must be an https address, not '{Issuer}'.");
        if (string.IsNullOrWhiteSpace(ClientId)) throw new ArgumentException("The provider's client id is required.");
        if (!Scopes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("openid"))
            throw new ArgumentException("The provider's scopes must include openid.");
    }

    /// <summary>The issuer as its tokens spell it (no slash added or taken away).</summary>
    public string IssuerText => Issuer.OriginalString;
}
