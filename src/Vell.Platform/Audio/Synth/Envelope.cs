namespace Vell.Platform.Audio.Synth;

/// <summary>
/// Loudness over a note's life: a linear attack, an exponential fall to the sustain level, held while the
/// note is down, then an exponential release. A sustain of 0 makes a struck sound that dies by itself.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    // Renders stop at -50 dB: quieter than anything else playing.
    const double TailTimeConstants = 5.8;

    public static Envelope Struck(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay);

    /// <summary>Seconds after the note's start until the sound has faded out.</summary>
    public double Tail(double held) => sustain > 0 ? Math.Max(held, attack) + release * TailTimeConstants : attack + decay * TailTimeConstants;

    /// <summary>Walks the envelope one sample at a time with multiplications only.</summary>
    internal struct Stepper
    {
        readonly Envelope e;
        readonly int attackSamples, releaseAt;
        readonly double decayMul, releaseMul;
        double fall, level;
        int n;

        public Stepper(Envelope envelope, double held, int sampleRate)
        {
            e = envelope;
            attackSamples = Math.Max(1, (int)(envelope.attack * sampleRate));
            releaseAt = envelope.sustain > 0 ? Math.Max(attackSamples, (int)(held * sampleRate)) : int.MaxValue;
            decayMul = Math.Exp(-1.0 / (Math.Max(envelope.decay, 1e-4) * sampleRate));
            releaseMul = Math.Exp(-1.0 / (Math.Max(envelope.release, 1e-4) * sampleRate));
            fall = 1;
            level = 0;
            n = 0;
        }

        public float Next()
        {
            if (n < attackSamples) level = n / (double)attackSamples;
            else if (n < releaseAt)
            {
                level = e.sustain + (1 - e.sustain) * fall;
                fall *= decayMul;
            }
            else level *= releaseMul;
            n++;
            return (float)level;
        }
    }
}
