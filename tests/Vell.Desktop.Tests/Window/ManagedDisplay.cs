using System.Diagnostics;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A display of its own with a window manager on it (openbox), for what only a window manager does: maximising,
/// minimising and restoring a window. The shared test display has none, so the other window tests see windows
/// exactly where they put them.
/// </summary>
sealed class ManagedDisplay : IDisposable
{
    readonly Process server;
    readonly Process manager;

    ManagedDisplay(Process server, Process manager, string name)
    {
        this.server = server;
        this.manager = manager;
        this.name = name;
    }

    /// <summary>The display's name, for a program's DISPLAY.</summary>
    public string name { get; }

    /// <summary>A display with a window manager running on it, or null and why not.</summary>
    public static ManagedDisplay? Start(out string whyNot)
    {
        whyNot = "";
        var xvfb = DisplayFixture.FindOnPath("Xvfb");
        var openbox = DisplayFixture.FindOnPath("openbox");
        if (xvfb is null || openbox is null)
        {
            whyNot = "Xvfb or openbox is not installed (apt-get install xvfb openbox), so the window manager tests are skipped.";
            return null;
        }
        var server = DisplayFixture.StartServer(xvfb, out var display, out var failure);
        if (server is null)
        {
            whyNot = failure + ", so the window manager tests are skipped.";
            return null;
        }
        var start = new ProcessStartInfo(openbox) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        var manager = Process.Start(start);
        if (manager is null || !X11.WindowManagerRuns(display, TimeSpan.FromSeconds(10)))
        {
            manager?.Kill();
            manager?.Dispose();
            server.Kill();
            server.Dispose();
            whyNot = "openbox did not start on its display, so the window manager tests are skipped.";
            return null;
        }
        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        return new ManagedDisplay(server, manager, display);
    }

    public void Dispose()
    {
        foreach (var p in new[] { manager, server })
        {
            try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
