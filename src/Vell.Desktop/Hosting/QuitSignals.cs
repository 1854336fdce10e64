using System.Runtime.InteropServices;
using Vell.Platform;

namespace Vell.Desktop.Hosting;

/// <summary>
/// Turns the signals a desktop sends before it ends a program (logout, shutdown, Ctrl+C, a closed terminal)
/// into the game's normal quit, so they save exactly as closing the window does.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly List<PosixSignalRegistration> registrations = new();

    QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Listens until disposed; the game loop sees the request at its next frame.</summary>
    public static QuitSignals Listen() => new();

    /// <summary>The signal that asked to quit, if one did (read on the main thread, for the log).</summary>
    public PosixSignal? received => receivedSignal == 0 ? null : (PosixSignal)receivedSignal;

    volatile int receivedSignal;

    void OnSignal(PosixSignalContext context)
    {
        // The loop on the main thread quits; the process must not end under it.
        context.Cancel = true;
        receivedSignal = (int)context.Signal;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
