/*
 * Checks the texts made from amounts, leaderboard ranks and durations, and the count of seconds
 * since a stored date. Amounts, ranks and stored dates depend on the current culture, so tests
 * that expect a certain decimal mark or date format open a CultureScope first. Duration labels
 * depend instead on the stored or selected language, which is why those tests run on a
 * LocalizedEngineFixture. The same fixture supplies the clock that the offline tests move by hand.
 */
using System.Globalization;
using Vell.Game.Tests.Shell;
using Vell.Platform;

namespace Vell.Game.Tests.Economy;

/// <summary>
/// These expectations hold for the letter notation. The choice is static and shared, so a test that
/// changes it has to set it back.
/// </summary>
public class CurrenciesTests
{
    /// <summary>
    /// Divides by the largest fitting power of 1000, then shows one decimal below 100 and none from
    /// 100 on, with halves going to even. 99950 gives 99.95, rounds to 100.0 and loses the zero;
    /// 101500 gives 101.5 and rounds to 102. The suffix is fixed before rounding, so 999999 becomes
    /// 1000K instead of 1M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(0.5, "0")]
    [InlineData(1.5, "2")]
    [InlineData(2.5, "2")]
    [InlineData(-0.4, "0")]       // no "-0"
    [InlineData(-5000, "-5000")]  // negative amounts are never shortened
    [InlineData(999.4, "999")]
    [InlineData(999.5, "1000")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]      // 1.05 * 10 is exactly 10.5: down to the even 10
    [InlineData(1150, "1.2K")]    // 1.15 * 10 is exactly 11.5: up to the even 12
    [InlineData(1999, "2K")]
    [InlineData(12345, "12.3K")]
    [InlineData(99949, "99.9K")]
    [InlineData(99950, "100K")]
    [InlineData(101500, "102K")]
    [InlineData(100500, "100K")]
    [InlineData(999999, "1000K")] // the suffix is chosen on the unrounded quotient
    [InlineData(1e6, "1M")]
    [InlineData(2.5e9, "2.5B")]
    [InlineData(7.25e12, "7.2T")]
    [InlineData(1e15, "1aa")]
    [InlineData(3.4e18, "3.4ab")]
    [InlineData(5e90, "5az")]
    [InlineData(2e93, "2AA")]
    [InlineData(9.99e170, "999AZ")]
    [InlineData(1e172, "10000")]  // past "AZ": the bare quotient
    [InlineData(1.23456789e175, "12345678.9")]
    public void ShortAmounts(double input, string shown)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(shown, GameUtilities.Currencies.Convert(input));
    }

    [Theory]
    [InlineData("de-DE", 12345, "12,3K")]
    [InlineData("tr-TR", 2.5e9, "2,5B")]
    [InlineData("de-DE", 1234567.0, "1,2M")]
    [InlineData("de-DE", 999999, "1000K")]  // never a group separator
    [InlineData("de-DE", 123.45, "123")]
    public void TheDecimalMarkIsTheCurrentCulture(string culture, double input, string shown)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(shown, GameUtilities.Currencies.Convert(input));
    }

    /// <summary>
    /// Four short-scale suffixes, 26 pairs from aa to az and 26 from AA to AZ make 56. The entry at
    /// index i stands for 1000^(i + 1), so az at index 29 is 1e90; inserting an entry would shift
    /// the meaning of all that follow.
    /// </summary>
    [Fact]
    public void TheSuffixTableRunsFromKToAZ()
    {
        var format = GameUtilities.Currencies.format;
        Assert.Equal(56, format.Length);
        Assert.Equal(["K", "M", "B", "T", "aa", "ab"], format[..6]);
        Assert.Equal(["az", "AA", "AB"], format[29..32]);
        Assert.Equal("AZ", format[^1]);
    }
}

public class LeaderboardRankTests
{
    /// <summary>
    /// Ranks stay complete up to 9998, while amounts are shortened from 1000 on. From 9999 the same
    /// suffixes apply with one decimal.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(-3, "-3")]
    [InlineData(9998, "9998")]
    [InlineData(9999, "10K")]       // 9.999 rounds to 10.0
    [InlineData(12345, "12.3K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(int.MaxValue, "2.1B")]
    public void ShortRanks(int rank, string shown)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(shown, GameUtilities.LeaderboardRank.Convert(rank));
    }

    [Fact]
    public void RanksUseTheCultureDecimalMark()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("12,3K", GameUtilities.LeaderboardRank.Convert(12345));
    }
}

public sealed class DurationTests : IDisposable
{
    readonly LocalizedEngineFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Shows at most the two largest units and drops the rest without rounding: 86399 stays at 23h
    /// 59m. A zero second unit is left out, but the space after the first remains, and only a
    /// seconds part ends without one. The remainder keeps the sign of the dividend in C#, so -65 %
    /// 60 gives -5.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h ")]    // minutes and seconds dropped
    [InlineData(86400, "1d ")]
    [InlineData(86399, "23h 59m ")]  // the 59 seconds are dropped
    [InlineData(3660, "1h 1m ")]
    [InlineData(3600, "1h ")]
    [InlineData(3659, "1h ")]
    [InlineData(61, "1m 1s")]
    [InlineData(60, "1m ")]
    [InlineData(120, "2m ")]
    [InlineData(59, "59s")]
    [InlineData(0, "0s")]
    [InlineData(-65, "-5s")]         // negative counts fall to the seconds form
    [InlineData(-90061, "-1s")]
    [InlineData(int.MaxValue, "24855d 3h ")]
    public void ShortDurationsInEnglish(int seconds, string shown) =>
        Assert.Equal(shown, GameUtilities.DateTime.Convert(seconds));

