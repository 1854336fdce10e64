/*
 * Runs a private PostgreSQL server for tests by driving the installed command-line programs.
 * StartAsync finds the programs, makes a temporary folder, picks a port, and then runs initdb
 * followed by pg_ctl start; if a step fails, it disposes what exists and rethrows.
 * NewDatabaseAsync creates a randomly named database through the cluster's postgres database, so
 * callers share the server but not their tables. Program runs go through RunAsync, which turns a
 * non-zero exit code into an exception. DisposeAsync stops the server before it deletes the
 * folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Vell.Services.Testing;

/// <summary>
/// A throwaway PostgreSQL cluster: initdb in a temporary folder, a free loopback port, run as the postgres
/// system user when this process is root (PostgreSQL refuses root), stopped and removed at the end. Each
/// caller gets a database of its own.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    public const string NotInstalled = "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin or on PATH): the PostgreSQL tests are skipped. Install the Debian package postgresql to run them.";

    readonly string bin;
    /// <summary>
    /// Holds the data directory, the server log and the Unix socket, so deleting it removes all
    /// traces of the cluster.
    /// </summary>
    readonly string folder;
    readonly string data;

    PostgresCluster(string bin, string folder, int port)
    {
        this.bin = bin;
        this.folder = folder;
        data = Path.Combine(folder, "data");
        Port = port;
    }

    public int Port { get; }

    /// <summary>The folder of the PostgreSQL programs, or none when PostgreSQL is not installed.</summary>
    public static string? BinFolder()
    {
        if (OperatingSystem.IsWindows()) return null;
        // Versions are compared as numbers, newest first: 16 comes before 9, which a text sort
        // would reverse. A folder name that is not a whole number counts as 0 and goes last.
        // Folders on PATH are tried after these.
        var candidates = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0).Select(d => Path.Combine(d, "bin"))
            : [];
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        return candidates.Concat(path).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")));
    }

    static bool IsRoot => Environment.UserName == "root";

    public static async Task<PostgresCluster> StartAsync()
    {
        var bin = BinFolder() ?? throw new InvalidOperationException(NotInstalled);
        var folder = Path.Combine(Path.GetTempPath(), "vell-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var cluster = new PostgresCluster(bin, folder, FreePort());
        try
        {
            // The server will run as postgres and must be able to write here, so the owner changes
            // before initdb creates anything.
            if (IsRoot) await RunAsync("chown", ["postgres", folder]);
            // With trust authentication the server asks for no password, which is why
            // ConnectionString carries none.
            await cluster.RunPgAsync("initdb", ["-D", cluster.data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-locale"]);
            // -w makes pg_ctl return when the server accepts connections, or fail after 60
            // seconds, so a returned cluster is ready for use. -k puts the socket in the temporary
            // folder instead of the system's default place.
            await cluster.RunPgAsync("pg_ctl", ["-D", cluster.data, "-l", Path.Combine(folder, "log.txt"), "-w", "-t", "60",
                "-o", $"-p {cluster.Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200", "start"]);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>A connection string to the cluster's postgres database, or to <paramref name="database"/>.</summary>
    public string ConnectionString(string database = "postgres") =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, MaxPoolSize = 60 }.ToString();

    /// <summary>A new empty database; its connection string.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        // The name goes into the SQL text because CREATE DATABASE takes no parameters. It consists
        // of a fixed prefix and 16 lower-case hex digits, so it needs no quoting.
        var name = "vell_" + Guid.NewGuid().ToString("N")[..16];
        await using var connection = new NpgsqlConnection(ConnectionString());
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return ConnectionString(name);
    }

    static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener closes on return, so that
        // PostgreSQL can bind the same number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    Task RunPgAsync(string program, string[] args)
    {
        var path = Path.Combine(bin, program);
        // As root the program runs through runuser as postgres; otherwise it runs directly as the
        // current user.
        return IsRoot ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    static async Task RunAsync(string program, string[] args)
    {
        // The working directory is / because the postgres user may have no access to the directory
        // the tests run in.
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If they were left unread, a full pipe
        // would block the program and the wait below would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await errors} {await output}");
    }

    public async ValueTask DisposeAsync()
    {
        // initdb creates this directory. If it is missing, no server can have been started from
        // the data folder and there is nothing to stop.
        if (Directory.Exists(Path.Combine(data, "global")))
        {
            // Immediate mode skips the orderly shutdown, which is fine for data about to be
            // deleted. pg_ctl fails when no server is running, for example after a failed start,
            // and that must not keep the folder from being deleted.
            try { await RunPgAsync("pg_ctl", ["-D", data, "-m", "immediate", "-w", "stop"]); }
            catch (InvalidOperationException) { }
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
