/*
 * Checks the synthesizer from its parts up to the finished game sounds. The sound tests measure
 * rendered clips for loudness, length, click-free endings and a smooth music loop. The others
 * render short notes on a Track and read pitch or envelope straight from the samples, or check how
 * note names are parsed. Nothing is played; each verdict comes from the sample data.
 */
using Vell.Platform.Audio;
using Vell.Platform.Audio.Synth;

namespace Vell.Platform.Tests.Audio;

public class SynthTests
{
    public static TheoryData<string> SoundNames => new() { "Popup", "Collect", "Upgrade", "Rewarded", "Purchased", "Notification", "Cash", "Paper", "Boost", "Music" };

    /// <summary>
    /// Music is kept apart from the effects. Single throws if a name is missing or occurs twice, so
    /// a renamed effect fails here.
    /// </summary>
    static AudioClip ByName(string name) => name == "Music" ? GameSounds.Music : GameSounds.Effects.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void EverySoundIsAudibleNeverClipsAndEndsQuietly(string name)
    {
        var clip = ByName(name);
        var s = clip.sampleData;
        float peak = 0f;
        double energy = 0;
        foreach (var x in s) { peak = Math.Max(peak, Math.Abs(x)); energy += x * x; }
        Assert.Equal(name == "Music" ? GameSounds.MusicSampleRate : GameSounds.SampleRate, clip.frequency);
        Assert.InRange(peak, 0.5f, 0.9f);
        // The root of the mean square measures the whole clip: one lone spike could meet the peak
        // range above and still be inaudible.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.02, "too quiet to hear");
        // The music loops, so it has no ending to fade; its loop point has its own test.
        if (name != "Music")
        {
            Assert.InRange(clip.length, 0.2f, 2f);
            Assert.True(Math.Abs(s[^1]) < 1e-3, "an effect must fade out, not stop with a click");
        }
    }

    [Fact]
    public void NineDistinctEffectsInSoundIdOrder()
    {
        var effects = GameSounds.Effects;
        // Compared as a sequence, so swapping two effects fails even though the same names are
        // present.
        Assert.Equal(new[] { "Popup", "Collect", "Upgrade", "Rewarded", "Purchased", "Notification", "Cash", "Paper", "Boost" }, effects.Select(c => c.name));
        // Hashing the WAV bytes makes the clips comparable: two effects with identical output
        // would bring the count below nine.
        Assert.Equal(9, effects.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(c.ToWav()))).Distinct().Count());
    }

    [Fact]
    public void RenderingIsDeterministicNoiseIncluded()
    {
        static float[] Render()
        {
            var t = new Track(0.3, 8000);
            // The seed fixes the noise, so both renders must agree sample for sample.
            t.Note(Instruments.Noise(0.05f, 500f, 3000f), 0, 1, 0.05, seed: 7);
            t.Note(Instruments.Horn, 0.05, "A4", 0.1);
            return t.ToClip("x").sampleData.ToArray();
        }
        Assert.Equal(Render(), Render());
    }

    [Fact]
    public void TheMusicIsEightBarsAtNinetyTwoAndItsLoopPointIsSmooth()
    {
        var music = GameSounds.Music;
        // 32 beats at 92 a minute last about 20.87 seconds, compared to two decimals.
        Assert.Equal(8 * 4 * 60.0 / 92, music.length, 2);
        var s = music.sampleData;
        // Tails wrap round to the start, so the jump across the loop point is no bigger than between neighbours.
        float jump = Math.Abs(s[0] - s[^1]);
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= typical, $"loop jump {jump} above largest neighbour step {typical}");
        // Without this check, music that starts and ends in silence would pass the jump test
        // without any wrapped tail.
        Assert.True(Math.Abs(s[0]) > 1e-3, "the wrapped tail of the last bar sounds at the start");
    }

    [Theory]
    [InlineData(Waveform.Sine, "A4", 440.0)]
    [InlineData(Waveform.Triangle, "C5", 523.25)]
    [InlineData(Waveform.Square, "E3", 164.81)]
    [InlineData(Waveform.Saw, "Bb3", 233.08)]
    public void NotesSoundAtTheirPitch(Waveform shape, string note, double hertz)
    {
        var t = new Track(1.0, 44100);
        // The note fills a one-second track, so the number of upward zero crossings is its
        // frequency in hertz. The range of 2 either way allows for cycles cut off at the ends.
        t.Note(new Instrument { partials = [new(shape)], envelope = new(0.001f, 1f, 1f, 0.001f) }, 0, note, 1.0);
        var s = t.ToClip("tone").sampleData;
        int rising = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) rising++;
        Assert.InRange(rising, hertz - 2, hertz + 2);
    }

    /// <summary>
    /// C4 is 60 and an octave is 12 steps: F#5 is 60 + 12 + 6 = 78 and Bb2 is 60 - 24 + 10 = 46.
    /// The last case also covers a lower-case letter and a negative octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#5", 78)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    public void NoteNamesMapToMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.MidiNumber(name));

    /// <summary>
    /// An empty name, a letter outside A to G and a missing octave are all refused with the same
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    public void BadNoteNamesAreRefused(string name) => Assert.Throws<FormatException>(() => Pitch.MidiNumber(name));

    [Fact]
    public void StruckEnvelopesDieAndHeldOnesSustainThenRelease()
    {
        // At 1000 samples a second an index is a time in milliseconds: the note ends at 1000 and
        // the track at 2000.
        var t = new Track(2.0, 1000);
        t.Note(new Instrument { partials = [new(Waveform.Triangle, 0f)], envelope = new(0.01f, 0.05f, 0.5f, 0.05f) }, 0, 100, 1.0);
        // ratio 0 holds the triangle at its starting value, so the buffer is the envelope itself (negated)
        var s = t.ToClip("env", 1f).sampleData;
        // 500 and 900 both lie in the held part, so their levels match to three decimals. 1500 is
        // long past the release, and 15 is just after the attack, still louder than the held
        // level.
        Assert.Equal(s[500], s[900], 3);
        Assert.True(Math.Abs(s[1500]) < 1e-3);
        Assert.True(Math.Abs(s[500]) < Math.Abs(s[15]));
    }
}
