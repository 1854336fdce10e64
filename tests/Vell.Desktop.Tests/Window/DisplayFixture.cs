using System.Diagnostics;
using Vell.Desktop.Window;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A display for the window tests and the one window a process may open. Uses $DISPLAY when set; otherwise
/// starts its own Xvfb when one is installed, and stops it afterwards. Without either, tests skip with the reason.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    Process? xvfb;

    public DisplayFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var server = FindOnPath("Xvfb");
            if (server is null)
            {
                SkipReason = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb), so window tests are skipped.";
                return;
            }
            if (!StartXvfb(server)) return;
        }
        try
        {
            Window = new WindowHost();
        }
        catch (Exception e)
        {
            SkipReason = $"The window could not be opened on display {Environment.GetEnvironmentVariable("DISPLAY")}: {e.Message}";
        }
    }

    public WindowHost? Window { get; }

    public string SkipReason { get; private set; } = "";

    public bool Available => Window is not null;

    bool StartXvfb(string server)
    {
        xvfb = StartServer(server, out var display, out var failure);
        if (xvfb is null)
        {
            SkipReason = failure + ", so window tests are skipped.";
            return false;
        }
        SetDisplay(display);
        return true;
    }

    /// <summary>
    /// Starts an Xvfb display of its own; null (and why) when it cannot. Xvfb picks a free display itself and
    /// reports its number, so stale locks of killed servers do not matter.
    /// </summary>
    internal static Process? StartServer(string server, out string display, out string failure)
    {
        display = failure = "";
        var process = Process.Start(new ProcessStartInfo(server, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        if (process is null)
        {
            failure = "Xvfb is installed but could not be started";
            return null;
        }
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int n))
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            failure = "Xvfb is installed but no display could be started";
            return null;
        }
        display = $":{n}";
        return process;
    }

    // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv", CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int NativeSetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv", CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int NativeUnsetEnv(string name);

    static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) _ = NativeUnsetEnv("DISPLAY");
        else _ = NativeSetEnv("DISPLAY", display, 1);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        Window?.Dispose();
        if (xvfb is not null)
        {
            try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
            xvfb.Dispose();
            SetDisplay(null);
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
