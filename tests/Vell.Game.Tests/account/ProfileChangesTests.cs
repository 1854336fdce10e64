/*
 * Drives the running game through its own buttons, fields and back key to check the paid name and
 * country changes of the profile, and then the country list and picker. The test framework builds
 * a test class anew for each case and disposes it afterwards, so balances and accounts start fresh
 * in every AccountGame. A profile test signs a player in where needed, sets the diamonds, opens
 * the profile and presses a change button. Outcomes are read from the warning text, from the local
 * data and, for changes that succeed, from the cloud record, which is polled because it can arrive
 * later.
 */
using Vell.Cloud;
using Vell.Data;

namespace Vell.Game.Tests.Account;

public sealed class ProfileChangesTests : IDisposable
{
    const string Profile = AccountGame.Profile + "/Panel/";
    const string NamePanel = AccountGame.NamePopup + "/Panel/";
    const string CountryPanel = AccountGame.CountryPopup + "/Panel/";
    readonly AccountGame game = new();

    public ProfileChangesTests() => game.CheckDate();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Collecting the daily reward comes before the click on the profile button. It leaves the
    /// diamonds alone: the rename test sets 2500 before this call and still finds 2500 after its
    /// refused names. Tests may therefore set the balance on either side of it.
    /// </summary>
    void OpenProfile()
    {
        game.CollectDailyReward();
        game.Click(ObjectPaths.ProfileButton);
        Assert.True(game.Shown(AccountGame.Profile));
    }

