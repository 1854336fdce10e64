/*
 * Checks how audio sources sound by pulling samples out of the fixture's mixer and comparing them
 * with sums worked out by hand. The mixer runs at 8 samples per second and moves on only when a
 * test pulls, so each Pull continues where the last one stopped. Ramp clips rise by a fixed step,
 * which makes every expected value show which sample of which clip was playing.
 */
using Vell.Platform.Audio;

namespace Vell.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly AudioFixture fx = new();

    public void Dispose() => fx.Dispose();

    static void Near(float[] expected, float[] actual)
    {
        // Lengths are compared first, so the loop cannot run past the shorter array. The tolerance
        // absorbs float rounding from mixing.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(Math.Abs(expected[i] - actual[i]) < 1e-5, $"sample {i}: {expected[i]} vs {actual[i]}");
    }

    [Fact]
    public void OneShotsOverlapAtTheSourceVolumeTimesTheirScale()
    {
        var source = fx.Source();
        source.volume = 0.5f;
        var clip = AudioFixture.Ramp(4);

        source.PlayOneShot(clip, 1f);
        // The ramp starts 0.01, 0.02 and the source halves it.
        Near([0.005f, 0.01f], fx.Pull(2));
        source.PlayOneShot(clip, 0.5f);
        // first shot at samples 3,4; second at 1,2 with a quarter of the level
        Near([0.015f + 0.0025f, 0.02f + 0.005f, 0.0075f, 0.01f, 0f], fx.Pull(5));
        // The fifth pulled sample lies past the end of both shots, so neither is still counted.
        Assert.Equal(0, source.playingOneShots);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndUnmutingResumesRatherThanReplaying()
    {
        var source = fx.Source();
        source.mute = true;
        source.PlayOneShot(AudioFixture.Ramp(6));

        Near([0f, 0f, 0f], fx.Pull(3));
        Assert.Equal(1, source.playingOneShots);

        source.mute = false;
        // The three muted samples were used up in silence, so sound returns at the fourth, 0.04,
        // and ends after the sixth.
        Near([0.04f, 0.05f, 0.06f, 0f], fx.Pull(4));
    }

    [Fact]
    public void TheMainClipLoopsUntilStoppedAndStopEndsOneShotsToo()
    {
        var source = fx.Source();
        source.clip = AudioFixture.Ramp(3);
        source.loop = true;
        source.Play();
        source.PlayOneShot(AudioFixture.Ramp(10, 0.001f));

        // The loop gives 0.01, 0.02, 0.03, 0.01, 0.02 and the one-shot adds 0.001 to 0.005 on top.
        Near([0.011f, 0.022f, 0.033f, 0.014f, 0.025f], fx.Pull(5));
        Assert.True(source.isPlaying);

        source.Stop();
        Near([0f, 0f], fx.Pull(2));
        Assert.False(source.isPlaying);
        // The one-shot still had five samples left; its voice is removed from the mixer, not just
        // silenced.
        Assert.Equal(0, fx.Mixer.voiceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWithTheObjectAndDeactivationStops()
    {
        // Created inactive so that the clip and playOnAwake are set before the object first wakes.
        var source = fx.Source(active: false);
        source.clip = AudioFixture.Ramp(3);
        source.loop = true;
        source.playOnAwake = true;
        Assert.False(source.isPlaying);

        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(0, fx.Mixer.voiceCount);
    }

    [Fact]
    public void PlayingNothingIsAnErrorForOneShotsAndANoOpForTheMainClip()
    {
        var source = fx.Source();
        // A missing clip is an error when passed as an argument, while Play with no clip assigned
        // simply leaves the source stopped.
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TheMixerResamplesClipsOfAnotherRate()
    {
        var source = fx.Source();
        // 4 samples at half the mixer's rate: each source step spans two output samples.
        source.PlayOneShot(AudioClip.Create("half", [0.1f, 0.3f, 0.5f, 0.7f], 4));
        // Values between two source samples are interpolated, as 0.2 is between 0.1 and 0.3. The
        // last sample has no successor and is held for its second step, so four samples fill eight
        // outputs.
        Near([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.7f, 0f], fx.Pull(9));
    }

    [Fact]
    public void LoudSumsAreSoftLimitedBelowFullScale()
    {
        var source = fx.Source();
        var loud = AudioClip.Create("loud", [0.9f, -0.9f], 8);
        for (int i = 0; i < 4; i++) source.PlayOneShot(loud);
        var mix = fx.Pull(2);
        // Four shots add up to 3.6. The limiter must bring that within full scale but keep it
        // loud, and treat the negative peak alike.
        Assert.InRange(mix[0], 0.8f, 1f);
        Assert.InRange(mix[1], -1f, -0.8f);
    }
}
