/*
 * Checks the platform's account sheet on its own, without the game's sign-in popup: which texts
 * pass as an e-mail address, and one long pass from no remembered account to a silent sign-in. The
 * sign-in tasks complete while game time runs and the service answers, so the test advances the
 * game until they are done before it reads them. Its steps depend on their order, as the last one
 * reuses the account chosen before.
 */
using Vell.Platform.Services.Cloud;

namespace Vell.Game.Tests.Account;

public sealed class PlatformSignInTests : IDisposable
{
    readonly AccountGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("sam.baker@example.com", true)]
    [InlineData("a@b.co", true)]
    [InlineData("", false)]
    [InlineData("no-at.example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("two@@example.com", false)]
    [InlineData("sam@example", false)]
    [InlineData("sam@example.", false)]
    [InlineData("sam baker@example.com", false)]
    [InlineData("sam@.example.com", false)]
    public void What_the_sheet_takes_for_an_e_mail(string text, bool accepted) => Assert.Equal(accepted, PlatformSignIn.LooksLikeEmail(text));

    [Fact]
    public void The_sheet_keeps_a_bad_e_mail_offers_sample_accounts_and_silent_sign_in_reuses_the_chosen_one()
    {
        Assert.Null(PlatformSignIn.LastAccount());
        var none = PlatformSignIn.SignInSilently();
        game.AdvanceUntil(() => none.IsCompleted);
        // The failure is read from the task's state, since asking for its result would throw the
        // exception here.
        Assert.True(none.IsFaulted);

        var attempt = PlatformSignIn.SignIn();
        game.run.Advance(0.1);
        game.Type(AccountGame.Sheet + "EmailInput", "not an address");
        game.Click(AccountGame.Sheet + "ContinueButton");
        Assert.True(PlatformSignIn.SheetShown);
        Assert.Equal("Enter an e-mail address, like name@example.com.", game.run.TextAt(AccountGame.Sheet + "Hint"));
        // A refused entry leaves the same attempt pending, so the sample account picked next
        // completes this task and no second SignIn call is needed.
        Assert.False(attempt.IsCompleted);

        game.Click(AccountGame.Sheet + "Account1");
        Assert.Equal(PlatformSignIn.SampleAccounts[1], game.run.host.Find<Vell.Platform.UI.InputField>(AccountGame.Sheet + "EmailInput").text);
        game.Click(AccountGame.Sheet + "ContinueButton");
        Assert.False(game.Shown(AccountGame.Sheet));
        game.AdvanceUntil(() => attempt.IsCompleted);
        // Both tasks have completed: reading them does not block the game's thread.
#pragma warning disable xUnit1031
        Assert.Equal(PlatformSignIn.SampleAccounts[1], attempt.Result.Email);

        var again = PlatformSignIn.SignInSilently();
        game.AdvanceUntil(() => again.IsCompleted);
        Assert.Equal(attempt.Result.UserId, again.Result.UserId);
#pragma warning restore xUnit1031
        Assert.False(PlatformSignIn.SheetShown);
    }
}
