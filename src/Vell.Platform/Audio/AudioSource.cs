namespace Vell.Platform.Audio;

/// <summary>
/// Plays clips through the audio backend: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots. Mute silences everything it plays without stopping it; disabling stops it.
/// </summary>
public class AudioSource : MonoBehaviour
{
    List<(IAudioVoice voice, float scale)> oneShots = new();
    IAudioVoice? main;
    float volumeValue = 1f;
    bool muteFlag;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>Starts the main clip each time the source becomes enabled.</summary>
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    public bool mute
    {
        get => muteFlag;
        set
        {
            muteFlag = value;
            ApplyVolumes();
        }
    }

    /// <summary>True while the main clip plays (muted counts as playing).</summary>
    public bool isPlaying => main is { isPlaying: true };

    /// <summary>One-shots still sounding.</summary>
    public int playingOneShots
    {
        get
        {
            oneShots.RemoveAll(static s => !s.voice.isPlaying);
            return oneShots.Count;
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Starts the main clip from its beginning, replacing what it was playing.</summary>
    public void Play()
    {
        main?.Stop();
        main = null;
        if (clip is null) return;
        main = AudioSystem.backend.Play(clip, Effective(1f), loop);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        main?.Stop();
        main = null;
        foreach (var (voice, _) in oneShots) voice.Stop();
        oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever is playing, at the source volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        oneShots.RemoveAll(static s => !s.voice.isPlaying);
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        oneShots.Add((AudioSystem.backend.Play(clip, Effective(scale), loop: false), scale));
    }

    float Effective(float scale) => muteFlag ? 0f : volumeValue * scale;

    void ApplyVolumes()
    {
        if (main is not null) main.volume = Effective(1f);
        foreach (var (voice, scale) in oneShots) voice.volume = Effective(scale);
    }

    protected internal override void OnCloned()
    {
        // A copy starts silent with a list of its own.
        main = null;
        oneShots = new();
    }
}
