using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vell.Platform.Services.Cloud;

/// <summary>Opens an address in the system's browser, where the player signs in at the provider.</summary>
public interface ISystemBrowser
{
    void Open(Uri address);
}

/// <summary>An OpenID Connect provider the cloud service offers: its issuer and the game's public client there.</summary>
public sealed record ProviderOffer(string Name, string Issuer, string ClientId, string Scopes);

/// <summary>What a sign-in at the provider produced: its ID token and the nonce the game put in the request.</summary>
public sealed record ProviderTokens(string IdToken, string Nonce);

/// <summary>Why a sign-in at the provider came to nothing; the message never carries a code or a token.</summary>
public sealed class ProviderSignInException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A native app's sign-in at an OpenID Connect provider: the authorization-code flow with PKCE, the system
/// browser and a redirect to a one-time listener on a loopback port (RFC 8252). The code verifier and state
/// are fresh random values each time, the nonce is the cloud service's; a redirect whose state is not this
/// attempt's ends it. The game's
/// thread never waits on it; a browser closed mid-way only leaves it running until its time is up or a new
/// attempt cancels it.
/// </summary>
public static class LoopbackAuthorization
{
    public const string CallbackPath = "/callback";

    public static async Task<ProviderTokens> RunAsync(ProviderOffer provider, string nonce, ISystemBrowser browser, HttpClient http, TimeSpan timeout, CancellationToken cancel)
    {
        ArgumentException.ThrowIfNullOrEmpty(nonce);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        var token = limit.Token;
        var (authorize, tokenEndpoint) = await DiscoverAsync(provider, http, token).ConfigureAwait(false);

        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var redirect = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{CallbackPath}";
        string state = Random(16), verifier = Random(32);
        string challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var request = new StringBuilder(authorize.ToString());
        request.Append(authorize.Query.Length > 0 ? '&' : '?');
        Append(request, "response_type", "code", first: true);
        Append(request, "client_id", provider.ClientId);
        Append(request, "redirect_uri", redirect);
        Append(request, "scope", provider.Scopes);
        Append(request, "state", state);
        Append(request, "nonce", nonce);
        Append(request, "code_challenge", challenge);
        Append(request, "code_challenge_method", "S256");
        browser.Open(new Uri(request.ToString()));

        var answer = await ReceiveRedirectAsync(listener, token).ConfigureAwait(false);
        if (!answer.TryGetValue("state", out var returned) || returned != state)
            throw new ProviderSignInException("The provider's answer is not for this sign-in (its state differs).");
        if (answer.TryGetValue("error", out var error)) throw new ProviderSignInException($"The provider refused the sign-in: {Printable(error)}.");
        if (!answer.TryGetValue("code", out var code) || code.Length == 0) throw new ProviderSignInException("The provider sent no code.");

        using var exchange = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirect,
            ["client_id"] = provider.ClientId,
            ["code_verifier"] = verifier,
        });
        using var response = await Send(() => http.PostAsync(tokenEndpoint, exchange, token)).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
        var tokens = Parse(body);
        if (!response.IsSuccessStatusCode)
            throw new ProviderSignInException($"The provider did not hand out a token ({(int)response.StatusCode}{(Text(tokens, "error") is { } e ? ": " + Printable(e) : "")}).");
        return new ProviderTokens(Text(tokens, "id_token") ?? throw new ProviderSignInException("The provider's answer holds no ID token."), nonce);
    }

    static async Task<(Uri authorize, Uri token)> DiscoverAsync(ProviderOffer provider, HttpClient http, CancellationToken cancel)
    {
        var discovery = new Uri(provider.Issuer.TrimEnd('/') + "/.well-known/openid-configuration");
        using var response = await Send(() => http.GetAsync(discovery, cancel)).ConfigureAwait(false);
        var document = Parse(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
        if (!response.IsSuccessStatusCode || Text(document, "issuer") != provider.Issuer)
            throw new ProviderSignInException("The provider's discovery document does not speak for its issuer.");
        return (Endpoint(document, "authorization_endpoint"), Endpoint(document, "token_endpoint"));
    }

    static Uri Endpoint(JsonElement document, string name)
    {
        // Codes and tokens travel only over TLS, or within this machine.
        if (Text(document, name) is { } text && Uri.TryCreate(text, UriKind.Absolute, out var uri) &&
            (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return uri;
        throw new ProviderSignInException($"The provider's discovery document has no usable {name}.");
    }

    static async Task<HttpResponseMessage> Send(Func<Task<HttpResponseMessage>> send)
    {
        try { return await send().ConfigureAwait(false); }
        catch (HttpRequestException e) { throw new ProviderSignInException("The provider cannot be reached: " + e.Message, e); }
    }

    // Waits for the browser to come back; anything but the callback (a favicon, say) is turned away and waited past.
    static async Task<Dictionary<string, string>> ReceiveRedirectAsync(TcpListener listener, CancellationToken cancel)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
            var stream = client.GetStream();
            string? target = await ReadTargetAsync(stream, cancel).ConfigureAwait(false);
            if (target is null || !target.StartsWith(CallbackPath + "?", StringComparison.Ordinal))
            {
                await ReplyAsync(stream, "404 Not Found", "Not here.", cancel).ConfigureAwait(false);
                continue;
            }
            await ReplyAsync(stream, "200 OK", "Signed in at the provider. You can close this page and go back to Vell.", cancel).ConfigureAwait(false);
            return Query(target[(CallbackPath.Length + 1)..]);
        }
    }

    // The request line's target, from at most 8 KiB of head.
    static async Task<string?> ReadTargetAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[8192];
        int read = 0;
        using var slow = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        slow.CancelAfter(TimeSpan.FromSeconds(10));
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), slow.Token).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
            int end = Array.IndexOf(buffer, (byte)'\n', 0, read);
            if (end < 0) continue;
            var parts = Encoding.ASCII.GetString(buffer, 0, end).TrimEnd('\r').Split(' ');
            return parts.Length == 3 && parts[0] == "GET" ? parts[1] : null;
        }
        return null;
    }

    static async Task ReplyAsync(NetworkStream stream, string status, string text, CancellationToken cancel)
    {
        var page = $"<!doctype html><meta charset=\"utf-8\"><title>Vell</title><p>{WebUtility.HtmlEncode(text)}</p>";
        var bytes = Encoding.UTF8.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(page)}\r\nConnection: close\r\nCache-Control: no-store\r\n\r\n{page}");
        try { await stream.WriteAsync(bytes, cancel).ConfigureAwait(false); }
        catch (IOException) { } // the browser went away; the answer it brought still counts
    }

    static Dictionary<string, string> Query(string query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string name = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            string value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            values.TryAdd(name, value);
        }
        return values;
    }

    static void Append(StringBuilder url, string name, string value, bool first = false)
    {
        if (!first) url.Append('&');
        url.Append(name).Append('=').Append(Uri.EscapeDataString(value));
    }

    static JsonElement Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return default; }
    }

    static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // What a provider says goes into logs: letters, digits and a little punctuation only.
    static string Printable(string text) => new([.. text.Take(80).Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ' or '.')]);

    static string Random(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
