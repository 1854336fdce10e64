namespace Vell.Platform.Localization;

/// <summary>
/// A reference to one entry of a string table, with the arguments its pattern is rendered with. While
/// something listens to <see cref="StringChanged"/>, it re-renders whenever the selected locale changes.
/// </summary>
public sealed class LocalizedString
{
    Action<string>? stringChanged;

    public LocalizedString() { }

    public LocalizedString(string tableReference, string tableEntryReference)
    {
        TableReference = tableReference;
        TableEntryReference = tableEntryReference;
    }

    public string TableReference { get; set; } = "";

    public string TableEntryReference { get; set; } = "";

    /// <summary>The objects whose members fill the pattern's named placeholders.</summary>
    public IReadOnlyList<object?>? Arguments { get; set; }

    public bool IsEmpty => string.IsNullOrEmpty(TableReference) || string.IsNullOrEmpty(TableEntryReference);

    /// <summary>
    /// Gets the rendered text now and after every locale change. A new listener gets the current text at once.
    /// </summary>
    public event Action<string> StringChanged
    {
        add
        {
            bool first = stringChanged is null;
            stringChanged += value;
            if (first) LocalizationSettings.SelectedLocaleChanged += OnSelectedLocaleChanged;
            value(GetLocalizedString());
        }
        remove
        {
            stringChanged -= value;
            if (stringChanged is null) LocalizationSettings.SelectedLocaleChanged -= OnSelectedLocaleChanged;
        }
    }

    public bool HasChangeHandler => stringChanged is not null;

    /// <summary>The text in the selected locale, rendered with <see cref="Arguments"/>.</summary>
    public string GetLocalizedString() => GetLocalizedString(Arguments);

    /// <summary>The text in the selected locale, rendered with the given arguments.</summary>
    public string GetLocalizedString(params object?[] arguments) => GetLocalizedString((IReadOnlyList<object?>)arguments);

    public string GetLocalizedString(IReadOnlyList<object?>? arguments)
    {
        if (IsEmpty) throw new InvalidOperationException("The localized string has no table or entry.");
        return LocalizationSettings.StringDatabase.GetLocalizedString(TableReference, TableEntryReference, null, arguments);
    }

    /// <summary>Re-renders for the listeners, e.g. after the arguments changed.</summary>
    public void RefreshString()
    {
        if (stringChanged is null) return;
        stringChanged(GetLocalizedString());
    }

    public LocalizedString Clone() => new(TableReference, TableEntryReference) { Arguments = Arguments };

    void OnSelectedLocaleChanged(Locale _) => RefreshString();

    public override string ToString() => $"{TableReference}/{TableEntryReference}";
}
