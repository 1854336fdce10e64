using System.Diagnostics;
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Vell.Services;

/// <summary>
/// The service's own measurements, beside the framework's request and connection metrics: store latency by
/// operation, rate-limit refusals by route, and refused totals. Exported at /metrics.
/// </summary>
public sealed class ServiceMetrics : IDisposable
{
    public const string MeterName = "Vell.Services";

    readonly Meter meter;
    readonly Histogram<double> storeLatency;
    readonly Counter<long> rateLimited;
    readonly Counter<long> totalsRefused;

    public ServiceMetrics(IMeterFactory meters)
    {
        meter = meters.Create(MeterName);
        storeLatency = meter.CreateHistogram<double>("vell.store.duration", "s", "Time of one call to the store.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });
        rateLimited = meter.CreateCounter<long>("vell.rate_limit.refusals", "{request}", "Requests refused with 429.");
        totalsRefused = meter.CreateCounter<long>("vell.totals.refused", "{write}", "Total-cash writes refused as impossible growth.");
    }

    /// <summary>Times one store call of the named operation.</summary>
    public async Task<T> StoreAsync<T>(string operation, Func<Task<T>> call)
    {
        long start = Stopwatch.GetTimestamp();
        try { return await call(); }
        finally { storeLatency.Record(Stopwatch.GetElapsedTime(start).TotalSeconds, new KeyValuePair<string, object?>("operation", operation)); }
    }

    public void RateLimited(HttpContext context) =>
        rateLimited.Add(1, new KeyValuePair<string, object?>("http.route", (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)"));

    public void TotalRefused() => totalsRefused.Add(1);

    public void Dispose() => meter.Dispose();
}
