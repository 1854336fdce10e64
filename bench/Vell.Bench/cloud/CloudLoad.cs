/*
 * Drives a cloud service started in this process over loopback HTTP and checks what it stored.
 * RunAsync turns the arguments into one settings record and calls RunOnAsync once per chosen
 * database. That method starts the service, seeds the leaderboard directly in the database, warms
 * up, runs the measured clients, and then compares each client's last acknowledged total with the
 * store. The page download and the own-rank queries come last, when the concurrent clients have
 * finished, so their times are free of that load. Errors and missing writes decide the exit code;
 * latencies are only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Vell.Services;
using Vell.Services.Storage;
using Vell.Services.Testing;
using Microsoft.Extensions.Logging;

namespace Vell.Bench.Cloud;

/// <summary>
/// Load on the cloud service over loopback: a store seeded with many players, concurrent clients each signed
/// in as one of them, 80 % total-cash writes of their own record and 20 % ranked leaderboard queries, bounded
/// by a request count and a time limit. Reports requests per second, p50 and p99, errors, whether every
/// acknowledged write is in the store afterwards, the time of one page of the whole node, and the own-rank
/// query alone, one caller at a time, for players all over the board. Every check of the service is on: the
/// request log (JSON lines into a file of the data folder), the metrics, rate limits (set above what the clients send, as
/// they all come from one address), the total ceiling and the schema's rank counts.
///   dotnet run -c Release --project bench/Vell.Bench -- cloud-load [--store sqlite|postgres|both]
///     [--players 100000] [--clients 50] [--requests 100000] [--seconds 60] [--ranked 0.2 (share of ranked queries)]
///     [--rank-queries 2000] [--pool-size N (PostgreSQL, default the service's)] [--log true|false] [--metrics true|false]
/// PostgreSQL runs on a throwaway cluster of its own (needs the postgresql package).
/// </summary>
public static class CloudLoad
{
    public const string Command = "cloud-load";

    /// <summary>
    /// RunAsync checks the ranges before anything uses these values. A null PoolSize leaves the
    /// choice to the service, and the warm-up uses a copy with a smaller Requests and its own
    /// Seconds.
    /// </summary>
    sealed record Settings(string Store, int Players, int Clients, int Requests, double Seconds, double RankedShare, int RankQueries, int? PoolSize, bool Log, bool Metrics);

    /// <summary>
    /// Returns 0 when every store that ran had no errors and no missing writes, 1 when one did, and
    /// 2 when the settings are out of range. A number that does not parse throws instead.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Takes the word after the first occurrence of the name. An absent name, or one that is
        // the last word, gives the fallback, so "--clients" at the very end still means 50.
        string Option(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        var settings = new Settings(Option("--store", "both"), int.Parse(Option("--players", "100000"), CultureInfo.InvariantCulture),
            int.Parse(Option("--clients", "50"), CultureInfo.InvariantCulture), int.Parse(Option("--requests", "100000"), CultureInfo.InvariantCulture),
            double.Parse(Option("--seconds", "60"), CultureInfo.InvariantCulture), double.Parse(Option("--ranked", "0.2"), CultureInfo.InvariantCulture),
            int.Parse(Option("--rank-queries", "2000"), CultureInfo.InvariantCulture),
            Option("--pool-size", "") is { Length: > 0 } pool ? int.Parse(pool, CultureInfo.InvariantCulture) : null,
            Option("--log", "true") == "true", Option("--metrics", "true") == "true");
        // At least as many players as clients gives each client a record of its own. Two clients
        // on one record would overwrite each other, and the check for missing writes would then
        // report losses that never happened.
        if (settings.Players < settings.Clients || settings.Clients < 1 || settings.Requests < 1 || settings.Seconds <= 0 || settings.Seconds > 600)
        {
            Console.Error.WriteLine("Need 1 <= clients <= players, requests >= 1 and 0 < seconds <= 600.");
            return 2;
        }
        Console.WriteLine($"{Environment.ProcessorCount} cores; load average before: {LoadAverage()}");
        bool ok = true;
        // The compound &= still awaits its right side when ok is already false, so a failed SQLite
        // run does not skip PostgreSQL.
        if (settings.Store is "sqlite" or "both") ok &= await RunOnAsync("SQLite", settings, null);
        if (settings.Store is "postgres" or "both")
        {
            // Without PostgreSQL binaries this half is skipped with a message and ok stays as it
            // was, so the exit code reflects SQLite alone.
            if (PostgresCluster.BinFolder() is null) Console.WriteLine(PostgresCluster.NotInstalled);
            else
            {
                await using var cluster = await PostgresCluster.StartAsync();
                ok &= await RunOnAsync("PostgreSQL", settings, await cluster.NewDatabaseAsync());
            }
        }
        Console.WriteLine($"load average after: {LoadAverage()}");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The proc file exists on Linux; elsewhere the report says "unknown".
    /// </summary>
    static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>
    /// A null connection string selects SQLite, both for the service and for the seeding. Returns
    /// true only if no request failed and no acknowledged write is missing.
    /// </summary>
    static async Task<bool> RunOnAsync(string storeName, Settings settings, string? postgres)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vell-cloud-load-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The service must start before the seeding, which inserts into tables it does not
            // create. Being declared inside the try, it is also disposed before the finally block
            // deletes its data folder.
            await using var service = await CloudService.StartAsync(new CloudServiceOptions
            {
                DataDir = dataDir,
                WebClientId = "load",
                PostgresConnectionString = postgres,
                SigningKey = postgres is null ? null : Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
                // The limits are a policy for real callers; here every client comes from one address and sends without pause.
                RateLimits = new RateLimits(1_000_000, 1_000_000),
                Logging = b => { if (settings.Log) b.AddProvider(new JsonLinesFile(Path.Combine(dataDir, "requests.log"))); },
                Metrics = settings.Metrics,
                PoolSize = settings.PoolSize,
            });
            var clock = Stopwatch.StartNew();
            var seeded = await SeedAsync(dataDir, postgres, settings.Players);
            // Each client is one of the seeded players, spread over the whole board.
            var players = Enumerable.Range(0, settings.Clients).Select(c => seeded[(int)((long)c * seeded.Length / settings.Clients)]).ToArray();
            Console.WriteLine($"{storeName}: seeded {settings.Players} players in {clock.Elapsed.TotalSeconds:F1} s");

            // One connection per client at most, so with each client sending one request at a time
            // none waits on the client side for a free connection, and that wait cannot enter the
            // latencies.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            using var http = new HttpClient(handler) { BaseAddress = service.Address, Timeout = TimeSpan.FromSeconds(30) };
            // Signs with the service's own key, so each client can act as a seeded player without
            // a sign-in request.
            var tokens = new TokenIssuer(service.SigningKey);

            // Warm up the connections and the code paths.
            await RunClientsAsync(http, tokens, players, settings with { Requests = Math.Min(2000, settings.Requests), Seconds = 10 }, new double[settings.Clients]);
            // A new array, so totals acknowledged during the warm-up are not checked. The measured
            // run starts its totals again from the same base and overwrites them.
            var acknowledged = new double[settings.Clients];
            var result = await RunClientsAsync(http, tokens, players, settings, acknowledged);

            int missing = 0;
            for (int c = 0; c < settings.Clients; c++)
            {
                // Zero means that no write of this client was acknowledged; real totals start
                // above 1e9.
                if (acknowledged[c] == 0) continue;
                var stored = await service.Store.LeaderboardEntryAsync(players[c]);
                // Exact comparison of doubles works here because the totals are whole numbers far
                // below 2^53 and are sent in round-trip format.
                if (stored is null || stored.TotalCash != acknowledged[c]) missing++;
            }

            var whole = Stopwatch.StartNew();
            // Starts after the id in the middle of the seeded list, so the page comes from inside
            // the board rather than from its beginning.
            using var request = new HttpRequestMessage(HttpMethod.Get, $"v1/db/LeaderboardData?limit={TreeAccess.MaxPage}&after={seeded[seeded.Length / 2]}");
            request.Headers.Authorization = new("Bearer", tokens.IssueAccess(new TokenClaims(players[0], "", ""), TimeSpan.FromMinutes(5)));
            using var download = await http.SendAsync(request);
            var bytes = (await download.Content.ReadAsByteArrayAsync()).Length;
            whole.Stop();
            // A failed page download counts as one more error and so fails the whole run.
            if (!download.IsSuccessStatusCode) result = result with { errors = result.errors + 1 };

            var (rankP50, rankP99, storeP99) = await OwnRankAsync(http, tokens, service.Store, seeded, settings.RankQueries);

            Console.WriteLine($"{storeName}: {result.count} requests by {settings.Clients} clients in {result.seconds:F1} s = {result.count / result.seconds:F0} requests/s; " +
                $"p50 {result.p50:F2} ms, p99 {result.p99:F2} ms (writes p99 {result.writeP99:F2} ms, ranked p99 {result.rankedP99:F2} ms); " +
                $"errors {result.errors}; acknowledged writes missing afterwards: {missing}");
            Console.WriteLine($"{storeName}: one page of the board ({TreeAccess.MaxPage} of {settings.Players} records): {bytes / 1e3:F0} kB in {whole.Elapsed.TotalMilliseconds:F0} ms");
            Console.WriteLine($"{storeName}: own rank, {settings.RankQueries} ranked queries one at a time by players all over the board of {settings.Players}: " +
                $"p50 {rankP50:F2} ms, p99 {rankP99:F2} ms (HTTP, top {CloudService.RankedCount} included); the store's own-rank part alone p99 {storeP99:F2} ms");
            return result.errors == 0 && missing == 0;
        }
        finally
        {
            // A folder that is missing or still in use must not replace the run's result or its
            // real exception with a cleanup error.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    // Straight into the database in one transaction (SQLite, its triggers keeping the rank counts) or one COPY
    // (PostgreSQL, the counts made after it).
    static async Task<string[]> SeedAsync(string dataDir, string? postgres, int count)
    {
        // The fixed seed gives SQLite and PostgreSQL the same board. Totals are whole numbers from
        // 0 to 1e9, below anything the clients write, so a client's first stored write lifts its
        // player above all seeded totals.
        var random = new Random(7);
        var ids = new string[count];
        var rows = new (string id, string name, double total)[count];
        for (int i = 0; i < count; i++)
        {
            // Zero padding keeps text order equal to index order: player 42 is Load0000042. This
            // holds up to ten million players.
            ids[i] = "Load" + i.ToString("D7", CultureInfo.InvariantCulture);
            rows[i] = (ids[i], "Load Place " + i, Math.Round(random.NextDouble() * 1e9));
        }
        if (postgres is not null)
        {
            // A command timeout of 0 means no limit, since the recount and the vacuum can take
            // long on a large board.
            await using var pg = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { CommandTimeout = 0 }.ToString());
            await pg.OpenAsync();
            // A million trigger updates of the same count rows in one transaction would pile up row versions:
            // the counts are made afterwards the way the schema step that introduced them makes them.
            await using (var off = new Npgsql.NpgsqlCommand("ALTER TABLE leaderboard DISABLE TRIGGER USER", pg)) await off.ExecuteNonQueryAsync();
            // Binary COPY converts nothing: the values below must follow this column order and
            // match the column types.
            await using (var copy = await pg.BeginBinaryImportAsync("COPY leaderboard (user_id, restaurant_name, total_cash, country, rank_bucket, name_key) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var (id, name, total) in rows)
                {
                    await copy.StartRowAsync();
                    await copy.WriteAsync(id);
                    await copy.WriteAsync(name);
                    await copy.WriteAsync(total);
                    await copy.WriteAsync("Turkey");
                    await copy.WriteAsync(RankBuckets.Of(total));
                    await copy.WriteAsync(NameKey.Of(name));
                }
                // Without this call, disposing the importer cancels the COPY and no row is kept.
                await copy.CompleteAsync();
            }
            // The old counts are cleared first so that no row is counted twice. An octave is the
            // bucket divided by PerOctave without remainder, so buckets 0 to PerOctave - 1 all
            // fall into octave 0.
            await using var recount = new Npgsql.NpgsqlCommand($"""
                ALTER TABLE leaderboard ENABLE TRIGGER USER;
                DELETE FROM rank_buckets;
                DELETE FROM rank_octaves;
                INSERT INTO rank_buckets (bucket, n) SELECT rank_bucket, COUNT(*) FROM leaderboard GROUP BY rank_bucket;
                INSERT INTO rank_octaves (octave, n) SELECT rank_bucket / {RankBuckets.PerOctave}, COUNT(*) FROM leaderboard GROUP BY rank_bucket / {RankBuckets.PerOctave};
                """, pg);
            await recount.ExecuteNonQueryAsync();
            // A running server's autovacuum keeps the visibility map that index-only counts rely on; a fresh load has none yet.
            await using var vacuum = new Npgsql.NpgsqlCommand("VACUUM ANALYZE", pg);
            // Runs as a command of its own because PostgreSQL refuses VACUUM inside a transaction,
            // and statements sent together share one.
            await vacuum.ExecuteNonQueryAsync();
            return ids;
        }
        // Without pooling, closing the connection really releases the database file, which lies in
        // the folder deleted at the end.
        await using var sqlite = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dataDir, SqliteCloudStore.FileName) + ";Pooling=False");
        await sqlite.OpenAsync();
        await using (var transaction = sqlite.BeginTransaction())
        {
            // Created after the transaction began, so the command joins it. The parameters are
            // added once and only their values change per row, which lets the prepared statement
            // be reused.
            await using var insert = sqlite.CreateCommand();
            insert.CommandText = "INSERT INTO leaderboard (user_id, restaurant_name, total_cash, country, rank_bucket, name_key) VALUES ($u, $n, $t, 'Turkey', $b, $k)";
            var u = insert.Parameters.Add("$u", Microsoft.Data.Sqlite.SqliteType.Text);
            var n = insert.Parameters.Add("$n", Microsoft.Data.Sqlite.SqliteType.Text);
            var t = insert.Parameters.Add("$t", Microsoft.Data.Sqlite.SqliteType.Real);
            var bucket = insert.Parameters.Add("$b", Microsoft.Data.Sqlite.SqliteType.Integer);
            var key = insert.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
            foreach (var (id, name, total) in rows)
            {
                u.Value = id;
                n.Value = name;
                t.Value = total;
                bucket.Value = RankBuckets.Of(total);
                key.Value = NameKey.Of(name);
                await insert.ExecuteNonQueryAsync();
            }
            await transaction.CommitAsync();
        }
        await using (var analyze = sqlite.CreateCommand())
        {
            // Gives SQLite's query planner statistics of the full table, so it runs after the
            // commit.
            analyze.CommandText = "ANALYZE";
            await analyze.ExecuteNonQueryAsync();
        }
        return ids;
    }

    // One caller at a time, each a player picked at random over the whole board.
    static async Task<(double p50, double p99, double storeP99)> OwnRankAsync(HttpClient http, TokenIssuer tokens, ICloudStore store, string[] seeded, int queries)
    {
        var random = new Random(11);
        var served = new double[queries];
        var stored = new double[queries];
        for (int i = 0; i < queries; i++)
        {
            var uid = seeded[random.Next(seeded.Length)];
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboard/ranked");
            request.Headers.Authorization = new("Bearer", tokens.IssueAccess(new TokenClaims(uid, "", ""), TimeSpan.FromMinutes(5)));
            // The clock starts after the token is signed and stops once the body is read, so the
            // client's signing work is left out.
            long start = Stopwatch.GetTimestamp();
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            served[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Throws rather than counting an error, which ends the whole bench; the caller's
            // finally block still cleans up.
            if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"ranked query answered {(int)response.StatusCode}");
            start = Stopwatch.GetTimestamp();
            // Asks for zero top entries, leaving only the own-rank part, and picks a player afresh
            // rather than repeating the one just served.
            await store.RankedAsync(seeded[random.Next(seeded.Length)], 0);
            stored[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(served);
        Array.Sort(stored);
        return (Percentile(served, 0.5), Percentile(served, 0.99), Percentile(stored, 0.99));
    }

    /// <summary>
    /// Times are in milliseconds except seconds. The count covers requests that got an answer,
    /// including error statuses, but not those that ended in an exception, which appear in errors
    /// only.
    /// </summary>
    sealed record Result(int count, double seconds, double p50, double p99, double writeP99, double rankedP99, int errors);

    static async Task<Result> RunClientsAsync(HttpClient http, TokenIssuer tokens, string[] players, Settings settings, double[] acknowledged)
    {
        // Both counters are shared by all clients and changed only through Interlocked while they
        // run.
        int issued = 0, errors = 0;
        // Each client adds only to its own list, so no lock is needed; the lists are merged after
        // all clients have ended.
        var writes = new List<double>[settings.Clients];
        var ranked = new List<double>[settings.Clients];
        var deadline = TimeSpan.FromSeconds(settings.Seconds);
        var clock = Stopwatch.StartNew();
        var clients = Enumerable.Range(0, settings.Clients).Select(c => Task.Run(async () =>
        {
            var uid = players[c];
            var token = tokens.IssueAccess(new TokenClaims(uid, "", ""), TimeSpan.FromHours(1));
            var random = new Random(c);
            writes[c] = new List<double>();
            ranked[c] = new List<double>();
            // With the step of 17 below, client 3 first writes 1000000020, then 1000000037. Each
            // attempt sends a new value, even after a failed one, so a stale record cannot pass
            // for the latest write.
            double total = 1e9 + c;
            // Claims a request number before sending, so no more than Requests are sent in all.
            // The deadline is checked only between requests; one already under way is allowed to
            // finish.
            while (Interlocked.Increment(ref issued) <= settings.Requests && clock.Elapsed < deadline)
            {
                // NextDouble lies in [0, 1), so a share of 0.2 makes draws below 0.2 ranked
                // queries and the rest writes. A share of 0 gives only writes, 1 only queries.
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
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    else if (write) acknowledged[c] = total;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // A timeout arrives as TaskCanceledException. It counts as an error without a
                    // latency, and the client goes on; other exceptions end this client and
                    // surface at WhenAll.
                    Interlocked.Increment(ref errors);
                }
            }
        })).ToArray();
        await Task.WhenAll(clients);
        var seconds = clock.Elapsed.TotalSeconds;
        var all = writes.Concat(ranked).SelectMany(l => l).Order().ToArray();
        var w = writes.SelectMany(l => l).Order().ToArray();
        var r = ranked.SelectMany(l => l).Order().ToArray();
        return new Result(all.Length, seconds, Percentile(all, 0.5), Percentile(all, 0.99), Percentile(w, 0.99), Percentile(r, 0.99), errors);
    }

    /// <summary>
    /// Needs ascending input. Four values with p 0.5 give index 2, the third; 200 values with 0.99
    /// give index 198, the second largest. The Min keeps p = 1 inside the array, and an empty
    /// array, as when no query was ranked, gives 0.
    /// </summary>
    static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
