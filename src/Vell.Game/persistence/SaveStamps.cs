using System.Globalization;
using Vell.Platform;

namespace Vell.Data;

/// <summary>
/// What the welcome-back pay needs beyond the restaurant file, kept in the preference store so that the
/// file's record layout stays as other builds read it: the latest save stamp ever written, and an amount
/// shown but not yet collected.
/// </summary>
public static class SaveStamps
{
    public const string LatestPrefix = "LATEST_SAVE_STAMP_";
    public const string PendingSecondsPrefix = "OFFLINE_PENDING_SECONDS_";
    public const string PendingCashPrefix = "OFFLINE_PENDING_CASH_";

    /// <summary>
    /// Remembers a save moment unless a later one was written before: a clock set forward and then back
    /// must not pay the same span twice.
    /// </summary>
    public static void Keep(string restaurant, System.DateTime stamp)
    {
        if (Latest(restaurant) is { } latest && latest >= stamp) return;
        PlayerPrefs.SetString(LatestPrefix + restaurant, LocalDateText.Print(stamp));
    }

    /// <summary>
    /// The wall clock with every step back this run has seen added again: a clock set back an hour during play
    /// still stamps the saves at the true time, so the next start cannot count that hour as time away. Seen
    /// once a frame, so a step back is measured from the frame before it.
    /// </summary>
    public static System.DateTime KnownNow()
    {
        var seen = RunState.Current.Part<Seen>();
        var now = Clock.Now;
        if (seen.last is { } last && now < last) seen.setBack += last - now;
        seen.last = now;
        return now + seen.setBack;
    }

    sealed class Seen
    {
        public System.DateTime? last;
        public TimeSpan setBack;
    }

    /// <summary>The latest save stamp of the restaurant, or null when none was kept.</summary>
    public static System.DateTime? Latest(string restaurant)
    {
        string text = PlayerPrefs.GetString(LatestPrefix + restaurant);
        return text != "" && LocalDateText.TryParse(text, null, out var stamp) ? stamp : null;
    }

    /// <summary>The welcome-back amount not yet collected and the seconds it pays for.</summary>
    public static (int seconds, double cash) Pending(string restaurant)
    {
        int seconds = PlayerPrefs.GetInt(PendingSecondsPrefix + restaurant);
        bool read = double.TryParse(PlayerPrefs.GetString(PendingCashPrefix + restaurant), NumberStyles.Float, CultureInfo.InvariantCulture, out double cash);
        return seconds > 0 && read && cash > 0 && double.IsFinite(cash) ? (seconds, cash) : (0, 0);
    }

    public static void SetPending(string restaurant, int seconds, double cash)
    {
        if (seconds <= 0)
        {
            PlayerPrefs.DeleteKey(PendingSecondsPrefix + restaurant);
            PlayerPrefs.DeleteKey(PendingCashPrefix + restaurant);
            return;
        }
        PlayerPrefs.SetInt(PendingSecondsPrefix + restaurant, seconds);
        PlayerPrefs.SetString(PendingCashPrefix + restaurant, cash.ToString("R", CultureInfo.InvariantCulture));
    }
}
