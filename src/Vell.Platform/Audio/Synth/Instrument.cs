namespace Vell.Platform.Audio.Synth;

/// <summary>One oscillator of an instrument: a waveform at a ratio of the note's pitch.</summary>
/// <param name="decayScale">Multiplies the envelope's decay for this partial; high partials of struck
/// sounds die sooner, which is what makes a bell or a marimba.</param>
public readonly record struct Partial(Waveform shape, float ratio = 1f, float amplitude = 1f, float detuneCents = 0f, float decayScale = 1f);

/// <summary>A voice recipe: partials, envelope, pitch movement and a low-pass filter that may open or close.</summary>
public sealed record Instrument
{
    public required Partial[] partials { get; init; }

    public Envelope envelope { get; init; } = new(0.005f, 0.2f, 0.7f, 0.2f);

    /// <summary>The note starts this many semitones off and glides to its pitch over <see cref="glideTime"/>.</summary>
    public float glideSemitones { get; init; }

    public float glideTime { get; init; } = 0.05f;

    public float vibratoRate { get; init; } = 5f;

    public float vibratoCents { get; init; }

    /// <summary>Low-pass cut-off at the start and end of the note (Hz); 0 for none.</summary>
    public float cutoffStart { get; init; }

    public float cutoffEnd { get; init; }

    /// <summary>A second pole for a steeper slope (darker pads and bass).</summary>
    public bool steepFilter { get; init; }

    /// <summary>High-pass cut-off in Hz (noise sounds); 0 for none.</summary>
    public float highpass { get; init; }
}
