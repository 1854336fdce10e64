namespace Vell.Platform.Localization;

/// <summary>
/// One string table as authored: every entry key with its text in each language, side by side.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "the localization package's name for an authored table")]
public sealed class StringTableCollection
{
    readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> entries;

    public StringTableCollection(string name, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> entries)
    {
        Name = name;
        this.entries = entries;
    }

    public string Name { get; }

    public IEnumerable<string> Keys => entries.Keys;

    public StringTable GetTable(Locale locale) => new(this, locale);

    internal bool TryGetText(string key, Locale locale, out string text)
    {
        text = "";
        return entries.TryGetValue(key, out var languages)
            && languages.TryGetValue(locale.Code, out text!)
            && !string.IsNullOrEmpty(text);
    }

    /// <summary>Every (entry, locale) pair that has no text, in table order.</summary>
    public IEnumerable<(string key, Locale locale)> MissingTranslations(IEnumerable<Locale> locales)
    {
        var wanted = locales.ToList();
        foreach (var key in entries.Keys)
            foreach (var locale in wanted)
                if (!TryGetText(key, locale, out _))
                    yield return (key, locale);
    }
}

/// <summary>A string table seen in one locale.</summary>
public sealed class StringTable
{
    readonly StringTableCollection collection;

    internal StringTable(StringTableCollection collection, Locale locale)
    {
        this.collection = collection;
        LocaleIdentifier = locale;
    }

    public string TableCollectionName => collection.Name;

    public Locale LocaleIdentifier { get; }

    public bool TryGetValue(string key, out string text) => collection.TryGetText(key, LocaleIdentifier, out text);

    /// <summary>The entry's text; a missing entry or translation is a data error and throws.</summary>
    public string this[string key] =>
        TryGetValue(key, out var text)
            ? text
            : throw new KeyNotFoundException($"No entry '{key}' in table '{collection.Name}' for {LocaleIdentifier.Identifier}.");
}
