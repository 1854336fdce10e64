using Vell.Platform.Services.Cloud;

namespace Vell.Game.Tests.Account;

/// <summary>What a player does with the account screens, step by step.</summary>
public static class AccountSteps
{
    public const string ProviderButton = AccountGame.SignInPanel + "ProviderButton";
    public const string ProfilePanel = AccountGame.Profile + "/Panel/";

    /// <summary>This device's account is signed in (the start-up check does it in the background).</summary>
    public static void WaitForDeviceAccount(this AccountGame game) =>
        game.AdvanceUntil(() => CloudServices.Auth.CurrentUser is not null && CloudServices.Auth.Device.UserId is not null, 10, 0.1);

    /// <summary>Publishes under the name with this device's account: the popup's main button, no account sheet.</summary>
    public static void SignInOnThisDevice(this AccountGame game, string name, string country)
    {
        game.FillSignIn(name, country);
        int before = game.outcomes.Count;
        game.Click(AccountGame.SignInPanel + "SignInButton");
        Assert.False(PlatformSignIn.SheetShown);
        game.AdvanceUntil(() => game.outcomes.Count > before);
        Assert.Equal("in", game.outcomes[^1]);
    }

    /// <summary>The provider's button, once the service has named its provider; the outcome is left to the caller.</summary>
    public static void PressProviderButton(this AccountGame game)
    {
        game.AdvanceUntil(() => game.Shown(ProviderButton), 5, 0.05);
        game.Click(ProviderButton);
    }

    public static void OpenProfile(this AccountGame game)
    {
        game.channels.onProfileReq.RaiseEvent(true);
        Assert.True(game.Shown(AccountGame.Profile));
    }

    public static string ReachedBy(this AccountGame game) => game.run.TextAt(ProfilePanel + "ReachedBy");
}
