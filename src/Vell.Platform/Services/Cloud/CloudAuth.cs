using System.Text.Json;

namespace Vell.Platform.Services.Cloud;

/// <summary>One linked sign-in provider of a user.</summary>
public sealed record ProviderInfo(string ProviderId);

/// <summary>A user of the authentication service.</summary>
public sealed class CloudAuthUser
{
    internal CloudAuthUser(string userId, string email, IReadOnlyList<ProviderInfo> providers, string idToken,
        string refreshToken = "", DateTimeOffset? expiresAt = null)
    {
        UserId = userId;
        Email = email;
        ProviderData = providers;
        IdToken = idToken;
        RefreshToken = refreshToken;
        ExpiresAt = expiresAt ?? DateTimeOffset.MaxValue;
    }

    public string UserId { get; }
    public string Email { get; }
    public IReadOnlyList<ProviderInfo> ProviderData { get; }

    /// <summary>Proves the user to the database for an hour; never printed.</summary>
    internal string IdToken { get; private set; }

    /// <summary>Renews <see cref="IdToken"/> until sign-out, once: each renewal brings the next; never printed.</summary>
    internal string RefreshToken { get; private set; }

    internal DateTimeOffset ExpiresAt { get; private set; }

    internal void Renewed(string idToken, DateTimeOffset expiresAt, string refreshToken)
    {
        IdToken = idToken;
        ExpiresAt = expiresAt;
        if (refreshToken.Length > 0) RefreshToken = refreshToken;
    }

    public override string ToString() => $"CloudAuthUser {UserId}";
}

/// <summary>What a platform sign-in produces: the platform's account and a token for the game's web client.</summary>
public sealed class PlatformSignInResult
{
    internal PlatformSignInResult(string userId, string email, string idToken)
    {
        UserId = userId;
        Email = email;
        IdToken = idToken;
    }

    public string UserId { get; }
    public string Email { get; }
    public string IdToken { get; }

    public override string ToString() => $"PlatformSignInResult {UserId}";
}

/// <summary>A platform sign-in turned into something the authentication service accepts.</summary>
public sealed class Credential
{
    internal Credential(string idToken, string clientId)
    {
        IdToken = idToken;
        ClientId = clientId;
    }

    internal string IdToken { get; }
    internal string ClientId { get; }
}

public static class PlatformAuthProvider
{
    /// <summary>A credential from a platform sign-in's ID token and the OAuth web client id.</summary>
    public static Credential GetCredential(string idToken, string webClientId) =>
        new(idToken ?? throw new ArgumentNullException(nameof(idToken)), webClientId ?? throw new ArgumentNullException(nameof(webClientId)));
}

/// <summary>How an account can be reached: by devices holding a credential of it, and by provider identities.</summary>
public sealed record AccountWays(string UserId, int Devices, IReadOnlyList<(string Provider, string Email)> Identities);

/// <summary>What the service offers for signing in: the stand-in account sheet (local play) and its OpenID Connect providers.</summary>
public sealed record SignInOffer(bool StandIn, IReadOnlyList<ProviderOffer> Providers);

/// <summary>
/// The authentication client: signs in with this device's credential, a provider's ID token or a platform
/// credential, and keeps the signed-in user (in memory, and in the session file when there is one) until
/// sign-out. The access token lasts minutes and is renewed without a sign-in screen while the session
/// lasts; each renewal hands back the next one. A session the service has ended is started again with the
/// device's credential when that reaches the same account. Sign-out ends the session at the service too.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "the renewal semaphore never hands out its wait handle, so it holds nothing to release")]
public sealed class CloudAuth
{
    readonly CloudHttp http;
    readonly TimeProvider clock;
    readonly string? sessionFile;
    readonly Lock gate = new();
    CloudAuthUser? current;
    bool sessionRead;
    // Sign-ins in the order they were started: one that completes after a later one has taken effect is dropped.
    long started, applied;

    long Begin() => Interlocked.Increment(ref started);

    internal CloudAuth(CloudHttp http, TimeProvider clock, string? sessionFile, string? deviceFile = null)
    {
        this.http = http;
        this.clock = clock;
        this.sessionFile = sessionFile;
        Device = new DeviceCredential(deviceFile);
    }

