/*
 * Turns the seed text into a list in the order written, or throws a FormatException that quotes
 * the faulty input; size and repeats are checked so that each run gets its own seed.
 */
using System.Globalization;

namespace Vell.Balance;

/// <summary>The seeds a batch plays: "1-100", "1,4,9" or both mixed ("1-5,9").</summary>
public static class Seeds
{
    /// <summary>More than this many runs is a typing slip, not a study.</summary>
    public const int Most = 10_000;

    public static IReadOnlyList<int> Parse(string text)
    {
        var seeds = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The search skips the first character, so a leading minus is a sign: "-5-3" runs from
            // -5 to 3.
            int dash = part.IndexOf('-', 1 < part.Length ? 1 : 0);
            if (dash > 0)
            {
                int from = Number(part[..dash], text), to = Number(part[(dash + 1)..], text);
                if (to < from) throw new FormatException($"'{part}': a range runs from the smaller seed to the larger.");
                // Checked before expanding, in long, so a huge range neither overflows nor fills
                // memory.
                if ((long)to - from + 1 + seeds.Count > Most) throw new FormatException($"'{text}': more than {Most} seeds.");
                // A long counter can pass int.MaxValue and end the loop.
                for (long s = from; s <= to; s++) seeds.Add((int)s);
            }
            else seeds.Add(Number(part, text));
        }
        if (seeds.Count > Most) throw new FormatException($"'{text}': more than {Most} seeds.");
        if (seeds.Distinct().Count() != seeds.Count) throw new FormatException($"'{text}': a seed is named twice.");
        return seeds;
    }

    static int Number(string word, string text) =>
        int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"'{text}': expected seeds such as 1-100 or 1,4,9, not '{word}'.");
}
