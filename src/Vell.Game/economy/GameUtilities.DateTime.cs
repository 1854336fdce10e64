using System.Globalization;
using Vell.Platform;

namespace Vell.Data;

public static partial class GameUtilities
{
    public static class DateTime
    {
        public const string TableName = "UIText";

        /// <summary>
        /// A duration in at most two units, the larger always shown and the smaller only when non-zero:
        /// "1d 1h ", "23h 59m ", "1m 1s", "59s". The unit labels carry their own spacing.
        /// </summary>
        public static string Convert(int second)
        {
            var table = Vell.Platform.Localization.LocalizationSettings.StringDatabase
                .GetTable(TableName, LanguageSelection.StoredOrSelectedLocale());
            string day = table["ShortDay"], hour = table["ShortHour"], minute = table["ShortMinute"], sec = table["ShortSecond"];

            // Division and remainder truncate toward zero, so negative counts fall through to the seconds form.
            int days = second / 86400;
            int hours = second % 86400 / 3600;
            int minutes = second % 3600 / 60;
            int seconds = second % 60;

            var invariant = CultureInfo.InvariantCulture;
            Span<char> buffer = stackalloc char[64];
            if (second >= 86400)
                return hours >= 1
                    ? string.Create(invariant, buffer, $"{days}{day}{hours}{hour}")
                    : string.Create(invariant, buffer, $"{days}{day}");
            if (second % 86400 >= 3600)
                return minutes >= 1
                    ? string.Create(invariant, buffer, $"{hours}{hour}{minutes}{minute}")
                    : string.Create(invariant, buffer, $"{hours}{hour}");
            if (second % 3600 < 60)
                return string.Create(invariant, buffer, $"{seconds}{sec}");
            return seconds >= 1
                ? string.Create(invariant, buffer, $"{minutes}{minute}{seconds}{sec}")
                : string.Create(invariant, buffer, $"{minutes}{minute}");
        }

        /// <summary>
        /// Whole seconds from a stored local date-time text to now, rounded half to even and saturated to int.
        /// The empty text means no date: 0. Null counts as the earliest date. A text no culture reads counts
        /// as no time passed: 0.
        /// </summary>
        public static int Offline(string? dateTime)
        {
            if (dateTime == "") return 0;
            return SecondsSince(Vell.Data.LocalDateText.Parse(dateTime));
        }

        /// <summary>Whole seconds from a moment to now, rounded half to even and saturated to int.</summary>
        public static int SecondsSince(System.DateTime moment)
        {
            double seconds = RoundHalfEven((Clock.Now - moment).TotalSeconds);
            if (seconds >= int.MaxValue) return int.MaxValue;
            if (seconds <= int.MinValue) return int.MinValue;
            return (int)seconds;
        }
    }
}
