using Vell.Platform.Services.Cloud;
using Vell.Services;
using Vell.Services.Accounts;
using Vell.Services.Testing;

namespace Vell.Game.Tests.Account;

/// <summary>
/// The browser of these tests: it goes to the provider's sign-in address the game opens and, unless told to
/// stay closed, follows the provider's redirect back to the game's loopback listener, as a browser with a
/// remembered login does.
/// </summary>
public sealed class TestBrowser : ISystemBrowser
{
    /// <summary>The player closes the browser on the provider's page: the redirect never comes.</summary>
    public bool closesMidway { get; set; }

    public List<Uri> opened { get; } = new();

    public void Open(Uri address)
    {
        lock (opened) opened.Add(address);
        bool stop = closesMidway;
        _ = Task.Run(async () =>
        {
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
            using var page = await http.GetAsync(address);
            if (stop || page.Headers.Location is not { } back) return;
            using var _ = await http.GetAsync(back);
        });
    }
}

/// <summary>
/// Machines of one player against one service with the test provider set up: each game in its own data
/// folder (or a copy of another's), one after another, the browser of the tests installed.
/// </summary>
public sealed class ProviderAccounts : IDisposable
{
    public const string Name = "testid";

    readonly string root = Path.Combine(Path.GetTempPath(), "vell-provider-accounts", Guid.NewGuid().ToString("N"));
    readonly List<AccountGame> games = new();

    public TestOpenIdProvider provider { get; }
    public CloudService service { get; }
    public TestBrowser browser { get; } = new();

    public ProviderAccounts(Func<CloudServiceOptions, CloudServiceOptions>? configure = null)
    {
        provider = TestOpenIdProvider.StartAsync().GetAwaiter().GetResult();
        service = AccountGame.StartService(Path.Combine(root, "service"), o => (configure ?? (x => x))(o with
        {
            OpenIdProvider = new OpenIdProvider(Name, new Uri(provider.Issuer), TestOpenIdProvider.ClientId),
            ProviderKeyRefreshInterval = TimeSpan.FromMilliseconds(1),
        }));
        CloudServices.Browser = browser;
    }

    public string Folder(string machine) => Path.Combine(root, machine);

    /// <summary>
    /// The game on a machine, the game before it closed first. A new machine's first start has its date check
    /// run here; a start on a folder played before runs its own.
    /// </summary>
    public AccountGame Machine(string machine)
    {
        bool played = Directory.Exists(Folder(machine));
        foreach (var g in games) g.Dispose();
        games.Clear();
        var game = new AccountGame(service, Folder(machine));
        games.Add(game);
        if (!played) game.CheckDate();
        return game;
    }

    /// <summary>A copy of a machine's whole data folder on another machine, once what its game sent on quitting has landed.</summary>
    public void Copy(string from, string to)
    {
        // A renewal still on its way would rewrite the session file after the copy.
        var sending = CloudServices.Database;
        var auth = CloudServices.Auth;
        foreach (var g in games) g.Dispose();
        games.Clear();
        Assert.True(sending.WhenWrittenAsync().Wait(TimeSpan.FromSeconds(10)));
        Assert.True(auth.SettledAsync().Wait(TimeSpan.FromSeconds(10)));
        foreach (var file in Directory.EnumerateFiles(Folder(from), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder(to), Path.GetRelativePath(Folder(from), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        foreach (var g in games) g.Dispose();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        provider.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