    [Fact]
    public void The_profile_shows_the_name_and_country_and_neither_change_opens_before_sign_in()
    {
        OpenProfile();
        Assert.Equal("No name yet", game.run.TextAt(Profile + "RestaurantName"));
        Assert.Equal("International", game.run.TextAt(Profile + "Country/Label"));
        // Far more than either price, so the refusals below can only come from the missing
        // sign-in.
        game.run.SetDiamonds(5000);
        game.Click(Profile + "ChangeNameButton");
        Assert.False(game.Shown(AccountGame.NamePopup));
        Assert.Equal("You have to sign in first.", game.WarningText);
        game.Click(Profile + "ChangeCountryButton");
        Assert.False(game.Shown(AccountGame.CountryPopup));
        Assert.Equal("You have to sign in first.", game.WarningText);
        // The back key takes the notice first, then the profile.
        game.run.host.PressBack();
        Assert.True(game.Shown(AccountGame.Profile));
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.Profile));
    }

    /// <summary>
    /// The prices are 1000 diamonds for a name and 100 for a country, and having exactly the price
    /// is enough. The third row mixes the results, which shows that each button is held to its own
    /// price.
    /// </summary>
    [Theory]
    [InlineData(999, 99, false, false)]
    [InlineData(1000, 100, true, true)]
    [InlineData(999, 100, false, true)]
    public void Each_change_needs_its_price_in_diamonds_to_open(double forName, double forCountry, bool nameOpens, bool countryOpens)
    {
        game.SignInNewPlayer("Price Check", "Greece", "sam.baker@example.com");
        OpenProfile();
        game.run.SetDiamonds(forName);
        game.Click(Profile + "ChangeNameButton");
        Assert.Equal(nameOpens, game.Shown(AccountGame.NamePopup));
        if (!nameOpens) Assert.Equal("You don't have enough diamonds.", game.WarningText);
        // Closes the name popup in the rows where it opened, so that the country button is clicked
        // from the profile in each row.
        game.channels.onChangeRestNameReq.RaiseEvent(false);
        game.run.SetDiamonds(forCountry);
        game.Click(Profile + "ChangeCountryButton");
        Assert.Equal(countryOpens, game.Shown(AccountGame.CountryPopup));
        if (!countryOpens) Assert.Equal("You don't have enough diamonds.", game.WarningText);
    }

    [Fact]
    public void Offline_neither_change_opens_and_the_name_popup_asks_for_a_new_check()
    {
        game.SignInNewPlayer("Offline Inn", "Greece", "sam.baker@example.com");
        game.run.SetDiamonds(5000);
        OpenProfile();
        // Set only after sign-in and the opening of the profile, so that the connection is lost
        // for the two change buttons alone.
        DateAndConnectionController.ThereIsConnection = false;
        game.Click(Profile + "ChangeCountryButton");
        Assert.False(game.Shown(AccountGame.CountryPopup));
        Assert.Equal("No connection. Check your internet and try again.", game.WarningText);
        // The country button only warns, and the flag is still false right after it. That leaves
        // the name button as the click whose new check the wait at the end sees succeed.
        Assert.False(DateAndConnectionController.ThereIsConnection);
        game.Click(Profile + "ChangeNameButton");
        Assert.False(game.Shown(AccountGame.NamePopup));
        game.AdvanceUntil(() => DateAndConnectionController.ThereIsConnection);
    }

    [Fact]
    public void Signed_in_but_not_linked_after_a_refused_name_a_rename_asks_for_sign_in_and_charges_nothing()
    {
        // Another account owns the name first. The sign-in below then passes authentication but
        // stops at the name, which gives the state this test needs: an authenticated user whose
        // record is not saved.
        game.Publish("other@example.com", "Taken Name");
        game.FillSignIn("Taken Name", "France");
        game.PressSignIn("sam.baker@example.com");
        game.AdvanceUntil(() => game.WarningText == "This restaurant name is already taken." && !game.Shown(ObjectPaths.OperationContinue));
        Assert.NotNull(FirebaseManager.GetAuthenticatedUser());
        Assert.False(game.cloudUser.GetUserSavedToFirebase());
        // The notice first, then the sign-in popup.
        game.run.host.PressBack();
        game.run.host.PressBack();
        Assert.False(game.Shown(ObjectPaths.SignIn));
        game.channels.onSettingRequested.RaiseEvent(false);
        // Enough for five renames, so price cannot be the reason for the refusal, and a wrong
        // charge would show in the last assertion.
        game.run.SetDiamonds(5000);

        OpenProfile();
        game.Click(Profile + "ChangeNameButton");

        Assert.False(game.Shown(AccountGame.NamePopup));
        Assert.Equal("You have to sign in first.", game.WarningText);
        Assert.Equal(5000, game.run.database.diamond);
    }

    /// <summary>
    /// Needs the name popup to be open. It returns when the waiting overlay is gone, after a
    /// refusal as well as after a success, so the caller has to read the warning to know which it
    /// was.
    /// </summary>
    void Rename(string name)
    {
        game.Type(NamePanel + "NameInput", name);
        game.Click(NamePanel + "ChangeButton");
        // A frame at a time: the check gives the download only six seconds of game time.
        game.AdvanceUntil(() => !game.Shown(ObjectPaths.OperationContinue), step: 1 / 60.0);
    }

    [Fact]
    public void A_rename_is_refused_while_any_record_has_the_name_and_paid_for_once_it_is_free()
    {
        game.Publish("other@example.com", "Sea Salt");
        game.SignInNewPlayer("My Place", "Ireland", "sam.baker@example.com");
        // The cloud record is looked up by user ID, which stays the same while the name changes.
        string uid = game.cloudUser.GetLeaderboarData().UserID!;
        game.run.SetDiamonds(2500);
        OpenProfile();
        game.Click(Profile + "ChangeNameButton");
        Assert.True(game.Shown(AccountGame.NamePopup));

        // Another case or a look-alike letter of another script is the same name.
        foreach (var taken in new[] { "My Place", "Sea Salt", "sea salt", "\u0405ea Salt" })
        {
            Rename(taken);
            Assert.Equal("This restaurant name is already taken.", game.WarningText);
            Assert.True(game.Shown(AccountGame.NamePopup));
            // The field must accept input again after a refusal, or the next name of the loop
            // could not be typed.
            Assert.True(game.run.host.Find<Vell.Platform.UI.InputField>(NamePanel + "NameInput").interactable);
        }
        // These names fail before a download starts. Rename is not used, because there is no
        // overlay to wait for and its absence right after the click is part of the check.
        foreach (var illegal in new[] { "Mario's", "Sea-Salt", "Sea: Salt", "" })
        {
            // Clears the finished flag that the downloads for the taken names may have left set.
            // Without this, the check two seconds later could not tell an old download from a new
            // one.
            FirebaseManager.Reset();
            game.Type(NamePanel + "NameInput", illegal);
            game.Click(NamePanel + "ChangeButton");
            Assert.Equal("This restaurant name cannot be used.", game.WarningText);
            Assert.False(game.Shown(ObjectPaths.OperationContinue));
            game.run.Advance(2);
            Assert.False(FirebaseManager.LeaderboardRecieveFinished);
        }
        // Eight refusals have cost nothing. The one success below takes 1000, from 2500 to 1500.
        Assert.Equal(2500, game.run.database.diamond);
        Assert.Equal("My Place", game.cloudUser.GetLeaderboarData().RestaurantName);

        Rename("Salt Sea");
        Assert.Equal("Your restaurant name has been changed.", game.WarningText);
        Assert.False(game.Shown(AccountGame.NamePopup));
        Assert.Equal(1500, game.run.database.diamond);
        Assert.Equal("Salt Sea", game.cloudUser.GetLeaderboarData().RestaurantName);
        // The profile label follows the local record on the next frame, not within the click.
        game.run.host.Frames(1);
        Assert.Equal("Salt Sea", game.run.TextAt(Profile + "RestaurantName"));
        game.AdvanceUntil(() => game.BoardRecord(uid)!.Value.GetProperty("RestaurantName").GetString() == "Salt Sea");
    }

    /// <summary>
    /// The first value picks the server's behaviour: true holds the answer until the game gives up,
    /// false drops the connection, which ends the wait early with the general error.
    /// </summary>
    [Theory]
    [InlineData(true, "The operation timed out. Please try again.")]
    [InlineData(false, "Something went wrong. Please try again.")]
    public void A_download_that_fails_or_is_still_pending_at_the_seventh_look_charges_nothing(bool hold, string warning)
    {
        game.SignInNewPlayer("Quick Bite", "Ireland", "sam.baker@example.com");
        game.run.SetDiamonds(1000);
        OpenProfile();
        game.Click(Profile + "ChangeNameButton");
        // A server that holds every answer, or one that hangs up without a word.
        using var server = hold ? Cloud.RawHttpServer.Reply(200, "{}", hold: true) : new Cloud.RawHttpServer(null);
        // Redirected only now, since the sign-in and the opening of the popup need the working
        // service. Only the name check meets the bad server.
        game.Redirect(server.Host);
        game.Type(NamePanel + "NameInput", "Late Lunch");
        game.Click(NamePanel + "ChangeButton");
        Assert.True(game.Shown(ObjectPaths.OperationContinue));
        // The button is locked while the check runs, so a second click cannot start another
        // rename. It has to be usable again after the failure.
        Assert.False(game.run.host.Find<Vell.Platform.UI.Button>(NamePanel + "ChangeButton").interactable);
        if (hold)
        {
            // With one look a second, 6.5 seconds is past the sixth look and the overlay must
            // still be there. One more second, 7.5 in all, passes the seventh, which gives up.
            game.run.Advance(6.5);
            Assert.True(game.Shown(ObjectPaths.OperationContinue));
            game.run.Advance(1);
        }
        else game.AdvanceUntil(() => !game.Shown(ObjectPaths.OperationContinue), step: 1 / 60.0);
        Assert.Equal(warning, game.WarningText);
        Assert.False(game.Shown(ObjectPaths.OperationContinue));
        Assert.True(game.run.host.Find<Vell.Platform.UI.Button>(NamePanel + "ChangeButton").interactable);
        // The balance was exactly one rename, so a charge made before the download succeeded would
        // leave 0 here.
        Assert.Equal(1000, game.run.database.diamond);
        Assert.Equal("Quick Bite", game.cloudUser.GetLeaderboarData().RestaurantName);
        Assert.True(game.Shown(AccountGame.NamePopup));
        server.Release();
    }

    [Fact]
    public void Three_country_changes_a_run_each_paid_even_for_the_same_country_and_a_restart_allows_three_more()
    {
        game.SignInNewPlayer("Globe Trot", "Sweden", "ana.cook@example.com");
        string uid = game.cloudUser.GetLeaderboarData().UserID!;
        game.run.SetDiamonds(1000);
        OpenProfile();

        // The popup does not start from the player's own country. Confirming without a pick stores
        // International in place of Sweden and costs 100.
        game.Click(Profile + "ChangeCountryButton");
        game.Click(CountryPanel + "ChangeButton");
        Assert.Equal("Purchase completed.", game.WarningText);
        Assert.False(game.Shown(AccountGame.CountryPopup));
        Assert.Equal("International", game.cloudUser.GetLeaderboarData().Country);
        // The country is kept in the leaderboard data and in the user data, and a change has to
        // reach both.
        Assert.Equal("International", game.cloudUser.GetUserData().Country);
        Assert.Equal(900, game.run.database.diamond);

        // The second round picks Portugal again and is paid like the first: 900 - 2 * 100 = 700.
        // These are the second and third changes of this run.
        for (int i = 0; i < 2; i++)
        {
            game.Click(Profile + "ChangeCountryButton");
            game.PickCountry(CountryPanel + "CountryButton", "Portugal");
            Assert.True(game.Shown(AccountGame.CountryPopup));
            Assert.Equal("Portugal", game.run.TextAt(CountryPanel + "CountryButton/Label"));
            game.Click(CountryPanel + "ChangeButton");
        }
        Assert.Equal(700, game.run.database.diamond);
        Assert.Equal("Portugal", game.cloudUser.GetLeaderboarData().Country);
        game.run.host.Frames(1);
        Assert.Equal("Portugal", game.run.TextAt(Profile + "Country/Label"));
        game.AdvanceUntil(() => game.BoardRecord(uid)!.Value.GetProperty("Country").GetString() == "Portugal");

        // The fourth change of the run. The popup still opens and lets a country be picked; the
        // refusal comes at the change button, closes the popup and leaves the 700 diamonds, which
        // would have covered the price.
        game.Click(Profile + "ChangeCountryButton");
        game.PickCountry(CountryPanel + "CountryButton", "Mexico");
        game.Click(CountryPanel + "ChangeButton");
        Assert.Equal("Something went wrong. Please try again.", game.WarningText);
        Assert.False(game.Shown(AccountGame.CountryPopup));
        Assert.Equal(700, game.run.database.diamond);
        Assert.Equal("Portugal", game.cloudUser.GetLeaderboarData().Country);

        game.run.host.Restart();
        // The sign-in at the top of the test already left an "in" as the last outcome, so that
        // alone would end the wait at once. A second "in" proves that the silent sign-in after the
        // restart is done.
        game.AdvanceUntil(() => game.outcomes[^1] == "in" && game.outcomes.Count(o => o == "in") >= 2);
        game.CheckDate();
        OpenProfile();
        game.Click(Profile + "ChangeCountryButton");
        game.PickCountry(CountryPanel + "CountryButton", "Mexico");
        game.Click(CountryPanel + "ChangeButton");
        Assert.Equal("Purchase completed.", game.WarningText);
        Assert.Equal("Mexico", game.cloudUser.GetLeaderboarData().Country);
    }

    [Fact]
    public void The_back_key_closes_the_picker_then_the_country_popup_then_the_profile()
    {
        game.SignInNewPlayer("Back Again", "Sweden", "ana.cook@example.com");
        // Exactly the price, just enough to open the popup. The same 100 at the end shows that
        // opening and backing out are free.
        game.run.SetDiamonds(100);
        OpenProfile();
        game.Click(Profile + "ChangeCountryButton");
        game.Click(CountryPanel + "CountryButton");
        Assert.True(game.Shown(AccountGame.Picker));
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.Picker));
        Assert.True(game.Shown(AccountGame.CountryPopup));
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.CountryPopup));
        Assert.True(game.Shown(AccountGame.Profile));
        game.run.host.PressBack();
        Assert.False(game.Shown(AccountGame.Profile));
        Assert.Equal(100, game.run.database.diamond);
    }
}

