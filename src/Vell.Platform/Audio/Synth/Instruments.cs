namespace Vell.Platform.Audio.Synth;

/// <summary>The voices the game's sounds and music are made of.</summary>
public static class Instruments
{
    /// <summary>Clear struck tone with a slightly inharmonic shimmer.</summary>
    public static readonly Instrument Bell = new()
    {
        partials =
        [
            new(Waveform.Sine, 1f, 1f),
            new(Waveform.Sine, 2f, 0.32f, decayScale: 0.6f),
            new(Waveform.Sine, 3.01f, 0.14f, decayScale: 0.4f),
            new(Waveform.Sine, 4.17f, 0.08f, decayScale: 0.25f),
        ],
        envelope = Envelope.Struck(0.28f, 0.003f),
    };

    /// <summary>Short wooden pluck, like a soft marimba.</summary>
    public static readonly Instrument Pluck = new()
    {
        partials =
        [
            new(Waveform.Sine, 1f, 1f),
            new(Waveform.Triangle, 1f, 0.25f, decayScale: 0.5f),
            new(Waveform.Sine, 4f, 0.18f, decayScale: 0.15f),
        ],
        envelope = Envelope.Struck(0.16f, 0.004f),
    };

    /// <summary>Warm sustained chords: two detuned triangles over a sine, darkened by a low-pass.</summary>
    public static readonly Instrument Pad = new()
    {
        partials =
        [
            new(Waveform.Triangle, 1f, 0.6f, detuneCents: -7f),
            new(Waveform.Triangle, 1f, 0.6f, detuneCents: 7f),
            new(Waveform.Saw, 1f, 0.12f, detuneCents: 3f),
        ],
        envelope = new(0.45f, 0.6f, 0.75f, 0.45f),
        cutoffStart = 1400f,
        cutoffEnd = 900f,
        steepFilter = true,
        vibratoCents = 4f,
        vibratoRate = 0.3f,
    };

    /// <summary>Round low notes.</summary>
    public static readonly Instrument Bass = new()
    {
        partials =
        [
            new(Waveform.Sine, 1f, 1f),
            new(Waveform.Triangle, 2f, 0.2f),
        ],
        envelope = new(0.008f, 0.35f, 0.55f, 0.12f),
        cutoffStart = 700f,
        cutoffEnd = 500f,
    };

    /// <summary>Soft square lead for chimes and jingles.</summary>
    public static readonly Instrument Chip = new()
    {
        partials =
        [
            new(Waveform.Square, 1f, 0.7f),
            new(Waveform.Sine, 1f, 0.5f),
        ],
        envelope = new(0.004f, 0.08f, 0.5f, 0.06f),
        cutoffStart = 3200f,
        cutoffEnd = 1800f,
    };

    /// <summary>Bright brass-like tone for fanfares.</summary>
    public static readonly Instrument Horn = new()
    {
        partials =
        [
            new(Waveform.Saw, 1f, 0.6f),
            new(Waveform.Saw, 1f, 0.4f, detuneCents: 9f),
            new(Waveform.Sine, 1f, 0.4f),
        ],
        envelope = new(0.03f, 0.25f, 0.7f, 0.18f),
        cutoffStart = 900f,
        cutoffEnd = 2600f,
        vibratoCents = 8f,
        vibratoRate = 5.5f,
    };

    /// <summary>Rising pitch bubble: the popup opening.</summary>
    public static readonly Instrument Blip = new()
    {
        partials =
        [
            new(Waveform.Sine, 1f, 1f),
            new(Waveform.Triangle, 2f, 0.2f, decayScale: 0.5f),
        ],
        envelope = Envelope.Struck(0.06f, 0.003f),
        glideSemitones = -9f,
        glideTime = 0.07f,
    };

    /// <summary>Filtered noise: swishes, paper, shakers.</summary>
    public static Instrument Noise(float decay, float low, float high, float attack = 0.004f) => new()
    {
        partials = [new(Waveform.Noise)],
        envelope = Envelope.Struck(decay, attack),
        cutoffStart = high,
        cutoffEnd = high,
        highpass = low,
    };

    /// <summary>Saw sweep that opens its filter as it rises: the boost whoosh.</summary>
    public static readonly Instrument Riser = new()
    {
        partials =
        [
            new(Waveform.Saw, 1f, 0.5f),
            new(Waveform.Saw, 1.5f, 0.3f, detuneCents: 5f),
            new(Waveform.Sine, 1f, 0.5f),
        ],
        envelope = new(0.08f, 0.4f, 0.8f, 0.12f),
        glideSemitones = -24f,
        glideTime = 0.5f,
        cutoffStart = 400f,
        cutoffEnd = 5000f,
    };
}
