using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vell.Desktop.Audio;

/// <summary>
/// ALSA's library writes its own complaints to stderr when it finds no sound card (a dozen lines under Xvfb).
/// The game reports the missing device itself in one line, so ALSA's messages are dropped.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetErrorHandler(&Ignore); // the handler it replaces is not needed back
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing will complain.
        }
    }
}
