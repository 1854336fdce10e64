using System.Globalization;

namespace Vell.Data;

public static partial class GameUtilities
{
    public static class LeaderboardRank
    {
        public static readonly string[] format = ["K", "M", "B", "T"];

        /// <summary>A rank in short form: 9998 stays 9998, 9999 becomes 10K, int.MaxValue 2.1B.</summary>
        public static string Convert(int input)
        {
            if (input <= 9998) return input.ToString(CultureInfo.InvariantCulture);
            // A 32-bit rank always finds a suffix; the fallback only keeps the compiler honest.
            return TryShorten(input, format, out var text) ? text : input.ToString(CultureInfo.InvariantCulture);
        }
    }
}
