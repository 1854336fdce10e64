using Vell.Platform.Audio;
using Vell.Platform.Tests.Runtime;

namespace Vell.Platform.Tests.Audio;

/// <summary>An engine whose audio goes into a mixer the test can read back.</summary>
public sealed class AudioFixture : IDisposable
{
    readonly IAudioBackend previous = AudioSystem.backend;

    public AudioFixture()
    {
        AudioSystem.backend = Mixer;
    }

    public EngineFixture Engine { get; } = new();

    public AudioMixer Mixer { get; } = new(sampleRate: 8);

    public float[] Pull(int samples)
    {
        var buffer = new float[samples];
        Mixer.Mix(buffer);
        return buffer;
    }

    public AudioSource Source(bool active = true)
    {
        var o = new GameObject("Speaker");
        o.SetActive(active);
        return o.AddComponent<AudioSource>();
    }

    /// <summary>A clip at the mixer's own rate with quiet, distinct samples, so sums stay below the limiter.</summary>
    public static AudioClip Ramp(int length, float step = 0.01f)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = (i + 1) * step;
        return AudioClip.Create("ramp", samples, 8);
    }

    public void Dispose()
    {
        Engine.Dispose();
        AudioSystem.backend = previous;
    }
}
