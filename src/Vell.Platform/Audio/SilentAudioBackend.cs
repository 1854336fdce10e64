namespace Vell.Platform.Audio;

/// <summary>
/// Used when there is no playback device: plays nothing, but keeps time so that sources report playing for
/// the length of their clips, and the game behaves exactly as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Func<double> now;

    public SilentAudioBackend() : this(static () => Time.time) { }

    /// <param name="now">Seconds on the clock that playback follows (the game's frame time by default).</param>
    public SilentAudioBackend(Func<double> now)
    {
        this.now = now;
        Debug.Log("Audio: no playback device, sound is silent.");
    }

    public string description => "silent";

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new Voice(this, clip, volume, loop, now());
    }

    public void Dispose() { }

    sealed class Voice(SilentAudioBackend owner, AudioClip clip, float volume, bool loop, double startedAt) : IAudioVoice
    {
        bool stopped;

        public AudioClip clip { get; } = clip;
        public bool loop { get; } = loop;
        public float volume { get; set; } = volume;
        public bool isPlaying => !stopped && (loop || owner.now() - startedAt < clip.length);
        public void Stop() => stopped = true;
    }
}
