/*
 * Runs the client against a fake service that notes the User-Agent of its sign-in and of its
 * leaderboard read, and expects both to be "Vell/" followed by the text of the nearest VERSION
 * file above the test binaries.
 */
using Microsoft.AspNetCore.Http;
using Vell.Cloud;
using Vell.Platform.Services.Cloud;

namespace Vell.Services.Tests;

/// <summary>The game's requests tell the service which build makes them.</summary>
public sealed class ClientIdentityTests : CloudLayerTest, IAsyncLifetime
{
    FakeCloud fake = null!;

    public async Task InitializeAsync()
    {
        fake = await FakeCloud.StartAsync();
        Connect(fake.Address, timeoutSeconds: 5);
    }

    public async Task DisposeAsync() => await fake.DisposeAsync();

    [Fact]
    public async Task EveryCloudRequestNamesTheGameAndItsVersion()
    {
        var agents = new System.Collections.Concurrent.ConcurrentBag<string>();
        var auth = fake.Auth;
        // The old handler is taken into auth first; calling fake.Auth inside the lambda would call
        // the lambda itself without end.
        fake.Auth = c => { agents.Add(c.Request.Headers.UserAgent.ToString()); return auth(c); };
        fake.Read = c => { agents.Add(c.Request.Headers.UserAgent.ToString()); return c.Response.WriteAsync("{}"); };

        await CloudServices.Auth.SignInWithCredentialAsync(PlatformAuthProvider.GetCredential("t", ServiceFixture.ClientId));
        FirebaseManager.StartProcess_GetLeaderboardTable();
        PumpUntil(() => FirebaseManager.LeaderboardRecieveFinished);

        // Assert.All passes on an empty bag, so the count comes first.
        Assert.True(agents.Count >= 2, "both calls reached the service");
        Assert.All(agents, agent => Assert.Equal("Vell/" + SourceVersion(), agent));
    }

    static string SourceVersion()
    {
        // Walks up from the output folder; Parent is null past the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VERSION"))) return File.ReadAllText(Path.Combine(dir.FullName, "VERSION")).Trim();
        throw new FileNotFoundException("No VERSION file above the tests.");
    }
}
