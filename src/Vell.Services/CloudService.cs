using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using Vell.Services.Storage;

namespace Vell.Services;

/// <summary>
/// Requests a caller may make each second (bursts up to twice that): a signed-in call counts against its
/// account, any other against the caller's address. Each instance counts its own callers.
/// </summary>
public sealed record RateLimits(int PerAddressPerSecond = 200, int PerUserPerSecond = 20);

/// <summary>How the services run.</summary>
public sealed record CloudServiceOptions
{
    /// <summary>Where the embedded store and its signing key are kept.</summary>
    public required string DataDir { get; init; }

    /// <summary>Listening address; port 0 takes a free port.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The OAuth web client id that platform sign-in tokens are issued for and credentials must name.</summary>
    public required string WebClientId { get; init; }

    /// <summary>A PostgreSQL connection string; none keeps the data in the embedded SQLite file of the data folder.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The token signing key as base64 text, shared by every instance; none is allowed only for the embedded store, which keeps one in its data folder.</summary>
    public string? SigningKey { get; init; }

    /// <summary>
    /// Whether the platform sign-in stand-in answers: it hands any e-mail's token to whoever asks, so it is for
    /// local play only. None: on unless the service is public. A public service refuses it.
    /// </summary>
    public bool? DevIdentityProvider { get; init; }

    /// <summary>
    /// Whether players reach the service from elsewhere (also behind a proxy on this machine). None: public
    /// unless it listens on loopback only.
    /// </summary>
    public bool? Public { get; init; }

    /// <summary>The OpenID Connect provider players may sign in with and link their accounts to; none offers device accounts only.</summary>
    public Accounts.OpenIdProvider? OpenIdProvider { get; init; }

    /// <summary>Least time between two fetches of the provider's keys forced by a token signed with a key not yet seen.</summary>
    public TimeSpan ProviderKeyRefreshInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The country list records are checked against; none reads the game's own.</summary>
    public string? CountriesFile { get; init; }

    /// <summary>At most <see cref="TokenIssuer.MaxAccessLifetime"/>.</summary>
    public TimeSpan AccessTokenLifetime { get; init; } = TokenIssuer.MaxAccessLifetime;

    public TimeSpan RefreshLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>
    /// Only has to last until the client trades the token at the credential route, hence minutes
    /// against the id token's days.
    /// </summary>
    public TimeSpan PlatformTokenLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Largest request body accepted, in bytes; larger ones get 413.</summary>
    public long MaxBodyBytes { get; init; } = 16 * 1024;

    public RateLimits RateLimits { get; init; } = new();

    /// <summary>
    /// Proxies (addresses, or networks as "10.0.0.0/8") whose X-Forwarded-For names the caller: the caller's
    /// address is the last one in that header that is not itself a trusted proxy. None: the socket's address.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];

    /// <summary>Prometheus metrics at /metrics: the standalone program's default; the game's own process has no use for them.</summary>
    public bool Metrics { get; init; }

    /// <summary>How fast a player's total cash may grow between accepted writes.</summary>
    public TotalCeiling TotalCeiling { get; init; } = new();

    /// <summary>The server's clock (tests move it).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>PostgreSQL connections this instance opens at most; none: the connection string's own, else <see cref="PostgresCloudStore.DefaultPoolSize"/>.</summary>
    public int? PoolSize { get; init; }

    /// <summary>How long a call waits for a free PostgreSQL connection before it is answered 503 with Retry-After.</summary>
    public TimeSpan PoolWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Stop on SIGTERM and SIGINT (the standalone program); in the game's process the game decides when to stop.</summary>
    public bool StopOnSignals { get; init; }

    /// <summary>How far the clocks of the instances may differ; a token is accepted that long past its expiry.</summary>
    public TimeSpan ClockSkew { get; init; } = TokenIssuer.DefaultClockSkew;

    /// <summary>The console log: none in the game's process, lines or JSON lines for an operator.</summary>
    public LogFormat ConsoleLog { get; init; } = LogFormat.None;

