using System.Globalization;

namespace Vell.Platform.Localization;

/// <summary>
/// A language the game offers. <see cref="Code"/> names its column in the string tables;
/// <see cref="Identifier"/> is the text the game stores and compares, such as "English(en)".
/// </summary>
public sealed class Locale
{
    public Locale(string englishName, string code)
    {
        EnglishName = englishName;
        Code = code;
        Identifier = $"{englishName}({code})";
    }

    public string EnglishName { get; }

    public string Code { get; }

    public string Identifier { get; }

    /// <summary>
    /// The language's own conventions, for dates and times on screen ("4.01.2027" in Turkish); amounts keep the
    /// device's culture, as the game's rules say.
    /// </summary>
    public CultureInfo Culture => culture ??= CultureInfo.GetCultureInfo(Code);

    CultureInfo? culture;

    public override string ToString() => Identifier;
}

/// <summary>The locales the package offers, in their fixed order.</summary>
public sealed class LocalesProvider
{
    internal LocalesProvider(IReadOnlyList<Locale> locales)
    {
        if (locales.Count == 0) throw new ArgumentException("At least one locale is required.", nameof(locales));
        Locales = locales;
    }

    public IReadOnlyList<Locale> Locales { get; }

    /// <summary>The locale with the given code ("en"), or null.</summary>
    public Locale? GetLocale(string code)
    {
        foreach (var locale in Locales)
            if (locale.Code == code) return locale;
        return null;
    }
}
