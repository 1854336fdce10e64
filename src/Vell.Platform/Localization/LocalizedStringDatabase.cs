namespace Vell.Platform.Localization;

/// <summary>The loaded string tables, looked up by name.</summary>
public sealed class LocalizedStringDatabase
{
    readonly IReadOnlyDictionary<string, StringTableCollection> tables;

    public LocalizedStringDatabase(IReadOnlyDictionary<string, StringTableCollection> tables) => this.tables = tables;

    public IEnumerable<StringTableCollection> Tables => tables.Values;

    /// <summary>The named table in a locale (the selected one when null). An unknown table throws.</summary>
    public StringTable GetTable(string tableName, Locale? locale = null) =>
        tables.TryGetValue(tableName, out var collection)
            ? collection.GetTable(locale ?? LocalizationSettings.SelectedLocale)
            : throw new KeyNotFoundException($"No string table named '{tableName}'.");

    /// <summary>An entry rendered with its arguments, in a locale (the selected one when null).</summary>
    public string GetLocalizedString(string tableName, string entry, Locale? locale = null, IReadOnlyList<object?>? arguments = null) =>
        SmartFormatter.Format(GetTable(tableName, locale)[entry], arguments);
}
