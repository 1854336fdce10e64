using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.IdentityModel.Tokens;
using Vell.Services.Storage;

namespace Vell.Services.Accounts;

/// <summary>
/// How players get an identity and keep it: a device's credential, a provider's ID token, the stand-in of
/// the platform sign-in (local play only); sessions that renew by rotation; links between an account and
/// the identities that reach it.
/// </summary>
internal static class AuthEndpoints
{
    /// <summary>The provider name of sessions started with a device credential.</summary>
    public const string DeviceProvider = "device";

    /// <summary>
    /// Fields of the request bodies are nullable because a client may leave them out; the handlers
    /// check them before use.
    /// </summary>
    sealed record PlatformSignInRequest(string? email, string? provider);
    sealed record CredentialRequest(string? idToken, string? clientId);
    sealed record DeviceRequest(string? credential);
    sealed record RefreshRequest(string? refreshToken, string? deviceCredential);
    sealed record IdentityRequest(string? provider, string? idToken, string? nonce, string? deviceCredential);
    sealed record UnlinkRequest(string? provider);

    public static void Map(WebApplication app, bool devIdentity)
    {
        // Lists one provider when one is configured and an empty array otherwise, so the client
        // never has to handle a null list.
        app.MapGet("/v1/auth/providers", (CloudServiceOptions options) => Results.Json(new
        {
            standIn = devIdentity,
            providers = options.OpenIdProvider is { } p ? new[] { new { name = p.Name, issuer = p.IssuerText, clientId = p.ClientId, scopes = p.Scopes } } : [],
        }));

        if (devIdentity) MapStandIn(app);

        // A sign-in at the provider carries a nonce of the service's, good once and for a few minutes, so that an
        // ID token caught on its way can be handed in by nobody else.
        app.MapPost("/v1/auth/oidc/nonce", async (HttpRequest request, IAccountStore store) =>
        {
            // The caller gets the plain nonce and the store its hash with an expiry; VerifyAsync
            // later hashes what comes back to find it. At 43 characters it fits the 16 to 256 the
            // verifier accepts.
            var nonce = NewSecret();
            await store.AddNonceAsync(Hash(nonce), DateTimeOffset.UtcNow + NonceLifetime, request.HttpContext.RequestAborted);
            return Results.Json(new { nonce, expiresIn = (long)NonceLifetime.TotalSeconds });
        });

        // First use registers the device and makes its account; from then on it signs that account in.
        app.MapPost("/v1/auth/device", async (HttpRequest request, CloudServiceOptions options, TokenIssuer tokens, IAccountStore store) =>
        {
            var body = await CloudService.ReadJson<DeviceRequest>(request);
            // A null body fails this test too, which is what makes the null-forgiving reads of
            // body below valid.
            if (!IsCredential(body?.credential)) return CloudService.Problem(StatusCodes.Status400BadRequest, "A device credential of at least 256 bits is required.");
            // The new id is only a proposal: the store answers with the id the credential really
            // belongs to, so use uid and not the id passed in. Null means the credential was
            // withdrawn.
            var uid = await store.DeviceAccountAsync(Hash(body!.credential!), NewUserId(), request.HttpContext.RequestAborted);
            if (uid is null) return CloudService.Problem(StatusCodes.Status401Unauthorized, "This device's credential has been withdrawn.");
            return await StartSessionAsync(tokens, options, store, new TokenClaims(uid, "", DeviceProvider), request.HttpContext.RequestAborted);
        });

        app.MapPost("/v1/auth/oidc", async (HttpContext context, CloudServiceOptions options, TokenIssuer tokens, IAccountStore store, IServiceProvider services) =>
        {
            var body = await CloudService.ReadJson<IdentityRequest>(context.Request);
            // Just one of the pair is set: an identity, or the reply that refuses it.
            var (identity, refusal) = await VerifyAsync(body, services, store, context.RequestAborted);
            if (identity is null) return refusal!;
            // Signed in already (a device account): an identity seen for the first time is linked to that account.
            string? caller = Caller(context);
            // No authorization is required here, so caller may be null. The returned uid can be
            // the caller's, that of an account the identity already reaches, or the proposed new
            // one; the session is started for whichever comes back.
            var uid = await store.IdentityAccountAsync(identity, caller, NewUserId(), context.RequestAborted);
            bool registered = false;
            // When the sign-in lands on an account other than the caller's, the device's
            // credential is added to it, so the device can later sign in there by itself. If uid
            // equals caller nothing is added and deviceRegistered stays false. The body cannot be
            // null here, as VerifyAsync refuses a null one.
            if (uid != caller && IsCredential(body!.deviceCredential))
                registered = await store.AddDeviceCredentialAsync(Hash(body.deviceCredential!), uid, context.RequestAborted);
            return await StartSessionAsync(tokens, options, store, new TokenClaims(uid, identity.Email, identity.Provider), context.RequestAborted,
                deviceRegistered: registered);
        });

        // Unlike a sign-in, linking needs a signed-in caller, starts no session and never switches
        // accounts: an identity that reaches another player is answered with 409.
        app.MapPost("/v1/auth/link", async (HttpContext context, IAccountStore store, IServiceProvider services) =>
        {
            var body = await CloudService.ReadJson<IdentityRequest>(context.Request);
            var (identity, refusal) = await VerifyAsync(body, services, store, context.RequestAborted);
            if (identity is null) return refusal!;
            var uid = Caller(context)!;
            // VerifyAsync knows only the provider's side of the identity, so the account it shall
            // belong to is filled in here, from the caller's token and not from the request body.
            return await store.LinkIdentityAsync(identity with { UserId = uid }, context.RequestAborted) switch
            {
                LinkOutcome.OtherAccount => CloudService.Problem(StatusCodes.Status409Conflict, "That account of the provider already reaches another player."),
                LinkOutcome.ProviderTaken => CloudService.Problem(StatusCodes.Status409Conflict, "This player is linked to another account of that provider; unlink it first."),
                _ => await WaysAsync(store, uid, context.RequestAborted),
            };
        }).RequireAuthorization();

        app.MapPost("/v1/auth/unlink", async (HttpContext context, IAccountStore store) =>
        {
            var body = await CloudService.ReadJson<UnlinkRequest>(context.Request);
            // The name is not compared with the configured provider, so this check does not stop a
            // player from unlinking one that is no longer set up.
            if (!Keys.IsValidProvider(body?.provider)) return CloudService.Problem(StatusCodes.Status400BadRequest, "A provider is required.");
            var uid = Caller(context)!;
            // The store decides whether this is the last way in. Other outcomes fall to the
            // default arm, which replies with the ways that remain.
            return await store.UnlinkIdentityAsync(uid, body!.provider!, context.RequestAborted) switch
            {
                UnlinkOutcome.NotLinked => CloudService.Problem(StatusCodes.Status404NotFound, "This player has no account of that provider."),
                UnlinkOutcome.LastWayIn => CloudService.Problem(StatusCodes.Status409Conflict, "That is the only way into this player's account; it stays linked."),
                _ => await WaysAsync(store, uid, context.RequestAborted),
            };
        }).RequireAuthorization();

        app.MapGet("/v1/auth/account", async (HttpContext context, IAccountStore store) =>
            await WaysAsync(store, Caller(context)!, context.RequestAborted)).RequireAuthorization();

        // A renewal is good once: it comes back replaced, and a second hand-in ends its whole family.
        app.MapPost("/v1/auth/refresh", async (HttpRequest request, CloudServiceOptions options, TokenIssuer tokens, IAccountStore store) =>
        {
            var body = await CloudService.ReadJson<RefreshRequest>(request);
            // Tokens issued here have 43 characters; a missing, empty or over 256 character one is
            // answered with 401 before anything is hashed or looked up.
            if (body?.refreshToken is not { Length: > 0 and <= 256 } refresh) return CloudService.Problem(StatusCodes.Status401Unauthorized, "The session is not known.");
            var next = NewSecret();
            var now = DateTimeOffset.UtcNow;
            // The store gets both hashes in one call, to replace the old with the new. Expiry is
            // counted from now, so each renewal gives the session a full RefreshLifetime again.
            var (outcome, session) = await store.RotateAsync(Hash(refresh), Hash(next), now + options.RefreshLifetime, now, request.HttpContext.RequestAborted);
            // Only the Rotated arm reads session and hands out next; in the other cases the new
            // secret is dropped unseen.
            return outcome switch
            {
                RenewalOutcome.Rotated => await SessionAsync(tokens, options, store, session!, next, request.HttpContext.RequestAborted),
                RenewalOutcome.Reused => CloudService.Problem(StatusCodes.Status401Unauthorized, "This session's renewal was used twice, so the session has ended; sign in again."),
                _ => CloudService.Problem(StatusCodes.Status401Unauthorized, "The session has ended; sign in again."),
            };
        });

        // Ends the session at once (its access tokens too); with the device credential, that device's way in goes as well.
        app.MapPost("/v1/auth/signout", async (HttpRequest request, IAccountStore store) =>
        {
            var body = await CloudService.ReadJson<RefreshRequest>(request);
            // Unusable and unknown tokens get the same 204 as a real sign-out, so a client may
            // repeat the call without handling an error.
            if (body?.refreshToken is not { Length: > 0 and <= 256 } refresh) return Results.NoContent();
            var ended = await store.EndSessionAsync(Hash(refresh), request.HttpContext.RequestAborted);
            // The credential is withdrawn only if the refresh token did end a session, and the
            // store is told that session's user, so a credential sent alone revokes nothing.
            if (ended is not null && IsCredential(body.deviceCredential))
                await store.RevokeDeviceCredentialAsync(Hash(body.deviceCredential!), ended.UserId, request.HttpContext.RequestAborted);
            return Results.NoContent();
        });
    }

