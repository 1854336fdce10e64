/*
 * Checks the conversion of audio clips between 16-bit samples, floats and WAV bytes, and the
 * backend that stands in when no sound can be played. The clip tests compare exact samples and
 * header fields. The backend test drives a hand-set clock, so playback ends by time alone, without
 * any audio device.
 */
using Microsoft.Extensions.Logging;
using Vell.Platform.Audio;

namespace Vell.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void SixteenBitSamplesBecomeFloatsAndBackWithTheLengthFromTheRate()
    {
        var clip = AudioClip.FromPcm16("pcm", [0, 16384, -32768, 32767], 2);
        // Reading divides by 32768, so 16384 becomes 0.5 and the largest sample stays just below
        // 1.
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f }, clip.sampleData.ToArray());
        Assert.Equal((4, 2, 1, 2f), (clip.samples, clip.frequency, clip.channels, clip.length));
        // Writing scales by 32767 and rounds, so the round trip is not exact at the extremes: -1
        // becomes -32767, and 32767 / 32768 becomes 32766.
        Assert.Equal(new short[] { 0, 16384, -32767, 32766 }, clip.ToPcm16());
    }

    [Fact]
    public void WavExportHasAStandardMonoSixteenBitHeader()
    {
        var wav = AudioClip.Create("w", [0f, 1f, -1f], 22050).ToWav();
        // A 44-byte header, then three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // Fixed header offsets: 22 holds the channel count, 24 the sample rate, 34 the bits per
        // sample and 40 the data size. Samples start at 44, so offset 46 is the second one, full
        // scale.
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
    }

    [Fact]
    public void ARateOfZeroIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", [0f], 0));
    }
}

public class SilentAudioBackendTests
{
    [Fact]
    public void SaysOnceThatAudioIsSilentAndStillKeepsTime()
    {
        var lines = new List<(LogLevel, string)>();
        void Watch(LogLevel level, string text) => lines.Add((level, text));
        Debug.LineLogged += Watch;
        double now = 10;
        SilentAudioBackend backend;
        try
        {
            // The backend reads the time through this delegate, so assigning now moves its clock.
            backend = new SilentAudioBackend(() => now);
            // 100 samples at 100 per second last one second: a start at 10 ends at 11, which the
            // checks at 10.99 and 11.01 straddle.
            var clip = AudioClip.Create("c", new float[100], 100);
            var once = backend.Play(clip, 1f, loop: false);
            var looping = backend.Play(clip, 1f, loop: true);

            now = 10.99;
            Assert.True(once.isPlaying);
            now = 11.01;
            Assert.False(once.isPlaying);
            Assert.True(looping.isPlaying);
            looping.Stop();
            Assert.False(looping.isPlaying);
        }
        finally
        {
            // LineLogged is static, so a handler left behind would go on collecting lines from
            // later tests.
            Debug.LineLogged -= Watch;
        }
        // Two clips were played, yet just one line was logged.
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Information, line.Item1);
        Assert.Contains("silent", line.Item2);
        Assert.Equal("silent", backend.description);
    }
}
