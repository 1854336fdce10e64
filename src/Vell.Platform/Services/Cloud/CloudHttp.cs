/*
 * Sends one JSON request to the configured address and hands back the parsed answer, or a
 * CloudException for the failures it recognises. SendAsync runs the request under a time limit,
 * then sorts the answer into refusal, empty or JSON. Address and timeout are fixed at
 * construction, so new settings need a new instance. A call is made once here; renewing a token
 * after a 401 is left to CloudSaves and CloudDatabase, which read the exception's Status.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Vell.Platform.Services.Cloud;

/// <summary>The requests every cloud client makes: JSON in, JSON out, failures as <see cref="CloudException"/>.</summary>
internal sealed class CloudHttp : IDisposable
{
    readonly HttpClient client;
    readonly Uri? address;
    readonly TimeSpan timeout;
    readonly TimeProvider clock;

    public CloudHttp(CloudClientSettings settings)
    {
        address = settings.ServiceAddress is { } a ? new Uri(a.ToString().TrimEnd('/') + "/") : null;
        // The time limit runs on the settings' clock, so that a test can move it past the limit.
        timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds);
        clock = settings.Clock;
        // HttpClient's own limit is off so that only the one in SendAsync counts; its default of
        // 100 seconds would cut longer settings short.
        client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        // The service can tell which game build calls it.
        client.DefaultRequestHeaders.UserAgent.ParseAdd(GameVersion.UserAgent);
    }

    public bool configured => address is not null;

    public async Task<JsonElement> SendAsync(HttpMethod method, string relative, string? jsonBody, string? bearer)
    {
        if (address is null) throw new CloudException("The cloud service is not configured.");
        using var request = new HttpRequestMessage(method, new Uri(address, relative));
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (jsonBody is not null) request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        HttpResponseMessage response;
        // The limit covers the whole answer: the client reads the body before it returns.
        using var limit = new CancellationTokenSource(timeout, clock);
        try { response = await client.SendAsync(request, limit.Token).ConfigureAwait(false); }
        catch (HttpRequestException e) { throw new CloudException("The cloud service cannot be reached: " + e.Message, e); }
        catch (TaskCanceledException e) { throw new CloudException("The cloud service did not answer in time.", e); }
        using (response)
        {
            string text;
            try { text = await response.Content.ReadAsStringAsync().ConfigureAwait(false); }
            catch (HttpRequestException e) { throw new CloudException("The cloud service's answer broke off: " + e.Message, e); }
            // Status is set only on this path, so callers can tell a refusal, such as 401 or 409,
            // from a service that was not reached.
            if (!response.IsSuccessStatusCode) throw new CloudException(Refusal(response.StatusCode, text)) { Status = (int)response.StatusCode };
            // An empty success gives an element of kind Undefined, which callers needing a body
            // must test for; parsing "" would throw instead.
            if (response.StatusCode == HttpStatusCode.NoContent || text.Length == 0) return default;
            try
            {
                using var doc = JsonDocument.Parse(text);
                // The clone outlives the document, whose memory is given back when this block
                // ends.
                return doc.RootElement.Clone();
            }
            catch (JsonException e) { throw new CloudException("The cloud service sent a malformed answer.", e); }
        }
    }

    /// <summary>
    /// Adds the service's own "error" text when the body has one: 409 with {"error":"stale"} ends
    /// in "(409): stale". A body that is not JSON, such as a proxy's HTML page, ends in "(502)."
    /// and never hides the status.
    /// </summary>
    static string Refusal(HttpStatusCode status, string text)
    {
        string? reason = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                reason = e.GetString();
        }
        catch (JsonException) { }
        return $"The cloud service refused the call ({(int)status}){(reason is null ? "." : ": " + reason)}";
    }

    /// <summary>A string member of an answer object; a missing or mistyped one is a malformed answer.</summary>
    public static string Member(JsonElement answer, string name)
    {
        if (answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
            return v.GetString()!;
        throw new CloudException("The cloud service sent a malformed answer.");
    }

    public void Dispose() => client.Dispose();
}
