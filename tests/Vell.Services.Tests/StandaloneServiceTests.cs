/*
 * Starts the service as a separate dotnet process and checks what only a real process can show:
 * its exit code, its console output, its answer to signals and what is on disk after a kill.
 * Standalone.Start launches it, waits for the printed address and returns a client for it. The
 * tests then act through that client, stop or kill the process and often start another on the same
 * data folder to see what was kept. That folder belongs to the test instance, so processes within
 * one test share it and Dispose removes it at the end.
 */
using System.Globalization;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;

namespace Vell.Services.Tests;

/// <summary>The standalone service as its own process: how it stops, and what a kill leaves.</summary>
public sealed class StandaloneServiceTests : IDisposable
{
    readonly string dataDir = ServiceFixture.NewDataDir();

    public void Dispose()
    {
        // A folder that is already gone raises an IOException subclass and is passed over, as
        // happens when a fixture on the same folder has deleted it first.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    sealed class Standalone : IDisposable
    {
        public readonly Process Process;
        public HttpClient Http { get; private set; } = null!;
        /// <summary>
        /// Standard output and standard error both add to this from background threads, so each use
        /// takes the lock.
        /// </summary>
        readonly List<string> output = new();

        Standalone(Process process) => Process = process;

        public string Output()
        {
            lock (output) return string.Join('\n', output);
        }

        /// <summary>
        /// Returns once the service has printed its address, and fails the test with the output so
        /// far if that takes over 30 seconds. The service's dll must lie beside the test assembly.
        /// </summary>
        public static Standalone Start(string dataDir, params string[] extra)
        {
            // Port 0: the service binds a port the system chooses and prints it, so no other process can take
            // a port picked here before the service binds it.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Vell.Services.dll"), "--urls", "http://127.0.0.1:0",
                "--data-dir", dataDir, "--web-client-id", ServiceFixture.ClientId, .. extra])
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            var service = new Standalone(process);
            var listening = new TaskCompletionSource<Uri>();
            process.OutputDataReceived += (_, e) =>
            {
                // A null marks the end of the stream, not an empty line.
                if (e.Data is null) return;
                lock (service.output) service.output.Add(e.Data);
                if (System.Text.RegularExpressions.Regex.Match(e.Data, @"listening on (\S+)") is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (service.output) service.output.Add(e.Data);
            };
            // Reading starts after the handlers are attached, so no early line is missed. Both
            // streams are drained, since a full pipe would block the service.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            Assert.True(listening.Task.Wait(TimeSpan.FromSeconds(30)), "The service did not start: " + service.Output());
            service.Http = new HttpClient { BaseAddress = listening.Task.Result, Timeout = TimeSpan.FromSeconds(10) };
            return service;
        }

        public async Task<(string uid, string token)> SignInAsync(string email)
        {
            var platform = await Read(await Http.PostAsJsonAsync("v1/platform/signin", new { email, provider = "google.com" }));
            var user = await Read(await Http.PostAsJsonAsync("v1/auth/credential", new { idToken = platform.GetProperty("idToken").GetString(), clientId = ServiceFixture.ClientId }));
            return (user.GetProperty("userId").GetString()!, user.GetProperty("idToken").GetString()!);
        }

        /// <summary>
        /// Gives back the status without checking it, while a broken connection throws. The kill
        /// test relies on telling these two apart.
        /// </summary>
        public async Task<HttpStatusCode> PutAsync(string path, string json, string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, "v1/db/" + path) { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new("Bearer", token);
            return (await Http.SendAsync(request)).StatusCode;
        }

        public async Task<JsonElement> GetAsync(string path, string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/db/" + path);
            request.Headers.Authorization = new("Bearer", token);
            return await Read(await Http.SendAsync(request));
        }

        static async Task<JsonElement> Read(HttpResponseMessage response)
        {
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.IsSuccessStatusCode, text);
            return JsonDocument.Parse(text).RootElement.Clone();
        }

        public void Dispose()
        {
            Http.Dispose();
            // The process may have ended already, by a signal or a kill in the test.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>
    /// Process.Kill ends a process on Unix without letting it react, so the kill command is used to
    /// send signals that the service can handle.
    /// </summary>
    static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_stop_signal_ends_the_service_cleanly_with_its_data_kept(string signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "Signals are a Unix matter.");
        // Declared outside the block because the second process is checked with the same user and
        // token.
        string uid, token;
        using (var service = Standalone.Start(dataDir))
        {
            (uid, token) = await service.SignInAsync("chef@example.com");
            Assert.Equal(HttpStatusCode.NoContent, await service.PutAsync($"LeaderboardData/{uid}", Records.Board(uid, "Kept", 42), token));

            Signal(service.Process, signal);

            Assert.True(service.Process.WaitForExit(TimeSpan.FromSeconds(15)), "Still running after SIG" + signal);
            // A process ended by the signal itself would report 128 plus its number, such as 143
            // for TERM, so 0 shows that the service handled it.
            Assert.Equal(0, service.Process.ExitCode);
            Assert.Contains("Vell services stopped.", service.Output());
        }
        Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
        using var again = Standalone.Start(dataDir);
        // The first process's token is used without a new sign-in, so this also needs the signing
        // key to have survived in the folder.
        Assert.Equal(42, (await again.GetAsync($"LeaderboardData/{uid}/TotalCash", token)).GetDouble());
    }