    /// <summary>This device's way into its account.</summary>
    public DeviceCredential Device { get; }

    /// <summary>The provider name of sessions started with the device's credential.</summary>
    public const string DeviceProvider = "device";

    /// <summary>Signs in the device's account, made at the service on first use. A withdrawn credential gives way to a new one, and a new account.</summary>
    public async Task<CloudAuthUser> SignInWithDeviceAsync()
    {
        long order = Begin();
        JsonElement answer;
        try { answer = await DeviceSessionAsync().ConfigureAwait(false); }
        catch (CloudException e) when (e.Status == 401)
        {
            Device.Forget();
            answer = await DeviceSessionAsync().ConfigureAwait(false);
        }
        var user = ParseUser(answer);
        Device.Registered(user.UserId);
        return SignedIn(user, order);
    }

    Task<JsonElement> DeviceSessionAsync() =>
        http.SendAsync(HttpMethod.Post, "v1/auth/device", JsonSerializer.Serialize(new { credential = Device.Secret }), null);

    /// <summary>A nonce of the service for one sign-in at the provider: the ID token must carry it, and it is good once.</summary>
    public async Task<string> ProviderNonceAsync() =>
        CloudHttp.Member(await http.SendAsync(HttpMethod.Post, "v1/auth/oidc/nonce", "{}", null).ConfigureAwait(false), "nonce");