/// <summary>
/// Works on the country list the game ships with, read from the host's configuration, so editing
/// that list can change what these tests expect. They need no date check and no sign-in.
/// </summary>
public sealed class CountryListTests : IDisposable
{
    readonly AccountGame game = new();

    public void Dispose() => game.Dispose();

    CountryDataSO countries => game.run.host.Assets.Config.Countries;

    /// <summary>
    /// The lookup respects case and does not trim, as "germany" and "Germany " show. A null or
    /// unknown name gives the default country instead of an exception, so callers get a usable text
    /// and flag.
    /// </summary>
    [Theory]
    [InlineData("Germany", "Germany", "flag_de")]
    [InlineData("germany", "International", "flag_world")]
    [InlineData("Germany ", "International", "flag_world")]
    [InlineData("Choose a country", "International", "flag_world")]
    [InlineData(null, "International", "flag_world")]
    public void A_name_is_looked_up_exactly_and_anything_else_is_the_default_country(string? name, string text, string flag)
    {
        var country = countries.GetCountry(name);
        Assert.Equal(text, country.Text);
        Assert.Equal(flag, country.Flag);
    }

    [Fact]
    public void Every_shipped_country_can_be_stored_and_is_listed_once()
    {
        // Check throws InvalidDataException for a bad list, as the next test shows, so returning
        // normally is the pass.
        countries.Check();
        Assert.True(countries.countries.Count >= 20);
        // The country text is passed as the failure message too, so a failing run names the
        // country that cannot be stored.
        Assert.All(countries.countries, c => Assert.True(FirebaseManager.DB_Utility.IsLegitForDB(c.Text), c.Text));
    }

