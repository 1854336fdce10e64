/*
 * Tests the account endpoints over HTTP: device credentials, provider sign-in, linking, renewal
 * and sign-out. AccountService starts a test identity provider and a service that trusts it, and
 * wraps the calls; its helpers return either a parsed Session or the raw response when a test
 * expects a refusal. A provider sign-in runs in a fixed order: the service issues a nonce, the
 * provider puts it in an ID token, and both go back to the service. Whether a session is still
 * alive is checked by a database read with its access token.
 */
using System.IdentityModel.Tokens.Jwt;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.Tokens;
using Vell.Services.Accounts;
using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>A service with the test provider set up, and the calls its account endpoints take.</summary>
public sealed class AccountService : IAsyncDisposable
{
    /// <summary>
    /// The service is set up with this name and the calls send it back, so both must use the same
    /// constant.
    /// </summary>
    public const string ProviderName = "testid";

    public TestOpenIdProvider Provider { get; private init; } = null!;
    public ServiceFixture Service { get; private init; } = null!;
    public HttpClient Http => Service.Http;

    public static async Task<AccountService> StartAsync(Func<Vell.Services.CloudServiceOptions, Vell.Services.CloudServiceOptions>? more = null)
    {
        // The provider starts first because the service's options need its issuer address.
        var provider = await TestOpenIdProvider.StartAsync();
        // The caller's changes are applied last, so they can override the provider settings made
        // here. The 1 ms refresh interval lets the service fetch rotated keys at the next sign-in
        // rather than after a wait.
        var service = await ServiceFixture.StartAsync(configure: o => (more ?? (x => x))(o with
        {
            OpenIdProvider = new OpenIdProvider(ProviderName, new Uri(provider.Issuer), TestOpenIdProvider.ClientId),
            ProviderKeyRefreshInterval = TimeSpan.FromMilliseconds(1),
        }));
        return new AccountService { Provider = provider, Service = service };
    }

    /// <summary>
    /// 32 random bytes are 256 bits, which base64url writes as 43 characters without padding.
    /// </summary>
    public static string NewCredential() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>A nonce the service hands out for one sign-in.</summary>
    public async Task<string> NonceAsync() =>
        (await ServiceFixture.ReadAsync(await PostAsync("v1/auth/oidc/nonce", new { }))).GetProperty("nonce").GetString()!;

    public sealed record Session(string UserId, string AccessToken, string RefreshToken, string[] Providers, bool DeviceRegistered);

    /// <summary>
    /// The answer's idToken is the service's own access token, sent as the bearer in later calls;
    /// it is not the provider's ID token. A missing property throws here, so a changed answer fails
    /// the test at once.
    /// </summary>
    static Session Read(JsonElement e) => new(e.GetProperty("userId").GetString()!, e.GetProperty("idToken").GetString()!, e.GetProperty("refreshToken").GetString()!,
        [.. e.GetProperty("providers").EnumerateArray().Select(p => p.GetString()!)], e.GetProperty("deviceRegistered").GetBoolean());

    /// <summary>
    /// Returns the response unchecked so that tests can assert refusals. Without a bearer no
    /// Authorization header is sent.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string relative, object body, string? bearer = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, relative) { Content = JsonContent.Create(body) };
        if (bearer is not null) request.Headers.Authorization = new("Bearer", bearer);
        return Http.SendAsync(request);
    }

    public async Task<Session> DeviceAsync(string credential) =>
        Read(await ServiceFixture.ReadAsync(await PostAsync("v1/auth/device", new { credential })));

    /// <summary>
    /// The token and the nonce are passed separately, so a test can hand in a pair that does not
    /// match. A missing device credential is sent as JSON null.
    /// </summary>
    public Task<HttpResponseMessage> IdentityAsync(string idToken, string nonce, string? bearer = null, string? deviceCredential = null) =>
        PostAsync("v1/auth/oidc", new { provider = ProviderName, idToken, nonce, deviceCredential }, bearer);

    /// <summary>
    /// Gets a fresh nonce on each call, because an accepted one cannot be used again. The bearer
    /// names an account to link to, and the device credential asks for this device to be registered
    /// on the account that is reached. Without a subject, repeated calls stand for the same person.
    /// </summary>
    public async Task<Session> SignInWithProviderAsync(string? bearer = null, string? deviceCredential = null, string? subject = null)
    {
        var nonce = await NonceAsync();
        return Read(await ServiceFixture.ReadAsync(await IdentityAsync(Provider.IdToken(nonce, subject), nonce, bearer, deviceCredential)));
    }

    /// <summary>
    /// The token handed in is used up; the returned session carries the one to use next.
    /// </summary>
    public async Task<Session> RefreshAsync(string refreshToken) =>
        Read(await ServiceFixture.ReadAsync(await PostAsync("v1/auth/refresh", new { refreshToken })));

    /// <summary>A database read as the holder of the token: what every record call needs.</summary>
    public async Task<HttpStatusCode> ReadAsAsync(Session session) => (await Service.GetAsync("UserData/" + session.UserId, session.AccessToken)).StatusCode;

    public async ValueTask DisposeAsync()
    {
        // The service goes first because it depends on the provider for keys.
        await Service.DisposeAsync();
        await Provider.DisposeAsync();
    }
}

