namespace Vell.Platform.Audio;

/// <summary>
/// A software mixer: sums every playing voice into a mono float stream at its own sample rate, resampling
/// clips of another rate linearly. A device backend pulls <see cref="Mix"/> from its audio thread; the game
/// adds and changes voices on the main thread, so both sides take the same lock.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    readonly List<Voice> voices = new();
    readonly object gate = new();

    public AudioMixer(int sampleRate = 44100, string description = "mixer")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
        this.description = description;
    }

    public int sampleRate { get; }

    public string description { get; }

    /// <summary>Volume of the whole mix, 0..1.</summary>
    public float masterVolume { get; set; } = 1f;

    /// <summary>Voices still playing.</summary>
    public int voiceCount
    {
        get { lock (gate) return voices.Count(static v => !v.finished); }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(this, clip, volume, loop);
        if (clip.samples == 0) { voice.finished = true; return voice; }
        lock (gate) voices.Add(voice);
        return voice;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix; finished voices drop out.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (int v = voices.Count - 1; v >= 0; v--)
            {
                var voice = voices[v];
                if (!voice.finished) voice.MixInto(output, sampleRate);
                if (voice.finished) voices.RemoveAt(v);
            }
        }
        float master = masterVolume;
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i] * master;
            // Soft knee above 0.8 keeps stacked effects from cracking.
            if (s > 0.8f) s = 0.8f + 0.2f * MathF.Tanh((s - 0.8f) / 0.2f);
            else if (s < -0.8f) s = -0.8f - 0.2f * MathF.Tanh((-s - 0.8f) / 0.2f);
            output[i] = s;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var v in voices) v.finished = true;
            voices.Clear();
        }
    }

    sealed class Voice(AudioMixer owner, AudioClip clip, float volume, bool loop) : IAudioVoice
    {
        double position;
        float volumeValue = volume;
        internal volatile bool finished;

        public AudioClip clip { get; } = clip;
        public bool loop { get; } = loop;
        public bool isPlaying => !finished;

        public float volume
        {
            get => volumeValue;
            set { lock (owner.gate) volumeValue = value; }
        }

        public void Stop() => finished = true;

        internal void MixInto(Span<float> output, int outputRate)
        {
            var data = clip.sampleData;
            double step = clip.frequency / (double)outputRate;
            int n = data.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (position >= n)
                {
                    if (!loop) { finished = true; return; }
                    position -= n;
                }
                int index = (int)position;
                float frac = (float)(position - index);
                int next = index + 1 < n ? index + 1 : (loop ? 0 : index);
                output[i] += (data[index] + (data[next] - data[index]) * frac) * volumeValue;
                position += step;
            }
            if (!loop && position >= n) finished = true;
        }
    }
}
