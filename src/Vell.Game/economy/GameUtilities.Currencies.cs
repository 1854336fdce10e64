namespace Vell.Data;

public static partial class GameUtilities
{
    public static class Currencies
    {
        /// <summary>Suffix i stands for 1000^(i+1): K, M, B, T, then aa..az, then AA..AZ.</summary>
        public static readonly string[] format = BuildFormat();

        /// <summary>
        /// A cash or diamond amount in short form: 999, 1K, 12.3K, 100K, 2.5B, 1aa, 2AA; from 1000 on in the
        /// player's <see cref="NumberNotation"/> when that is not the letters.
        /// </summary>
        public static string Convert(double input)
        {
            if (input < 1000) return PrintGeneral(RoundHalfEven(input));
            if (double.IsFinite(input) && NumberNotation.current is not Notation.Letters and var notation) return NumberNotation.Exponent(input, notation);
            if (TryShorten(input, format, out var text)) return text;
            // Past the last suffix: the bare quotient, unrounded.
            return PrintGeneral(input / Math.Pow(1000, format.Length));
        }

        static string[] BuildFormat()
        {
            var suffixes = new string[56];
            string[] first = ["K", "M", "B", "T"];
            first.CopyTo(suffixes, 0);
            for (int i = 0; i < 26; i++)
            {
                suffixes[4 + i] = "a" + (char)('a' + i);
                suffixes[30 + i] = "A" + (char)('A' + i);
            }
            return suffixes;
        }
    }
}
