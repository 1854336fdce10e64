using System.Globalization;
using Vell.Platform;

namespace Vell.Data;

/// <summary>
/// How date-times that persist are written and read. They are written in one fixed form whatever the
/// device's language: ISO 8601 round-trip text of the local time with its UTC offset
/// ("2026-03-14T10:00:00.0000000+01:00"). It keeps every tick, names the instant even after a change of
/// time zone, and DateTime.Parse in any culture still reads it, so older builds that parse with the device
/// culture load our files. Texts written by those builds in their device culture are read tolerantly.
/// </summary>
public static class LocalDateText
{
    public const string Format = "o";

    /// <summary>The cultures of the game's four languages; older builds wrote dates in any of them, and in en-GB.</summary>
    public static readonly IReadOnlyList<CultureInfo> GameCultures =
        new[] { "en-US", "tr-TR", "es-ES", "de-DE", "en-GB" }.Select(name => CultureInfo.GetCultureInfo(name)).ToArray();

    public static string Now() => Print(Clock.Now);

    public static string Print(System.DateTime value) =>
        (value.Kind == DateTimeKind.Unspecified ? System.DateTime.SpecifyKind(value, DateTimeKind.Local) : value.ToLocalTime())
            .ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored text as a local date-time. Null is the earliest date-time; a text no culture reads counts as now,
    /// that is, no time passed.
    /// </summary>
    public static System.DateTime Parse(string? text)
    {
        if (text is null) return System.DateTime.MinValue;
        return TryParse(text, null, out var value) ? value : Clock.Now;
    }

    /// <summary>
    /// A loaded text in the fixed form, so that the next save writes it so. Null and the empty text (no date)
    /// stay as they are. A text that no culture reads becomes now (no time passed) and is logged with the
    /// record's name.
    /// </summary>
    public static string? Mend(string? text, System.DateTime? writtenAt, string record)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (TryParse(text, writtenAt, out var value)) return Print(value);
        Debug.LogWarning($"The date '{text}' of {record} cannot be read; it counts as no time passed and is written anew.");
        return Now();
    }

    /// <summary>
    /// Reads the fixed form first, then the current culture, each game culture and the invariant one. When
    /// they read it differently, a reading at or before <paramref name="near"/> (the file's last write time;
    /// now when unknown) wins over any later one, since no file holds a date from after it was written; among
    /// those, the latest, and with none, the earliest after.
    /// </summary>
    public static bool TryParse(string text, System.DateTime? near, out System.DateTime value)
    {
        if (System.DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            value = AsLocal(value);
            return true;
        }
        // A minute's grace for file systems that keep coarse write times.
        System.DateTime latest = (near ?? Clock.Now).AddMinutes(1);
        bool found = false;
        foreach (var culture in ReadingCultures())
        {
            if (!System.DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out var reading)) continue;
            reading = AsLocal(reading);
            if (!found || Better(reading, value, latest)) value = reading;
            found = true;
        }
        return found;
    }

    static bool Better(System.DateTime reading, System.DateTime best, System.DateTime latest)
    {
        bool possible = reading <= latest, bestPossible = best <= latest;
        if (possible != bestPossible) return possible;
        return possible ? reading > best : reading < best;
    }

    static IEnumerable<CultureInfo> ReadingCultures()
    {
        yield return CultureInfo.CurrentCulture;
        foreach (var culture in GameCultures) yield return culture;
        yield return CultureInfo.InvariantCulture;
    }

    // A text with an offset or a Z names an instant: shown as this device's local time.
    static System.DateTime AsLocal(System.DateTime value) => value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : System.DateTime.SpecifyKind(value, DateTimeKind.Local);

}
