/*
 * Starts the program's own cloud services on a temporary data folder and looks at them through the
 * process-wide CloudServices, once while they run and once after they are disposed.
 */
using Vell.Desktop.Hosting;
using Vell.Platform.Services.Cloud;

namespace Vell.Desktop.Tests.Program;

public sealed class CloudStartupTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-cloud-startup-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task With_no_configured_address_the_program_runs_its_own_services_on_loopback_until_it_ends()
    {
        Uri address;
        using (var cloud = CloudStartup.Start(dataDir))
        {
            address = Assert.IsType<Uri>(cloud.address);
            Assert.True(address.IsLoopback);
            // Slashes are trimmed because a Uri without a path prints with one at its end.
            Assert.Equal(address.ToString().TrimEnd('/'), CloudServices.Settings.ServiceAddress?.ToString().TrimEnd('/'));
            Assert.Equal(DependencyStatus.Available, await CloudServices.CheckAndFixDependenciesAsync());
            Assert.True(File.Exists(Path.Combine(dataDir, CloudStartup.DataFolderName, "signing.key")));
        }
        Assert.Equal(DependencyStatus.UnavailableOther, await CloudServices.CheckAndFixDependenciesAsync());
    }

    public void Dispose()
    {
        // The settings are static, so defaults are put back for the tests that follow.
        CloudServices.Configure(new CloudClientSettings());
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
