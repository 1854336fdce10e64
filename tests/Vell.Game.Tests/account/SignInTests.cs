/*
 * Checks signing in and out as a player does it, from the settings popup through the account sheet
 * to the record in the cloud, and the silent sign-in at game start. The constructor's date check
 * records a first outcome, "out", and later attempts add "in" or "failed" to the same list. Most
 * waits therefore look at the length or the last entry of game.outcomes, and a test that restarts
 * the game clears the list first. The steps run against one AccountGame per test case, so what one
 * step leaves behind, such as a kept name or a platform login, is what the next one starts from.
 */
using Vell.Cloud;
using Vell.Platform.Services.Cloud;

namespace Vell.Game.Tests.Account;

public sealed class SignInTests : IDisposable
{
    const string Settings = "Canvas/SettingPopup/Popup/Panel/";
    readonly AccountGame game = new();

    public SignInTests() => game.CheckDate();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_new_player_signs_in_from_settings_with_the_picked_country_and_keeps_the_running_total()
    {
        // The date check in the constructor has already reported that nobody is signed in. That is
        // why a first finished sign-in shows as a count of 2 in these tests.
        Assert.Equal(["out"], game.outcomes);
        game.channels.onSettingRequested.RaiseEvent(true);
        Assert.True(game.Shown(Settings + "SignInButton"));
        // Cash earned before the sign-in must not be lost: the total read on the next line has to
        // turn up unchanged in the local data and in the cloud record.
        game.run.SetCash(game.run.database.cash + 250);
        double total = game.cloudUser.GetLeaderboarData().TotalCash;

        game.FillSignIn("Blue Fork", "Germany");
        Assert.Equal("Germany", game.run.TextAt(AccountGame.SignInPanel + "CountryButton/Label"));
        game.PressSignIn("sam.baker@example.com");
        game.AdvanceUntil(() => game.outcomes.Count == 2);

        Assert.Equal(["out", "in"], game.outcomes);
        Assert.Equal("Signed in successfully.", game.WarningText);
        Assert.False(game.Shown(AccountGame.SignInPopup));
        Assert.True(game.Shown(Settings + "SignOutButton"));
        var user = game.cloudUser;
        Assert.True(user.GetUserSavedToFirebase());
        Assert.Equal("Blue Fork", user.GetLeaderboarData().RestaurantName);
        Assert.Equal("Germany", user.GetLeaderboarData().Country);
        Assert.Equal("sam.baker@example.com", user.GetUserData().Email);
        Assert.Contains("google", user.GetUserData().Provider);
        Assert.Equal(total, user.GetLeaderboarData().TotalCash);

        var record = game.BoardRecord(user.GetLeaderboarData().UserID!)!.Value;
        Assert.Equal("Blue Fork", record.GetProperty("RestaurantName").GetString());
        Assert.Equal("Germany", record.GetProperty("Country").GetString());
        Assert.Equal(total, record.GetProperty("TotalCash").GetDouble());

        // A sale after sign-in carries the new running total to the cloud.
        game.run.SetCash(game.run.database.cash + 40);
        game.AdvanceUntil(() => game.BoardRecord(user.GetLeaderboarData().UserID!)!.Value.GetProperty("TotalCash").GetDouble() == total + 40);
    }

    [Fact]
    public void An_untouched_country_prompt_signs_in_with_the_default_country()
    {
        // A null country leaves the picker unused, so the prompt is still showing when sign-in is
        // pressed.
        game.SignInNewPlayer("Plain Place", country: null!, "ana.cook@example.com");
        Assert.Equal("International", game.cloudUser.GetLeaderboarData().Country);
    }

