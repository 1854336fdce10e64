/*
 * Tests string tables from the JSON files on disk to lookup by table, entry and locale, including
 * how gaps and broken files are reported. Tests write their files into the fixture's folder first
 * and only then touch the settings, since the files must be in place when start-up loads them. One
 * test leaves that folder aside and checks the tables shipped with the build.
 */
using Vell.Platform.Localization;

namespace Vell.Platform.Tests.Localization;

public sealed class StringTableTests : IDisposable
{
    readonly LocalizationFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void TablesAreNamedAfterTheirFilesAndReadPerLocale()
    {
        fx.WriteMenu();
        fx.WriteTable("Other", """{ "Ok": { "en": "OK", "tr": "Tamam", "es": "Vale", "de": "OK" } }""");

        var db = LocalizationSettings.StringDatabase;

        // Sorted before comparing, so the test does not depend on the order in which files are
        // loaded.
        Assert.Equal(["Menu", "Other"], db.Tables.Select(t => t.Name).Order());
        Assert.Equal("Oyna", db.GetTable("Menu", LocalizationFixture.Tr)["Play"]);
        Assert.Equal("Spielen", db.GetTable("Menu", LocalizationFixture.De)["Play"]);
        Assert.Equal("Tamam", db.GetLocalizedString("Other", "Ok", LocalizationFixture.Tr));
        // Without a locale, the selected one (English until something selects another).
        Assert.Equal("Play", db.GetTable("Menu")["Play"]);
    }

    [Fact]
    public void MissingTablesEntriesAndTranslationsAreErrorsNotBlankTexts()
    {
        // Covers three kinds of gap: an empty text for tr, a null for es and no value at all for
        // de. The Turkish lookup below shows that an empty text counts as missing.
        fx.WriteTable("Menu", """{ "Play": { "en": "Play", "tr": "", "es": null } }""");
        var db = LocalizationSettings.StringDatabase;
        var menu = db.GetTable("Menu", LocalizationFixture.Tr);

        Assert.False(menu.TryGetValue("Play", out _));
        var e = Assert.Throws<KeyNotFoundException>(() => menu["Play"]);
        Assert.Equal("No entry 'Play' in table 'Menu' for Turkish(tr).", e.Message);
        Assert.Throws<KeyNotFoundException>(() => db.GetTable("Menu")["Quit"]);
        Assert.Equal("No string table named 'Nope'.", Assert.Throws<KeyNotFoundException>(() => db.GetTable("Nope")).Message);
    }

    [Fact]
    public void MissingTranslationsListsEveryEntryWithoutTextInALocale()
    {
        fx.WriteTable("Menu", """
            {
              "Play": { "en": "Play", "tr": "Oyna", "es": "Jugar", "de": "Spielen" },
              "Quit": { "en": "Quit", "tr": "", "de": "Beenden" }
            }
            """);

        // Entries come first and then locales in the order passed in, so Quit yields tr, which is
        // empty, before es, which is absent.
        var missing = LocalizationSettings.StringDatabase.Tables.Single()
            .MissingTranslations(LocalizationSettings.AvailableLocales.Locales)
            .Select(m => $"{m.key}:{m.locale.Code}");

        Assert.Equal(["Quit:tr", "Quit:es"], missing);
    }

    [Fact]
    public void EveryShippedEntryHasATextInEveryLanguage()
    {
        // Read from beside the test assembly and loaded directly, so the fixture's temporary
        // folder plays no part. The localization files must be copied to the output folder for
        // this to run.
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "localization");
        var tables = StringTableLoader.LoadFolder(folder);

        // Guards against a hollow pass: with no tables loaded, the list of missing translations
        // would be empty too.
        Assert.Contains("UIText", tables.Keys);
        var missing = tables.Values
            .SelectMany(t => t.MissingTranslations(LocalizationSettings.DefaultLocales).Select(m => $"{t.Name}/{m.key}: {m.locale}"))
            .ToList();
        Assert.True(missing.Count == 0, "Missing translations:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// The first text is cut off and the third is valid JSON but an array where an object is
    /// expected; both count as malformed. The second has the right shape but an entry without
    /// texts.
    /// </summary>
    [Theory]
    [InlineData("""{ "Play": { "en": "Play" """, "is malformed")]
    [InlineData("""{ "Play": null }""", "entry 'Play' has no texts")]
    [InlineData("""[ "Play" ]""", "is malformed")]
    public void ABrokenTableFailsTheStartUpWithItsName(string json, string reason)
    {
        fx.WriteTable("Broken", json);
        var op = LocalizationSettings.InitializationOperation;

        // Waiting throws a wrapper exception whose message carries the table name and the reason,
        // while the operation keeps the underlying exception for callers that inspect it.
        var e = Assert.Throws<InvalidOperationException>(() => op.WaitForCompletion());
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.IsType<InvalidDataException>(op.OperationException);
        Assert.Contains("'Broken'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AMissingFolderFailsTheStartUp()
    {
        // Replaces the folder set by the fixture with one that was never created. fx.Folder itself
        // is unchanged, so disposal still deletes the right directory.
        LocalizationSettings.Reset(Path.Combine(fx.Folder, "absent"));
        var op = LocalizationSettings.InitializationOperation;

        Assert.Throws<InvalidOperationException>(() => op.WaitForCompletion());
        Assert.IsType<DirectoryNotFoundException>(op.OperationException);
    }
}
