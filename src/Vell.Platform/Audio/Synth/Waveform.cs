/*
 * Generates the raw waves that Track.Note sums into its mix buffer, one Render call per partial.
 * Phase is counted in cycles from 0 up to 1, and steps holds the cycles to advance at each sample,
 * so pitch can move within a note. Every case adds to the output instead of overwriting it, and
 * noise partials of one note continue the same generator state.
 */
namespace Vell.Platform.Audio.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>Oscillators. Square and saw are smoothed at their jumps (polyBLEP), which keeps high notes from
/// sounding harsh; noise comes from a fixed-seed generator, so every render is identical.</summary>
internal static class Oscillator
{
    /// <summary>Adds amplitude × wave to <paramref name="output"/>, with the phase advancing by
    /// step × ratio per sample and the amplitude multiplied by <paramref name="fade"/> per sample.</summary>
    public static void Render(Waveform shape, ReadOnlySpan<double> steps, double ratio, double amplitude, double fade,
        Span<float> output, ref uint noiseState)
    {
        // Phase restarts at 0 on each call, so a note's partials begin aligned. The steps span
        // must be at least as long as output for pitched shapes.
        double phase = 0, amp = amplitude;
        switch (shape)
        {
            case Waveform.Sine:
                for (int n = 0; n < output.Length; n++)
                {
                    output[n] += (float)amp * SineTable(phase);
                    phase = Advance(phase, steps[n] * ratio);
                    amp *= fade;
                }
                break;
            case Waveform.Triangle:
                for (int n = 0; n < output.Length; n++)
                {
                    output[n] += (float)(amp * (phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase));
                    phase = Advance(phase, steps[n] * ratio);
                    amp *= fade;
                }
                break;
            case Waveform.Square:
                for (int n = 0; n < output.Length; n++)
                {
                    double dt = steps[n] * ratio;
                    // The square also jumps at mid-cycle, so half is the phase measured from that
                    // falling edge, whose correction has the opposite sign.
                    double half = phase + 0.5;
                    if (half >= 1) half -= 1;
                    output[n] += (float)(amp * ((phase < 0.5 ? 1 : -1) + Blep(phase, dt) - Blep(half, dt)));
                    phase = Advance(phase, dt);
                    amp *= fade;
                }
                break;
            case Waveform.Saw:
                for (int n = 0; n < output.Length; n++)
                {
                    double dt = steps[n] * ratio;
                    output[n] += (float)(amp * (2 * phase - 1 - Blep(phase, dt)));
                    phase = Advance(phase, dt);
                    amp *= fade;
                }
                break;
            case Waveform.Noise:
                for (int n = 0; n < output.Length; n++)
                {
                    output[n] += (float)amp * Noise(ref noiseState);
                    amp *= fade;
                }
                break;
        }
    }

    static double Advance(double phase, double step)
    {
        phase += step;
        // Dropping all whole cycles, 2.3 to 0.3 for example, keeps phase below 1, which the sine
        // table's indexing relies on.
        return phase >= 1 ? phase - Math.Floor(phase) : phase;
    }

    const int TableSize = 4096;
    static readonly float[] sine = BuildSine();

    static float[] BuildSine()
    {
        // The extra entry lets interpolation read i + 1 when i is 4095.
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }

    // Linear interpolation in a 4096-step table is within 3e-7 of the true sine.
    static float SineTable(double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    /// <summary>
    /// Is nonzero only within one step of the wrap, climbing from 0 to 1 before it and from -1 to 0
    /// after. A saw at phase 0 thus gives -1 - (-1) = 0, the middle of its jump.
    /// </summary>
    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    static float Noise(ref uint state)
    {
        // Xorshift never leaves a zero state, so the seed must be nonzero; Track.Note replaces 0
        // with 1.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
