/*
 * Measures the cloud service under load by starting it in this process on a fresh temporary folder
 * and calling it over HTTP. RunAsync reads the options and calls RunOnAsync once per chosen store.
 * RunOnAsync seeds the players, runs RunClientsAsync once as a warm-up and once for the figures,
 * then compares the store with the last total each client had acknowledged. Clients share two
 * counters through Interlocked, while each writes its own slot of the sample and total arrays,
 * which are read after the tasks have finished.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Vell.Services;
using Vell.Services.Storage;
using Vell.Services.Testing;

namespace Vell.Bench.Cloud;

/// <summary>
/// Load on the cloud service over loopback: a store seeded with many players, concurrent clients each signed
/// in as one of them, 80 % total-cash writes of their own record and 20 % ranked leaderboard queries, bounded
/// by a request count and a time limit. Reports requests per second, p50 and p99, errors, whether every
/// acknowledged write is in the store afterwards, and the time of one whole-node download at that size.
///   dotnet run -c Release --project bench/Vell.Bench -- cloud-load [--store sqlite|postgres|both]
///     [--players 100000] [--clients 50] [--requests 100000] [--seconds 60] [--ranked 0.2 (share of ranked queries)]
/// PostgreSQL runs on a throwaway cluster of its own (needs the postgresql package).
/// </summary>
public static class CloudLoad
{
    public const string Command = "cloud-load";

    sealed record Settings(string Store, int Players, int Clients, int Requests, double Seconds, double RankedShare);

    /// <summary>
    /// Returns 2 for rejected settings, 1 when a run had errors or missing writes, and 0 otherwise.
    /// Absent PostgreSQL binaries lead to a printed notice and leave the result unchanged.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Takes the argument after the first occurrence of the name; an absent name, or one that
        // comes last, gives the fallback. The numbers are parsed strictly afterwards, so text that
        // is no number throws.
        string Option(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        var settings = new Settings(Option("--store", "both"), int.Parse(Option("--players", "100000"), CultureInfo.InvariantCulture),
            int.Parse(Option("--clients", "50"), CultureInfo.InvariantCulture), int.Parse(Option("--requests", "100000"), CultureInfo.InvariantCulture),
            double.Parse(Option("--seconds", "60"), CultureInfo.InvariantCulture), double.Parse(Option("--ranked", "0.2"), CultureInfo.InvariantCulture));
        // With at least as many players as clients, each client gets a player of its own, so no
        // two clients overwrite each other's total. One client at least also keeps the division
        // that spreads them from dividing by zero.
        if (settings.Players < settings.Clients || settings.Clients < 1 || settings.Requests < 1 || settings.Seconds <= 0 || settings.Seconds > 600)
        {
            Console.Error.WriteLine("Need 1 <= clients <= players, requests >= 1 and 0 < seconds <= 600.");
            return 2;
        }
        Console.WriteLine($"{Environment.ProcessorCount} cores; load average before: {LoadAverage()}");
        bool ok = true;
        // The &= operator does not short-circuit, so the second store is still measured after the
        // first has failed.
        if (settings.Store is "sqlite" or "both") ok &= await RunOnAsync("SQLite", settings, null);
        if (settings.Store is "postgres" or "both")
        {
            if (PostgresCluster.BinFolder() is null) Console.WriteLine(PostgresCluster.NotInstalled);
            else
            {
                // The cluster lives until the end of this block, which outlasts the service that
                // RunOnAsync starts and disposes on it.
                await using var cluster = await PostgresCluster.StartAsync();
                ok &= await RunOnAsync("PostgreSQL", settings, await cluster.NewDatabaseAsync());
            }
        }
        Console.WriteLine($"load average after: {LoadAverage()}");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The file exists on Linux; elsewhere the text is "unknown". Printing it before and after
    /// shows whether other work on the machine may have distorted the figures.
    /// </summary>
    static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    static async Task<bool> RunOnAsync(string storeName, Settings settings, string? postgres)
    {
        // A random suffix gives each run a folder of its own. The service is disposed on leaving
        // the try block, so the finally block deletes the folder after the service has stopped.
        var dataDir = Path.Combine(Path.GetTempPath(), "vell-cloud-load-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            await using var service = await CloudService.StartAsync(new CloudServiceOptions
            {
                DataDir = dataDir,
                WebClientId = "load",
                PostgresConnectionString = postgres,
                SigningKey = postgres is null ? null : Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
                // The limits are a policy for real callers; here every client comes from one address.
                RateLimits = new RateLimits(1_000_000, 1_000_000),
            });
            var clock = Stopwatch.StartNew();
            // The ids come back in index order, which the spread below relies on: with 50 clients
            // and 100000 players, client 1 takes seeded[2000]. The product is taken in long
            // because 50000 clients times 100000 players would overflow an int.
            var seeded = await SeedAsync(service.Store, settings.Players);
            // Each client is one of the seeded players, spread over the whole board.
            var players = Enumerable.Range(0, settings.Clients).Select(c => seeded[(int)((long)c * seeded.Length / settings.Clients)]).ToArray();
            Console.WriteLine($"{storeName}: seeded {settings.Players} players in {clock.Elapsed.TotalSeconds:F1} s");

            // One connection per client keeps requests from queuing inside the handler, which
            // would show up as service latency. The ten-minute lifetime equals the upper limit of
            // --seconds.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            using var http = new HttpClient(handler) { BaseAddress = service.Address, Timeout = TimeSpan.FromSeconds(30) };
            // Tokens are signed here with the service's own key, so clients need no sign-in round
            // trip before the load starts.
            var tokens = new TokenIssuer(service.SigningKey);

            // Warm up the connections and the code paths.
            await RunClientsAsync(http, tokens, players, settings with { Requests = Math.Min(2000, settings.Requests), Seconds = 10 }, new double[settings.Clients]);
            // A fresh array, so that totals acknowledged during the warm-up are not checked. The
            // totals start over in the measured run and overwrite what the warm-up wrote.
            var acknowledged = new double[settings.Clients];
            var result = await RunClientsAsync(http, tokens, players, settings, acknowledged);

            int missing = 0;
            for (int c = 0; c < settings.Clients; c++)
            {
                // Zero means the client had no write acknowledged, since real totals start above
                // 1e9; there is then nothing to compare.
                if (acknowledged[c] == 0) continue;
                var stored = await service.Store.LeaderboardEntryAsync(players[c]);
                // Exact comparison works because the totals are whole numbers that a double holds
                // exactly and the "R" format carries unchanged.
                if (stored is null || stored.TotalCash != acknowledged[c]) missing++;
            }

            // The time covers issuing the token, the request and reading the whole body.
            var whole = Stopwatch.StartNew();
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/db/LeaderboardData");
            request.Headers.Authorization = new("Bearer", tokens.IssueAccess(new TokenClaims(players[0], "", ""), TimeSpan.FromMinutes(5)));
            using var download = await http.SendAsync(request);
            var bytes = (await download.Content.ReadAsByteArrayAsync()).Length;
            whole.Stop();

            Console.WriteLine($"{storeName}: {result.count} requests by {settings.Clients} clients in {result.seconds:F1} s = {result.count / result.seconds:F0} requests/s; " +
                $"p50 {result.p50:F2} ms, p99 {result.p99:F2} ms (writes p99 {result.writeP99:F2} ms, ranked p99 {result.rankedP99:F2} ms); " +
                $"errors {result.errors}; acknowledged writes missing afterwards: {missing}");
            Console.WriteLine($"{storeName}: whole-node download of {settings.Players} records: {bytes / 1e6:F1} MB in {whole.Elapsed.TotalMilliseconds:F0} ms");
            return result.errors == 0 && missing == 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Starts the writes without awaiting them one by one; WhenAll then makes a failed write fail
    /// the seeding. The fixed random seed repeats the same cash values from run to run, and ids are
    /// padded to seven digits, as in Load0000042.
    /// </summary>
    static async Task<string[]> SeedAsync(ICloudStore store, int count)
    {
        var random = new Random(7);
        var ids = new string[count];
        var writes = new List<Task>(count);
        for (int i = 0; i < count; i++)
        {
            ids[i] = "Load" + i.ToString("D7", CultureInfo.InvariantCulture);
            writes.Add(store.PutLeaderboardEntryAsync(new LeaderboardEntry(ids[i], "Load Place " + i, Math.Round(random.NextDouble() * 1e9), "Turkey")));
        }
        await Task.WhenAll(writes);
        return ids;
    }

    /// <summary>
    /// The count covers requests that got a reply, error statuses included, but not those that
    /// threw. The percentiles are in milliseconds.
    /// </summary>
    sealed record Result(int count, double seconds, double p50, double p99, double writeP99, double rankedP99, int errors);

    /// <summary>
    /// Runs one task per client until the shared request budget or the time limit is used up, then
    /// merges the samples. It fills acknowledged[c] with the last total the service confirmed for
    /// client c.
    /// </summary>
    static async Task<Result> RunClientsAsync(HttpClient http, TokenIssuer tokens, string[] players, Settings settings, double[] acknowledged)
    {
        int issued = 0, errors = 0;
        // One list per client, so that adding a sample needs no lock.
        var writes = new List<double>[settings.Clients];
        var ranked = new List<double>[settings.Clients];
        var deadline = TimeSpan.FromSeconds(settings.Seconds);
        var clock = Stopwatch.StartNew();
        var clients = Enumerable.Range(0, settings.Clients).Select(c => Task.Run(async () =>
        {
            var uid = players[c];
            // An hour outlasts the longest permitted run of 600 seconds, so no token expires on
            // the way.
            var token = tokens.IssueAccess(new TokenClaims(uid, "", ""), TimeSpan.FromHours(1));
            var random = new Random(c);
            writes[c] = new List<double>();
            ranked[c] = new List<double>();
            // Seeded cash is at most 1e9, so each total written lies above the seeded ones; client
            // 3 first writes 1000000020.
            double total = 1e9 + c;
            // Each increment hands out one ticket: with 100000 requests, ticket 100000 is still
            // sent and 100001 ends the loop. The deadline is looked at between requests, so one
            // already under way is finished.
            while (Interlocked.Increment(ref issued) <= settings.Requests && clock.Elapsed < deadline)
            {
                // Draws lie from 0 up to but not including 1, so a share of 0.2 makes about one
                // request in five a ranked query; 0 gives writes alone and 1 queries alone.
                bool write = random.NextDouble() >= settings.RankedShare;
                using var request = write
                    ? new HttpRequestMessage(HttpMethod.Put, $"v1/db/LeaderboardData/{uid}/TotalCash")
                    { Content = new StringContent((total += 17).ToString("R", CultureInfo.InvariantCulture), Encoding.UTF8, "application/json") }
                    : new HttpRequestMessage(HttpMethod.Get, "v1/leaderboard/ranked");
                request.Headers.Authorization = new("Bearer", token);
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    (write ? writes[c] : ranked[c]).Add(ms);
                    // A reply with an error status keeps its latency sample but does not count as
                    // an acknowledged write.
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    else if (write) acknowledged[c] = total;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // A refused connection or the 30-second timeout ends here, leaving no latency
                    // sample.
                    Interlocked.Increment(ref errors);
                }
            }
        })).ToArray();
        await Task.WhenAll(clients);
        var seconds = clock.Elapsed.TotalSeconds;
        // Percentile expects ascending input, hence the sorting of each merged set.
        var all = writes.Concat(ranked).SelectMany(l => l).Order().ToArray();
        var w = writes.SelectMany(l => l).Order().ToArray();
        var r = ranked.SelectMany(l => l).Order().ToArray();
        return new Result(all.Length, seconds, Percentile(all, 0.5), Percentile(all, 0.99), Percentile(w, 0.99), Percentile(r, 0.99), errors);
    }

    /// <summary>
    /// Picks the value at index p times the length, rounded down: the median of 10 samples is the
    /// sixth. The Min keeps p = 1 inside the array, and no samples give 0.
    /// </summary>
    static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
