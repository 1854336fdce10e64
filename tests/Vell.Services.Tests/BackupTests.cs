/*
 * Runs the backup command as a separate process against the data folder of a live service, then
 * checks the copy in two ways: by querying it directly with SQLite and by starting a second
 * service on it. The first test also covers the file's permissions and the exit codes for a
 * refused or incomplete command. The copies go into a folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;

namespace Vell.Services.Tests;

/// <summary>The backup command copies the embedded store while the service runs, the write-ahead log's writes included.</summary>
public sealed class BackupTests : IDisposable
{
    readonly string folder = ServiceFixture.NewDataDir();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static (int code, string output) Backup(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vell.Services.dll"));
        start.ArgumentList.Add("backup");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the backup did not finish");
        // The two outputs are joined, so a test can look for a message without knowing which
        // stream carried it.
        return (process.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public async Task A_backup_taken_while_the_service_runs_holds_every_acknowledged_write_and_never_overwrites()
    {
        Directory.CreateDirectory(folder);
        await using var service = await ServiceFixture.StartAsync();
        // Held open so the log outlives the service's own connections: the last one to close checkpoints it away.
        await using var holder = new SqliteConnection($"Data Source={Path.Combine(service.DataDir, "cloud.db")};Pooling=False");
        await holder.OpenAsync();
        var players = new List<ServiceFixture.Account>();
        for (int i = 0; i < 5; i++)
        {
            var p = await service.SignInAsync($"p{i}@example.com");
            players.Add(p);
            Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{p.UserId}", Records.Board(p.UserId, "Kept " + i, i), p.IdToken)).StatusCode);
        }
        // The last writes, just acknowledged, are still in the write-ahead log.
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{players[4].UserId}/TotalCash", "44", players[4].IdToken)).StatusCode);
        // Guards the premise of the test: with an empty log, a plain copy of cloud.db would pass
        // as well.
        Assert.True(new FileInfo(Path.Combine(service.DataDir, "cloud.db-wal")).Length > 0, "the writes were checkpointed already: the test shows nothing");

        string copy = Path.Combine(folder, "cloud-copy.db");
        var (code, output) = Backup("--data-dir", service.DataDir, "--to", copy);
        Assert.True(code == 0, output);

        // Without pooling the file is closed when the connection is disposed, so nothing holds it
        // when the folder is deleted.
        await using (var connection = new SqliteConnection($"Data Source={copy};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = new SqliteCommand("SELECT user_id, total_cash FROM leaderboard", connection);
            var rows = new Dictionary<string, double>();
            await using (var reader = await command.ExecuteReaderAsync())
                while (await reader.ReadAsync()) rows[reader.GetString(0)] = reader.GetDouble(1);
            Assert.Equal(5, rows.Count);
            // This player's row first held 4 and was then set to 44, so the value shows that the
            // copy includes the latest write.
            Assert.Equal(44, rows[players[4].UserId]);
        }
        // .NET does not support reading Unix file modes on Windows. Elsewhere only the owner may
        // read or write the copy.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));

        // The same target a second time is refused with exit code 1, while leaving out --data-dir
        // gives 2.
        var (again, refusal) = Backup("--data-dir", service.DataDir, "--to", copy);
        Assert.Equal(1, again);
        Assert.Contains("exists already", refusal);
        Assert.Equal(2, Backup("--to", copy).code);
    }

    [Fact]
    public async Task A_backup_starts_a_service_of_its_own_with_the_data_as_they_were()
    {
        string uid;
        string copyDir = Path.Combine(folder, "restored");
        Directory.CreateDirectory(copyDir);
        // The backup is taken inside this block, while the service runs; the block then disposes
        // that service before the restored one starts.
        await using (var service = await ServiceFixture.StartAsync())
        {
            var me = await service.SignInAsync("chef@example.com");
            uid = me.UserId;
            Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{uid}", Records.Board(uid, "Restored", 9), me.IdToken)).StatusCode);
            // The copy is named cloud.db because that is the file a service keeps in its data
            // folder.
            Assert.Equal(0, Backup("--data-dir", service.DataDir, "--to", Path.Combine(copyDir, "cloud.db")).code);
        }
        await using var restored = await ServiceFixture.StartAsync(copyDir);
        Assert.Equal(9, (await restored.Service.Store.LeaderboardEntryAsync(uid))!.TotalCash);
    }
}
