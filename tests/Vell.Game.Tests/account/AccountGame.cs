using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Vell.Cloud;
using Vell.Cloud.Data;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;
using Vell.Services;

namespace Vell.Game.Tests.Account;

/// <summary>
/// The whole game headless against the real cloud service started in this process, with the outcome
/// channels of the sign-in flow recorded, and raw access to the service for setting up other players.
/// </summary>
public sealed class AccountGame : IDisposable
{
    public const string ClientId = "test-web-client";
    public const string SignInPopup = ObjectPaths.SignIn;
    public const string SignInPanel = SignInPopup + "/Panel/";
    public const string Sheet = "PlatformSignIn/SignInCanvas/Page/Sheet/";
    public const string Picker = "Canvas/CountryDropdownPopup/Popup";
    public const string Profile = ObjectPaths.Profile;
    public const string NamePopup = ObjectPaths.ChangeRestName;
    public const string CountryPopup = ObjectPaths.ChangeCountry;

    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-account-tests", Guid.NewGuid().ToString("N"));
    readonly bool ownsService;
    public CloudService service { get; }
    /// <summary>The game's data folder.</summary>
    public string DataPath { get; }
    public ScreensHost run { get; }
    readonly HttpClient http;

    /// <summary>Every outcome announced on the sign-in channels, in order: "in", "out", "failed".</summary>
    public List<string> outcomes { get; } = new();

    public AccountGame() : this(null) { }

    /// <param name="shared">a service another game (another machine) uses too; the game then leaves it running when disposed</param>
    /// <param name="dataPath">the game's data folder, copied from another machine, say</param>
    /// <param name="configure">changes to the options of the service this game starts</param>
    public AccountGame(CloudService? shared, string? dataPath = null, Func<CloudServiceOptions, CloudServiceOptions>? configure = null)
    {
        MainThread.Clear();
        ownsService = shared is null;
        service = shared ?? StartService(Path.Combine(folder, "service"), configure);
        http = new HttpClient { BaseAddress = service.Address };
        var data = DataPath = dataPath ?? Path.Combine(folder, "game");
        CloudServices.Configure(new CloudClientSettings
        {
            ServiceAddress = service.Address,
            WebClientId = ClientId,
            RequestTimeoutSeconds = 5,
            SessionFile = Path.Combine(data, CloudSettings.SessionFileName),
            DeviceCredentialFile = Path.Combine(data, CloudSettings.DeviceCredentialFileName),
            ProviderSignInTimeoutSeconds = 20,
        });
        run = new ScreensHost(dataPath: data);
        var previous = run.host.AfterBoot;
        run.host.AfterBoot = () =>
        {
            previous?.Invoke();
            Hook();
        };
        Hook();
    }

    /// <summary>A service as the game tests use it, for games to share.</summary>
    public static CloudService StartService(string dataDir, Func<CloudServiceOptions, CloudServiceOptions>? configure = null) =>
        CloudService.StartAsync((configure ?? (o => o))(new CloudServiceOptions
        {
            DataDir = dataDir,
            WebClientId = ClientId,
            Logging = b => b.SetMinimumLevel(LogLevel.Warning),
        })).GetAwaiter().GetResult();

    void Hook()
    {
        var c = channels;
        c.onUserSignedIn.OnEventRaised += () => outcomes.Add("in");
        c.onUserSignedOut.OnEventRaised += () => outcomes.Add("out");
        c.onUserSignInFailed.OnEventRaised += () => outcomes.Add("failed");
    }

    public GameChannels channels => run.host.Assets.Channels;
    public CloudUser cloudUser => run.database.CloudUser;
    public SignInManager manager => run.host.Find<SignInManager>(CloudBuilder.ObjectName);
    public string WarningText => run.WarningText;

    public bool Shown(string path) => run.Shown(path);

    public void Click(string path) => run.Click(path);

    public void Type(string path, string text) => run.host.Find<InputField>(path).text = text;

