using System.Collections.Concurrent;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Vell.Services.Testing;

/// <summary>
/// A small OpenID Connect provider on a loopback port: discovery, published keys, an authorization endpoint
/// that signs one person in without a page (as a browser with a remembered login would), and a token
/// endpoint that checks the PKCE verifier of the code it hands out. Its faults are set per test: tokens
/// for another issuer or audience, expired, signed with a key it never published, another nonce, another
/// state, and key rotation.
/// </summary>
public sealed class TestOpenIdProvider : IAsyncDisposable
{
    public const string ClientId = "vell-desktop";

    readonly WebApplication app;
    readonly ConcurrentDictionary<string, Grant> codes = new();
    readonly List<RsaSecurityKey> published = [];
    RsaSecurityKey signing;
    int requests;

    sealed record Grant(string ClientId, string RedirectUri, string Challenge, string Nonce, string Subject, string Email);

    TestOpenIdProvider(WebApplication app)
    {
        this.app = app;
        signing = NewKey();
        published.Add(signing);
    }

    /// <summary>The issuer, as discovery and (unless told otherwise) the tokens name it.</summary>
    public string Issuer { get; private set; } = "";

    /// <summary>Who the authorization endpoint signs in.</summary>
    public (string Subject, string Email) Person { get; set; } = ("person-1", "sam@example.com");

    /// <summary>Requests served so far, to keep a test's traffic bounded.</summary>
    public int Requests => Volatile.Read(ref requests);

    // ---- faults, each for the tokens or redirects made from now on ----
    public string? TokenIssuer { get; set; }
    public string? TokenAudience { get; set; }
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromMinutes(5);
    public string? TokenNonce { get; set; }
    public bool SignWithUnpublishedKey { get; set; }
    public string? RedirectState { get; set; }
    /// <summary>Codes are handed out for another PKCE challenge than the one asked with, so the game's verifier does not match.</summary>
    public bool OtherChallenge { get; set; }
    /// <summary>The authorization endpoint answers with this error instead of a code.</summary>
    public string? AuthorizationError { get; set; }

    public static async Task<TestOpenIdProvider> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var provider = new TestOpenIdProvider(app);
        provider.Map();
        await app.StartAsync();
        provider.Issuer = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return provider;
    }

    static RsaSecurityKey NewKey() => new(RSA.Create(2048)) { KeyId = Guid.NewGuid().ToString("N")[..12] };

    /// <summary>A new key signs from now on and is published; with <paramref name="dropOld"/>, the old ones are no longer published.</summary>
    public void RotateKeys(bool dropOld = true)
    {
        lock (published)
        {
            signing = NewKey();
            if (dropOld) published.Clear();
            published.Add(signing);
        }
    }

    /// <summary>An ID token as the token endpoint would make it now, faults included.</summary>
    public string IdToken(string nonce, string? subject = null, string? email = null)
    {
        var now = DateTime.UtcNow;
        var expires = now + TokenLifetime;
        var issued = expires < now ? expires - TimeSpan.FromMinutes(5) : now;
        var key = SignWithUnpublishedKey ? NewKey() : signing;
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = TokenIssuer ?? Issuer,
            Audience = TokenAudience ?? ClientId,
            IssuedAt = issued,
            NotBefore = issued,
            Expires = expires,
            Subject = new ClaimsIdentity([
                new Claim(JwtRegisteredClaimNames.Sub, subject ?? Person.Subject),
                new Claim("email", email ?? Person.Email),
                new Claim("nonce", TokenNonce ?? nonce),
            ]),
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
    }

    void Map()
    {
        app.Use(async (context, next) =>
        {
            Interlocked.Increment(ref requests);
            await next();
        });
        app.MapGet("/.well-known/openid-configuration", () => Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = Issuer,
            ["authorization_endpoint"] = Issuer + "/authorize",
            ["token_endpoint"] = Issuer + "/token",
            ["jwks_uri"] = Issuer + "/jwks",
            ["response_types_supported"] = new[] { "code" },
            ["subject_types_supported"] = new[] { "public" },
            ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
            ["code_challenge_methods_supported"] = new[] { "S256" },
        }));
        app.MapGet("/jwks", () =>
        {
            lock (published)
                return Results.Json(new
                {
                    keys = published.Select(k =>
                    {
                        var p = k.Rsa.ExportParameters(false);
                        return new { kty = "RSA", use = "sig", alg = "RS256", kid = k.KeyId, n = Base64UrlEncoder.Encode(p.Modulus), e = Base64UrlEncoder.Encode(p.Exponent) };
                    }).ToArray(),
                });
        });
        app.MapGet("/authorize", (HttpRequest request) =>
        {
            var q = request.Query;
            string redirect = q["redirect_uri"].ToString();
            // Native clients redirect to a loopback address only.
            if (q["client_id"] != ClientId || !Uri.TryCreate(redirect, UriKind.Absolute, out var back) || back.Scheme != "http" || !back.IsLoopback)
                return Results.BadRequest("unknown client or redirect");
            string state = RedirectState ?? q["state"].ToString();
            if (AuthorizationError is { } error) return Results.Redirect($"{redirect}?error={Uri.EscapeDataString(error)}&state={Uri.EscapeDataString(state)}");
            if (q["response_type"] != "code" || q["code_challenge_method"] != "S256" || q["code_challenge"].ToString().Length < 43)
                return Results.Redirect($"{redirect}?error=invalid_request&state={Uri.EscapeDataString(state)}");
            var code = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24));
            string challenge = OtherChallenge ? Base64UrlEncoder.Encode(SHA256.HashData(RandomNumberGenerator.GetBytes(32))) : q["code_challenge"].ToString();
            codes[code] = new Grant(ClientId, redirect, challenge, q["nonce"].ToString(), Person.Subject, Person.Email);
            return Results.Redirect($"{redirect}?code={code}&state={Uri.EscapeDataString(state)}");
        });
        app.MapPost("/token", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            // A code is good once, for the client and redirect it was given to, with the verifier of its challenge.
            if (form["grant_type"] != "authorization_code" || !codes.TryRemove(form["code"].ToString(), out var grant))
                return Results.Json(new { error = "invalid_grant" }, statusCode: 400);
            string verifier = form["code_verifier"].ToString();
            string challenge = Base64UrlEncoder.Encode(SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(verifier)));
            if (form["client_id"] != grant.ClientId || form["redirect_uri"] != grant.RedirectUri || challenge != grant.Challenge)
                return Results.Json(new { error = "invalid_grant", error_description = "PKCE verification failed" }, statusCode: 400);
            return Results.Json(new
            {
                access_token = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24)),
                token_type = "Bearer",
                expires_in = 300,
                id_token = IdToken(grant.Nonce, grant.Subject, grant.Email),
            });
        });
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