    [Theory]
    [InlineData("Guinea-Bissau", "flag_gw")]
    [InlineData("", "flag_xx")]
    [InlineData("Nowhere", "")]
    [InlineData("Germany", "flag_de")]
    public void A_country_list_with_a_bad_entry_is_refused(string text, string flag)
    {
        // The bad entry is added to a copy of the shipped list, which passes Check by itself, so
        // only the new entry can cause the exception. Guinea-Bissau fails for its hyphen, and
        // Germany because the list already has it.
        var list = new CountryDataSO { defaultCountryData = countries.defaultCountryData, countries = [.. countries.countries, new CountryData { Text = text, Flag = flag }] };
        Assert.Throws<InvalidDataException>(list.Check);
    }

    /// <summary>
    /// Matching ignores case and looks anywhere in the name. The expected names are the complete
    /// result in list order, so a new country can break a row: Nigeria would also match "ger", and
    /// Iceland would match "land". A full name typed out gets the valid tint, a part of one the
    /// match tint.
    /// </summary>
    [Theory]
    [InlineData("ger", new[] { "Germany" }, "match")]
    [InlineData("GER", new[] { "Germany" }, "match")]
    [InlineData("Germany", new[] { "Germany" }, "valid")]
    [InlineData("land", new[] { "Finland", "Ireland", "Netherlands", "Poland", "Switzerland" }, "match")]
    [InlineData("xyz", new string[0], "none")]
    public void Search_shows_the_countries_whose_name_contains_the_text_and_tints_it(string typed, string[] shown, string tint)
    {
        var picker = game.run.host.Find<CountryDropdownPopup>("Canvas/CountryDropdownPopup");
        game.channels.onCountryDropdownReq.RaiseEvent(true);
        game.Type(AccountGame.Picker + "/Panel/SearchInput", typed);
        // Rows that do not match stay in the options and are only switched off, so the visible
        // ones are found by their active flag.
        var visible = picker.options.Where(o => o.row.activeSelf).Select(o => o.country.Text).ToArray();
        Assert.Equal(shown, visible);
        var expected = tint switch { "valid" => picker.validColor, "match" => picker.matchColor, _ => picker.noMatchColor };
        Assert.Equal(expected, picker.inputField.textColor);
    }
}
