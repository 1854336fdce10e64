/*
 * Times store calls into one histogram: a caller takes a timestamp from Start before its work and
 * hands it to Read or Write afterwards, which records the elapsed seconds under an "operation"
 * tag.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Vell.Services.Storage;

/// <summary>Time of each call to the database, reads by statement and writes from queueing to commit.</summary>
static class StoreMetrics
{
    public const string MeterName = "Vell.Services.Store";

    static readonly Meter meter = new(MeterName);

    /// <summary>
    /// Bounds are in seconds: a 3 ms call counts in the bucket ending at 0.005, and one over 10 s
    /// in the overflow bucket.
    /// </summary>
    static readonly Histogram<double> duration = meter.CreateHistogram<double>("vell.store.duration", "s", "Time of one call to the store.",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });

    static readonly KeyValuePair<string, object?> read = new("operation", "read");
    static readonly KeyValuePair<string, object?> write = new("operation", "write");

    /// <summary>
    /// A monotonic tick count, not a date, so setting the system clock does not distort durations.
    /// </summary>
    public static long Start() => Stopwatch.GetTimestamp();

    public static void Read(long start) => duration.Record(Stopwatch.GetElapsedTime(start).TotalSeconds, read);

    /// <summary>
    /// Time spent queueing counts only if Start was called before the wait.
    /// </summary>
    public static void Write(long start) => duration.Record(Stopwatch.GetElapsedTime(start).TotalSeconds, write);
}