/// <summary>The account tables on PostgreSQL, where writes run side by side rather than through one writer.</summary>
[Collection(PostgresCollection.Name)]
public sealed class DeviceAccountPostgresTests(PostgresClusterFixture postgres)
{
    [SkippableFact]
    public async Task Devices_identities_and_rotating_sessions_hold_on_PostgreSQL_and_a_renewal_handed_in_twice_at_once_is_taken_once()
    {
        var database = await postgres.Require().NewDatabaseAsync();
        await using var accounts = await AccountService.StartAsync(o => o with { PostgresConnectionString = database, SigningKey = ServiceFixture.SharedKey });

        var credential = AccountService.NewCredential();
        var device = await accounts.DeviceAsync(credential);
        Assert.Equal(device.UserId, (await accounts.DeviceAsync(credential)).UserId);
        var linked = await accounts.SignInWithProviderAsync(bearer: device.AccessToken);
        Assert.Equal(device.UserId, linked.UserId);
        // No bearer here: the identity alone leads to the account it was linked to above, and the
        // new credential becomes that account's second device.
        var elsewhere = await accounts.SignInWithProviderAsync(deviceCredential: AccountService.NewCredential());
        Assert.Equal(device.UserId, elsewhere.UserId);
        Assert.True(elsewhere.DeviceRegistered);

        // Both copies of one renewal at once: exactly one is rotated, the other ends the family.
        var both = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => accounts.PostAsync("v1/auth/refresh", new { refreshToken = device.RefreshToken })));
        // Either request may win the race, so the test counts the outcomes instead of expecting an
        // order.
        Assert.Single(both, a => a.StatusCode == System.Net.HttpStatusCode.OK);
        Assert.Single(both, a => a.StatusCode == System.Net.HttpStatusCode.Unauthorized);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await accounts.ReadAsAsync(device));
        // The linked session came from its own sign-in, so it belongs to another family and
        // survives although the account is the same.
        Assert.Equal(System.Net.HttpStatusCode.OK, await accounts.ReadAsAsync(linked));

        var unlinked = await ServiceFixture.ReadAsync(await accounts.PostAsync("v1/auth/unlink", new { provider = AccountService.ProviderName }, linked.AccessToken));
        // The two devices are the first credential and the one sent with the provider sign-in.
        // Ending a session family does not remove a device.
        Assert.Equal(2, unlinked.GetProperty("devices").GetInt32());
    }
}

