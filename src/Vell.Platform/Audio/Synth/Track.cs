using System.Buffers;

namespace Vell.Platform.Audio.Synth;

/// <summary>
/// A mono buffer that notes are rendered into. A looping track wraps every tail round to its start, so the
/// loop joins without a click or a gap.
/// </summary>
public sealed class Track
{
    readonly float[] data;

    public Track(double seconds, int sampleRate = 44100, bool loop = false)
    {
        this.sampleRate = sampleRate;
        this.loop = loop;
        data = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    public int sampleRate { get; }

    public bool loop { get; }

    public double seconds => data.Length / (double)sampleRate;

    /// <summary>Renders one note. <paramref name="held"/> is how long the key is down; struck sounds ring on.</summary>
    public void Note(Instrument instrument, double start, double frequency, double held, float velocity = 1f, uint seed = 1)
    {
        var env = instrument.envelope;
        int first = (int)Math.Round(start * sampleRate);
        int count = (int)Math.Ceiling(env.Tail(held) * sampleRate);
        if (!loop) count = Math.Min(count, data.Length - first);
        if (count <= 0) return;

        // Pitch movements are slow: work out the phase step every few samples, then run each partial's
        // oscillator over the whole note in one tight loop.
        var steps = ArrayPool<double>.Shared.Rent(count);
        var mix = ArrayPool<float>.Shared.Rent(count);
        try
        {
            double dt = 1.0 / sampleRate;
            const int ControlRate = 16;
            for (int block = 0; block < count; block += ControlRate)
            {
                double t = block * dt;
                double f = frequency;
                if (instrument.glideSemitones != 0 && t < instrument.glideTime)
                    f *= Math.Pow(2, instrument.glideSemitones * (1 - t / instrument.glideTime) / 12);
                if (instrument.vibratoCents != 0)
                    f *= Math.Pow(2, instrument.vibratoCents / 1200 * Math.Sin(2 * Math.PI * instrument.vibratoRate * t) * Math.Min(1, t / 0.3));
                int end = Math.Min(count, block + ControlRate);
                for (int n = block; n < end; n++) steps[n] = f * dt;
            }

            Array.Clear(mix, 0, count);
            var noise = seed == 0 ? 1u : seed;
            foreach (var partial in instrument.partials)
            {
                double ratio = partial.ratio * Math.Pow(2, partial.detuneCents / 1200);
                // Relative to the envelope's own fall, so a decay scale of 1 changes nothing.
                double fade = env.sustain == 0f && partial.decayScale != 1f
                    ? Math.Exp(-(1 / Math.Max(1e-4, env.decay * partial.decayScale) - 1 / Math.Max(1e-4, env.decay)) / sampleRate)
                    : 1.0;
                Oscillator.Render(partial.shape, steps.AsSpan(0, count), ratio, partial.amplitude, fade, mix.AsSpan(0, count), ref noise);
            }

            var level = new Envelope.Stepper(env, held, sampleRate);
            bool filtered = instrument.cutoffStart > 0;
            bool sweep = filtered && instrument.cutoffEnd != instrument.cutoffStart;
            float a = filtered ? Coefficient(instrument.cutoffStart, dt) : 0f;
            float hp = instrument.highpass > 0 ? (float)Math.Exp(-2 * Math.PI * instrument.highpass * dt) : 0f;
            float lp1 = 0, lp2 = 0, hpIn = 0, hpOut = 0;
            for (int n = 0; n < count; n++)
            {
                float s = mix[n];
                if (filtered)
                {
                    if (sweep && n % ControlRate == 0)
                    {
                        double progress = Math.Min(1, n * dt / Math.Max(held, 1e-3));
                        a = Coefficient(instrument.cutoffStart + (instrument.cutoffEnd - instrument.cutoffStart) * progress, dt);
                    }
                    lp1 += a * (s - lp1);
                    s = lp1;
                    if (instrument.steepFilter)
                    {
                        lp2 += a * (s - lp2);
                        s = lp2;
                    }
                }
                if (hp > 0)
                {
                    hpOut = hp * (hpOut + s - hpIn);
                    hpIn = s;
                    s = hpOut;
                }
                int index = first + n;
                if (index >= data.Length) index %= data.Length;
                data[index] += s * level.Next() * velocity;
            }
        }
        finally
        {
            ArrayPool<double>.Shared.Return(steps);
            ArrayPool<float>.Shared.Return(mix);
        }
    }

    static float Coefficient(double cutoff, double dt) => (float)(1 - Math.Exp(-2 * Math.PI * cutoff * dt));

    public void Note(Instrument instrument, double start, string note, double held, float velocity = 1f, uint seed = 1) =>
        Note(instrument, start, Pitch.Of(note), held, velocity, seed);

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>, and makes the clip.
    /// A short fade at the ends of a one-shot avoids a click.</summary>
    public AudioClip ToClip(string name, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in data) max = Math.Max(max, Math.Abs(s));
        float gain = max > 0 ? peak / max : 0f;
        var result = new float[data.Length];
        int fade = loop ? 0 : Math.Min(data.Length / 2, sampleRate / 200);
        for (int i = 0; i < data.Length; i++)
        {
            float g = gain;
            if (i >= data.Length - fade) g *= (data.Length - i) / (float)fade;
            result[i] = data[i] * g;
        }
        return AudioClip.Wrap(name, result, sampleRate);
    }
}
