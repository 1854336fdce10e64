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

    /// <summary>Renews <see cref="IdToken"/> until sign-out; never printed.</summary>
    internal string RefreshToken { get; }

    internal DateTimeOffset ExpiresAt { get; private set; }

    internal void Renewed(string idToken, DateTimeOffset expiresAt)
    {
        IdToken = idToken;
        ExpiresAt = expiresAt;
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

/// <summary>
/// The authentication client: signs in with a platform credential and keeps the signed-in user (in memory,
/// and in the session file when there is one) until sign-out. The access token lasts an hour and is renewed
/// without a sign-in screen while the session lasts; sign-out ends the session at the service too.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "the renewal semaphore never hands out its wait handle, so it holds nothing to release")]
public sealed class CloudAuth
{
    readonly CloudHttp http;
    readonly string? sessionFile;
    readonly Lock gate = new();
    CloudAuthUser? current;
    bool sessionRead;

    internal CloudAuth(CloudHttp http, string? sessionFile)
    {
        this.http = http;
        this.sessionFile = sessionFile;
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
        var body = JsonSerializer.Serialize(new { idToken = credential.IdToken, clientId = credential.ClientId });
        var answer = await http.SendAsync(HttpMethod.Post, "v1/auth/credential", body, null).ConfigureAwait(false);
        return SignedIn(ParseUser(answer));
    }

    /// <summary>Renew this long before the token runs out, so that no call goes out with a token about to lapse.</summary>
    static readonly TimeSpan RenewAhead = TimeSpan.FromMinutes(2);

    readonly SemaphoreSlim renewing = new(1, 1);

    /// <summary>A valid access token of the signed-in user, renewed first when it runs out soon (or <paramref name="force"/>).</summary>
    internal async Task<string> AccessTokenAsync(bool force = false)
    {
        var user = CurrentUser ?? throw new CloudException("No user is signed in.");
        if (!force && user.ExpiresAt - DateTimeOffset.UtcNow > RenewAhead) return user.IdToken;
        if (user.RefreshToken.Length == 0) return user.IdToken;
        string before = user.IdToken;
        await renewing.WaitAsync().ConfigureAwait(false);
        try
        {
            // Another call renewed it meanwhile.
            if (user.IdToken != before) return user.IdToken;
            var answer = await http.SendAsync(HttpMethod.Post, "v1/auth/refresh", JsonSerializer.Serialize(new { refreshToken = user.RefreshToken }), null).ConfigureAwait(false);
            var renewed = ParseUser(answer);
            if (renewed.UserId != user.UserId) throw new CloudException("The cloud service sent a malformed answer.");
            lock (gate)
            {
                user.Renewed(renewed.IdToken, renewed.ExpiresAt);
                if (current == user) WriteSession(user);
            }
            return user.IdToken;
        }
        finally { renewing.Release(); }
    }

    public void SignOut()
    {
        CloudAuthUser? leaving;
        lock (gate)
        {
            leaving = current;
            current = null;
            sessionRead = true;
            if (sessionFile is not null && File.Exists(sessionFile)) File.Delete(sessionFile);
        }
        // The service forgets the session, so its renewal is worth nothing any more; offline, it lapses by itself.
        if (leaving is { RefreshToken.Length: > 0 })
            http.SendAsync(HttpMethod.Post, "v1/auth/signout", JsonSerializer.Serialize(new { refreshToken = leaving.RefreshToken }), null)
                .ContinueWith(t => Debug.LogWarning("Cloud session not ended at the service: " + t.Exception?.InnerException?.Message),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    CloudAuthUser SignedIn(CloudAuthUser user)
    {
        lock (gate)
        {
            current = user;
            sessionRead = true;
            WriteSession(user);
        }
        return user;
    }

    static CloudAuthUser ParseUser(JsonElement answer)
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
            CloudHttp.Member(answer, "refreshToken"), DateTimeOffset.UtcNow.AddSeconds(seconds));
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
            var temp = sessionFile + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(sessionFile))!);
            // The session's secrets are the owner's only from the first byte.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options)) stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, sessionFile, overwrite: true);
        }
        catch (IOException e)
        {
            Debug.LogWarning("Cloud session not kept: " + e.GetType().Name);
        }
    }
}
