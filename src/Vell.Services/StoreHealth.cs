using Microsoft.Extensions.Diagnostics.HealthChecks;
using Vell.Services.Storage;

namespace Vell.Services;

/// <summary>Readiness: the store answers a trivial query in time. Liveness asks nothing of it.</summary>
public sealed class StoreHealth(ICloudStore store) : IHealthCheck
{
    public const string Name = "store";
    public const string ReadyTag = "ready";
    static readonly TimeSpan limit = TimeSpan.FromSeconds(3);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(limit);
        try
        {
            await store.PingAsync(timeout.Token);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // The reason goes to the log, not to the caller: it may name hosts and users.
            return HealthCheckResult.Unhealthy("The store does not answer.", e);
        }
    }
}
