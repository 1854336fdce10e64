/*
 * Opens named stacks of account popups over the running game and hands each stack to the shared
 * back-key walk, which presses the key. A Layer joins a label and a popup's path with the way to
 * open it, and a stack lists its layers from the bottom up, because a popup's opening button lies
 * in the layer before it. The constructor settles the date check and the daily reward first, and
 * the test signs a player in where the stack needs an account.
 */
using Vell.Game.Tests.Screens;
using static Vell.Game.Tests.Shell.BackKeyTableTests;

namespace Vell.Game.Tests.Account;

/// <summary>The account's popups and their stacks under the back key, signed in against the real service.</summary>
public sealed class AccountBackKeyTests : IDisposable
{
    readonly AccountGame game = new();

    public AccountBackKeyTests()
    {
        game.CheckDate();
        game.CollectDailyReward();
    }

    public void Dispose() => game.Dispose();

    static readonly Layer SignIn = Tap("sign-in", AccountGame.SignInPopup, "Canvas/SettingPopup/Popup/Panel/SignInButton");
    static readonly Layer SignInPicker = Tap("country list of sign-in", AccountGame.Picker, AccountGame.SignInPanel + "CountryButton");
    static readonly Layer ChangeName = Tap("change name", AccountGame.NamePopup, AccountGame.Profile + "/Panel/ChangeNameButton");
    static readonly Layer ChangeCountry = Tap("change country", AccountGame.CountryPopup, AccountGame.Profile + "/Panel/ChangeCountryButton");
    static readonly Layer CountryPicker = Tap("country list of the change", AccountGame.Picker, AccountGame.CountryPopup + "/Panel/CountryButton");

    static readonly Layer Leaderboard = new("leaderboard", ScreensHost.Popups + "LeaderboardPopup/Popup", run =>
    {
        run.Click(ObjectPaths.LeaderboardButton);
        // The popup waits for answers that come in real time, so each round passes 0.1 s of game
        // time and sleeps 20 ms. 200 rounds make at most 20 s of game time, after which the loop
        // ends without an assertion of its own.
        for (int i = 0; i < 200 && !run.Shown(ScreensHost.Popups + "LeaderboardPopup/Popup"); i++)
        {
            run.Advance(0.1);
            Thread.Sleep(20);
        }
    });

    static readonly Layer SignOut = Tap("sign-out question", ObjectPaths.Confirm, "Canvas/SettingPopup/Popup/Panel/SignOutButton");

    public static TheoryData<string> Stacks => new() { "settings, sign-out", "profile, name", "profile, country, list", "leaderboard", "settings, sign-in, list" };

    /// <summary>
    /// The keys must match the names in Stacks, or the lookup in the test throws. Static fields are
    /// set in textual order, so this table has to stay below the layers it uses; above them it
    /// would hold nulls.
    /// </summary>
    static readonly Dictionary<string, Layer[]> stacks = new()
    {
        ["settings, sign-out"] = [Settings, SignOut],
        ["profile, name"] = [Profile, ChangeName],
        ["profile, country, list"] = [Profile, ChangeCountry, CountryPicker],
        ["leaderboard"] = [Leaderboard],
        ["settings, sign-in, list"] = [Settings, SignIn, SignInPicker],
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Each_press_closes_the_topmost_account_popup_and_only_then_asks_to_quit(string stack)
    {
        // The sign-in popup is offered to a player who is signed out; the rest need an account.
        if (!stack.Contains("sign-in"))
        {
            game.SignInNewPlayer("Back Key Bistro", "Greece", "kim.back@example.com");
            // Enough for both paid changes, whose popups stay shut below 1000 diamonds for the
            // name and 100 for the country.
            game.run.SetDiamonds(5000);
            game.run.Advance(3);
        }
        Vell.Game.Tests.Shell.BackKeyWalk.Walk(game.run, stacks[stack]);
    }
}
