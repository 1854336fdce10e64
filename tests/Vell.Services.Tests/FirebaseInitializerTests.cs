using Vell.Cloud;
using Vell.Platform;
using Vell.Platform.Services.Analytics;
using Vell.Platform.Services.Cloud;

namespace Vell.Services.Tests;

public sealed class FirebaseInitializerTests : CloudLayerTest
{
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "vell-initializer-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Runs a scene holding the cloud object until the start-up check has answered.</summary>
    FirebaseInitializer Boot()
    {
        // Reset before each boot, so that collectionEnabled tells of this boot and not of the
        // previous one.
        Analytics.Reset();
        var engine = new Engine(new EngineOptions { DataPath = dataPath });
        GameObject? cloud = null;
        engine.RegisterScene(0, "Persistent", _ => cloud = CloudBuilder.Build());
        engine.Launch(0);
        var initializer = cloud!.GetComponent<FirebaseInitializer>()!;
        // Ten seconds of real time bound the loop, as a check that never completes would otherwise
        // step the engine forever.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (initializer.status is null)
        {
            Assert.True(DateTime.UtcNow < end, "The start-up check never answered.");
            // Nothing is pumped by the test: the runner in the scene delivers the completion.
            engine.Step(1f / 60);
            Thread.Sleep(5);
        }
        engine.Shutdown();
        return initializer;
    }

    [Fact]
    public async Task The_start_up_check_reports_the_services_and_switches_analytics_on_whatever_the_answer()
    {
        await using (var service = await ServiceFixture.StartAsync())
        {
            Connect(service.Service.Address);
            Assert.Equal(DependencyStatus.Available, Boot().status);
            Assert.True(Analytics.collectionEnabled);
        }

        await using (var fake = await FakeCloud.StartAsync())
        {
            Connect(fake.Address);
            Assert.Equal(DependencyStatus.UnavailableOther, Boot().status);
            Assert.True(Analytics.collectionEnabled);
        }

        Connect(null);
        Assert.Equal(DependencyStatus.UnavailableOther, Boot().status);
        Assert.True(Analytics.collectionEnabled);
    }

    public override void Dispose()
    {
        base.Dispose();
        Analytics.Reset();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
