using BenchmarkDotNet.Attributes;
using Vell.Platform.Audio;
using Vell.Platform.Audio.Synth;

namespace Vell.Bench.Audio;

/// <summary>
/// The mixer's share of one device buffer (1024 samples, about 23 ms at 44.1 kHz) with the music and a burst
/// of effects playing; it runs on the audio thread and must stay far below the buffer's duration.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    [Params(1, 9)]
    public int Voices;

    readonly float[] buffer = new float[1024];
    AudioMixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer();
        mixer.Play(GameSounds.Music, 0.45f, loop: true);
        var effects = GameSounds.Effects;
        for (int i = 1; i < Voices; i++) mixer.Play(effects[i % effects.Count], 0.7f, loop: true);
    }

    [Benchmark]
    public void MixOneBuffer() => mixer.Mix(buffer);
}

/// <summary>What the synthesizer costs once per run, on first use of the sounds.</summary>
[MemoryDiagnoser]
public class SynthBench
{
    [Benchmark]
    public AudioClip RenderMusic() => Render("RenderMusic");

    [Benchmark]
    public AudioClip RenderUpgradeEffect() => Render("RenderUpgrade");

    static AudioClip Render(string method) =>
        (AudioClip)typeof(GameSounds).GetMethod(method, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null)!;
}
