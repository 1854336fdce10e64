/*
 * Turns a note name into a semitone number, which Of then converts to hertz with Midi, each
 * semitone multiplying the frequency by 2^(1/12).
 */
namespace Vell.Platform.Audio.Synth;

/// <summary>Note names ("C4", "F#5", "Bb3") to frequencies, with A4 = 440 Hz.</summary>
public static class Pitch
{
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static int MidiNumber(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("Empty note name.");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note name '{name}'."),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"Bad note name '{name}'.");
        // Octaves start at C, and accidentals may carry a note across that boundary: "Bb3" gives 4
        // * 12 + 10 = 58, while "Cb4" gives 60 - 1 = 59, the same as "B3".
        return (octave + 1) * 12 + semitone;
    }

    public static double Of(string name) => Midi(MidiNumber(name));
}
