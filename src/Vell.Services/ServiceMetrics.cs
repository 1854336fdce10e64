using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Vell.Services;

/// <summary>
/// The service's own counts, beside the framework's request and connection metrics and the store's latency
/// (<see cref="Storage.StoreMetrics"/>): rate-limit refusals by route, and refused totals. Exported at /metrics.
/// </summary>
public sealed class ServiceMetrics : IDisposable
{
    public const string MeterName = "Vell.Services";

    readonly Meter meter;
    readonly Counter<long> rateLimited;
    readonly Counter<long> totalsRefused;

    public ServiceMetrics(IMeterFactory meters)
    {
        meter = meters.Create(MeterName);
        rateLimited = meter.CreateCounter<long>("vell.rate_limit.refusals", "{request}", "Requests refused with 429.");
        totalsRefused = meter.CreateCounter<long>("vell.totals.refused", "{write}", "Total-cash writes refused as impossible growth.");
    }

    public void RateLimited(HttpContext context) =>
        rateLimited.Add(1, new KeyValuePair<string, object?>("http.route", (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)"));

    public void TotalRefused() => totalsRefused.Add(1);

    public void Dispose() => meter.Dispose();
}
