using Vell.Data;
using Vell.Platform;

namespace Vell.Model;

/// <summary>
/// Turns the restaurant configuration and the player's levels into prices, milestones, station figures and
/// new managers. Holds no state of its own: every call reads the configuration as it is now.
/// All rounding is half to even; the steps marked single precision are done in float on purpose, since
/// the authored numbers were balanced against exactly that arithmetic.
/// </summary>
public sealed partial class Formulas(ConfigurationSO configuration, DatabaseSO database)
{
    ConfigurationSO ConfigSO => configuration;

    DatabaseSO DatabaseSO => database;

    static double R(double value) => GameUtilities.RoundHalfEven(value);

    static double R2(double value) => GameUtilities.RoundTwoDecimals(value);

    /// <summary>The growth factor of a percent field, (p + 100) / 100 in single precision.</summary>
    static float Growth(float percent) => (percent + 100f) / 100f;

    /// <summary>
    /// Double to int, truncating. Out-of-range values saturate, except +∞ which, like the hardware
    /// conversion the callers were tuned on, gives int.MinValue; NaN gives 0.
    /// </summary>
    internal static int ToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (double.IsPositiveInfinity(value)) return int.MinValue;
        if (value >= 2147483648.0) return int.MaxValue;
        if (value <= -2147483649.0) return int.MinValue;
        return (int)value;
    }
}