    [Fact]
    public void Cancelling_the_account_sheet_fails_and_a_second_press_shows_the_sheet_again()
    {
        game.FillSignIn("Second Try", "Italy");
        // A null email stands for closing the sheet without choosing an account. This counts as a
        // finished attempt and adds "failed", unlike a refused name, which adds nothing.
        game.PressSignIn(email: null);
        game.AdvanceUntil(() => game.outcomes.Count == 2);
        Assert.Equal("failed", game.outcomes[^1]);
        Assert.Equal("Sign-in failed.", game.WarningText);
        Assert.False(game.cloudUser.GetUserSavedToFirebase());
        Assert.True(game.Shown(AccountGame.SignInPopup));

        // The popup stayed open with its text, so the name does not have to be filled in again.
        game.PressSignIn("sam.baker@example.com");
        game.AdvanceUntil(() => game.outcomes.Count == 3);
        Assert.Equal("in", game.outcomes[^1]);
        Assert.Equal("Second Try", game.cloudUser.GetLeaderboarData().RestaurantName);
    }

    /// <summary>
    /// The first two names cannot be used at all; the third is legal but belongs to the account
    /// published at the start of the test.
    /// </summary>
    [Theory]
    [InlineData("Chez-Nous", "This restaurant name cannot be used.")]
    [InlineData("   ", "This restaurant name cannot be used.")]
    [InlineData("Taken Name", "This restaurant name is already taken.")]
    public void A_refused_name_leaves_the_player_unlinked_and_a_new_name_goes_straight_to_authentication(string name, string warning)
    {
        game.Publish("other@example.com", "Taken Name");
        game.FillSignIn(name, "France");
        game.PressSignIn("sam.baker@example.com");
        // Waits for the overlay to go as well as for the warning, because the popup is used again
        // right below.
        game.AdvanceUntil(() => game.WarningText == warning && !game.Shown(ObjectPaths.OperationContinue));
        Assert.Equal(["out"], game.outcomes);
        Assert.False(game.cloudUser.GetUserSavedToFirebase());
        // Only the name was refused. The platform login stays valid for this run of the game,
        // which is why the second attempt can skip the account sheet.
        Assert.True(game.manager.userSignedInInThisScope);

        // A name nobody has (another case would be the same name); no account sheet this time.
        game.Type(AccountGame.SignInPanel + "NameInput", "Given Name");
        game.ClickAccountSheet();
        Assert.False(PlatformSignIn.SheetShown);
        game.AdvanceUntil(() => game.outcomes.Count == 2);
        Assert.Equal("in", game.outcomes[^1]);
        Assert.Equal("Given Name", game.cloudUser.GetLeaderboarData().RestaurantName);
    }

    [Fact]
    public void A_returning_player_gets_the_stored_name_and_country_and_the_cloud_keeps_the_larger_total()
    {
        game.SignInNewPlayer("Old Oak", "Japan", "ana.cook@example.com");
        string uid = game.cloudUser.GetLeaderboarData().UserID!;

        // Signing out unlinks the player but keeps the name and the running total on the device,
        // so cash can go on growing while signed out.
        channelsSignOut(confirm: true);
        Assert.False(game.cloudUser.GetUserSavedToFirebase());
        Assert.Equal("", game.cloudUser.GetUserData().Provider);
        Assert.Equal("Old Oak", game.cloudUser.GetLeaderboarData().RestaurantName);
        // The device is now 1000 ahead of the cloud, so the record must take the device's total at
        // the next sign-in. The second half of the test turns this round.
        game.run.SetCash(game.run.database.cash + 1000);
        double total = game.cloudUser.GetLeaderboarData().TotalCash;

        game.FillSignIn("Brand New", "Brazil");
        game.PressSignIn("ana.cook@example.com");
        // Signing out made "out" the last outcome, so this cannot be met by the "in" of the first
        // sign-in.
        game.AdvanceUntil(() => game.outcomes[^1] == "in");
        Assert.Equal("Welcome back! We're glad to have you again.", game.WarningText);
        // The name and country typed for this sign-in are dropped: for a known account the stored
        // ones win.
        Assert.Equal("Old Oak", game.cloudUser.GetLeaderboarData().RestaurantName);
        Assert.Equal("Japan", game.cloudUser.GetLeaderboarData().Country);
        var record = game.BoardRecord(uid)!.Value;
        Assert.Equal(total, record.GetProperty("TotalCash").GetDouble());
        Assert.Equal("Old Oak", record.GetProperty("RestaurantName").GetString());

        // A reinstall starts the device at 0: signing in again keeps the cloud's larger total, on both sides.
        channelsSignOut(confirm: true);
        // Set directly on the local record, which makes the cloud's total the larger one. Signing
        // in must then raise the device to it and not write 0 over the cloud.
        game.cloudUser.GetLeaderboarData().TotalCash = 0;
        game.FillSignIn("Brand New", "Brazil");
        game.PressSignIn("ana.cook@example.com");
        game.AdvanceUntil(() => game.outcomes[^1] == "in" && game.cloudUser.GetUserSavedToFirebase());
        Assert.Equal(total, game.BoardRecord(uid)!.Value.GetProperty("TotalCash").GetDouble());
        Assert.Equal(total, game.cloudUser.GetLeaderboarData().TotalCash);
    }

