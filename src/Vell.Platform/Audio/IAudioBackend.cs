namespace Vell.Platform.Audio;

/// <summary>Where audio sources send their sounds: a playback device or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short description for the log ("silent", the device's name).</summary>
    string description { get; }

    /// <summary>Starts playing a clip at a volume (0..1); overlapping plays are allowed.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    AudioClip clip { get; }

    bool loop { get; }

    /// <summary>False once a non-looping clip has played to its end, or after <see cref="Stop"/>.</summary>
    bool isPlaying { get; }

    /// <summary>0..1; a muted source keeps its voices running at 0 so that unmuting resumes, never replays.</summary>
    float volume { get; set; }

    void Stop();
}

/// <summary>The backend every audio source uses. The host installs a device backend at start; until then, silence.</summary>
public static class AudioSystem
{
    // The host's choice outlives a run: kept in the program's (or test's) scope.
    sealed class Installed
    {
        public IAudioBackend? backend;
    }

    public static IAudioBackend backend
    {
        get
        {
            var installed = RunScope.Current.Part<Installed>();
            return installed.backend ??= new SilentAudioBackend();
        }
        set => RunScope.Here.Part<Installed>().backend = value ?? throw new ArgumentNullException(nameof(value));
    }
}
