using Vell.Platform.Localization;

namespace Vell.Platform.Tests.Localization;

/// <summary>String tables written to a temporary folder, with the package pointed at them.</summary>
public sealed class LocalizationFixture : IDisposable
{
    public LocalizationFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "vell-l10n-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        LocalizationSettings.Reset(Folder);
    }

    public string Folder { get; }

    public static Locale En => LocalizationSettings.AvailableLocales.GetLocale("en")!;
    public static Locale Tr => LocalizationSettings.AvailableLocales.GetLocale("tr")!;
    public static Locale De => LocalizationSettings.AvailableLocales.GetLocale("de")!;

    public void WriteTable(string name, string json) => File.WriteAllText(Path.Combine(Folder, name + ".json"), json);

    /// <summary>A table "Menu" with a plain entry and a pattern, in all four languages.</summary>
    public void WriteMenu() => WriteTable("Menu", """
        {
          "Play": { "en": "Play", "tr": "Oyna", "es": "Jugar", "de": "Spielen" },
          "Level": { "en": "Level {level}", "tr": "Seviye {level}", "es": "Nivel {level}", "de": "Stufe {level}" }
        }
        """);

    public void Dispose()
    {
        LocalizationSettings.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
