using System.Globalization;
using Vell.Platform;

namespace Vell.Data;

/// <summary>
/// Date-times that persist are kept as local text in the device culture's general form ("G")
/// and read back in the current culture.
/// </summary>
public static class LocalDateText
{
    public static string Now() => Print(Clock.Now);

    public static string Print(System.DateTime value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>A null text is the earliest date-time; text that does not parse is a format error.</summary>
    public static System.DateTime Parse(string? text) =>
        text is null ? System.DateTime.MinValue : System.DateTime.Parse(text, CultureInfo.CurrentCulture);
}
