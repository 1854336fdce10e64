using System.Net;
using System.Net.Http.Headers;

namespace Vell.Services.Tests;

/// <summary>Bodies that are not UTF-8 are the caller's fault wherever the bad bytes sit.</summary>
public sealed class BodyTests
{
    [Theory]
    [InlineData("LeaderboardData/{me}", "{\"Restaurant\xFFName\":\"A\",\"TotalCash\":1,\"Country\":\"Turkey\",\"UserID\":\"{me}\"}")]  // in a member name
    [InlineData("LeaderboardData/{me}", "{\"RestaurantName\":\"A\xC3\",\"TotalCash\":1,\"Country\":\"Turkey\",\"UserID\":\"{me}\"}")] // a cut sequence in a value
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"\xED\xA0\x80\"")]  // an encoded surrogate
    [InlineData("v1/auth/credential", "{\"id\xFFToken\":\"x\",\"clientId\":\"y\"}")]
    public async Task Invalid_UTF8_anywhere_in_a_body_answers_400_or_401_never_500(string path, string latin1Body)
    {
        await using var service = await ServiceFixture.StartAsync();
        var me = await service.SignInAsync("chef@example.com");
        // Each character of the text stands for one byte.
        var bytes = System.Text.Encoding.Latin1.GetBytes(latin1Body.Replace("{me}", me.UserId));
        string target = path.StartsWith("v1/", StringComparison.Ordinal) ? path : "v1/db/" + path.Replace("{me}", me.UserId);
        using var request = new HttpRequestMessage(target.StartsWith("v1/db/", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post, target)
        {
            Content = new ByteArrayContent(bytes) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
        };
        request.Headers.Authorization = new("Bearer", me.IdToken);
        var answer = await service.Http.SendAsync(request);
        // The credential call refuses any unreadable body as not its application's.
        Assert.Equal(path == "v1/auth/credential" ? HttpStatusCode.Unauthorized : HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
