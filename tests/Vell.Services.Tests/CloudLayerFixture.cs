using Microsoft.Extensions.Logging;
using Vell.Cloud;
using Vell.Platform;
using Vell.Platform.Services.Cloud;

namespace Vell.Services.Tests;

/// <summary>
/// Fresh cloud state around each test, and a way to wait for completions on this thread. The cloud layer's state
/// belongs to the test's own run scope, so these tests run side by side.
/// </summary>
public abstract class CloudLayerTest : IDisposable
{
    protected string sessionFile { get; } = Path.Combine(Path.GetTempPath(), "vell-cloud-session-tests", Guid.NewGuid().ToString("N"), "session.json");
    protected List<(LogLevel level, string text)> log { get; } = new();

    protected CloudLayerTest()
    {
        MainThread.Clear();
        FirebaseManager.Reset();
        Debug.LineLogged += OnLine;
    }

    void OnLine(LogLevel level, string text)
    {
        lock (log) log.Add((level, text));
    }

    /// <summary>Points the cloud layer at the service; <paramref name="clock"/> replaces the real clock of its tokens and writes.</summary>
    protected void Connect(Uri? address, double timeoutSeconds = 5, TimeProvider? clock = null) => CloudServices.Configure(new CloudClientSettings
    {
        ServiceAddress = address,
        WebClientId = ServiceFixture.ClientId,
        RequestTimeoutSeconds = timeoutSeconds,
        SessionFile = sessionFile,
        Clock = clock ?? TimeProvider.System,
    });

    /// <summary>Runs queued completions on this thread, as the frame loop does, until the condition holds.</summary>
    protected static void PumpUntil(Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "Timed out waiting for a cloud completion.");
            MainThread.Pump();
            Thread.Sleep(5);
        }
    }

    protected (LogLevel level, string text)[] Lines()
    {
        lock (log) return [.. log];
    }

    public virtual void Dispose()
    {
        Debug.LineLogged -= OnLine;
        FirebaseManager.Reset();
        Vell.Cloud.Data.CloudUser.TotalCashWriter = null;
        Connect(null);
        MainThread.Clear();
        try { Directory.Delete(Path.GetDirectoryName(sessionFile)!, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
