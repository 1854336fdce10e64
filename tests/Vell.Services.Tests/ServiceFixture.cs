/*
 * Runs a CloudService inside the test process and gives tests a plain HTTP client, so calls cross
 * a real loopback connection. The constructor is private and leaves Service and Http unset, so a
 * fixture comes from StartAsync or StartOnPostgresAsync, which fill them before returning.
 * SignInAsync then yields the tokens that PutAsync and GetAsync send, and ReadAsync or
 * ReadErrorAsync turns a response into a value. RestartAsync replaces the service and the client
 * but keeps the folder, the options callback and the log list. DisposeAsync comes last and deletes
 * the folder unless KeepDataDir is set.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Vell.Services;

namespace Vell.Services.Tests;

/// <summary>A real service on a free loopback port with its own data folder, and a raw HTTP client for it.</summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    public const string ClientId = "test-web-client";

    public string DataDir { get; }
    public CloudService Service { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    /// <summary>
    /// The logger adds to this list under a lock on the list itself, so take the same lock to read
    /// it while the service runs. Lines from before a restart stay in it.
    /// </summary>
    public List<string> LogLines { get; } = new();

    /// <summary>Leave the data folder in place when disposed, for a later start on it.</summary>
    public bool KeepDataDir { get; set; }

    /// <summary>
    /// Kept because RestartAsync applies it again to freshly built options.
    /// </summary>
    readonly Func<CloudServiceOptions, CloudServiceOptions> configure;

    ServiceFixture(string dataDir, Func<CloudServiceOptions, CloudServiceOptions>? configure)
    {
        DataDir = dataDir;
        this.configure = configure ?? (o => o);
    }

    /// <summary>
    /// Only builds a path. A test that plants files before the start must create the folder itself.
    /// </summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "vell-services-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A service on the embedded store of a new (or the given) data folder; <paramref name="configure"/> changes its options.</summary>
    public static async Task<ServiceFixture> StartAsync(string? dataDir = null, LogLevel logLevel = LogLevel.Warning,
        Func<CloudServiceOptions, CloudServiceOptions>? configure = null)
    {
        var fixture = new ServiceFixture(dataDir ?? NewDataDir(), configure);
        await fixture.StartServiceAsync(logLevel);
        return fixture;
    }

    /// <summary>A service on a PostgreSQL database, with a fixed signing key as several instances would share.</summary>
    public static Task<ServiceFixture> StartOnPostgresAsync(string connectionString, string? dataDir = null) =>
        StartAsync(dataDir, configure: o => o with { PostgresConnectionString = connectionString, SigningKey = SharedKey });

    /// <summary>
    /// Base64 text of the 32 bytes 1 to 32, which makes 44 characters.
    /// </summary>
    public static readonly string SharedKey = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    async Task StartServiceAsync(LogLevel logLevel)
    {
        // The callback gets the finished defaults, so whatever it sets with "with" wins over them.
        Service = await CloudService.StartAsync(configure(new CloudServiceOptions
        {
            DataDir = DataDir,
            WebClientId = ClientId,
            Logging = b => b.SetMinimumLevel(logLevel).AddProvider(new ListLoggerProvider(LogLines)),
        }));
        // The address is read after the start and may differ after a restart, hence a new client
        // each time.
        Http = new HttpClient { BaseAddress = Service.Address };
    }

    /// <summary>Stops the service and starts a new one on the same data folder (a server restart).</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        // A restart logs from Warning up, whatever level the first start was given.
        await StartServiceAsync(LogLevel.Warning);
    }

    public sealed record Account(string UserId, string IdToken, string PlatformToken, string RefreshToken);

    /// <summary>Platform sign-in and then authentication with its credential.</summary>
    public async Task<Account> SignInAsync(string email, string provider = "google.com")
    {
        var platform = await ReadAsync(await Http.PostAsJsonAsync("v1/platform/signin", new { email, provider }));
        var platformToken = platform.GetProperty("idToken").GetString()!;
        var user = await ReadAsync(await Http.PostAsJsonAsync("v1/auth/credential", new { idToken = platformToken, clientId = ClientId }));
        // Both steps must name the same user, so each sign-in made through here checks that too.
        Assert.Equal(platform.GetProperty("userId").GetString(), user.GetProperty("userId").GetString());
        return new Account(user.GetProperty("userId").GetString()!, user.GetProperty("idToken").GetString()!, platformToken,
            user.GetProperty("refreshToken").GetString()!);
    }

    public async Task<HttpResponseMessage> PutAsync(string path, string json, string? token)
    {
        // The text is sent as it stands, so a JSON string needs its own quotes. A null token sends
        // no Authorization header at all.
        using var request = new HttpRequestMessage(HttpMethod.Put, "v1/db/" + path) { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        return await Http.SendAsync(request);
    }

    public Task<HttpResponseMessage> GetAsync(string path, string? token) => GetRawAsync("v1/db/" + path, token);

    public async Task<HttpResponseMessage> GetRawAsync(string relative, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, relative);
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        return await Http.SendAsync(request);
    }

    public static async Task<JsonElement> ReadAsync(HttpResponseMessage response)
    {
        // The body is read before the status is checked, so that a failure shows the service's own
        // answer beside the code.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        using var doc = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>The message of a refused call.</summary>
    public static async Task<string> ReadErrorAsync(HttpResponseMessage response)
    {
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("error").GetString()!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        // Deleting comes after the service has stopped and let go of its files. An IOException,
        // which includes a folder that is already gone, does not fail the test.
        if (!KeepDataDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    sealed class ListLoggerProvider(List<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines, categoryName);
        public void Dispose() { }
    }

    sealed class ListLogger(List<string> lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Filtering by level is left to SetMinimumLevel, so the logger itself takes whatever
        /// reaches it.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Requests log from several threads, and List is not made for concurrent adds.
            lock (lines) lines.Add($"{category} {formatter(state, exception)} {exception}");
        }
    }
}
