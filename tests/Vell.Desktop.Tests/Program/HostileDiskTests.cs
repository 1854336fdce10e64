/*
 * Runs the game as a child process on a folder whose mount is made read-only or filled up. Each
 * test first plays once on a working disk to get a good wallet file, then spoils the disk, plays
 * again and compares the wallet byte for byte. A mount that is refused skips the test. The mounted
 * flag tells Dispose whether there is something to unmount.
 */
using System.Diagnostics;
using Vell.Data;

namespace Vell.Desktop.Tests.Program;

/// <summary>
/// The real program on a data folder that turns read-only, and on a disk that fills up: it plays, quits with exit
/// code 0 and leaves the saves it could not replace as they were. Needs mount (root); skipped otherwise.
/// </summary>
public sealed class HostileDiskTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vell-disk-tests", Guid.NewGuid().ToString("N"));
    bool mounted;

    public HostileDiskTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        // Unmounting comes before deleting, since a mount point can't be removed while in use.
        if (mounted) Sh("umount", dataDir);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    static int Sh(params string[] args)
    {
        var start = new ProcessStartInfo(args[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args[1..]) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The command could not be started, for example because it is not installed. Callers
            // take any code but 0 as a reason to skip.
            return -1;
        }
    }

    static (int code, string stderr) RunGame(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vell.Desktop.dll"), "--headless", "--frames", "600", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Otherwise a full output pipe would block the game, and this read would wait forever.
        var stdout = game.StandardOutput.ReadToEndAsync();
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120_000));
        _ = stdout.Result;
        return (game.ExitCode, stderr);
    }

    byte[] Wallet => File.ReadAllBytes(Path.Combine(dataDir, DatabaseSO.FileName));

    [SkippableFact]
    public void A_read_only_data_folder_plays_and_quits_cleanly_without_touching_the_saves()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "bind mounts are Linux");
        Assert.Equal(0, RunGame(dataDir).code);
        byte[] wallet = Wallet;
        // Binding the folder onto itself makes it a mount of its own, so the remount below turns
        // only this folder read-only and not the disk around it.
        Skip.If(Sh("mount", "--bind", dataDir, dataDir) != 0, "mount is not allowed here");
        // Set before the remount, because a skip there throws and Dispose must still undo the
        // bind.
        mounted = true;
        Skip.If(Sh("mount", "-o", "remount,bind,ro", dataDir) != 0, "a read-only remount is not allowed here");

        var (code, stderr) = RunGame(dataDir);

        Assert.True(code == 0, stderr);
        Assert.Contains("Progress could not be saved", stderr);
        Assert.Equal(wallet, Wallet);
    }

    [SkippableFact]
    public void A_full_disk_plays_and_quits_cleanly_and_the_last_good_pair_stays()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "tmpfs is Linux");
        Skip.If(Sh("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", dataDir) != 0, "mount is not allowed here");
        mounted = true;
        Assert.Equal(0, RunGame(dataDir).code);
        byte[] wallet = Wallet;
        // Fill what is left of the disk, as another program would.
        using (var filler = new FileStream(Path.Combine(dataDir, "filler"), FileMode.Create))
        {
            // The loop has no other end than the IOException of a full disk; the 2 MB mount takes
            // at most 32 of these blocks.
            var block = new byte[64 * 1024];
            try { while (true) { filler.Write(block); filler.Flush(); } }
            catch (IOException) { }
        }

        var (code, stderr) = RunGame(dataDir);

        Assert.True(code == 0, stderr);
        Assert.Equal(wallet, Wallet);
        // A save that failed halfway must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(dataDir, "*.tmp").Select(Path.GetFileName));
    }
}