public sealed class DeviceAccountServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Set anew for each test, since xUnit makes an instance per test; no account or session
    /// carries over from one test to another.
    /// </summary>
    AccountService accounts = null!;

    public async Task InitializeAsync() => accounts = await AccountService.StartAsync();

    public async Task DisposeAsync() => await accounts.DisposeAsync();

    [Fact]
    public async Task A_device_credential_makes_its_account_once_and_signs_the_same_account_in_from_then_on()
    {
        // The same credential twice must give one account, and a different credential another.
        var credential = AccountService.NewCredential();
        var first = await accounts.DeviceAsync(credential);
        var again = await accounts.DeviceAsync(credential);
        var other = await accounts.DeviceAsync(AccountService.NewCredential());

        Assert.Equal(first.UserId, again.UserId);
        Assert.NotEqual(first.UserId, other.UserId);
        Assert.Equal(["device"], first.Providers);
        Assert.Equal(HttpStatusCode.OK, await accounts.ReadAsAsync(first));
        // Each sign-in is a session of its own.
        Assert.NotEqual(first.RefreshToken, again.RefreshToken);
    }

    /// <summary>
    /// Each base64url character carries 6 bits, so 42 of them hold 252 bits, just short of 256; 43
    /// is the least that will do.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")] // 42 characters: under 256 bits
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA+")] // not base64url
    public async Task A_credential_of_fewer_than_256_bits_or_of_other_characters_is_refused(string credential)
    {
        var answer = await accounts.PostAsync("v1/auth/device", new { credential });
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact]
    public async Task Access_tokens_live_at_most_fifteen_minutes_and_a_longer_lifetime_is_refused_at_start()
    {
        var session = await accounts.DeviceAsync(AccountService.NewCredential());
        var token = new JwtSecurityTokenHandler().ReadJwtToken(session.AccessToken);
        // Bounded on both sides: the default must not pass fifteen minutes, nor be so short that
        // the game renews far more often than planned.
        Assert.InRange(token.ValidTo - token.IssuedAt, TimeSpan.FromMinutes(14), TimeSpan.FromMinutes(15));
        // The sid claim ties the token to its session, so a token can be matched to a session that
        // has ended.
        Assert.Contains(token.Claims, c => c.Type == "sid");

        // Sixteen minutes is one over the limit, and the service must refuse to start rather than
        // quietly shorten it.
        await Assert.ThrowsAsync<ArgumentException>(() => ServiceFixture.StartAsync(configure: o => o with { AccessTokenLifetime = TimeSpan.FromMinutes(16) }));
    }

    [Fact]
    public async Task A_renewal_is_rotated_on_every_use_and_a_reused_one_ends_the_whole_family_at_once()
    {
        var session = await accounts.DeviceAsync(AccountService.NewCredential());
        var second = await accounts.RefreshAsync(session.RefreshToken);
        // Builds a chain of three renewals, so that the reuse below hands in one that is two steps
        // old, not just the latest one replaced.
        var third = await accounts.RefreshAsync(second.RefreshToken);
        Assert.Equal(session.UserId, third.UserId);
        Assert.Equal(3, new[] { session.RefreshToken, second.RefreshToken, third.RefreshToken }.Distinct().Count());
        Assert.Equal(HttpStatusCode.OK, await accounts.ReadAsAsync(third));

        // The first renewal again: someone holds a copy. The family ends, the newest renewal and access token with it.
        var reused = await accounts.PostAsync("v1/auth/refresh", new { refreshToken = session.RefreshToken });
        Assert.Equal(HttpStatusCode.Unauthorized, reused.StatusCode);
        Assert.Contains("used twice", await ServiceFixture.ReadErrorAsync(reused));
        Assert.Equal(HttpStatusCode.Unauthorized, (await accounts.PostAsync("v1/auth/refresh", new { refreshToken = third.RefreshToken })).StatusCode);
        // The access token has not expired by time; it is refused because its session family has
        // ended.
        Assert.Equal(HttpStatusCode.Unauthorized, await accounts.ReadAsAsync(third));

        // Another session of the same account is not touched.
        var elsewhere = await accounts.DeviceAsync(AccountService.NewCredential());
        // The credential is new, so this session has an account of its own. The PostgreSQL test
        // covers a second session of the same account.
        Assert.Equal(HttpStatusCode.OK, await accounts.ReadAsAsync(elsewhere));
    }

    [Fact]
    public async Task Sign_out_ends_the_access_token_at_once_and_with_the_credential_that_device_way_in_too()
    {
        var credential = AccountService.NewCredential();
        var session = await accounts.DeviceAsync(credential);
        // A second session from the same credential, to show that signing out of one leaves the
        // other alone.
        var kept = await accounts.DeviceAsync(credential);

        Assert.Equal(HttpStatusCode.NoContent, (await accounts.PostAsync("v1/auth/signout", new { refreshToken = session.RefreshToken })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await accounts.ReadAsAsync(session));
        Assert.Equal(HttpStatusCode.OK, await accounts.ReadAsAsync(kept));
        // Signing out with the renewal token alone ends the session but leaves the credential
        // valid.
        Assert.Equal(session.UserId, (await accounts.DeviceAsync(credential)).UserId);

        // Sending the credential as well withdraws it, not just the session.
        await accounts.PostAsync("v1/auth/signout", new { refreshToken = kept.RefreshToken, deviceCredential = credential });
        var withdrawn = await accounts.PostAsync("v1/auth/device", new { credential });
        // The service must remember a withdrawn credential. If it merely forgot it, this call
        // would look like a first sign-in and make a new account.
        Assert.Equal(HttpStatusCode.Unauthorized, withdrawn.StatusCode);
        Assert.Contains("withdrawn", await ServiceFixture.ReadErrorAsync(withdrawn));
    }

    [Fact]
    public async Task Sessions_and_accounts_outlive_a_restart_of_the_service()
    {
        var credential = AccountService.NewCredential();
        var session = await accounts.DeviceAsync(credential);
        await accounts.Service.RestartAsync();
        // An access token from before the restart must still verify, so the signing key has to
        // outlive the restart as well as the stored sessions.
        Assert.Equal(HttpStatusCode.OK, await accounts.ReadAsAsync(session));
        Assert.Equal(session.UserId, (await accounts.RefreshAsync(session.RefreshToken)).UserId);
        Assert.Equal(session.UserId, (await accounts.DeviceAsync(credential)).UserId);
    }
}

