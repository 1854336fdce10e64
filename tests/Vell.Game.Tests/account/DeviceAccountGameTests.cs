using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Vell.Cloud;
using Vell.Game.Tests.Economy;
using Vell.Platform.Services.Cloud;

namespace Vell.Game.Tests.Account;

/// <summary>
/// The account every player has from the first start, kept by this device's credential: through restarts,
/// a change of language and culture, an export and import, and onto another machine with a copied folder.
/// </summary>
public sealed class DeviceAccountGameTests : IDisposable
{
    // Access tokens that need renewing on every call, so that sessions rotate their renewals all the time.
    readonly ProviderAccounts accounts = new(o => o with { AccessTokenLifetime = TimeSpan.FromSeconds(2), ClockSkew = TimeSpan.Zero });
    readonly string exports = Path.Combine(Path.GetTempPath(), "vell-device-exports-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        accounts.Dispose();
        try { Directory.Delete(exports, recursive: true); } catch (IOException) { }
    }

    static JsonElement Json(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    string CredentialFile(string machine) => Path.Combine(accounts.Folder(machine), CloudSettings.DeviceCredentialFileName);

    string SessionFile(string machine) => Path.Combine(accounts.Folder(machine), CloudSettings.SessionFileName);

    static void SignedInAgainAtStart(AccountGame game, string uid)
    {
        game.outcomes.Clear();
        // The start's own date request runs the status check.
        game.run.host.Restart();
        game.AdvanceUntil(() => game.outcomes.Count > 0);
        Assert.Equal(["in"], game.outcomes);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        Assert.False(PlatformSignIn.SheetShown);
    }

    [Fact]
    public void The_first_start_makes_a_private_credential_and_its_account_outlives_restarts_a_language_change_and_an_import()
    {
        var game = accounts.Machine("one");
        game.WaitForDeviceAccount();
        var stored = Json(CredentialFile("one"));
        string credential = stored.GetProperty("credential").GetString()!;
        Assert.True(Convert.FromBase64String(credential.Replace('-', '+').Replace('_', '/') + "=").Length >= 32, "at least 256 bits");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialFile("one")));

        // No e-mail, no sheet: the main button publishes this device's account.
        game.SignInOnThisDevice("Own Kitchen", "Norway");
        string uid = game.cloudUser.GetUserData().UserID!;
        Assert.Equal(uid, stored.GetProperty("userId").GetString());
        Assert.Equal("Own Kitchen", game.BoardRecord(uid)!.Value.GetProperty("RestaurantName").GetString());
        SignedInAgainAtStart(game, uid);

        using (new CultureScope("de-DE"))
        {
            Vell.Platform.PlayerPrefs.SetString(LanguageSelection.PreferenceKey, "German(de)");
            SignedInAgainAtStart(game, uid);
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
        }