    /// <summary>What the service offers for signing in.</summary>
    public async Task<SignInOffer> OfferAsync()
    {
        var answer = await http.SendAsync(HttpMethod.Get, "v1/auth/providers", null, null).ConfigureAwait(false);
        var providers = new List<ProviderOffer>();
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("providers", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new CloudException("The cloud service sent a malformed answer.");
        foreach (var p in list.EnumerateArray())
            providers.Add(new ProviderOffer(CloudHttp.Member(p, "name"), CloudHttp.Member(p, "issuer"), CloudHttp.Member(p, "clientId"), CloudHttp.Member(p, "scopes")));
        return new SignInOffer(answer.TryGetProperty("standIn", out var s) && s.ValueKind == JsonValueKind.True, providers);
    }

    /// <summary>
    /// Signs in with a provider's ID token. An identity seen for the first time is linked to the account signed
    /// in now; one that reaches another account signs that account in, and this device gets a credential of it.
    /// </summary>
    public async Task<CloudAuthUser> SignInWithProviderAsync(string provider, ProviderTokens tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        long order = Begin();
        string? bearer = null;
        if (CurrentUser is not null)
        {
            try { bearer = await AccessTokenAsync().ConfigureAwait(false); }
            catch (CloudException) { bearer = null; }
        }
        string candidate = DeviceCredential.NewSecret();
        var body = JsonSerializer.Serialize(new { provider, idToken = tokens.IdToken, nonce = tokens.Nonce, deviceCredential = candidate });
        var answer = await http.SendAsync(HttpMethod.Post, "v1/auth/oidc", body, bearer).ConfigureAwait(false);
        var user = ParseUser(answer);
        if (answer.TryGetProperty("deviceRegistered", out var registered) && registered.ValueKind == JsonValueKind.True) Device.Replace(candidate, user.UserId);
        return SignedIn(user, order);
    }

    /// <summary>Links a provider's identity to the signed-in account.</summary>
    public async Task<AccountWays> LinkAsync(string provider, ProviderTokens tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        var body = JsonSerializer.Serialize(new { provider, idToken = tokens.IdToken, nonce = tokens.Nonce });
        return ParseWays(await SendSignedInAsync(HttpMethod.Post, "v1/auth/link", body).ConfigureAwait(false));
    }

    /// <summary>Unlinks the account's identity of a provider; refused while it is the only way in.</summary>
    public async Task<AccountWays> UnlinkAsync(string provider) =>
        ParseWays(await SendSignedInAsync(HttpMethod.Post, "v1/auth/unlink", JsonSerializer.Serialize(new { provider })).ConfigureAwait(false));

    /// <summary>How the signed-in account can be reached.</summary>
    public async Task<AccountWays> WaysAsync() => ParseWays(await SendSignedInAsync(HttpMethod.Get, "v1/auth/account", null).ConfigureAwait(false));

    async Task<JsonElement> SendSignedInAsync(HttpMethod method, string relative, string? body)
    {
        var token = await AccessTokenAsync().ConfigureAwait(false);
        try { return await http.SendAsync(method, relative, body, token).ConfigureAwait(false); }
        catch (CloudException e) when (e.Status == 401)
        {
            return await http.SendAsync(method, relative, body, await AccessTokenAsync(force: true).ConfigureAwait(false)).ConfigureAwait(false);
        }
    }

    static AccountWays ParseWays(JsonElement answer)
    {
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("devices", out var devices) || !devices.TryGetInt32(out int count)
            || !answer.TryGetProperty("identities", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new CloudException("The cloud service sent a malformed answer.");
        return new AccountWays(CloudHttp.Member(answer, "userId"), count,
            [.. list.EnumerateArray().Select(i => (CloudHttp.Member(i, "provider"), CloudHttp.Member(i, "email")))]);
    }

    /// <summary>The signed-in user, or none.</summary>
    public CloudAuthUser? CurrentUser
    {
        get
        {
            lock (gate)
            {
                if (!sessionRead)
                {
                    sessionRead = true;
                    current = ReadSession();
                }
                return current;
            }
        }
    }

    /// <summary>The phone platform's sign-in, stood in for: an account of the given e-mail at the provider.</summary>
    public async Task<PlatformSignInResult> PlatformSignInAsync(string email, string provider)
    {
        var body = JsonSerializer.Serialize(new { email, provider });
        var answer = await http.SendAsync(HttpMethod.Post, "v1/platform/signin", body, null).ConfigureAwait(false);
        return new PlatformSignInResult(CloudHttp.Member(answer, "userId"), CloudHttp.Member(answer, "email"), CloudHttp.Member(answer, "idToken"));
    }

    public async Task<CloudAuthUser> SignInWithCredentialAsync(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        long order = Begin();
        var body = JsonSerializer.Serialize(new { idToken = credential.IdToken, clientId = credential.ClientId });
        var answer = await http.SendAsync(HttpMethod.Post, "v1/auth/credential", body, null).ConfigureAwait(false);
        return SignedIn(ParseUser(answer), order);
    }

    /// <summary>Renew this long before the token runs out, so that no call goes out with a token about to lapse.</summary>
    internal static readonly TimeSpan RenewAhead = TimeSpan.FromMinutes(2);

    readonly SemaphoreSlim renewing = new(1, 1);

    /// <summary>Completes once no renewal is under way (its answer, and the session file, written).</summary>
    internal async Task SettledAsync()
    {
        await renewing.WaitAsync().ConfigureAwait(false);
        renewing.Release();
    }

    /// <summary>A valid access token of the signed-in user, renewed first when it runs out soon (or <paramref name="force"/>).</summary>
    internal async Task<string> AccessTokenAsync(bool force = false)
    {
        var user = CurrentUser ?? throw new CloudException("No user is signed in.");
        if (!force && user.ExpiresAt - clock.GetUtcNow() > RenewAhead) return user.IdToken;
        if (user.RefreshToken.Length == 0) return user.IdToken;
        string before = user.IdToken;
        await renewing.WaitAsync().ConfigureAwait(false);
        try
        {
            // Another call renewed it meanwhile.
            if (user.IdToken != before) return user.IdToken;
            JsonElement answer;
            try { answer = await http.SendAsync(HttpMethod.Post, "v1/auth/refresh", JsonSerializer.Serialize(new { refreshToken = user.RefreshToken }), null).ConfigureAwait(false); }
            catch (CloudException e) when (e.Status == 401 && Device.UserId == user.UserId)
            {
                // The session ended (a copy of this folder renewed it elsewhere, say): this device's credential reaches the same account.
                var again = await SignInWithDeviceAsync().ConfigureAwait(false);
                if (again.UserId != user.UserId) throw;
                return again.IdToken;
            }
            var renewed = ParseUser(answer);
            if (renewed.UserId != user.UserId) throw new CloudException("The cloud service sent a malformed answer.");
            lock (gate)
            {
                user.Renewed(renewed.IdToken, renewed.ExpiresAt, renewed.RefreshToken);
                if (current == user) WriteSession(user);
            }
            return user.IdToken;
        }
        finally { renewing.Release(); }
    }

    /// <summary>Ends the session here and at the service; with <paramref name="forgetDevice"/>, this device's credential goes too, so the next sign-in makes a new account.</summary>
    public void SignOut(bool forgetDevice = false)
    {
        string? device = forgetDevice && Device.UserId is not null ? Device.Secret : null;
        if (forgetDevice) Device.Forget();
        CloudAuthUser? leaving;
        lock (gate)
        {
            applied = Begin();
            leaving = current;
            current = null;
            sessionRead = true;
            if (sessionFile is not null && File.Exists(sessionFile)) File.Delete(sessionFile);
        }
        // The service forgets the session, so its renewal is worth nothing any more; offline, it lapses by itself.
        if (leaving is { RefreshToken.Length: > 0 })
            http.SendAsync(HttpMethod.Post, "v1/auth/signout", JsonSerializer.Serialize(new { refreshToken = leaving.RefreshToken, deviceCredential = device }), null)
                .ContinueWith(t => Debug.LogWarning("Cloud session not ended at the service: " + t.Exception?.InnerException?.Message),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    CloudAuthUser SignedIn(CloudAuthUser user, long order)
    {
        lock (gate)
        {
            if (order < applied) return user;
            applied = order;
            current = user;
            sessionRead = true;
            WriteSession(user);
        }
        return user;
    }

    CloudAuthUser ParseUser(JsonElement answer)
    {
        var providers = new List<ProviderInfo>();
        if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("providers", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new CloudException("The cloud service sent a malformed answer.");
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.String) throw new CloudException("The cloud service sent a malformed answer.");
            providers.Add(new ProviderInfo(p.GetString()!));
        }
        var userId = CloudHttp.Member(answer, "userId");
        if (userId.Length == 0) throw new CloudException("The cloud service sent a malformed answer.");
        if (!answer.TryGetProperty("expiresIn", out var lifetime) || !lifetime.TryGetInt64(out var seconds) || seconds <= 0)
            throw new CloudException("The cloud service sent a malformed answer.");
        return new CloudAuthUser(userId, CloudHttp.Member(answer, "email"), providers, CloudHttp.Member(answer, "idToken"),
            CloudHttp.Member(answer, "refreshToken"), clock.GetUtcNow().AddSeconds(seconds));
    }

    sealed record Session(string userId, string email, string[] providers, string idToken, string? refreshToken, long expiresAt);

    CloudAuthUser? ReadSession()
    {
        if (sessionFile is null || !File.Exists(sessionFile)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<Session>(File.ReadAllText(sessionFile));
            if (s is null || string.IsNullOrEmpty(s.userId) || string.IsNullOrEmpty(s.idToken)) return null;
            return new CloudAuthUser(s.userId, s.email ?? "", [.. (s.providers ?? []).Select(p => new ProviderInfo(p))], s.idToken,
                s.refreshToken ?? "", DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(s.expiresAt, 0, DateTimeOffset.MaxValue.ToUnixTimeSeconds())));
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A damaged session only means signing in again.
            Debug.LogWarning("Cloud session not restored: " + e.GetType().Name);
            return null;
        }
    }

    void WriteSession(CloudAuthUser user)
    {
        if (sessionFile is null) return;
        try
        {
            var text = JsonSerializer.Serialize(new Session(user.UserId, user.Email, [.. user.ProviderData.Select(p => p.ProviderId)], user.IdToken,
                user.RefreshToken, user.ExpiresAt.ToUnixTimeSeconds()));
            OwnerOnlyFile.Write(sessionFile, text);
        }
        catch (IOException e)
        {
            Debug.LogWarning("Cloud session not kept: " + e.GetType().Name);
        }
    }
}
