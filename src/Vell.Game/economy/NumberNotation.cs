using System.Globalization;
using Vell.Platform;

namespace Vell.Data;

/// <summary>How large amounts are written: the game's letters (12.3K, 4.5aa), scientific or engineering.</summary>
public enum Notation
{
    Letters = 0,
    Scientific = 1,
    Engineering = 2,
}

/// <summary>
/// The player's choice of notation, kept in the preferences. Amounts below 1000 read the same in every notation;
/// from 1000 on the exponent forms show three significant digits: 1.23e15, and 1.23E+15 with the exponent a
/// multiple of three.
/// </summary>
public static class NumberNotation
{
    public const string PreferenceKey = "NUMBER_NOTATION";

    public static readonly Notation[] All = [Notation.Letters, Notation.Scientific, Notation.Engineering];

    /// <summary>Raised after the choice changed, so amounts on screen can be printed again.</summary>
    public static event Action? changed
    {
        add => RunState.Current.Part<Listeners>().changed += value;
        remove => RunState.Current.Part<Listeners>().changed -= value;
    }

    // The run's screens listen; a new run starts with none.
    sealed class Listeners
    {
        public Action? changed;
    }

    public static Notation current
    {
        get => PlayerPrefs.GetInt(PreferenceKey) is var n && Enum.IsDefined((Notation)n) ? (Notation)n : Notation.Letters;
        set
        {
            if (value == current) return;
            PlayerPrefs.SetInt(PreferenceKey, (int)value);
            RunState.Current.Part<Listeners>().changed?.Invoke();
        }
    }

    /// <summary>An amount of 1000 or more in an exponent form, the decimal mark the current culture's.</summary>
    public static string Exponent(double input, Notation notation)
    {
        int exponent = (int)Math.Floor(Math.Log10(input));
        int step = notation == Notation.Engineering ? 3 : 1;
        exponent -= ((exponent % step) + step) % step;
        double mantissa = input / Math.Pow(10, exponent);
        int decimals = Math.Max(0, 2 - (int)Math.Floor(Math.Log10(mantissa)));
        mantissa = Math.Round(mantissa, decimals, MidpointRounding.ToEven);
        if (mantissa >= Math.Pow(10, step))
        {
            // Rounding carried into the next power: 9.995e15 is 1e16.
            exponent += step;
            mantissa /= Math.Pow(10, step);
        }
        string digits = mantissa.ToString("0.##", CultureInfo.CurrentCulture);
        return notation == Notation.Engineering
            ? digits + "E+" + exponent.ToString(CultureInfo.InvariantCulture)
            : digits + "e" + exponent.ToString(CultureInfo.InvariantCulture);
    }
}