    [Fact]
    public async Task With_json_logs_each_request_is_one_json_line_naming_its_route_and_status()
    {
        using var service = Standalone.Start(dataDir, "--log-format", "json");
        var (uid, token) = await service.SignInAsync("chef@example.com");
        Assert.Equal(HttpStatusCode.NoContent, await service.PutAsync($"LeaderboardData/{uid}", Records.Board(uid, "Json", 1), token));
        JsonElement? line = null;
        // The log line arrives through a pipe, possibly after the response, so the test looks up
        // to 50 times, 100 ms apart, for about 5 seconds.
        for (int look = 0; look < 50 && line is null; look++)
        {
            await Task.Delay(100);
            // Lines that do not open with a brace are skipped because they would not parse. The
            // cast to a nullable makes "no match" null, where a plain JsonElement would give an
            // empty value that looks like a find.
            line = service.Output().Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("Category").GetString() == "Vell.Services.RequestLog" && e.GetProperty("State").GetProperty("Method").GetString() == "PUT")
                .Cast<JsonElement?>().FirstOrDefault();
        }
        Assert.True(line is not null, service.Output());
        var state = line.Value.GetProperty("State");
        // The log names the route pattern, not the path that was asked for.
        Assert.Equal("/v1/db/{**path}", state.GetProperty("Route").GetString());
        // ToString gives "204" whether the log wrote the status as a number or as a string.
        Assert.Equal("204", state.GetProperty("Status").ToString());
        Assert.DoesNotContain(token, service.Output());
    }

    [Fact]
    public async Task A_store_from_a_newer_service_stops_the_start_with_one_line_naming_the_versions()
    {
        Directory.CreateDirectory(dataDir);
        // Without pooling the connection really closes here, so the file is free before the
        // service opens it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, "cloud.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL); INSERT INTO schema_migrations VALUES (999, 'later', 0)";
            command.ExecuteNonQuery();
        }
        // Standalone.Start does not fit here, as it waits for an address that this process must
        // never print.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vell.Services.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--web-client-id", ServiceFixture.ClientId })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading begins before the wait, so the process cannot stall on a full error pipe.
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // If the service keeps running, the limit cancels this wait after 30 seconds and the test
        // fails instead of hanging.
        await process.WaitForExitAsync(limit.Token);
        Assert.Equal(2, process.ExitCode);
        // Exactly one line means that no stack trace came with the message.
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Vell services not started: The store's schema has step 999", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Killed_twenty_times_during_writes_every_acknowledged_write_survives_and_the_store_opens()
    {
        Skip.If(OperatingSystem.IsWindows(), "kill -9 is a Unix matter.");
        const int players = 6;
        var accounts = new (string uid, string token)[players];
        // The highest value confirmed for each player. Only that player's writer changes its entry
        // during a round, and the test reads it after the writers have ended.
        var acknowledged = new double[players];
        // The fixed seed gives the same series of delays in each run, though where a kill lands in
        // the writes still varies.
        var random = new Random(99);
        using (var first = Standalone.Start(dataDir))
        {
            for (int p = 0; p < players; p++)
            {
                accounts[p] = await first.SignInAsync($"p{p}@example.com");
                Assert.Equal(HttpStatusCode.NoContent, await first.PutAsync($"LeaderboardData/{accounts[p].uid}", Records.Board(accounts[p].uid, "Kill " + p, 0), accounts[p].token));
            }
            // The records just made are put to the same test, as this first process is killed too.
            first.Process.Kill();
            first.Process.WaitForExit();
        }

        double next = 1;
        for (int round = 0; round < 20; round++)
        {
            using var service = Standalone.Start(dataDir);
            // One player's token is enough to read the whole board.
            var board = await service.GetAsync("LeaderboardData", accounts[0].token);
            // The stored value may be higher than the confirmed one, because a kill can fall
            // between storing and answering. With 41 confirmed, a stored 42 is fine but a stored
            // 40 means a lost write.
            for (int p = 0; p < players; p++)
                Assert.True(board.GetProperty(accounts[p].uid).GetProperty("TotalCash").GetDouble() >= acknowledged[p], $"round {round}: player {p} lost an acknowledged write");

            using var stop = new CancellationTokenSource();
            // Each player has one task that waits for its answer before writing again, so a
            // player's writes never overtake one another.
            var writers = Enumerable.Range(0, players).Select(p => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    double value = Interlocked.Exchange(ref next, next + 1);
                    try
                    {
                        // A value counts as confirmed only after a 204. Other statuses change
                        // nothing, and the loop goes on.
                        if (await service.PutAsync($"LeaderboardData/{accounts[p].uid}/TotalCash", value.ToString(System.Globalization.CultureInfo.InvariantCulture), accounts[p].token) == HttpStatusCode.NoContent)
                            acknowledged[p] = Math.Max(acknowledged[p], value);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; }
                }
            })).ToArray();
            // Waits 100 to 299 ms, as the upper bound is exclusive.
            await Task.Delay(random.Next(100, 300));
            // The kill comes before the stop request, so that it strikes while writes are under
            // way. Asking the writers to stop first would let them finish in peace and test
            // nothing.
            service.Process.Kill();
            service.Process.WaitForExit();
            stop.Cancel();
            // All writers must have ended before the next round compares against their confirmed
            // values.
            await Task.WhenAll(writers);
        }

        // Without this, a run in which some player had no write confirmed would pass, since any
        // stored value is at least 0.
        Assert.True(acknowledged.All(a => a > 0), "No write was acknowledged between the kills.");
        // The last look uses a service inside the test process, which must open the same store
        // after the twentieth kill.
        await using var check = await ServiceFixture.StartAsync(dataDir);
        var final = await ServiceFixture.ReadAsync(await check.GetAsync("LeaderboardData", (await check.SignInAsync("p0@example.com")).IdToken));
        for (int p = 0; p < players; p++)
            Assert.True(final.GetProperty(accounts[p].uid).GetProperty("TotalCash").GetDouble() >= acknowledged[p]);
    }
}