public sealed class OpenIdConnectServiceTests : IAsyncLifetime
{
    AccountService accounts = null!;

    public async Task InitializeAsync() => accounts = await AccountService.StartAsync();

    public async Task DisposeAsync() => await accounts.DisposeAsync();

    /// <summary>
    /// Each value names the one thing wrong with the token, apart from None. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Fault { None, WrongIssuer, WrongAudience, Expired, UnknownKey, OtherNonce }

    /// <summary>
    /// The reason is a piece of the error text, matched without regard to case. It shows that the
    /// token was refused for the fault put in and not for some other one.
    /// </summary>
    [Theory]
    [InlineData(Fault.None, HttpStatusCode.OK, "")]
    [InlineData(Fault.WrongIssuer, HttpStatusCode.Unauthorized, "issuer")]
    [InlineData(Fault.WrongAudience, HttpStatusCode.Unauthorized, "udience")]
    [InlineData(Fault.Expired, HttpStatusCode.Unauthorized, "expired")]
    [InlineData(Fault.UnknownKey, HttpStatusCode.Unauthorized, "kid")]
    [InlineData(Fault.OtherNonce, HttpStatusCode.Unauthorized, "nonce")]
    public async Task An_ID_token_is_taken_only_from_the_issuer_for_this_client_unexpired_signed_with_a_published_key_and_with_the_nonce_sent(
        Fault fault, HttpStatusCode expected, string reason)
    {
        var provider = accounts.Provider;
        // The fault has to be set before IdToken is called below, since it shapes the token made
        // there.
        switch (fault)
        {
            case Fault.WrongIssuer: provider.TokenIssuer = "https://elsewhere.example"; break;
            case Fault.WrongAudience: provider.TokenAudience = "another-client"; break;
            case Fault.Expired: provider.TokenLifetime = TimeSpan.FromMinutes(-5); break;
            case Fault.UnknownKey: provider.SignWithUnpublishedKey = true; break;
            // A genuine nonce of the service, but not the one handed in below, so the mismatch is
            // what gets the token refused.
            case Fault.OtherNonce: provider.TokenNonce = await accounts.NonceAsync(); break;
        }
        var nonce = await accounts.NonceAsync();
        var answer = await accounts.IdentityAsync(provider.IdToken(nonce), nonce);
        Assert.Equal(expected, answer.StatusCode);
        if (expected != HttpStatusCode.OK) Assert.Contains(reason, await ServiceFixture.ReadErrorAsync(answer), StringComparison.OrdinalIgnoreCase);
        // At least one request, because the provider's keys must be fetched. The upper bound keeps
        // a token with an unknown key from setting off fetch after fetch, even with the 1 ms
        // refresh interval.
        Assert.InRange(provider.Requests, 1, 6);
    }