    /// <summary>Further log providers and filters (tests capture the log here).</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>
/// The online services on one host: the platform sign-in stand-in, authentication with standard JSON Web
/// Tokens, and the database of the two record kinds behind the tree-path calls the game makes, with the
/// ranked and name queries beside them. Nothing is kept in memory between requests but caches of the
/// configuration: several instances can serve the same players from one PostgreSQL database.
/// </summary>
public sealed partial class CloudService : IAsyncDisposable
{
    /// <summary>The queries offered beside the tree, as the health answer lists them.</summary>
    public static readonly string[] Queries = ["ranked", "nameTaken"];
    /// <summary>Rows of the top when the caller names no number: what the game shows.</summary>
    public const int RankedCount = 49;
    public const int MaxRanked = 100;
    public const int MaxAround = 25;

    readonly WebApplication app;
    readonly ICloudStore store;

    CloudService(WebApplication app, ICloudStore store, Uri address, byte[] signingKey)
    {
        this.app = app;
        this.store = store;
        Address = address;
        SigningKey = signingKey;
    }

    /// <summary>The key tokens are signed with (tests and tools on this machine make tokens with it).</summary>
    internal byte[] SigningKey { get; }

    /// <summary>The base address the services listen on, ending in a slash.</summary>
    public Uri Address { get; }

    public ICloudStore Store => store;

