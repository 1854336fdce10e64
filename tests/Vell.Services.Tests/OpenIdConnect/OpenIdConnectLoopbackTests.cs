/*
 * Runs the game's half of a sign-in, LoopbackAuthorization.RunAsync, against a provider started
 * for each test, with a fake ISystemBrowser in place of a real one. Browser fetches the authorize
 * address, takes the redirect from the answer and requests it from the listener, which lets
 * RunAsync finish. SilentBrowser only notes that it was opened, so that RunAsync runs into its
 * time limit.
 */
using System.Net;
using Vell.Platform.Services.Cloud;
using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>The game's side of a sign-in at the provider on its own: the loopback listener, PKCE and the discovery check.</summary>
public sealed class OpenIdConnectLoopbackTests : IAsyncLifetime
{
    TestOpenIdProvider provider = null!;
    // The game's client for the provider lives as long as the run; one for all these tests.
    static readonly HttpClient http = new();

    public async Task InitializeAsync() => provider = await TestOpenIdProvider.StartAsync();

    public async Task DisposeAsync() => await provider.DisposeAsync();

    /// <summary>Fetches the provider's page and, before following its redirect, makes the requests a browser makes on its own.</summary>
    sealed class Browser(Func<Uri, Uri, Task>? before = null) : ISystemBrowser
    {
        public Task? visit;

        public void Open(Uri address) => visit = Task.Run(async () =>
        {
            // With redirects followed automatically, the listener would get its answer before the
            // stray requests could be sent; this way the Location, with code and state, is held
            // back until they are done.
            using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            using var page = await client.GetAsync(address);
            var back = page.Headers.Location!;
            if (before is not null) await before(address, back);
            using var _ = await client.GetAsync(back);
        });
    }

    ProviderOffer Offer(string? issuer = null) => new("testid", issuer ?? provider.Issuer, TestOpenIdProvider.ClientId, "openid email");

    [Fact]
    public async Task Stray_requests_to_the_listener_are_turned_away_and_the_redirect_still_completes_the_sign_in()
    {
        var strays = new List<HttpStatusCode>();
        var browser = new Browser(async (_, back) =>
        {
            using var client = new HttpClient();
            strays.Add((await client.GetAsync(new Uri(back, "/favicon.ico"))).StatusCode);
            strays.Add((await client.GetAsync(new Uri(back, "/callback"))).StatusCode); // no query: not the answer
        });
        var tokens = await LoopbackAuthorization.RunAsync(Offer(), "nonce-of-the-service-0123", browser, http, TimeSpan.FromSeconds(20), CancellationToken.None);
        // The list is complete by now: RunAsync can return only after the redirect, and Browser
        // requests that after both strays.
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound], strays);
        Assert.Equal("nonce-of-the-service-0123", tokens.Nonce);
        var token = new System.IdentityModel.Tokens.Jwt.JwtSecurityTokenHandler().ReadJwtToken(tokens.IdToken);
        Assert.Equal("nonce-of-the-service-0123", token.Claims.Single(c => c.Type == "nonce").Value);
    }

    [Fact]
    public async Task A_discovery_document_for_another_issuer_or_no_answer_from_the_browser_ends_the_attempt()
    {
        // The added slash is the whole difference: the provider trims it from its own Issuer, so
        // discovery names the address without it and the match must be exact.
        var wrong = await Assert.ThrowsAsync<ProviderSignInException>(() =>
            LoopbackAuthorization.RunAsync(Offer(provider.Issuer + "/"), "n-0123456789abcdef", new Browser(), http, TimeSpan.FromSeconds(20), CancellationToken.None));
        Assert.Contains("issuer", wrong.Message);

        var silent = new SilentBrowser();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() =>
            LoopbackAuthorization.RunAsync(Offer(), "n-0123456789abcdef", silent, http, TimeSpan.FromMilliseconds(500), CancellationToken.None));
        // Shows that the attempt got as far as the browser, so the cancellation came from waiting
        // for its answer and not from an earlier step.
        Assert.True(silent.opened);
    }

    sealed class SilentBrowser : ISystemBrowser
    {
        public bool opened;
        public void Open(Uri address) => opened = true;
    }
}