    [Fact]
    public async Task A_nonce_is_the_services_and_good_once_so_a_caught_ID_token_cannot_be_handed_in_again()
    {
        var nonce = await accounts.NonceAsync();
        var token = accounts.Provider.IdToken(nonce);
        Assert.Equal(HttpStatusCode.OK, (await accounts.IdentityAsync(token, nonce)).StatusCode);
        // The token is still valid in itself; the spent nonce is what gets it refused.
        var again = await accounts.IdentityAsync(token, nonce);
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        Assert.Contains("used before", await ServiceFixture.ReadErrorAsync(again));

        // A nonce the game made up itself is no nonce of the service's.
        var madeUp = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        // The token is properly signed and carries this nonce, so the one thing wrong is that the
        // service did not issue it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await accounts.IdentityAsync(accounts.Provider.IdToken(madeUp), madeUp)).StatusCode);
        // A refused token leaves its nonce for the genuine one.
        var fresh = await accounts.NonceAsync();
        accounts.Provider.TokenAudience = "another-client";
        Assert.Equal(HttpStatusCode.Unauthorized, (await accounts.IdentityAsync(accounts.Provider.IdToken(fresh), fresh)).StatusCode);
        // Null puts the provider back to the audience the service expects. The nonce then works
        // with a good token, so a nonce is spent when its token is accepted, not when it is tried.
        accounts.Provider.TokenAudience = null;
        Assert.Equal(HttpStatusCode.OK, (await accounts.IdentityAsync(accounts.Provider.IdToken(fresh), fresh)).StatusCode);
    }

    [Fact]
    public async Task Tokens_of_a_key_the_provider_rotated_in_are_taken_and_those_of_a_key_it_dropped_are_not()
    {
        var provider = accounts.Provider;
        var before = await accounts.SignInWithProviderAsync();
        var nonce = await accounts.NonceAsync();
        // Made before the rotation, so it is signed with the key about to be dropped.
        var oldKeyToken = provider.IdToken(nonce);

        provider.RotateKeys(dropOld: true);
        // This sign-in makes the service load the new keys. It has to come before the old token is
        // tried, so that the check below runs against the new key set.
        var after = await accounts.SignInWithProviderAsync();
        Assert.Equal(before.UserId, after.UserId);

        // The nonce is genuine and unused, which leaves the dropped key as the reason for the
        // refusal.
        var refused = await accounts.IdentityAsync(oldKeyToken, nonce);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [Fact]
    public async Task A_device_account_linked_to_an_identity_is_reached_by_it_from_another_device_which_gets_a_credential_of_its_own()
    {
        var device = await accounts.DeviceAsync(AccountService.NewCredential());
        // The identity is not yet known, so the bearer's account takes it on instead of a new
        // account being made.
        var linked = await accounts.SignInWithProviderAsync(bearer: device.AccessToken);
        Assert.Equal(device.UserId, linked.UserId);
        Assert.Equal(["device", AccountService.ProviderName], linked.Providers);
        // No device credential was sent with this sign-in, so none was registered.
        Assert.False(linked.DeviceRegistered);

        // A second machine: its own fresh device account, then the provider.
        var secondCredential = AccountService.NewCredential();
        var fresh = await accounts.DeviceAsync(secondCredential);
        var replacement = AccountService.NewCredential();
        // The identity already belongs to the first account, so the sign-in moves to that account
        // and does not link to the bearer's. The replacement credential is registered there.
        var reached = await accounts.SignInWithProviderAsync(bearer: fresh.AccessToken, deviceCredential: replacement);
        Assert.Equal(device.UserId, reached.UserId);
        Assert.True(reached.DeviceRegistered);
        Assert.Equal(device.UserId, (await accounts.DeviceAsync(replacement)).UserId);
        // The second machine's first credential still leads to its own fresh account. That is why
        // reaching the linked account from there takes a new credential.
        Assert.Equal(fresh.UserId, (await accounts.DeviceAsync(secondCredential)).UserId);
    }

    [Fact]
    public async Task Linking_refuses_an_identity_of_another_player_and_unlinking_refuses_the_last_way_in()
    {
        // Reached only through the provider: no device holds a credential of it.
        var onlyIdentity = await accounts.SignInWithProviderAsync(subject: "person-only");
        // Without the identity nobody could reach this account again, so the service answers 409
        // and keeps the link.
        var unlinkLast = await accounts.PostAsync("v1/auth/unlink", new { provider = AccountService.ProviderName }, onlyIdentity.AccessToken);
        Assert.Equal(HttpStatusCode.Conflict, unlinkLast.StatusCode);
        Assert.Contains("only way", await ServiceFixture.ReadErrorAsync(unlinkLast));

        var device = await accounts.DeviceAsync(AccountService.NewCredential());
        var nonce = await accounts.NonceAsync();
        // The link endpoint answers 409 for an identity that another account holds, whereas the
        // sign-in endpoint would switch to that account.
        var taken = await accounts.PostAsync("v1/auth/link", new { provider = AccountService.ProviderName, idToken = accounts.Provider.IdToken(nonce, "person-only"), nonce },
            device.AccessToken);
        Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);

        nonce = await accounts.NonceAsync();
        var link = await accounts.PostAsync("v1/auth/link", new { provider = AccountService.ProviderName, idToken = accounts.Provider.IdToken(nonce, "person-two", "two@example.com"), nonce },
            device.AccessToken);
        var ways = await ServiceFixture.ReadAsync(link);
        // One device and one identity are now two ways in, which is what allows the unlinking
        // below.
        Assert.Equal(1, ways.GetProperty("devices").GetInt32());
        Assert.Equal("two@example.com", ways.GetProperty("identities")[0].GetProperty("email").GetString());

        // The device remains a way in, so the identity may go; once gone, it reaches a new account.
        var unlinked = await ServiceFixture.ReadAsync(await accounts.PostAsync("v1/auth/unlink", new { provider = AccountService.ProviderName }, device.AccessToken));
        Assert.Equal(0, unlinked.GetProperty("identities").GetArrayLength());
        // The link is gone, so the same person now gets a new account.
        Assert.NotEqual(device.UserId, (await accounts.SignInWithProviderAsync(subject: "person-two")).UserId);
        // Nothing is linked to the device's account any more, so this is 404 rather than the 409
        // for a last way in. The person's new account is not affected.
        Assert.Equal(HttpStatusCode.NotFound,
            (await accounts.PostAsync("v1/auth/unlink", new { provider = AccountService.ProviderName }, device.AccessToken)).StatusCode);
    }

