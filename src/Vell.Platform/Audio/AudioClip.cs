namespace Vell.Platform.Audio;

/// <summary>A mono sound held in memory as float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    AudioClip(string name, float[] data, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name;
        this.data = data;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the engine names it on the clip")]
    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int samples => data.Length;

    /// <summary>Seconds.</summary>
    public float length => data.Length / (float)frequency;

    /// <summary>The samples themselves; <see cref="samples"/> is how many.</summary>
    public ReadOnlySpan<float> sampleData => data;

    /// <summary>A clip over a copy of float samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int frequency) => new(name, samples.ToArray(), frequency);

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int frequency)
    {
        var data = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) data[i] = samples[i] / 32768f;
        return new AudioClip(name, data, frequency);
    }

    /// <summary>Takes ownership of the array; for the synthesizer, which builds large buffers.</summary>
    internal static AudioClip Wrap(string name, float[] samples, int frequency) => new(name, samples, frequency);

    public short[] ToPcm16()
    {
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(data[i], -1f, 1f) * 32767f);
        return pcm;
    }

    /// <summary>The clip as a 16-bit mono WAV file, for inspection with ordinary sound tools.</summary>
    public byte[] ToWav()
    {
        var pcm = ToPcm16();
        using var stream = new MemoryStream(44 + pcm.Length * 2);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + pcm.Length * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(frequency);
            w.Write(frequency * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(pcm.Length * 2);
            foreach (var s in pcm) w.Write(s);
        }
        return stream.ToArray();
    }

    public override string ToString() => name;
}
