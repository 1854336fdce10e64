using Microsoft.Extensions.Hosting;

namespace Vell.Services;

/// <summary>
/// The services never take the process's quit signals: the program that runs them owns those and stops the
/// services itself, after its own work (the game saves first).
/// </summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
