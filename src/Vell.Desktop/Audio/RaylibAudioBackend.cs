using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vell.Platform;
using Vell.Platform.Audio;

namespace Vell.Desktop.Audio;

/// <summary>
/// Plays the game's mix on the sound card: one float stream whose buffers raylib's audio thread asks for and
/// the platform mixer fills. The device offers a single stream, so there is at most one backend per process.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int SampleRate = 44100;
    static AudioMixer? active;
    readonly AudioMixer mixer = new(SampleRate, "raylib");
    AudioStream stream;
    bool disposed;

    RaylibAudioBackend()
    {
        // Small buffers keep effects in step with the taps that cause them (about 23 ms).
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        active = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public string description => mixer.description;

    /// <summary>Opens the playback device, or returns null when there is none.</summary>
    internal static RaylibAudioBackend? TryOpen()
    {
        if (active is not null) throw new InvalidOperationException("The audio device is already open.");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioBackend();
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => mixer.Play(clip, volume, loop);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (active is { } m) m.Mix(output);
        else output.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        active = null;
        mixer.Dispose();
        Raylib.CloseAudioDevice();
        Debug.Log("Audio: device closed.");
    }
}
