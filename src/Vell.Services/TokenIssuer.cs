using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Vell.Services;

/// <summary>What a token says about its holder; <paramref name="SessionId"/> names the session family it was issued in.</summary>
public sealed record TokenClaims(string UserId, string Email, string Provider, string SessionId = "");

/// <summary>
/// Issues and checks the signed JSON Web Tokens (HMAC-SHA256) of the services: access tokens for the
/// database, and the short-lived tokens of the platform sign-in stand-in, made for the game's web client.
/// Every instance of the service that shares the signing key accepts the others' tokens.
/// </summary>
public sealed class TokenIssuer
{
    public const string KeyFileName = "signing.key";
    /// <summary>Issuer and audience of access tokens.</summary>
    public const string Service = "vell-cloud";
    /// <summary>Issuer of the platform sign-in stand-in's tokens; their audience is the web client id.</summary>
    public const string Platform = "vell-platform-signin";
    public const string EmailClaim = "email";
    public const string ProviderClaim = "provider";
    /// <summary>The session family an access token belongs to: once the family ends, so does the token.</summary>
    public const string SessionClaim = "sid";

    /// <summary>The longest an access token may live: sign-out reaches it at once, but a stolen one should not be worth long.</summary>
    public static readonly TimeSpan MaxAccessLifetime = TimeSpan.FromMinutes(15);

    /// <summary>Clocks of several instances may differ a little.</summary>
    public static readonly TimeSpan DefaultClockSkew = TimeSpan.FromSeconds(30);

    readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };
    readonly TimeSpan clockSkew;

    public TokenIssuer(byte[] key, TimeSpan? clockSkew = null)
    {
        if (key.Length < 32) throw new ArgumentException("The signing key must be at least 32 bytes.", nameof(key));
        Key = new SymmetricSecurityKey(key);
        this.clockSkew = clockSkew ?? DefaultClockSkew;
    }

    public SymmetricSecurityKey Key { get; }

    /// <summary>The key kept in the data folder (owner only), made at random on first start: the embedded service's default.</summary>
    public static byte[] KeyInFolder(string dataDir)
    {
        var path = Path.Combine(dataDir, KeyFileName);
        if (File.Exists(path)) return Convert.FromBase64String(File.ReadAllText(path).Trim());
        var key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.WriteAllText(path, Convert.ToBase64String(key), ownerOnly: true);
        return key;
    }

    /// <summary>A key given in configuration as base64 text.</summary>
    public static byte[] KeyFromSetting(string base64)
    {
        byte[] key;
        try { key = Convert.FromBase64String(base64.Trim()); }
        catch (FormatException) { throw new ArgumentException("The signing key setting is not base64 text."); }
        if (key.Length < 32) throw new ArgumentException("The signing key setting must hold at least 32 bytes.");
        return key;
    }

    public string IssueAccess(TokenClaims claims, TimeSpan lifetime) => Issue(Service, Service, claims, lifetime);

    public string IssuePlatform(TokenClaims claims, string webClientId, TimeSpan lifetime) => Issue(Platform, webClientId, claims, lifetime);

    string Issue(string issuer, string audience, TokenClaims claims, TimeSpan lifetime)
    {
        var now = DateTime.UtcNow;
        var expires = now + lifetime;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = expires < now ? expires - TimeSpan.FromMinutes(1) : now,
            NotBefore = expires < now ? expires - TimeSpan.FromMinutes(1) : now,
            Expires = expires,
            Subject = new ClaimsIdentity(claims.SessionId.Length == 0 ? Subject(claims) : [.. Subject(claims), new Claim(SessionClaim, claims.SessionId)]),
            SigningCredentials = new SigningCredentials(Key, SecurityAlgorithms.HmacSha256),
        });
    }

    static Claim[] Subject(TokenClaims claims) =>
        [new Claim(JwtRegisteredClaimNames.Sub, claims.UserId), new Claim(EmailClaim, claims.Email), new Claim(ProviderClaim, claims.Provider)];

    /// <summary>How access tokens are checked: this key, this issuer and audience, unexpired, HMAC-SHA256 only.</summary>
    public TokenValidationParameters AccessValidation() => Validation(Service, Service);

    /// <summary>The claims of a genuine, unexpired platform token for the web client; null for anything else.</summary>
    public async Task<TokenClaims?> VerifyPlatformAsync(string? token, string webClientId)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096) return null;
        var result = await handler.ValidateTokenAsync(token, Validation(Platform, webClientId));
        return result.IsValid ? Claims(result.ClaimsIdentity) : null;
    }

    /// <summary>The holder named by validated claims; null when the subject cannot be a user id.</summary>
    public static TokenClaims? Claims(ClaimsIdentity? identity)
    {
        var uid = identity?.FindFirst(JwtRegisteredClaimNames.Sub)?.Value;
        if (!Keys.IsValidKey(uid)) return null;
        return new TokenClaims(uid!, identity!.FindFirst(EmailClaim)?.Value ?? "", identity.FindFirst(ProviderClaim)?.Value ?? "",
            identity.FindFirst(SessionClaim)?.Value ?? "");
    }

    TokenValidationParameters Validation(string issuer, string audience) => new()
    {
        ValidIssuer = issuer,
        ValidAudience = audience,
        IssuerSigningKey = Key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        ClockSkew = clockSkew,
    };
}