    // The phone platform's sign-in, stood in for: an account for an e-mail at a provider, and a short-lived
    // token for the game's web client that the credential exchange accepts. Anyone may ask for any e-mail.
    static void MapStandIn(WebApplication app)
    {
        app.MapPost("/v1/platform/signin", async (HttpRequest request, CloudServiceOptions options, TokenIssuer tokens, ICloudStore store) =>
        {
            var body = await CloudService.ReadJson<PlatformSignInRequest>(request);
            if (body is null || !Keys.IsValidEmail(body.email) || !Keys.IsValidProvider(body.provider))
                return CloudService.Problem(StatusCodes.Status400BadRequest, "A valid email and provider are required.");
            // The e-mail is lower-cased for the key, so different capitals reach one account; the
            // token and the reply keep the spelling that was sent.
            var uid = await store.UserIdForLoginAsync(body.provider + "|" + body.email!.ToLowerInvariant(), NewUserId(), request.HttpContext.RequestAborted);
            var token = tokens.IssuePlatform(new TokenClaims(uid, body.email, body.provider!), options.WebClientId, options.PlatformTokenLifetime);
            return Results.Json(new { userId = uid, idToken = token, email = body.email });
        });

        app.MapPost("/v1/auth/credential", async (HttpRequest request, CloudServiceOptions options, TokenIssuer tokens, IAccountStore store) =>
        {
            var body = await CloudService.ReadJson<CredentialRequest>(request);
            // The sign-in above issues its token for this same WebClientId, and the verification
            // below is given it again, so all three must agree.
            if (body is null || body.clientId != options.WebClientId)
                return CloudService.Problem(StatusCodes.Status401Unauthorized, "The credential is not for this application.");
            var platform = await tokens.VerifyPlatformAsync(body.idToken, options.WebClientId);
            if (platform is null) return CloudService.Problem(StatusCodes.Status401Unauthorized, "The sign-in token is invalid or expired.");
            return await StartSessionAsync(tokens, options, store, platform, request.HttpContext.RequestAborted);
        });
    }

