using System.Diagnostics;

namespace Vell.Game.Tests.Persistence;

/// <summary>
/// Another program holding a file, as a backup or sync tool does: a real second process (flock) with an exclusive
/// lock on it, the same lock a .NET program takes with FileShare.None. The lock goes when the process ends.
/// </summary>
public sealed class HeldFile : IDisposable
{
    readonly Process holder;

    HeldFile(Process holder) => this.holder = holder;

    public static bool Possible => OperatingSystem.IsLinux() && File.Exists("/usr/bin/flock");

    /// <summary>Holds <paramref name="path"/> for <paramref name="time"/>, returning once the lock is taken.</summary>
    public static HeldFile Hold(string path, TimeSpan time)
    {
        var start = new ProcessStartInfo("/usr/bin/flock") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "--exclusive", "--close", path, "sh", "-c", FormattableString.Invariant($"echo held; sleep {time.TotalSeconds:F1}") })
            start.ArgumentList.Add(a);
        var holder = Process.Start(start)!;
        if (holder.StandardOutput.ReadLine() != "held") throw new InvalidOperationException($"flock did not take {path}.");
        return new HeldFile(holder);
    }

    /// <summary>Waits until the holder has let go by itself.</summary>
    public void WaitReleased() => holder.WaitForExit();

    bool released;

    public void Dispose()
    {
        if (released) return;
        released = true;
        if (!holder.HasExited) holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        holder.Dispose();
    }
}
