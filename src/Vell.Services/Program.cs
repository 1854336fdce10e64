using Vell.Services;
using Vell.Services.Storage;

// Standalone: dotnet run --project src/Vell.Services -- --urls http://127.0.0.1:5080 --data-dir DIR
//   [--web-client-id ID] [--dev-identity true|false] [--public true|false] [--rate-per-address N] [--rate-per-user N] [--log-format console|json]
//   [--pool-size N] [--pool-wait-seconds S] [--trusted-proxies ADDRESS-OR-NETWORK,...] [--total-growth-per-second X]
//   [--metrics true|false] [--oidc-issuer URL --oidc-client-id ID [--oidc-scopes "openid email profile"] [--oidc-name NAME]]
// Secrets come from the environment, never the command line: VELL_SIGNING_KEY (base64, 32 bytes or more)
// and VELL_POSTGRES (a PostgreSQL connection string; without it the data stay in SQLite in the data folder).
// Backup: dotnet run --project src/Vell.Services -- backup --data-dir DIR --to FILE (while the service runs or not)
if (args is ["backup", ..])
{
    string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    if (Value("--data-dir") is not { } from || Value("--to") is not { } to)
    {
        Console.Error.WriteLine("Usage: backup --data-dir DIR --to FILE");
        return 2;
    }
    try
    {
        await SqliteBackup.RunAsync(Path.GetFullPath(from), Path.GetFullPath(to));
    }
    catch (Exception e) when (e is InvalidOperationException or IOException or Microsoft.Data.Sqlite.SqliteException)
    {
        Console.Error.WriteLine("Backup failed: " + e.Message);
        return 1;
    }
    Console.WriteLine($"Backed up {Path.Combine(Path.GetFullPath(from), SqliteCloudStore.FileName)} to {Path.GetFullPath(to)}.");
    return 0;
}

string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

string? Setting(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : null;

var dataDir = Path.GetFullPath(Option("--data-dir") ?? Path.Combine(Environment.CurrentDirectory, "cloud-data"));
var clientId = Option("--web-client-id") ?? WebClientIdSetting.FromAssets(Path.Combine(AppContext.BaseDirectory, "assets", "config", "cloud.json"));
if (string.IsNullOrWhiteSpace(clientId))
{
    Console.Error.WriteLine("No web client id: pass --web-client-id or ship assets/config/cloud.json.");
    return 2;
}
// A bad value stops the start with the reason, below.
bool? Switch(string name) => Option(name) switch
{
    null => null,
    "true" => true,
    "false" => false,
    var other => throw new ArgumentException($"{name} takes true or false, not '{other}'."),
};

Vell.Services.Accounts.OpenIdProvider? Provider()
{
    if (Option("--oidc-issuer") is not { } issuer) return null;
    if (!Uri.TryCreate(issuer, UriKind.Absolute, out var address)) throw new ArgumentException($"--oidc-issuer takes an absolute address, not '{issuer}'.");
    return new Vell.Services.Accounts.OpenIdProvider(Option("--oidc-name") ?? "oidc", address,
        Option("--oidc-client-id") ?? throw new ArgumentException("--oidc-issuer needs --oidc-client-id."), Option("--oidc-scopes") ?? "openid email profile");
}

LogFormat Log() => Option("--log-format") switch
{
    null or "console" => LogFormat.Console,
    "json" => LogFormat.Json,
    var other => throw new ArgumentException($"--log-format takes console or json, not '{other}'."),
};

int Rate(string name, int fallback) => Option(name) is { } text
    ? int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} takes a positive whole number, not '{text}'.")
    : fallback;
var defaults = new RateLimits();

CloudService service;
try
{
    service = await CloudService.StartAsync(new CloudServiceOptions
    {
        DataDir = dataDir,
        Url = Option("--urls") ?? "http://127.0.0.1:5080",
        WebClientId = clientId,
        PostgresConnectionString = Setting("VELL_POSTGRES"),
        SigningKey = Setting("VELL_SIGNING_KEY"),
        DevIdentityProvider = Switch("--dev-identity"),
        Public = Switch("--public"),
        OpenIdProvider = Provider(),
        RateLimits = new RateLimits(Rate("--rate-per-address", defaults.PerAddressPerSecond), Rate("--rate-per-user", defaults.PerUserPerSecond)),
        StopOnSignals = true,
        ConsoleLog = Log(),
        Metrics = Option("--metrics") switch
        {
            null or "true" => true,
            "false" => false,
            var other => throw new ArgumentException($"--metrics takes true or false, not '{other}'."),
        },
        TrustedProxies = Option("--trusted-proxies")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
        PoolSize = Option("--pool-size") is null ? null : Rate("--pool-size", 0),
        PoolWait = TimeSpan.FromSeconds(Rate("--pool-wait-seconds", 10)),
        TotalCeiling = new TotalCeiling(Option("--total-growth-per-second") is { } growth
            ? double.TryParse(growth, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var g) && double.IsFinite(g) && g > 0
                ? g : throw new ArgumentException($"--total-growth-per-second takes a positive number, not '{growth}'.")
            : new TotalCeiling().PerSecond),
    });
}
catch (Exception e) when (e is InvalidOperationException or ArgumentException)
{
    Console.Error.WriteLine("Vell services not started: " + e.Message);
    return 2;
}
await using (service)
{
    Console.WriteLine($"Vell services listening on {service.Address} (data in {dataDir})");
    // SIGTERM and SIGINT stop the host; the store is closed on the way out.
    await service.WaitForShutdownAsync();
}
Console.WriteLine("Vell services stopped.");
return 0;
