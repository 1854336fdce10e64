/*
 * Drives complete games against one in-process service and a provider whose answers the tests can
 * bend, then checks what the player sees, which account is signed in and what the service accepts.
 * A test starts a game with accounts.Machine, waits for its device account, presses a link or
 * provider button and advances game time until an outcome arrives. The outcomes list only grows
 * unless a test clears it, so waits count entries or look at the last one. CloudServices,
 * FirebaseManager and ProviderSignIn are static and speak for the game started last, so a
 * machine's checks have to come before the next machine starts.
 */
using System.Net;
using System.Text.Json;
using Vell.Cloud;
using Vell.Platform.Services.Cloud;

namespace Vell.Game.Tests.Account;

/// <summary>
/// Sign-in and linking through the OpenID Connect provider, end to end: the game's buttons, the system
/// browser (the tests' own), the loopback redirect with PKCE, the service's checks of the ID token.
/// </summary>
public sealed class OpenIdConnectGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so provider settings, browser history and
    /// machine folders do not carry over from one fault of the theory to the next.
    /// </summary>
    readonly ProviderAccounts accounts = new();

    public void Dispose() => accounts.Dispose();

    [Fact]
    public void A_device_account_linked_in_the_profile_is_reached_from_another_machine_and_stays_that_account_there()
    {
        var first = accounts.Machine("first");
        first.WaitForDeviceAccount();
        first.SignInOnThisDevice("Alpha", "Germany");
        string uid = first.cloudUser.GetUserData().UserID!;
        Assert.Equal(uid, CloudServices.Auth.Device.UserId);

        first.OpenProfile();
        first.AdvanceUntil(() => first.Shown(AccountSteps.ProfilePanel + "LinkButton"), 5, 0.05);
        Assert.Equal("this device", first.ReachedBy());
        Assert.Equal("Link Testid", first.run.TextAt(AccountSteps.ProfilePanel + "LinkButton/Label"));
        first.Click(AccountSteps.ProfilePanel + "LinkButton");
        // AdvanceUntil returns the moment the flag is set, without another step; the short advance
        // further down gives the profile time to show the result before its text is read.
        first.AdvanceUntil(() => ProviderSignIn.Finished, 10, 0.05);
        Assert.True(ProviderSignIn.Successed, ProviderSignIn.Failure);
        first.run.Advance(0.1);
        Assert.Equal("this device and Testid (sam@example.com)", first.ReachedBy());
        Assert.True(first.Shown(AccountSteps.ProfilePanel + "UnlinkButton"));
        Assert.False(first.Shown(AccountSteps.ProfilePanel + "LinkButton"));
        // Single also proves that linking opened the browser exactly once.
        var authorize = accounts.browser.opened.Single();
        var query = authorize.Query;
        // PKCE sends only the hash of the verifier through the browser. The verifier itself must
        // stay out of this address, or whoever sees the address could redeem the code. The
        // redirect is compared percent-encoded and only up to the colon before the port.
        Assert.Contains("code_challenge_method=S256", query);
        Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", query);
        Assert.DoesNotContain("code_verifier", query);

        // Another machine: a fresh device account of its own, then the provider, who names the linked one.
        var second = accounts.Machine("second");
        second.WaitForDeviceAccount();
        // Starting the second game pointed CloudServices at its own folder, so this is the second
        // machine's device account, while uid still names the first's.
        Assert.NotEqual(uid, CloudServices.Auth.Device.UserId);
        // Name and country differ from the linked account's on purpose: the later checks for Alpha
        // and Germany show that the stored record wins over what was typed.
        second.FillSignIn("Typed Elsewhere", "Spain");
        second.PressProviderButton();
        // One "out" comes before the sign-in's own outcome, so waiting for a first entry would
        // stop too early.
        second.AdvanceUntil(() => second.outcomes.Count == 2);
        Assert.Equal(["out", "in"], second.outcomes);
        Assert.Equal("Welcome back! We're glad to have you again.", second.WarningText);
        Assert.Equal(uid, second.cloudUser.GetUserData().UserID);
        Assert.Equal("Alpha", second.cloudUser.GetLeaderboarData().RestaurantName);
        Assert.Equal("Germany", second.cloudUser.GetLeaderboarData().Country);
        // That machine's own credential now reaches the same account, so its next start needs no browser.
        Assert.Equal(uid, CloudServices.Auth.Device.UserId);
        // Emptied so that the wait below can only be ended by an outcome of the restart.
        second.outcomes.Clear();
        // The start's own date request runs the status check.
        second.run.host.Restart();
        second.AdvanceUntil(() => second.outcomes.Count > 0);
        Assert.Equal(["in"], second.outcomes);
        Assert.Equal(uid, FirebaseManager.firebaseUser?.UserId);
        // Two openings in all, the link on the first machine and the sign-in on the second: the
        // restart added none.
        Assert.Single(accounts.browser.opened.Skip(1));
    }

    [Fact]
    public void Linking_a_provider_account_that_reaches_another_player_is_refused_with_that_reason()
    {
        // This ties the provider's account to Owner first; the second machine then meets the same
        // provider account, which is what makes its link a conflict.
        var (first, owner) = SignedInWithProvider("first", "Owner", "Spain");

        var second = accounts.Machine("second");
        second.WaitForDeviceAccount();
        second.SignInOnThisDevice("Other", "Greece");
        second.OpenProfile();
        second.AdvanceUntil(() => second.Shown(AccountSteps.ProfilePanel + "LinkButton"), 5, 0.05);
        second.Click(AccountSteps.ProfilePanel + "LinkButton");
        second.AdvanceUntil(() => ProviderSignIn.Finished, 10, 0.05);
        second.run.Advance(0.1);
        Assert.Equal("That account of the provider already belongs to another player.", second.WarningText);
        // The button coming back shows that the link can be tried again; the checks after it show
        // that the refusal neither added the provider nor moved this player onto the owner's
        // account.
        second.AdvanceUntil(() => second.Shown(AccountSteps.ProfilePanel + "LinkButton"), 5, 0.05);
        Assert.Equal("this device", second.ReachedBy());
        Assert.NotEqual(owner, second.cloudUser.GetUserData().UserID);
        Assert.Equal(CloudAuth.DeviceProvider, second.cloudUser.GetUserData().Provider);
    }

    /// <summary>
    /// One value for each way the answer can be wrong. Issuer, audience, expiry, key and nonce
    /// concern the ID token, state concerns the redirect, the verifier concerns the PKCE exchange,
    /// and Refused ends the flow at the authorization step with an error code.
    /// </summary>
    public enum Fault { WrongIssuer, WrongAudience, Expired, UnknownKey, OtherNonce, OtherState, WrongVerifier, Refused }

    [Theory]
    [InlineData(Fault.WrongIssuer)]
    [InlineData(Fault.WrongAudience)]
    [InlineData(Fault.Expired)]
    [InlineData(Fault.UnknownKey)]
    [InlineData(Fault.OtherNonce)]
    [InlineData(Fault.OtherState)]
    [InlineData(Fault.WrongVerifier)]
    [InlineData(Fault.Refused)]
    public void A_faulty_answer_of_the_provider_fails_the_sign_in_and_leaves_the_player_as_they_were(Fault fault)
    {
        var p = accounts.provider;
        // Set before the button is pressed, so the first answer already carries the fault. A new
        // Fault value needs a case here and a reset below; without a case the sign-in would
        // succeed and the wait for "failed" would not hold.
        switch (fault)
        {
            case Fault.WrongIssuer: p.TokenIssuer = "https://elsewhere.example"; break;
            case Fault.WrongAudience: p.TokenAudience = "another-client"; break;
            // A negative lifetime makes the token expire ten minutes before it is issued.
            case Fault.Expired: p.TokenLifetime = TimeSpan.FromMinutes(-10); break;
            case Fault.UnknownKey: p.SignWithUnpublishedKey = true; break;
            case Fault.OtherNonce: p.TokenNonce = "a-nonce-of-another-sign-in"; break;
            case Fault.OtherState: p.RedirectState = "state-of-another-sign-in"; break;
            case Fault.WrongVerifier: p.OtherChallenge = true; break;
            case Fault.Refused: p.AuthorizationError = "access_denied"; break;
        }
        var game = accounts.Machine("one");
        game.WaitForDeviceAccount();
        // Kept to show that the failure leaves this account signed in and that the later success
        // links it instead of making another.
        string device = CloudServices.Auth.Device.UserId!;
        game.FillSignIn("Faulty", "France");
        game.PressProviderButton();
        game.AdvanceUntil(() => game.outcomes.Count == 2);
        Assert.Equal(["out", "failed"], game.outcomes);
        Assert.Equal("Sign-in failed.", game.WarningText);
        Assert.False(game.cloudUser.GetUserSavedToFirebase());
        // The popup stays open with its fields filled, which is why the second press below needs
        // no new FillSignIn and still publishes "Faulty".
        Assert.True(game.Shown(AccountGame.SignInPopup));
        Assert.False(game.Shown(ObjectPaths.OperationContinue));
        Assert.Equal(device, CloudServices.Auth.CurrentUser?.UserId);

        // The provider mended, the same button signs in, linking the device's account.
        p.TokenIssuer = p.TokenAudience = p.TokenNonce = p.RedirectState = p.AuthorizationError = null;
        p.TokenLifetime = TimeSpan.FromMinutes(5);
        p.SignWithUnpublishedKey = p.OtherChallenge = false;
        game.PressProviderButton();
        // The list was not cleared, so the success is the third entry, after "out" and "failed".
        game.AdvanceUntil(() => game.outcomes.Count == 3);
        Assert.Equal("in", game.outcomes[^1]);
        Assert.Equal(device, game.cloudUser.GetUserData().UserID);
        Assert.Equal("Faulty", game.cloudUser.GetLeaderboarData().RestaurantName);
    }

    [Fact]
    public void A_browser_closed_midway_leaves_the_game_usable_and_a_new_press_signs_in()
    {
        var game = accounts.Machine("one");
        game.WaitForDeviceAccount();
        accounts.browser.closesMidway = true;
        game.FillSignIn("Patient", "Italy");
        game.PressProviderButton();
        // A browser closed midway brings no outcome to wait for, so the provider's request count
        // tells how far the attempt got.
        game.AdvanceUntil(() => accounts.provider.Requests >= 2, 5, 0.1);
        // Five more seconds are fewer than the 20 AccountGame sets as the provider sign-in
        // timeout, so the attempt should still be pending and not yet failed.
        game.run.Advance(5);
        Assert.Equal(["out"], game.outcomes);
        Assert.False(game.Shown(ObjectPaths.OperationContinue));
        Assert.True(ProviderSignIn.Pending);

        // Nothing covers the game meanwhile: the popup closes with the back key and the statistics open.
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.SignInPopup));
        // FillSignIn opened the settings to reach the sign-in popup; they and a daily reward on
        // offer have to go before the statistics button can be clicked.
        game.channels.onSettingRequested.RaiseEvent(false);
        game.CollectDailyReward();
        game.Click(ObjectPaths.StatisticsButton);
        Assert.True(game.Shown(ObjectPaths.Statistics));
        game.run.host.PressBack();
        Assert.False(game.Shown(ObjectPaths.Statistics));

        accounts.browser.closesMidway = false;
        game.FillSignIn("Patient", "Italy");
        game.PressProviderButton();
        game.AdvanceUntil(() => game.outcomes.Count == 2);
        // The abandoned attempt adds no "failed" of its own, even after the new press has replaced
        // it.
        Assert.Equal(["out", "in"], game.outcomes);
        Assert.Equal("Patient", game.cloudUser.GetLeaderboarData().RestaurantName);
        Assert.Equal(2, accounts.browser.opened.Count);
    }

    [Fact]
    public void Sign_out_ends_the_session_at_once_and_after_the_provider_rotates_its_keys_the_same_account_signs_in_again()
    {
        var (game, uid) = SignedInWithProvider("one", "Rotor", "Poland");
        // Read before the sign-out, so that the old token can be tried at the service afterwards.
        string token = SessionToken(game.DataPath);

        game.channels.onSettingRequested.RaiseEvent(true);
        game.Click("Canvas/SettingPopup/Popup/Panel/SignOutButton");
        // The provider also reaches this account, so the question carries no warning of losing it,
        // unlike the one for an account only the device reaches.
        Assert.Equal("Sign out of Rotor (Poland)?", game.run.TextAt(ObjectPaths.ConfirmQuestion));
        game.Click(ObjectPaths.ConfirmYes);
        game.AdvanceUntil(() => game.outcomes[^1] == "out");
        // Asks the service itself, repeatedly, because the game's "out" alone does not prove that
        // the token is refused.
        game.AdvanceUntil(() => Status(token, uid) == HttpStatusCode.Unauthorized, 10, 0.1);
        // The device's credential left with the sign-out: this machine has a new account of its own now.
        game.WaitForDeviceAccount();
        // WaitForDeviceAccount is content with any device id, even the old one, so the change of
        // id is awaited separately.
        game.AdvanceUntil(() => CloudServices.Auth.Device.UserId != uid, 10, 0.1);

        // With the old keys dropped, the next ID token can only be checked with a key published
        // after the first sign-in.
        accounts.provider.RotateKeys(dropOld: true);
        game.channels.onSettingRequested.RaiseEvent(false);
        game.FillSignIn("Ignored", "Spain");
        game.PressProviderButton();
        // Counted after the press, so an outcome announced while the button was still awaited does
        // not end the wait below.
        int before = game.outcomes.Count;
        game.AdvanceUntil(() => game.outcomes.Count > before);
        Assert.Equal("in", game.outcomes[^1]);
        Assert.Equal(uid, game.cloudUser.GetUserData().UserID);
        Assert.Equal("Rotor", game.cloudUser.GetLeaderboarData().RestaurantName);
    }

    [Fact]
    public void A_returning_player_whose_name_check_the_leaderboard_screen_answers_in_place_of_keeps_their_name()
    {
        var (game, uid) = SignedInWithProvider("one", "Rotor", "Poland");
        game.channels.onSettingRequested.RaiseEvent(true);
        game.Click("Canvas/SettingPopup/Popup/Panel/SignOutButton");
        game.Click(ObjectPaths.ConfirmYes);
        game.AdvanceUntil(() => game.outcomes[^1] == "out");
        game.WaitForDeviceAccount();
        game.AdvanceUntil(() => CloudServices.Auth.Device.UserId != uid, 10, 0.1);

        game.channels.onSettingRequested.RaiseEvent(false);
        game.FillSignIn("Ignored", "Spain");
        game.PressProviderButton();
        int before = game.outcomes.Count;
        // The leaderboard screen's ranked board starts downloading while the sign-in's name check is on its way.
        bool raced = false;
        // The condition also acts: it is evaluated before each step and starts the competing
        // download once, when it first sees a leaderboard request unfinished. Steps of 0.02
        // seconds keep that short window from being jumped over, as the default step of one second
        // could.
        game.AdvanceUntil(() =>
        {
            if (!raced && !FirebaseManager.LeaderboardRecieveFinished)
            {
                FirebaseManager.StartProcess_GetRankedLeaderboard();
                raced = true;
            }
            return game.outcomes.Count > before;
        }, 20, 0.02);
        // Without this check the test could pass although the two downloads never overlapped.
        Assert.True(raced, "the name check was never seen on its way");
        Assert.Equal("in", game.outcomes[^1]);
        Assert.Equal(uid, game.cloudUser.GetUserData().UserID);
        Assert.Equal("Rotor", game.cloudUser.GetLeaderboarData().RestaurantName);
    }

    /// <summary>A machine's first sign-in through the provider, as a new player of that name; the account's id.</summary>
    (AccountGame game, string uid) SignedInWithProvider(string machine, string name, string country)
    {
        var game = accounts.Machine(machine);
        game.WaitForDeviceAccount();
        game.FillSignIn(name, country);
        game.PressProviderButton();
        // The second entry is the sign-in's outcome, after the same leading "out" as in the tests
        // above.
        game.AdvanceUntil(() => game.outcomes.Count == 2);
        return (game, game.cloudUser.GetUserData().UserID!);
    }

    static string SessionToken(string dataPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataPath, CloudSettings.SessionFileName)));
        // GetString returns a string of its own, so the token stays usable after the document is
        // disposed.
        return doc.RootElement.GetProperty("idToken").GetString()!;
    }

    /// <summary>
    /// Uses a plain client instead of CloudServices, which would send the game's current session;
    /// this way a token from an ended session can be tried. The status is returned unchecked
    /// because a refusal is an expected answer.
    /// </summary>
    HttpStatusCode Status(string token, string uid)
    {
        using var http = new HttpClient { BaseAddress = accounts.service.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/db/UserData/" + uid);
        request.Headers.Authorization = new("Bearer", token);
        return http.Send(request).StatusCode;
    }
}