    /// <summary>
    /// Signs out through the settings and the confirm popup; the player has to be signed in, or
    /// there is no sign-out button to click. It leaves the settings open, which the callers rely on
    /// when they look at the buttons there.
    /// </summary>
    void channelsSignOut(bool confirm)
    {
        game.channels.onSettingRequested.RaiseEvent(true);
        game.Click(Settings + "SignOutButton");
        Assert.True(game.Shown(ObjectPaths.Confirm));
        game.Click("Overlay/Notification/ConfirmPopup/Panel/" + (confirm ? "YesButton" : "NoButton"));
        game.run.Advance(1);
    }

    [Fact]
    public void Sign_out_asks_first_names_the_account_and_keeps_the_local_record()
    {
        game.SignInNewPlayer("Green Leaf", "Norway", "sam.baker@example.com");
        game.channels.onSettingRequested.RaiseEvent(true);
        game.Click(Settings + "SignOutButton");
        Assert.Equal("Sign out of Green Leaf (Norway)?", game.run.TextAt(ObjectPaths.ConfirmQuestion));
        // Answering no must change nothing: the player is still linked and the settings still
        // offer to sign out.
        game.Click(ObjectPaths.ConfirmNo);
        Assert.True(game.cloudUser.GetUserSavedToFirebase());
        Assert.True(game.Shown(Settings + "SignOutButton"));

        channelsSignOut(confirm: true);
        Assert.Equal("out", game.outcomes[^1]);
        Assert.True(game.Shown(Settings + "SignInButton"));
        // Three separate memories of the login have to go: the authenticated user, the platform's
        // last account and the manager's flag. A leftover one could let the next sign-in skip the
        // account sheet.
        Assert.Null(FirebaseManager.GetAuthenticatedUser());
        Assert.Null(PlatformSignIn.LastAccount());
        Assert.False(game.manager.userSignedInInThisScope);
        Assert.Equal("Green Leaf", game.cloudUser.GetLeaderboarData().RestaurantName);
        Assert.Equal("Norway", game.cloudUser.GetLeaderboarData().Country);
        // Escape closes the notice first, then the settings, not a sign-in popup that is not there.
        Assert.True(game.Shown(ObjectPaths.Warning));
        game.run.host.PressBack();
        Assert.False(game.Shown(ObjectPaths.Warning));
        Assert.True(game.Shown(ObjectPaths.Settings));
        game.run.host.PressBack();
        Assert.False(game.Shown(ObjectPaths.Settings));
    }

    [Fact]
    public void A_linked_player_is_signed_in_silently_on_the_next_start_without_the_sheet()
    {
        game.SignInNewPlayer("Night Owl", "Canada", "ana.cook@example.com");
        // Emptied so that the wait below can only end on an outcome of the new start.
        game.outcomes.Clear();
        // The start's own date request runs the status check.
        game.run.host.Restart();
        game.AdvanceUntil(() => game.outcomes.Count > 0);
        Assert.False(PlatformSignIn.SheetShown);
        Assert.Equal(["in"], game.outcomes);
        Assert.Equal("Signed in successfully.", game.WarningText);
        // The flag is true after the start's check, yet the later date checks below add no
        // outcome. Do not read it as a sign that another sign-in is due.
        Assert.True(game.manager.checkSignInStatusWhenDateReq);
        Assert.Equal("Night Owl", game.cloudUser.GetLeaderboarData().RestaurantName);

        // Later date checks start no further sign-in.
        game.CheckDate();
        game.run.Advance(5);
        Assert.Equal(["in"], game.outcomes);
    }