    /// <summary>How long the game has to come back from the provider with a nonce.</summary>
    public static readonly TimeSpan NonceLifetime = TimeSpan.FromMinutes(10);

    static async Task<(IdentityLink? identity, IResult? refusal)> VerifyAsync(IdentityRequest? body, IServiceProvider services, IAccountStore store, CancellationToken cancel)
    {
        // The verifier is an optional service: GetService gives null when none is registered, and
        // the answer is then the same 404 as for a provider of another name.
        var verifier = services.GetService<OpenIdConnectVerifier>();
        if (verifier is null || body?.provider != verifier.Provider.Name)
            return (null, CloudService.Problem(StatusCodes.Status404NotFound, "That provider is not set up on this service."));
        try
        {
            // The verifier throws on a missing or too short nonce, so once it returns body.nonce
            // is known to be non-null and can be hashed.
            var found = await verifier.VerifyAsync(body.idToken ?? "", body.nonce ?? "", cancel);
            // Only a genuine token uses its nonce up; one this service never handed out, or handed in before, is refused.
            if (!await store.TakeNonceAsync(Hash(body.nonce!), DateTimeOffset.UtcNow, cancel))
                return (null, CloudService.Problem(StatusCodes.Status401Unauthorized, "The provider's ID token was refused: its nonce is not one this service handed out, or it was used before."));
            return (new IdentityLink(found.Issuer, found.Subject, verifier.Provider.Name, "", found.Email), null);
        }
        catch (SecurityTokenException e)
        {
            // The verifier's reasons are worded to finish this sentence, as in "The provider's ID
            // token was refused: it has expired."
            return (null, CloudService.Problem(StatusCodes.Status401Unauthorized, "The provider's ID token was refused: " + e.Message));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            // HttpClient reports its timeout as a TaskCanceledException, so a provider that is too
            // slow gives the same 502 as one that cannot be reached.
            return (null, CloudService.Problem(StatusCodes.Status502BadGateway, "The provider's keys cannot be fetched."));
        }
    }