    public static async Task<CloudService> StartAsync(CloudServiceOptions options, CancellationToken cancel = default)
    {
        if (string.IsNullOrWhiteSpace(options.WebClientId)) throw new ArgumentException("A web client id is required.", nameof(options));
        if (options.AccessTokenLifetime <= TimeSpan.Zero || options.AccessTokenLifetime > TokenIssuer.MaxAccessLifetime)
            throw new ArgumentException($"Access tokens may live at most {TokenIssuer.MaxAccessLifetime.TotalMinutes} minutes.", nameof(options));
        bool isPublic = options.Public ?? !IsLoopback(options.Url);
        if (isPublic && options.DevIdentityProvider == true)
            throw new InvalidOperationException(
                "The stand-in account sheet hands any e-mail's token to whoever asks, so a public service refuses it: drop --dev-identity true, or run for local play on loopback.");
        bool devIdentity = options.DevIdentityProvider ?? !isPublic;
        options.OpenIdProvider?.Validate();
        Directory.CreateDirectory(options.DataDir);
        AtomicFile.RemoveLeftovers(options.DataDir);

        byte[] key = options.SigningKey is { } setting ? TokenIssuer.KeyFromSetting(setting)
            : options.PostgresConnectionString is null ? TokenIssuer.KeyInFolder(options.DataDir)
            : throw new InvalidOperationException("A shared signing key setting is required with PostgreSQL, so that every instance accepts the others' tokens.");
        var tokens = new TokenIssuer(key, options.ClockSkew);
        var rules = new DatabaseRules(CountryList.Load(options.CountriesFile ?? CountryList.DefaultPath));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDir, Args = [] });
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        if (!options.StopOnSignals) builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
        // Authentication brings data protection, whose keys would otherwise land in the user's home (~/.aspnet),
        // outside the game's data folder and its portable copy; they stay with the rest of the service's data.
        builder.Services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(options.DataDir, "keys")));
        builder.Logging.ClearProviders();
        // The framework's own chatter only when something is wrong; the service's requests and events in full.
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        switch (options.ConsoleLog)
        {
            case LogFormat.Console:
                builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ "; c.UseUtcTimestamp = true; });
                break;
            case LogFormat.Json:
                builder.Logging.AddJsonConsole(c => { c.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; c.UseUtcTimestamp = true; });
                break;
        }
        options.Logging?.Invoke(builder.Logging);

        ICloudStore store = options.PostgresConnectionString is { } connection
            ? new PostgresCloudStore(connection, options.PoolSize, options.PoolWait) { Ceiling = options.TotalCeiling, Clock = options.Clock }
            : new SqliteCloudStore(Path.Combine(options.DataDir, SqliteCloudStore.FileName)) { Ceiling = options.TotalCeiling, Clock = options.Clock };
        try
        {
            await store.InitializeAsync(cancel);
            builder.Services.AddSingleton(options);
            builder.Services.AddSingleton(tokens);
            builder.Services.AddSingleton(store);
            builder.Services.AddSingleton((IAccountStore)store);
            if (options.OpenIdProvider is { } provider)
                // Made by the container, so that it is disposed with the host.
                builder.Services.AddSingleton(_ => new Accounts.OpenIdConnectVerifier(provider, options.ClockSkew) { KeyRefreshInterval = options.ProviderKeyRefreshInterval });
            builder.Services.AddSingleton<ServiceMetrics>();
            builder.Services.AddSingleton(rules);
            builder.Services.AddSingleton<TreeAccess>();
            AddSecurity(builder.Services, tokens, options.RateLimits);
            if (options.Metrics) AddMetrics(builder.Services);
            builder.Services.AddHealthChecks().AddCheck<StoreHealth>(StoreHealth.Name, tags: [StoreHealth.ReadyTag]);

            var app = builder.Build();
            if (store is SqlCloudStore sql)
                foreach (var step in sql.AppliedAtStart) SchemaUpgraded(app.Logger, step.Version, step.Name);
            await LegacyImport.RunAsync(options.DataDir, store, rules, app.Logger, cancel);
            if (ForwardedFrom(options.TrustedProxies) is { } forwarded) app.UseForwardedHeaders(forwarded);
            app.UseMiddleware<RequestLog>();
            app.UseAuthentication();
            app.UseRateLimiter();
            app.UseAuthorization();
            if (isPublic) StandInRefused(app.Logger);
            else if (devIdentity) StandInOn(app.Logger);
            Map(app, devIdentity);
            // Counts and timings only, no names or ids; the operator keeps the path off the public side of the proxy.
            if (options.Metrics) app.MapPrometheusScrapingEndpoint(MetricsPath);
            await app.StartAsync(cancel);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new CloudService(app, store, new Uri(bound.TrimEnd('/') + "/"), key);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public const string MetricsPath = "/metrics";

    static void AddMetrics(IServiceCollection services) => services.AddOpenTelemetry().WithMetrics(metrics => metrics
        // Requests by route, status and time; open connections. (The rate limiter's own meter records three
        // instruments on every request: its refusals are counted below instead.)
        .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
        // The store's latency, the pool's connections (PostgreSQL), the service's own counts.
        .AddMeter(StoreMetrics.MeterName, "Npgsql", ServiceMetrics.MeterName)
        .AddPrometheusExporter());

    static ForwardedHeadersOptions? ForwardedFrom(IReadOnlyList<string> proxies)
    {
        if (proxies.Count == 0) return null;
        // The framework trusts loopback by default; only the operator's list counts here.
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            if (IPAddress.TryParse(proxy, out var address)) forwarded.KnownProxies.Add(address);
            else if (System.Net.IPNetwork.TryParse(proxy, out var network)) forwarded.KnownIPNetworks.Add(network);
            else throw new ArgumentException($"A trusted proxy is an address or a network such as 10.0.0.0/8, not '{proxy}'.");
        }
        return forwarded;
    }

    static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri)) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>Completes when the host stops: a signal (with <see cref="CloudServiceOptions.StopOnSignals"/>) or <see cref="DisposeAsync"/>.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
    }

    static void AddSecurity(IServiceCollection services, TokenIssuer tokens, RateLimits limits)
    {
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(o =>
        {
            o.MapInboundClaims = false;
            o.TokenValidationParameters = tokens.AccessValidation();
            o.Events = new JwtBearerEvents
            {
                // A genuine token must still name a holder that can be a user id, and its session must not have ended.
                OnTokenValidated = async context =>
                {
                    var claims = TokenIssuer.Claims(context.Principal?.Identity as System.Security.Claims.ClaimsIdentity);
                    if (claims is null) context.Fail("The token names no user.");
                    else if (claims.SessionId.Length > 0 &&
                        !await context.HttpContext.RequestServices.GetRequiredService<IAccountStore>().SessionLiveAsync(claims.SessionId, context.HttpContext.RequestAborted))
                        context.Fail("The session has ended.");
                },
                OnChallenge = async context =>
                {
                    context.HandleResponse();
                    context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                    await context.Response.WriteAsJsonAsync(new { error = "Sign in first: the token is missing, invalid or expired." });
                },
            };
        });
        services.AddAuthorization();
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, cancel) =>
            {
                var seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 1;
                context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                context.HttpContext.RequestServices.GetRequiredService<ServiceMetrics>().RateLimited(context.HttpContext);
                await context.HttpContext.Response.WriteAsJsonAsync(new { error = "Too many requests; try again shortly." }, cancel);
            };
            // Behind a carrier's NAT many players share an address: a signed-in call counts against its account only.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c => TokenIssuer.Claims(c.User.Identity as System.Security.Claims.ClaimsIdentity) is { } user
                ? Bucket("user:" + user.UserId, limits.PerUserPerSecond)
                : Bucket("address:" + (c.Connection.RemoteIpAddress?.ToString() ?? "unknown"), limits.PerAddressPerSecond));
        });
    }

    static RateLimitPartition<string> Bucket(string key, int perSecond) => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
    {
        TokenLimit = perSecond * 2,
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    });

    static void Map(WebApplication app, bool devIdentity)
    {
        // Liveness: the process answers. Readiness: it can serve, which takes the store.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(StoreHealth.ReadyTag) });
        // The game's own question: available only when a data call can succeed.
        app.MapGet("/v1/health", async (HealthCheckService health, CancellationToken cancel) =>
            (await health.CheckHealthAsync(c => c.Tags.Contains(StoreHealth.ReadyTag), cancel)).Status == HealthStatus.Healthy
                ? Results.Json(new { status = "available", queries = Queries })
                : Results.Json(new { status = "unavailable", queries = Queries }, statusCode: StatusCodes.Status503ServiceUnavailable));

        Accounts.AuthEndpoints.Map(app, devIdentity);

        app.MapGet("/v1/db/{**path}", async (string? path, HttpContext context, TreeAccess tree) =>
        {
            var uid = Caller(context);
            var segments = Keys.ParsePath(path);
            if (segments is null) return Problem(StatusCodes.Status400BadRequest, "Invalid path.");
            if (DatabaseRules.CheckRead(uid, segments) is { } refusal) return Problem(refusal);
            TreeAccess.Page? page = null;
            if (context.Request.Query.ContainsKey("limit") || context.Request.Query.ContainsKey("after"))
            {
                if (segments.Length != 1 || segments[0] != RecordKinds.Leaderboard) return Problem(StatusCodes.Status400BadRequest, "Only the board is read in pages.");
                if (!int.TryParse(context.Request.Query["limit"], System.Globalization.CultureInfo.InvariantCulture, out int limit) || limit < 1 || limit > TreeAccess.MaxPage)
                    return Problem(StatusCodes.Status400BadRequest, $"limit takes 1 to {TreeAccess.MaxPage} records.");
                string? after = context.Request.Query["after"];
                if (after is not null && !Keys.IsValidKey(after)) return Problem(StatusCodes.Status400BadRequest, "after takes a user id.");
                page = new TreeAccess.Page(after, limit);
            }
            var json = await tree.ReadAsync(segments, context.RequestAborted, page);
            return json is null
                ? Problem(StatusCodes.Status413PayloadTooLarge, $"The board holds more than {TreeAccess.MaxPage} records: read it in pages (?limit=N&after=LAST-USER-ID), or ask the ranked query.")
                : Results.Text(json, "application/json");
        }).RequireAuthorization();

        app.MapPut("/v1/db/{**path}", async (string? path, HttpContext context, TreeAccess tree) =>
        {
            var uid = Caller(context);
            var segments = Keys.ParsePath(path);
            if (segments is null) return Problem(StatusCodes.Status400BadRequest, "Invalid path.");
            if (DatabaseRules.CheckWritePath(uid, segments) is { } refused) return Problem(refused);
            JsonDocument document;
            try { document = await ReadBody(context.Request); }
            catch (JsonException) { return Problem(StatusCodes.Status400BadRequest, "The body is not JSON in UTF-8 with each member named once."); }
            catch (BadHttpRequestException e) { return Problem(e.StatusCode, "The body is too large."); }
            using (document)
            {
                var refusal = await tree.WriteAsync(uid, segments, document.RootElement, context.RequestAborted);
                return refusal is null ? Results.NoContent() : Problem(refusal);
            }
        }).RequireAuthorization();

        // The board's top and the caller's own place, answered from the ranking index.
        // ?top=N (1 to MaxRanked, default RankedCount) and ?around=K (0 to MaxAround entries each side of the caller's own).
        app.MapGet("/v1/leaderboard/ranked", async (HttpContext context, ICloudStore store, int? top, int? around) =>
        {
            if (top is < 1 or > MaxRanked) return Problem(StatusCodes.Status400BadRequest, $"top takes 1 to {MaxRanked}.");
            if (around is < 0 or > MaxAround) return Problem(StatusCodes.Status400BadRequest, $"around takes 0 to {MaxAround}.");
            var board = await store.RankedAsync(Caller(context), top ?? RankedCount, around ?? 0, context.RequestAborted);
            return Results.Json(new { top = board.Top.Select(Ranked), own = board.Own is { } own ? Ranked(own) : null, around = board.Around.Select(Ranked) }, asWritten);
        }).RequireAuthorization();

        app.MapGet("/v1/leaderboard/name-taken", async (string? name, HttpContext context, ICloudStore store) =>
        {
            if (name is null || name.Length > 256) return Problem(StatusCodes.Status400BadRequest, "A name is required.");
            return Results.Json(new { taken = await store.NameTakenAsync(name, context.RequestAborted) });
        }).RequireAuthorization();
    }

    // Member names as the records spell them.
    static readonly JsonSerializerOptions asWritten = new() { PropertyNamingPolicy = null };

    static object Ranked(RankedEntry r) => new
    {
        rank = r.Rank,
        RestaurantName = r.Entry.RestaurantName,
        TotalCash = r.Entry.TotalCash,
        Country = r.Entry.Country,
        UserID = r.Entry.UserId,
    };

    // Authorization has run, and authentication took only tokens whose subject is a valid user id.
    static string Caller(HttpContext context) => TokenIssuer.Claims(context.User.Identity as System.Security.Claims.ClaimsIdentity)!.UserId;

    static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false, MaxDepth = 8 };

    static async Task<JsonDocument> ReadBody(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
        var body = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        // The parser checks strings only when they are read, member names included: check the whole body first.
        if (!System.Text.Unicode.Utf8.IsValid(body.Span)) throw new JsonException("The body is not valid UTF-8.");
        return JsonDocument.Parse(body, strict);
    }

    internal static async Task<T?> ReadJson<T>(HttpRequest request) where T : class
    {
        try
        {
            using var document = await ReadBody(request);
            return document.Deserialize<T>();
        }
        catch (JsonException) { return null; }
    }

    static IResult Problem(Refusal refusal) => Problem(refusal.Status, refusal.Message);

    internal static IResult Problem(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The stand-in account sheet is refused: this service is configured for public use (players sign in with their device or the OpenID Connect provider).")]
    static partial void StandInRefused(ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "The stand-in account sheet is on, for local play: anyone who reaches this service may sign in as any e-mail.")]
    static partial void StandInOn(ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "Store schema upgraded to version {Version}: {Name}.")]
    static partial void SchemaUpgraded(ILogger log, int version, string name);

    /// <summary>Leaves signals to the process that hosts the services.</summary>
    sealed class InProcessLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