        // The save goes out and comes back in; the credential is no part of it and stays as it was.
        string archive = Export(game);
        using (var zip = ZipFile.OpenRead(archive))
            Assert.DoesNotContain(zip.Entries, e => e.FullName.Contains("credential", StringComparison.Ordinal) || e.FullName.Contains("session", StringComparison.Ordinal));
        game.outcomes.Clear();
        Import(game, archive);
        game.AdvanceUntil(() => game.outcomes.Count > 0);
        Assert.Equal(["in"], game.outcomes);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        Assert.Equal(credential, Json(CredentialFile("one")).GetProperty("credential").GetString());
    }

    [Fact]
    public void A_copied_folder_is_the_same_account_on_another_machine_until_that_machine_signs_out()
    {
        var first = accounts.Machine("first");
        first.WaitForDeviceAccount();
        first.SignInOnThisDevice("Twin", "Ireland");
        string uid = first.cloudUser.GetUserData().UserID!;

        accounts.Copy("first", "second");
        string copiedSession = Sid(Json(SessionFile("second")).GetProperty("idToken").GetString()!);
        var second = accounts.Machine("second");
        second.AdvanceUntil(() => second.outcomes.Count > 0);
        Assert.Equal(["in"], second.outcomes);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        // The second machine renews the session both copies hold: the renewal the first one kept is spent.
        string copied = Json(SessionFile("first")).GetProperty("refreshToken").GetString()!;
        second.OpenProfile();
        second.AdvanceUntil(() => Json(SessionFile("second")).GetProperty("refreshToken").GetString() != copied, 5, 0.05);

        // The first machine hands its spent renewal in and is refused; its credential signs the same account in, in a session of its own.
        var back = accounts.Machine("first");
        back.AdvanceUntil(() => back.outcomes.Count > 0);
        Assert.Equal(["in"], back.outcomes);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        back.AdvanceUntil(() => Sid(Json(SessionFile("first")).GetProperty("idToken").GetString()!) != copiedSession, 5, 0.05);
        Assert.Equal(HttpStatusCode.Unauthorized, Post("v1/auth/refresh", new { refreshToken = copied }).StatusCode);

        // Signing out on the second machine leaves it with a new account; the first keeps its own session.
        var leaving = accounts.Machine("second");
        leaving.AdvanceUntil(() => leaving.outcomes.Count > 0);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        leaving.channels.onSettingRequested.RaiseEvent(true);
        leaving.Click("Canvas/SettingPopup/Popup/Panel/SignOutButton");
        // Nothing but this device's credential reaches the account, and the question says what signing out costs.
        Assert.Equal("Sign out of Twin (Ireland)? Only this device reaches this account: it is left for good unless you link it in the profile first.",
            leaving.run.TextAt(ObjectPaths.ConfirmQuestion));
        leaving.Click(ObjectPaths.ConfirmYes);
        leaving.WaitForDeviceAccount();
        leaving.AdvanceUntil(() => CloudServices.Auth.Device.UserId is { } now && now != uid, 10, 0.1);
        Assert.False(leaving.cloudUser.GetUserSavedToFirebase());

        var stays = accounts.Machine("first");
        stays.AdvanceUntil(() => stays.outcomes.Count > 0);
        Assert.Equal(["in"], stays.outcomes);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        // The credential both copies held is withdrawn: once this session ends, this machine too gets an account of its own.
        string shared = Json(CredentialFile("first")).GetProperty("credential").GetString()!;
        Assert.Equal(HttpStatusCode.Unauthorized, Post("v1/auth/device", new { credential = shared }).StatusCode);
    }

    /// <summary>The session an access token belongs to.</summary>
    static string Sid(string jwt) => new System.IdentityModel.Tokens.Jwt.JwtSecurityTokenHandler().ReadJwtToken(jwt).Claims.First(c => c.Type == "sid").Value;

    HttpResponseMessage Post(string relative, object body)
    {
        using var http = new HttpClient { BaseAddress = accounts.service.Address };
        return http.PostAsJsonAsync(relative, body).GetAwaiter().GetResult();
    }

    const string SaveFilePanel = ObjectPaths.SaveFilePanel;

    void OpenSaveFile(AccountGame game)
    {
        game.CollectDailyReward();
        if (game.Shown(SaveFilePanel + "PathInput")) return;
        game.channels.onSettingRequested.RaiseEvent(true);
        game.Click(ObjectPaths.SaveFileButton);
        game.run.Advance(0.5);
    }

    string Export(AccountGame game)
    {
        Directory.CreateDirectory(exports);
        OpenSaveFile(game);
        game.run.host.Driver.Type(SaveFilePanel + "PathInput", exports);
        game.Click(SaveFilePanel + "ExportButton");
        game.run.Advance(0.2);
        return Assert.Single(Directory.GetFiles(exports, "vell-save-*"));
    }

    void Import(AccountGame game, string archive)
    {
        game.run.host.PressBack();
        OpenSaveFile(game);
        game.run.host.Driver.Type(SaveFilePanel + "PathInput", archive);
        game.Click(SaveFilePanel + "ImportButton");
        game.run.Advance(0.2);
        game.Click(ObjectPaths.ConfirmYes);
        Assert.True(game.run.host.Engine.restartRequested, "the game asks to be started again");
        game.run.host.Restart();
    }
}