    /// <summary>Lets game time pass a step (a second unless told) at a time, waiting in real time for the service's answers meanwhile.</summary>
    public void AdvanceUntil(Func<bool> done, double realSeconds = 20, double step = 1)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, "the game did not get there in time");
            run.Advance(step);
            Thread.Sleep(step < 1 ? 1 : 5);
        }
    }

    /// <summary>Runs the start-up date check, with the sign-in status check it starts, until the connection is known.</summary>
    public void CheckDate()
    {
        int before = outcomes.Count;
        DateAndConnectionController.ThereIsConnection = false;
        channels.onDateRequested.RaiseEvent();
        AdvanceUntil(() => DateAndConnectionController.ThereIsConnection);
        run.Advance(1);
    }

    /// <summary>From the settings popup: the sign-in popup, the name, the country from the picker and the sign-in button.</summary>
    public void FillSignIn(string name, string? country)
    {
        if (!Shown(SignInPopup))
        {
            channels.onSettingRequested.RaiseEvent(true);
            Click("Canvas/SettingPopup/Popup/Panel/SignInButton");
        }
        Assert.True(Shown(SignInPopup), "the sign-in popup did not open");
        Type(SignInPanel + "NameInput", name);
        if (country is not null) PickCountry(SignInPanel + "CountryButton", country);
    }

    public void PickCountry(string opener, string country)
    {
        Click(opener);
        Assert.True(Shown(Picker));
        Type(Picker + "/Panel/SearchInput", country[..3]);
        Click(Picker + "/Panel/Countries/Viewport/Content/" + country);
        Assert.False(Shown(Picker));
    }

    public const string AccountSheetButton = SignInPanel + "AccountSheetButton";

    /// <summary>The stand-in account sheet's button, once the service has said it offers the sheet.</summary>
    public void ClickAccountSheet()
    {
        AdvanceUntil(() => Shown(AccountSheetButton), 5, 0.05);
        Click(AccountSheetButton);
    }

    /// <summary>Presses the account sheet's button and answers the sheet with the e-mail (or cancels it when none).</summary>
    public void PressSignIn(string? email)
    {
        ClickAccountSheet();
        AdvanceUntil(() => PlatformSignIn.SheetShown || outcomes.Count > 0 && !Shown(ObjectPaths.OperationContinue), 5);
        if (!PlatformSignIn.SheetShown) return;
        if (email is null)
        {
            Click(Sheet + "CancelButton");
            return;
        }
        Type(Sheet + "EmailInput", email);
        Click(Sheet + "ContinueButton");
    }

    /// <summary>Signs in a brand-new player all the way and waits for the outcome.</summary>
    public void SignInNewPlayer(string name, string country, string email)
    {
        FillSignIn(name, country);
        int before = outcomes.Count;
        PressSignIn(email);
        AdvanceUntil(() => outcomes.Count > before);
        Assert.Equal("in", outcomes[^1]);
        channels.onSettingRequested.RaiseEvent(false);
    }

    /// <summary>Takes the day's reward that the date check offers, so the restaurant's own buttons are free.</summary>
    public void CollectDailyReward()
    {
        const string offer = ScreensHost.Popups + "RewardPopup/Popup";
        if (!Shown(offer)) return;
        Click(offer + "/Panel/GetRewardButton");
        run.Advance(3);
    }

    // ---- the service seen from outside ----

    public sealed record Account(string UserId, string IdToken);

    /// <summary>Another player, signed in and published straight at the service.</summary>
    public Account Publish(string email, string name, string country = "Spain", double total = 0)
    {
        var account = SignInAt(email);
        var record = JsonSerializer.Serialize(new { RestaurantName = name, TotalCash = total, Country = country, UserID = account.UserId });
        using var request = new HttpRequestMessage(HttpMethod.Put, "v1/db/LeaderboardData/" + account.UserId)
        {
            Content = new StringContent(record, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", account.IdToken);
        Assert.True(http.Send(request).IsSuccessStatusCode);
        return account;
    }

    Account SignInAt(string email)
    {
        var platform = Read(http.PostAsJsonAsync("v1/platform/signin", new { email, provider = PlatformSignIn.Provider }).Result);
        var user = Read(http.PostAsJsonAsync("v1/auth/credential", new { idToken = platform.GetProperty("idToken").GetString(), clientId = ClientId }).Result);
        return new Account(user.GetProperty("userId").GetString()!, user.GetProperty("idToken").GetString()!);
    }

    /// <summary>The leaderboard record of a player as the service holds it, or null.</summary>
    public JsonElement? BoardRecord(string userId)
    {
        // What the game has written so far has landed.
        Assert.True(CloudServices.Database.WhenWrittenAsync().Wait(TimeSpan.FromSeconds(10)));
        var reader = SignInAt("reader@example.com");
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/db/LeaderboardData/" + userId);
        request.Headers.Authorization = new("Bearer", reader.IdToken);
        var answer = http.Send(request);
        Assert.True(answer.IsSuccessStatusCode);
        var value = Read(answer);
        return value.ValueKind == JsonValueKind.Null ? null : value;
    }

    static JsonElement Read(HttpResponseMessage response)
    {
        var text = response.Content.ReadAsStringAsync().Result;
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    /// <summary>From here on the game's cloud calls go to another address, with the signed-in session kept.</summary>
    public void Redirect(string address) => CloudServices.Configure(new CloudClientSettings
    {
        ServiceAddress = new Uri(address),
        WebClientId = ClientId,
        RequestTimeoutSeconds = 60,
        SessionFile = Path.Combine(DataPath, CloudSettings.SessionFileName),
        DeviceCredentialFile = Path.Combine(DataPath, CloudSettings.DeviceCredentialFileName),
    });

    public void Dispose()
    {
        run.Dispose();
        http.Dispose();
        CloudServices.Configure(new CloudClientSettings());
        if (ownsService) service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        FirebaseManager.Reset();
        SignIn.Google.Reset();
        MainThread.Clear();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
