using Raylib_cs;
using Vell.Platform;
using Vell.Platform.Audio;

namespace Vell.Desktop.Audio;

/// <summary>Chooses the audio backend for the window: the sound card when one is ready, silence otherwise.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Opens the playback device. Without one (a machine with no sound card, a CI run under Xvfb) the game
    /// gets the silent backend, which says so in one log line; raylib's own chatter is limited to errors.
    /// Install the result with <c>AudioSystem.backend = DesktopAudio.Create()</c> and dispose it at exit.
    /// </summary>
    public static IAudioBackend Create()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.Install();
        var device = RaylibAudioBackend.TryOpen();
        if (device is null) return new SilentAudioBackend();
        Debug.Log("Audio: playing on the default device.");
        return device;
    }
}