    [Fact]
    public async Task The_service_names_its_provider_to_the_game_and_an_unknown_provider_is_refused()
    {
        // Asked without a bearer, as the game needs the provider's details before anyone has
        // signed in.
        var offer = await ServiceFixture.ReadAsync(await accounts.Http.GetAsync("v1/auth/providers"));
        var named = offer.GetProperty("providers")[0];
        Assert.Equal(AccountService.ProviderName, named.GetProperty("name").GetString());
        Assert.Equal(accounts.Provider.Issuer, named.GetProperty("issuer").GetString());
        Assert.Equal(TestOpenIdProvider.ClientId, named.GetProperty("clientId").GetString());
        Assert.True(offer.GetProperty("standIn").GetBoolean());

        var nonce = await accounts.NonceAsync();
        // The token and nonce are good, so the unknown provider name alone causes the 404.
        var answer = await accounts.PostAsync("v1/auth/oidc", new { provider = "other", idToken = accounts.Provider.IdToken(nonce), nonce });
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Theory]
    [InlineData("http://idp.example")]
    [InlineData("not-a-url")]
    public void A_provider_off_loopback_without_TLS_or_without_openid_is_refused(string issuer)
    {
        // RelativeOrAbsolute lets the text that is not a URL become a relative Uri, so it is
        // Validate that has to refuse it. Any exception type is accepted, since the two issuers
        // may fail in different ways.
        Assert.ThrowsAny<Exception>(() => new OpenIdProvider("x", new Uri(issuer, UriKind.RelativeOrAbsolute), "c").Validate());
        // The issuer uses HTTPS here, so the scope list without openid is what must be refused.
        Assert.Throws<ArgumentException>(() => new OpenIdProvider("x", new Uri("https://idp.example"), "c", "email profile").Validate());
    }
}
