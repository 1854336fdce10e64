/*
 * Hosts the sign-in routes and the JSON database routes in one web server. StartAsync registers
 * the options, token issuer, account store and tree as singletons, maps the routes and only then
 * listens; handlers receive those singletons as parameters. A client gets an id token from the
 * anonymous route, or trades a platform token for one at the credential route, and sends it as a
 * bearer header on database calls. Those check the caller, then the path, then the rules before
 * they touch the tree.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vell.Services;

/// <summary>How the services run.</summary>
public sealed record CloudServiceOptions
{
    /// <summary>Where the tree, the accounts and the signing key are kept.</summary>
    public required string DataDir { get; init; }

    /// <summary>Listening address; port 0 takes a free port.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The OAuth web client id that platform sign-in tokens are issued for and credentials must name.</summary>
    public required string WebClientId { get; init; }

    public TimeSpan IdTokenLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>
    /// Only has to last until the client trades the token at the credential route, hence minutes
    /// against the id token's days.
    /// </summary>
    public TimeSpan PlatformTokenLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>
    /// Runs after the providers are cleared and the minimum level is set, so it can add a provider
    /// or change that level; null leaves the host without log output.
    /// </summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>
/// The online services on one host: the authentication service (anonymous accounts and a platform sign-in
/// stand-in) and the JSON tree database. Every database call needs a valid id token.
/// </summary>
public sealed class CloudService : IAsyncDisposable
{
    readonly WebApplication app;

    CloudService(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    /// <summary>The base address the services listen on, ending in a slash.</summary>
    public Uri Address { get; }

    /// <summary>
    /// Returns once the server is listening, so Address is final. The caller owns the result and
    /// must dispose it to stop the server.
    /// </summary>
    public static async Task<CloudService> StartAsync(CloudServiceOptions options, CancellationToken cancel = default)
    {
        // A blank id must not get through: the credential route compares the request's client id
        // with this one.
        if (string.IsNullOrWhiteSpace(options.WebClientId)) throw new ArgumentException("A web client id is required.", nameof(options));
        // The folder becomes the host's content root on the next line, so it has to exist first.
        Directory.CreateDirectory(options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDir, Args = [] });
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        builder.Logging.ClearProviders();
        // Requests are not logged: their headers carry tokens.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        options.Logging?.Invoke(builder.Logging);
        builder.Services.AddSingleton(options);
        // Registered after the builder's own lifetime, and the last registration wins when the
        // host resolves one.
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(TokenIssuer.InFolder(options.DataDir));
        // The store and the tree read their files here, so a file with malformed JSON fails the
        // start rather than a later request.
        builder.Services.AddSingleton(new AccountStore(options.DataDir));
        builder.Services.AddSingleton(new JsonTree(options.DataDir));

        var app = builder.Build();
        Map(app);
        await app.StartAsync(cancel);
        // Read after the start because port 0 is replaced by the real port only once the server
        // has bound.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Trimming before adding gives exactly one slash, so relative paths such as v1/health
        // resolve beneath the address.
        return new CloudService(app, new Uri(bound.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// Default serializer options match names by case, so these parameters are spelled as in the
    /// JSON; an absent member arrives as null.
    /// </summary>
    sealed record PlatformSignInRequest(string? email, string? provider);
    sealed record CredentialRequest(string? idToken, string? clientId);

    static void Map(WebApplication app)
    {
        app.MapGet("/v1/health", () => Results.Json(new { status = "available" }));

        // The phone platform's sign-in, stood in for: an account for an e-mail at a provider, and a
        // short-lived token for the game's web client that the authentication service accepts.
        app.MapPost("/v1/platform/signin", async (HttpRequest request, CloudServiceOptions options, TokenIssuer tokens, AccountStore accounts) =>
        {
            var body = await ReadJson<PlatformSignInRequest>(request);
            if (body is null || !Keys.IsValidEmail(body.email) || !Keys.IsValidProvider(body.provider))
                return Problem(StatusCodes.Status400BadRequest, "A valid email and provider are required.");
            // The store lower-cases the e-mail for its lookup, so A@b and a@b share one user id,
            // while the token carries the spelling sent.
            var uid = accounts.UserIdFor(body.provider!, body.email!);
            var token = tokens.Issue(TokenIssuer.PlatformKind, uid, body.email!, body.provider!, options.WebClientId, options.PlatformTokenLifetime);
            return Results.Json(new { userId = uid, idToken = token, email = body.email });
        });

        app.MapPost("/v1/auth/anonymous", (CloudServiceOptions options, TokenIssuer tokens) =>
        {
            // The id goes into the token and is not stored, so a client that loses the token
            // cannot get the same account back here.
            var uid = AccountStore.NewAnonymousUserId();
            var token = tokens.Issue(TokenIssuer.IdKind, uid, "", "", options.WebClientId, options.IdTokenLifetime);
            return Results.Json(new { userId = uid, idToken = token, email = "", providers = Array.Empty<string>() });
        });

        app.MapPost("/v1/auth/credential", async (HttpRequest request, CloudServiceOptions options, TokenIssuer tokens) =>
        {
            var body = await ReadJson<CredentialRequest>(request);
            if (body is null || body.clientId != options.WebClientId)
                return Problem(StatusCodes.Status401Unauthorized, "The credential is not for this application.");
            // Asks for the platform kind, as the database routes ask for the id kind: the two
            // tokens are not interchangeable.
            var platform = tokens.Verify(body.idToken, TokenIssuer.PlatformKind);
            if (platform is null || platform.Audience != options.WebClientId)
                return Problem(StatusCodes.Status401Unauthorized, "The sign-in token is invalid or expired.");
            // The user id is carried over from the platform token, so repeated sign-ins reach the
            // same records.
            var token = tokens.Issue(TokenIssuer.IdKind, platform.UserId, platform.Email, platform.Provider, options.WebClientId, options.IdTokenLifetime);
            return Results.Json(new { userId = platform.UserId, idToken = token, email = platform.Email, providers = new[] { platform.Provider } });
        });

        app.MapGet("/v1/db/{**path}", (string? path, HttpRequest request, TokenIssuer tokens, JsonTree tree) =>
        {
            var uid = Caller(request, tokens);
            if (uid is null) return Problem(StatusCodes.Status401Unauthorized, "Sign in first.");
            // "a/b" gives two segments, "a//b" gives null because of its empty key, and a missing
            // path gives an empty array, which is left to the rules.
            var segments = Keys.ParsePath(path);
            if (segments is null) return Problem(StatusCodes.Status400BadRequest, "Invalid path.");
            var refusal = DatabaseRules.CheckRead(uid, segments);
            if (refusal is not null) return Problem(StatusCodes.Status403Forbidden, refusal);
            return Results.Text(tree.Read(segments), "application/json");
        });

        app.MapPut("/v1/db/{**path}", async (string? path, HttpRequest request, TokenIssuer tokens, JsonTree tree) =>
        {
            var uid = Caller(request, tokens);
            if (uid is null) return Problem(StatusCodes.Status401Unauthorized, "Sign in first.");
            var segments = Keys.ParsePath(path);
            if (segments is null) return Problem(StatusCodes.Status400BadRequest, "Invalid path.");
            JsonNode? value;
            // A body of literal null parses to a null value, which makes the tree remove the node;
            // an empty body is a JsonException and ends as 400.
            try { value = await JsonNode.ParseAsync(request.Body); }
            catch (JsonException) { return Problem(StatusCodes.Status400BadRequest, "The body is not JSON."); }
            var refusal = DatabaseRules.CheckWrite(uid, segments, value);
            if (refusal is not null) return Problem(StatusCodes.Status403Forbidden, refusal);
            // The tree rewrites its file before returning, so 204 means the change has been saved.
            tree.Write(segments, value);
            return Results.NoContent();
        });
    }

    /// <summary>
    /// Null stands for a missing header, another scheme or a token that fails verification; callers
    /// answer 401 to all three alike.
    /// </summary>
    static string? Caller(HttpRequest request, TokenIssuer tokens)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.Ordinal)) return null;
        return tokens.Verify(header[scheme.Length..].Trim(), TokenIssuer.IdKind)?.UserId;
    }

    /// <summary>
    /// Malformed JSON and a literal null both come back as null, so handlers need one check; other
    /// read failures propagate.
    /// </summary>
    static async Task<T?> ReadJson<T>(HttpRequest request) where T : class
    {
        try { return await JsonSerializer.DeserializeAsync<T>(request.Body); }
        catch (JsonException) { return null; }
    }

    static IResult Problem(int status, string message) => Results.Json(new { error = message }, statusCode: status);
}
