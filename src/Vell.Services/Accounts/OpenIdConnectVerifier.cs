using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Vell.Services.Accounts;

/// <summary>Who a genuine ID token names, at which provider.</summary>
public sealed record VerifiedIdentity(string Issuer, string Subject, string Email);

/// <summary>
/// Checks ID tokens of one provider against its discovery document and signing keys: signed with an
/// asymmetric key the provider publishes, by the configured issuer, for the game's client id, unexpired,
/// and carrying the nonce the game sent. A token signed with a key not yet known makes it fetch the keys
/// again (the provider has rotated them), at most once per <see cref="KeyRefreshInterval"/>.
/// </summary>
public sealed class OpenIdConnectVerifier : IDisposable
{
    readonly OpenIdProvider provider;
    readonly HttpClient http;
    readonly TimeSpan clockSkew;
    readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };
    readonly SemaphoreSlim fetching = new(1, 1);
    OpenIdConnectConfiguration? configuration;
    DateTimeOffset fetchedAt = DateTimeOffset.MinValue;

    public OpenIdConnectVerifier(OpenIdProvider provider, TimeSpan clockSkew, HttpMessageHandler? transport = null)
    {
        provider.Validate();
        this.provider = provider;
        this.clockSkew = clockSkew;
        http = transport is null ? new HttpClient() : new HttpClient(transport);
        http.Timeout = TimeSpan.FromSeconds(10);
    }

    public OpenIdProvider Provider => provider;

    /// <summary>Least time between two fetches forced by an unknown key.</summary>
    public TimeSpan KeyRefreshInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the keys are kept before they are fetched again anyway.</summary>
    public TimeSpan KeyLifetime { get; init; } = TimeSpan.FromHours(1);

    string DiscoveryAddress => provider.IssuerText.TrimEnd('/') + "/.well-known/openid-configuration";

    async Task<OpenIdConnectConfiguration> ConfigurationAsync(bool again, CancellationToken cancel)
    {
        var known = configuration;
        if (known is not null && !again && DateTimeOffset.UtcNow - fetchedAt < KeyLifetime) return known;
        await fetching.WaitAsync(cancel);
        try
        {
            if (configuration is not null && configuration != known) return configuration; // fetched meanwhile
            if (again && known is not null && DateTimeOffset.UtcNow - fetchedAt < KeyRefreshInterval) return known;
            var retriever = new HttpDocumentRetriever(http) { RequireHttps = provider.Issuer.Scheme == Uri.UriSchemeHttps };
            var fetched = await OpenIdConnectConfigurationRetriever.GetAsync(DiscoveryAddress, retriever, cancel);
            // A discovery document must speak for the issuer it was fetched from.
            if (fetched.Issuer != provider.IssuerText)
                throw new SecurityTokenInvalidIssuerException($"The provider's discovery document names the issuer '{fetched.Issuer}'.");
            configuration = fetched;
            fetchedAt = DateTimeOffset.UtcNow;
            return fetched;
        }
        finally { fetching.Release(); }
    }

    /// <summary>The identity a genuine ID token names; otherwise a <see cref="SecurityTokenException"/> with the reason.</summary>
    public async Task<VerifiedIdentity> VerifyAsync(string idToken, string nonce, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(idToken) || idToken.Length > 16 * 1024) throw new SecurityTokenMalformedException("No ID token.");
        if (string.IsNullOrEmpty(nonce) || nonce.Length < 16 || nonce.Length > 256) throw new SecurityTokenMalformedException("No nonce.");
        var result = await ValidateAsync(idToken, await ConfigurationAsync(false, cancel));
        if (result.Exception is SecurityTokenSignatureKeyNotFoundException)
            result = await ValidateAsync(idToken, await ConfigurationAsync(true, cancel));
        if (!result.IsValid) throw new SecurityTokenException(Reason(result.Exception), result.Exception);

        var claims = result.ClaimsIdentity;
        string? tokenNonce = claims.FindFirst("nonce")?.Value;
        if (!string.Equals(tokenNonce, nonce, StringComparison.Ordinal)) throw new SecurityTokenException("The ID token's nonce is not the one sent.");
        // A token for several audiences must have been issued to this client.
        var audiences = claims.FindAll(JwtRegisteredClaimNames.Aud).Select(c => c.Value).ToList();
        if (audiences.Count > 1 && claims.FindFirst("azp")?.Value != provider.ClientId)
            throw new SecurityTokenInvalidAudienceException("The ID token was issued to another client.");
        string? subject = claims.FindFirst(JwtRegisteredClaimNames.Sub)?.Value;
        if (string.IsNullOrEmpty(subject) || subject.Length > 255) throw new SecurityTokenException("The ID token names no subject.");
        string email = claims.FindFirst("email")?.Value ?? "";
        return new VerifiedIdentity(provider.IssuerText, subject, Keys.IsValidEmail(email) ? email : "");
    }

    // The library's own messages hide their details; the player's log and the tests need the kind of fault.
    static string Reason(Exception? error) => error switch
    {
        SecurityTokenSignatureKeyNotFoundException => "it is signed with a key (kid) the provider does not publish.",
        SecurityTokenInvalidSignatureException => "its signature does not hold.",
        SecurityTokenInvalidIssuerException => "another issuer made it.",
        SecurityTokenInvalidAudienceException => "it names another audience than this game's client.",
        SecurityTokenExpiredException => "it has expired.",
        SecurityTokenNotYetValidException => "it is not valid yet.",
        SecurityTokenInvalidAlgorithmException => "its signing algorithm is not accepted.",
        SecurityTokenNoExpirationException => "it has no expiry.",
        _ => "it is not a valid token.",
    };

    Task<TokenValidationResult> ValidateAsync(string token, OpenIdConnectConfiguration config) => handler.ValidateTokenAsync(token, new TokenValidationParameters
    {
        ValidIssuer = provider.IssuerText,
        ValidAudience = provider.ClientId,
        IssuerSigningKeys = config.SigningKeys,
        // The provider's published keys only: no symmetric key, no unsigned token.
        ValidAlgorithms = [SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512,
            SecurityAlgorithms.EcdsaSha256, SecurityAlgorithms.EcdsaSha384, SecurityAlgorithms.RsaSsaPssSha256],
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        RequireAudience = true,
        ValidateIssuerSigningKey = true,
        TryAllIssuerSigningKeys = false,
        ClockSkew = clockSkew,
    });

    public void Dispose()
    {
        http.Dispose();
        fetching.Dispose();
    }
}
