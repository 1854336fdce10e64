using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Vell.Data;

/// <summary>
/// The printed forms players read: short amounts, countdowns, elapsed time and ranks. Stateless apart from
/// the constant suffix tables; each call allocates only the string it returns.
/// </summary>
public static partial class GameUtilities
{
    /// <summary>Rounds to a whole number, halves to the even neighbour.</summary>
    internal static double RoundHalfEven(double value) => Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Rounds to one decimal, judging ties on the product by ten; huge values pass unchanged.</summary>
    internal static double RoundOneDecimal(double value) =>
        Math.Abs(value) >= 1e16 ? value : RoundHalfEven(value * 10) / 10;

    /// <summary>Rounds to two decimals, judging ties on the product by a hundred; huge values pass unchanged.</summary>
    internal static double RoundTwoDecimals(double value) =>
        Math.Abs(value) >= 1e16 ? value : RoundHalfEven(value * 100) / 100;

    /// <summary>
    /// The general form in the current culture: 15 significant digits, no grouping, no trailing zeros,
    /// followed by the suffix. Negative zero prints as 0.
    /// </summary>
    internal static string PrintGeneral(double value, string suffix = "") =>
        string.Create(CultureInfo.CurrentCulture, stackalloc char[64], $"{value + 0.0:G15}{suffix}");

    /// <summary>
    /// Divides by 1000, 1000², ... until the quotient drops below 1000 and prints it with that suffix: one
    /// decimal below 100, whole above. The suffix is chosen on the unrounded quotient.
    /// </summary>
    static bool TryShorten(double input, string[] suffixes, [NotNullWhen(true)] out string? text)
    {
        for (int i = 0; i < suffixes.Length; i++)
        {
            double quotient = input / Math.Pow(1000, i + 1);
            if (quotient < 1000)
            {
                text = PrintGeneral(quotient < 100 ? RoundOneDecimal(quotient) : RoundHalfEven(quotient), suffixes[i]);
                return true;
            }
        }
        text = null;
        return false;
    }
}