    [Theory]
    [InlineData("Turkish(tr)", "1g 1sa ", "1dk 1sn")]
    [InlineData("Spanish(es)", "1d 1h ", "1min 1s")]
    [InlineData("German(de)", "1T 1Std. ", "1Min. 1Sek.")]
    public void TheLabelsComeFromTheStoredLanguage(string stored, string dayHour, string minuteSecond)
    {
        // Stored before the call and not passed in: Convert looks the language up itself, with the
        // locale's code in brackets after its name.
        PlayerPrefs.SetString(LanguageSelection.PreferenceKey, stored);
        Assert.Equal(dayHour, GameUtilities.DateTime.Convert(90061));
        Assert.Equal(minuteSecond, GameUtilities.DateTime.Convert(61));
    }

    [Fact]
    public void AStoredIdentifierOfNoLocaleFallsBackToTheSelectedOne()
    {
        LanguageSelection.Select(LocalizedEngineFixture.Locale("de"));
        // Written after Select, so the text under test is what the preference holds, whatever
        // Select leaves there.
        PlayerPrefs.SetString(LanguageSelection.PreferenceKey, "Klingon(tlh)");
        Assert.Equal("59Sek.", GameUtilities.DateTime.Convert(59));
    }

    /// <summary>
    /// With both set to real locales, the Turkish label shows that the preference is asked first
    /// and the selected locale is only the fallback.
    /// </summary>
    [Fact]
    public void TheStoredLanguageWinsOverTheSelectedOne()
    {
        LanguageSelection.Select(LocalizedEngineFixture.Locale("de"));
        PlayerPrefs.SetString(LanguageSelection.PreferenceKey, "Turkish(tr)");
        Assert.Equal("59sn", GameUtilities.DateTime.Convert(59));
    }
}

public sealed class OfflineTests : IDisposable
{
    readonly LocalizedEngineFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Dates are written and read in the current culture, so a stored text is only sure to be
    /// understood under the culture that wrote it. The three cultures differ in field order and
    /// separators.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void AStoredDateTimeTextRoundTripsInTheCurrentCulture(string culture)
    {
        using var _ = new CultureScope(culture);
        var stored = fx.Clock.Now.ToString(CultureInfo.CurrentCulture);

        // The default text has whole seconds only, so this equality needs a clock that starts
        // without a fraction. The half-second rows of the next test rest on the same condition.
        Assert.Equal(System.DateTime.Parse(stored, CultureInfo.CurrentCulture), fx.Clock.Now);
        Assert.Equal(0, GameUtilities.DateTime.Offline(stored));
        fx.Clock.Advance(TimeSpan.FromSeconds(3725));
        Assert.Equal(3725, GameUtilities.DateTime.Offline(stored));
        // The clock moves on from its present position: 3725 seconds forward and two days back
        // leave 3725 - 172800 = -169075.
        fx.Clock.Advance(TimeSpan.FromDays(-2));
        Assert.Equal(3725 - 172800, GameUtilities.DateTime.Offline(stored));  // a future date is negative
    }

    [Theory]
    [InlineData(499, 0)]
    [InlineData(500, 0)]     // exactly half a second: to the even 0
    [InlineData(1500, 2)]
    [InlineData(2500, 2)]
    [InlineData(2501, 3)]
    public void ElapsedSecondsRoundHalfToEven(int milliseconds, int expected)
    {
        using var _ = new CultureScope("en-US");
        var stored = fx.Clock.Now.ToString(CultureInfo.CurrentCulture);
        fx.Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        Assert.Equal(expected, GameUtilities.DateTime.Offline(stored));
    }

    [Fact]
    public void EmptyMeansNoDateNullMeansTheEarliestDateAndGarbageMeansNoTimePassed()
    {
        Assert.Equal(0, GameUtilities.DateTime.Offline(""));
        // The time since the earliest date is far more seconds than an int holds, so the result
        // stops at int.MaxValue. Callers see a huge absence here, not zero.
        Assert.Equal(int.MaxValue, GameUtilities.DateTime.Offline(null));
        Assert.Equal(0, GameUtilities.DateTime.Offline("not a date"));
    }

    /// <summary>
    /// An int covers about 68 years of seconds, and the year 9000 lies thousands ahead, so the
    /// negative difference is held at int.MinValue instead of wrapping round to a positive one.
    /// </summary>
    [Fact]
    public void FarFutureDatesSaturateAtTheLowestInt()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(int.MinValue, GameUtilities.DateTime.Offline(new System.DateTime(9000, 1, 1).ToString(CultureInfo.CurrentCulture)));
    }
}
