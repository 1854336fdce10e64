namespace Vell.Platform.Audio.Synth;

/// <summary>
/// The game's effects and its background music, made in code. Every clip is rendered once per run, on first
/// use, and is the same sample for sample on every run.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;

    /// <summary>The music holds nothing above 6 kHz, so half the rate loses nothing and halves its render.</summary>
    public const int MusicSampleRate = 22050;

    static readonly Lazy<AudioClip> popup = new(RenderPopup);
    static readonly Lazy<AudioClip> collect = new(RenderCollect);
    static readonly Lazy<AudioClip> upgrade = new(RenderUpgrade);
    static readonly Lazy<AudioClip> rewarded = new(RenderRewarded);
    static readonly Lazy<AudioClip> purchased = new(RenderPurchased);
    static readonly Lazy<AudioClip> notification = new(RenderNotification);
    static readonly Lazy<AudioClip> cash = new(RenderCash);
    static readonly Lazy<AudioClip> paper = new(RenderPaper);
    static readonly Lazy<AudioClip> boost = new(RenderBoost);
    static readonly Lazy<AudioClip> music = new(RenderMusic);
    static readonly Lazy<Task<AudioClip>> musicInBackground = new(() => Task.Run(() => music.Value));

    /// <summary>A panel opens: a soft rising bubble with a small answer above it.</summary>
    public static AudioClip Popup => popup.Value;

    /// <summary>Coins or items start flying: a quick sparkling arpeggio.</summary>
    public static AudioClip Collect => collect.Value;

    /// <summary>A station is upgraded: a climbing jingle landing on a ringing chord.</summary>
    public static AudioClip Upgrade => upgrade.Value;

    /// <summary>Free coins collected: a short fanfare.</summary>
    public static AudioClip Rewarded => rewarded.Value;

    /// <summary>A product is granted: the drawer's clack and the register's ring.</summary>
    public static AudioClip Purchased => purchased.Value;

    /// <summary>A refusal: two soft falling notes.</summary>
    public static AudioClip Notification => notification.Value;

    /// <summary>A coin lands: a bright two-note ting.</summary>
    public static AudioClip Cash => cash.Value;

    /// <summary>Paper handled: a rustle.</summary>
    public static AudioClip Paper => paper.Value;

    /// <summary>A skill fires: a rising whoosh with a sparkle on top.</summary>
    public static AudioClip Boost => boost.Value;

    /// <summary>The calm background loop; joins seamlessly when looped.</summary>
    public static AudioClip Music => music.Value;

    /// <summary>The music rendered off the main thread: it takes long enough to stall the loading bar.</summary>
    public static Task<AudioClip> MusicInBackground => musicInBackground.Value;

    /// <summary>All nine effects, in the game's sound-id order.</summary>
    public static IReadOnlyList<AudioClip> Effects => [Popup, Collect, Upgrade, Rewarded, Purchased, Notification, Cash, Paper, Boost];

    static AudioClip RenderPopup()
    {
        var t = new Track(0.32);
        t.Note(Instruments.Blip, 0.0, "G5", 0.05, 1f);
        t.Note(Instruments.Blip, 0.055, "D6", 0.05, 0.45f);
        t.Note(Instruments.Noise(0.015f, 2000f, 7000f), 0.0, 1, 0.01, 0.12f, seed: 11);
        return t.ToClip("Popup", 0.8f);
    }

    static AudioClip RenderCollect()
    {
        var t = new Track(0.7);
        string[] notes = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++)
            t.Note(Instruments.Bell with { envelope = Envelope.Struck(0.12f + 0.05f * i) }, i * 0.05, notes[i], 0.05, 0.7f + 0.1f * i);
        t.Note(Instruments.Noise(0.08f, 5000f, 12000f), 0.15, 1, 0.05, 0.08f, seed: 23);
        return t.ToClip("Collect", 0.8f);
    }

    static AudioClip RenderUpgrade()
    {
        var t = new Track(1.3);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++) t.Note(Instruments.Chip, i * 0.075, run[i], 0.07, 0.55f);
        foreach (var n in new[] { "C6", "E6", "G6" }) t.Note(Instruments.Bell with { envelope = Envelope.Struck(0.35f) }, 0.3, n, 0.3, 0.6f);
        t.Note(Instruments.Bass, 0.3, "C4", 0.25, 0.5f);
        t.Note(Instruments.Noise(0.12f, 1500f, 8000f, attack: 0.2f), 0.0, 1, 0.3, 0.1f, seed: 37);
        return t.ToClip("Upgrade", 0.85f);
    }

    static AudioClip RenderRewarded()
    {
        var t = new Track(1.6);
        t.Note(Instruments.Horn, 0.00, "G4", 0.09, 0.7f);
        t.Note(Instruments.Horn, 0.11, "C5", 0.09, 0.7f);
        t.Note(Instruments.Horn, 0.22, "E5", 0.09, 0.75f);
        foreach (var n in new[] { "C5", "E5", "G5" }) t.Note(Instruments.Horn, 0.34, n, 0.55, 0.55f);
        t.Note(Instruments.Bass, 0.34, "C3", 0.55, 0.6f);
        string[] sparkle = ["G6", "C7", "E7", "G7"];
        for (int i = 0; i < sparkle.Length; i++) t.Note(Instruments.Bell, 0.36 + i * 0.06, sparkle[i], 0.05, 0.35f);
        return t.ToClip("Rewarded", 0.85f);
    }

    static AudioClip RenderPurchased()
    {
        var t = new Track(1.1);
        t.Note(Instruments.Noise(0.018f, 800f, 5000f), 0.0, 1, 0.02, 0.6f, seed: 41);
        t.Note(Instruments.Pluck with { envelope = Envelope.Struck(0.05f) }, 0.0, "G2", 0.03, 0.6f);
        var ring = Instruments.Bell with { envelope = Envelope.Struck(0.4f) };
        t.Note(ring, 0.06, "E7", 0.2, 0.55f);
        t.Note(ring, 0.06, "C7", 0.2, 0.45f);
        t.Note(ring, 0.15, "G7", 0.2, 0.35f);
        return t.ToClip("Purchased", 0.85f);
    }

    static AudioClip RenderNotification()
    {
        var t = new Track(0.5);
        var soft = Instruments.Chip with { cutoffStart = 1400f, cutoffEnd = 900f };
        t.Note(soft, 0.0, "E4", 0.11, 0.8f);
        t.Note(soft, 0.14, "C4", 0.18, 0.8f);
        t.Note(Instruments.Bass, 0.14, "C3", 0.18, 0.35f);
        return t.ToClip("Notification", 0.75f);
    }

    static AudioClip RenderCash()
    {
        var t = new Track(0.45);
        var ting = Instruments.Bell with { envelope = Envelope.Struck(0.09f, 0.001f) };
        t.Note(ting, 0.0, "B6", 0.03, 0.7f);
        t.Note(ting, 0.065, "E7", 0.05, 0.9f);
        return t.ToClip("Cash", 0.75f);
    }

    static AudioClip RenderPaper()
    {
        var t = new Track(0.5);
        // A few rustling grains of filtered noise, loudest in the middle.
        double[] at = [0.0, 0.05, 0.09, 0.14, 0.2, 0.27];
        float[] level = [0.4f, 0.7f, 1f, 0.8f, 0.55f, 0.3f];
        for (int i = 0; i < at.Length; i++)
            t.Note(Instruments.Noise(0.035f + 0.01f * (i % 3), 1200f + 300f * (i % 2), 6500f, attack: 0.012f), at[i], 1, 0.03, level[i], seed: (uint)(101 + i * 17));
        return t.ToClip("Paper", 0.7f);
    }

    static AudioClip RenderBoost()
    {
        var t = new Track(1.2);
        t.Note(Instruments.Riser, 0.0, "C6", 0.5, 0.6f);
        t.Note(Instruments.Noise(0.12f, 600f, 9000f, attack: 0.4f), 0.0, 1, 0.45, 0.25f, seed: 59);
        t.Note(Instruments.Bell, 0.5, "C7", 0.1, 0.5f);
        t.Note(Instruments.Bell, 0.5, "G7", 0.1, 0.3f);
        return t.ToClip("Boost", 0.85f);
    }

    // Eight bars in F major at 92 beats a minute: pads, a walking bass, a plucked arpeggio, a bell melody
    // and a soft shaker.
    const double Tempo = 92;
    const double Beat = 60 / Tempo;
    const double Bar = 4 * Beat;

    static readonly (string root, string[] chord)[] progression =
    [
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("D2", ["D3", "F3", "A3", "C4"]),
        ("G2", ["G3", "Bb3", "D4", "F4"]),
        ("C2", ["G3", "Bb3", "C4", "E4"]),
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("A2", ["E3", "G3", "A3", "C4"]),
        ("Bb2", ["F3", "A3", "Bb3", "D4"]),
        ("C2", ["E3", "G3", "Bb3", "C4"]),
    ];

    // (bar, beat, note, beats held)
    static readonly (int bar, double beat, string note, double beats)[] melody =
    [
        (0, 0, "A5", 1.5), (0, 1.5, "C6", 0.5), (0, 2, "A5", 1), (0, 3, "G5", 1),
        (1, 0, "F5", 2), (1, 2, "A5", 1), (1, 3, "D6", 1),
        (2, 0, "C6", 1.5), (2, 1.5, "Bb5", 0.5), (2, 2, "A5", 1), (2, 3, "G5", 1),
        (3, 0, "E5", 2), (3, 2, "G5", 2),
        (4, 0, "A5", 1), (4, 1, "C6", 1), (4, 2, "F6", 1.5), (4, 3.5, "E6", 0.5),
        (5, 0, "C6", 2), (5, 2, "A5", 1), (5, 3, "G5", 1),
        (6, 0, "F5", 1), (6, 1, "G5", 1), (6, 2, "A5", 1), (6, 3, "D6", 1),
        (7, 0, "C6", 2), (7, 2.5, "G5", 0.5), (7, 3, "E5", 1),
    ];

    static AudioClip RenderMusic()
    {
        var t = new Track(progression.Length * Bar, MusicSampleRate, loop: true);
        var melodyBell = Instruments.Bell with { envelope = Envelope.Struck(0.55f, 0.006f) };
        int[] arpeggio = [0, 2, 1, 2, 3, 2, 1, 2];

        for (int b = 0; b < progression.Length; b++)
        {
            var (root, chord) = progression[b];
            double start = b * Bar;
            foreach (var n in chord) t.Note(Instruments.Pad, start, n, Bar * 0.95, 0.16f);

            int rootNote = Pitch.MidiNumber(root);
            t.Note(Instruments.Bass, start, Pitch.Midi(rootNote), Beat * 1.6, 0.5f);
            t.Note(Instruments.Bass, start + 2 * Beat, Pitch.Midi(rootNote + 7), Beat * 0.9, 0.38f);
            t.Note(Instruments.Bass, start + 3 * Beat, Pitch.Midi(rootNote + 12), Beat * 0.7, 0.3f);

            for (int e = 0; e < 8; e++)
            {
                double at = start + e * Beat / 2;
                double f = Pitch.Of(chord[arpeggio[e]]) * 2;
                t.Note(Instruments.Pluck, at, f, Beat / 2, e % 2 == 0 ? 0.2f : 0.14f);
                if (e % 2 == 1)
                    t.Note(Instruments.Noise(0.03f, 6000f, 14000f), at, 1, 0.02, 0.05f, seed: (uint)(1000 + b * 8 + e));
            }
        }
        foreach (var (bar, beat, note, beats) in melody)
            t.Note(melodyBell, bar * Bar + beat * Beat, note, beats * Beat, 0.34f);
        return t.ToClip("Music", 0.6f);
    }
}