    static async Task<IResult> WaysAsync(IAccountStore store, string uid, CancellationToken cancel)
    {
        // Devices is a count, while identities are listed one by one, cut down to provider and
        // e-mail; issuer and subject are not sent out.
        var ways = await store.WaysInAsync(uid, cancel);
        return Results.Json(new { userId = uid, devices = ways.Devices, identities = ways.Identities.Select(i => new { provider = i.Provider, email = i.Email }) });
    }

    static async Task<IResult> StartSessionAsync(TokenIssuer tokens, CloudServiceOptions options, IAccountStore store, TokenClaims user, CancellationToken cancel,
        bool deviceRegistered = false)
    {
        // This secret names the session's family and stays the same through renewals, while the
        // refresh token is a separate secret that changes each time.
        var session = new SessionFacts(NewSecret(), user.UserId, user.Email, user.Provider);
        var refresh = NewSecret();
        // The session is stored before any token is built, so if the store throws, the client
        // holds no tokens for a session that was never recorded.
        await store.StartSessionAsync(session, Hash(refresh), DateTimeOffset.UtcNow + options.RefreshLifetime, cancel);
        return await SessionAsync(tokens, options, store, session, refresh, cancel, deviceRegistered);
    }

    /// <summary>
    /// Takes the refresh token in plain text because the store has only its hash and could not give
    /// it back for the reply.
    /// </summary>
    static async Task<IResult> SessionAsync(TokenIssuer tokens, CloudServiceOptions options, IAccountStore store, SessionFacts session, string refresh,
        CancellationToken cancel, bool deviceRegistered = false)
    {
        // The stand-in's sessions name their one provider; the others every way into the account, the session's own last.
        IEnumerable<string> providers = [session.Provider];
        if (session.Provider == DeviceProvider || options.OpenIdProvider?.Name == session.Provider)
        {
            var ways = await store.WaysInAsync(session.UserId, cancel);
            // However many devices there are, they make one entry. With two devices and an
            // identity at "alpha", a device session gives alpha, device and an alpha session gives
            // device, alpha.
            providers = [.. (ways.Devices > 0 ? [DeviceProvider] : Array.Empty<string>()).Concat(ways.Identities.Select(i => i.Provider)).Where(p => p != session.Provider), session.Provider];
        }
        // The access token carries the family id, which ties it to its session. Its lifetime goes
        // out in whole seconds: 15 minutes would be 900.
        return Results.Json(new
        {
            userId = session.UserId,
            idToken = tokens.IssueAccess(new TokenClaims(session.UserId, session.Email, session.Provider, session.FamilyId), options.AccessTokenLifetime),
            expiresIn = (long)options.AccessTokenLifetime.TotalSeconds,
            refreshToken = refresh,
            email = session.Email,
            providers = providers.Where(p => p.Length > 0).ToArray(),
            deviceRegistered,
        });
    }

    /// <summary>
    /// Null when the request carries no usable identity. Endpoints with RequireAuthorization assert
    /// that away; the provider sign-in treats null as nobody signed in yet.
    /// </summary>
    static string? Caller(HttpContext context) => TokenIssuer.Claims(context.User.Identity as ClaimsIdentity)?.UserId;

    /// <summary>Base64url text of at least 32 random bytes (43 characters), as the game makes it.</summary>
    public static bool IsCredential(string? text) => text is { Length: >= 43 and <= 128 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// 32 bytes are 256 bits; at 6 bits a character, without padding, that makes 43 characters, the
    /// least IsCredential accepts.
    /// </summary>
    static string NewSecret() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    public static string NewUserId() => RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 28);

    /// <summary>
    /// The same text must always give the same 64 lowercase hex digits, since the store finds
    /// records by them; another algorithm, encoding or letter case would leave stored hashes
    /// unmatched.
    /// </summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)));
}
