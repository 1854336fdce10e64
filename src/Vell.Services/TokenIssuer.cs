using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vell.Services;

/// <summary>What a token says about its holder.</summary>
public sealed record TokenClaims(string Kind, string UserId, string Email, string Provider, string Audience, long ExpiresAt);

/// <summary>
/// Issues and checks signed tokens: base64url(claims) "." base64url(HMAC-SHA256). The signing key is made at
/// random on first start and kept in the data folder, readable by its owner only, so tokens outlive a restart.
/// </summary>
public sealed class TokenIssuer
{
    public const string KeyFileName = "signing.key";
    public const string IdKind = "id";
    public const string PlatformKind = "platform";

    readonly byte[] key;
    readonly TimeProvider time;

    public TokenIssuer(byte[] key, TimeProvider? time = null)
    {
        if (key.Length < 32) throw new ArgumentException("The signing key must be at least 32 bytes.", nameof(key));
        this.key = key;
        this.time = time ?? TimeProvider.System;
    }

    public static TokenIssuer InFolder(string dataDir, TimeProvider? time = null)
    {
        var path = Path.Combine(dataDir, KeyFileName);
        byte[] key;
        if (File.Exists(path))
        {
            key = Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        else
        {
            key = RandomNumberGenerator.GetBytes(32);
            AtomicFile.WriteAllText(path, Convert.ToBase64String(key));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        return new TokenIssuer(key, time);
    }

    public string Issue(string kind, string userId, string email, string provider, string audience, TimeSpan lifetime)
    {
        var claims = new TokenClaims(kind, userId, email, provider, audience, time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds());
        var body = Base64Url(JsonSerializer.SerializeToUtf8Bytes(claims));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The claims of a genuine, unexpired token of the given kind; null for anything else.</summary>
    public TokenClaims? Verify(string? token, string kind)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096) return null;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.')) return null;
        var body = token[..dot];
        byte[] signature;
        try { signature = FromBase64Url(token[(dot + 1)..]); }
        catch (FormatException) { return null; }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(body))) return null;
        TokenClaims? claims;
        try { claims = JsonSerializer.Deserialize<TokenClaims>(FromBase64Url(body)); }
        catch (Exception e) when (e is JsonException or FormatException) { return null; }
        if (claims is null || claims.Kind != kind || !Keys.IsValidKey(claims.UserId)) return null;
        if (claims.ExpiresAt <= time.GetUtcNow().ToUnixTimeSeconds()) return null;
        return claims;
    }

    byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException("Bad base64url length.") };
        return Convert.FromBase64String(s);
    }
}
