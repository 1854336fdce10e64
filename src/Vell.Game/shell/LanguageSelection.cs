using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Shell;

/// <summary>
/// Choosing the language and keeping the choice between runs. The settings popup's language buttons call
/// these; the stored identifier ("English(en)") also picks the language of the short time format.
/// </summary>
public static class LanguageSelection
{
    public const string PreferenceKey = "SELECTED_LANGUAGE";

    public const string DefaultIdentifier = "English(en)";

    /// <summary>The four languages in button order: En, Tr, Es, De.</summary>
    public static readonly string[] Identifiers = ["English(en)", "Turkish(tr)", "Spanish(es)", "German(de)"];

    /// <summary>
    /// Selects the first available locale whose identifier is <paramref name="identifier"/> and stores it.
    /// With no match nothing changes and null is returned.
    /// </summary>
    public static Locale? SelectByIdentifier(string identifier)
    {
        var locale = FindLocale(identifier);
        if (locale is not null) Select(locale);
        return locale;
    }

    /// <summary>Selects the locale and stores its identifier.</summary>
    public static void Select(Locale locale)
    {
        LocalizationSettings.SelectedLocale = locale;
        PlayerPrefs.SetString(PreferenceKey, locale.Identifier);
    }

    /// <summary>
    /// The start-up restore, once the package has started: the stored choice, English when none is stored.
    /// </summary>
    public static Locale? RestoreStoredChoice()
    {
        var stored = PlayerPrefs.GetString(PreferenceKey);
        return SelectByIdentifier(string.IsNullOrEmpty(stored) ? DefaultIdentifier : stored);
    }

    /// <summary>The locale named by the stored choice, else the selected one.</summary>
    public static Locale StoredOrSelectedLocale() =>
        FindLocale(PlayerPrefs.GetString(PreferenceKey)) ?? LocalizationSettings.SelectedLocale;

    /// <summary>The index in <see cref="Identifiers"/> of the button to disable for an identifier, or -1.</summary>
    public static int ButtonIndexOf(string identifier) => Array.IndexOf(Identifiers, identifier);

    static Locale? FindLocale(string identifier)
    {
        foreach (var locale in LocalizationSettings.AvailableLocales.Locales)
            if (locale.Identifier == identifier) return locale;
        return null;
    }
}