    /// <summary>
    /// A player saved with another provider is passed over without an outcome or a warning. A
    /// Google player with a name that cannot be stored, here because of the colon, gets a failed
    /// sign-in instead. Neither case may bring up the account sheet.
    /// </summary>
    [Theory]
    [InlineData("apple.com", "Fine Name", null)]
    [InlineData("google.com", "Bad:Name", "Sign-in failed.")]
    public void The_start_up_check_of_a_saved_player(string provider, string name, string? warning)
    {
        game.run.host.Restart();
        game.outcomes.Clear();
        var user = game.cloudUser;
        // Builds the saved player by hand, with no sign-in behind it. This has to happen after the
        // restart and before the date check, which is what reads these values.
        user.SetUserSavedToFirebase(true);
        user.GetUserData().SetProvider(provider);
        user.GetLeaderboarData().SetRestaurantName(name);
        game.CheckDate();
        game.run.Advance(5);
        Assert.False(PlatformSignIn.SheetShown);
        if (warning is null) Assert.Empty(game.outcomes);
        else
        {
            Assert.Equal(["failed"], game.outcomes);
            Assert.Equal(warning, game.WarningText);
        }
    }

    [Fact]
    public void Without_a_connection_the_popup_stays_closed_and_asks_for_a_new_check()
    {
        // Turned off before the sign-in button is clicked, since that click is where the
        // connection is looked at. The wait at the end shows that the click also started a new
        // check.
        DateAndConnectionController.ThereIsConnection = false;
        game.channels.onSettingRequested.RaiseEvent(true);
        game.Click(Settings + "SignInButton");
        Assert.False(game.Shown(AccountGame.SignInPopup));
        Assert.Equal("No connection. Check your internet and try again.", game.WarningText);
        game.AdvanceUntil(() => DateAndConnectionController.ThereIsConnection);
    }

    [Fact]
    public void A_platform_stage_that_never_finishes_times_out_at_its_thousandth_look()
    {
        game.FillSignIn("Slow Lane", "Poland");
        // Opens the sheet and chooses no account, so the platform stage stays pending until the
        // manager gives up.
        game.ClickAccountSheet();
        Assert.True(PlatformSignIn.SheetShown);
        // There is one look a second. After 999.5 seconds 999 looks are used up and the counter
        // stands at 1, so the attempt is still running. The next second brings the last look and
        // the timeout.
        game.run.Advance(999.5);
        Assert.Equal(["out"], game.outcomes);
        Assert.Equal(1, game.manager.repeatCount);
        game.run.Advance(1);
        Assert.Equal(["out", "failed"], game.outcomes);
        Assert.Equal("The operation timed out. Please try again.", game.WarningText);
        // The counter must be back at its start value, or the next attempt would have no looks
        // left.
        Assert.Equal(SignInManager.DEFAULT_REPEAT_COUNT, game.manager.repeatCount);
        Assert.False(game.Shown(ObjectPaths.OperationContinue));
    }

    [Fact]
    public void The_back_key_closes_the_picker_first_and_then_the_sign_in_popup()
    {
        game.FillSignIn("Back Key", country: null);
        game.Click(AccountGame.SignInPanel + "CountryButton");
        Assert.True(game.Shown(AccountGame.Picker));
        // Each press closes just the topmost layer: picker, then sign-in popup. The settings popup
        // beneath them must still be open at the end.
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.Picker));
        Assert.True(game.Shown(AccountGame.SignInPopup));
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.SignInPopup));
        Assert.True(game.Shown(ObjectPaths.Settings));
    }
}
