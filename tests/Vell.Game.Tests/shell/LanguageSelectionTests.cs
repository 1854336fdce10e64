/*
 * Checks how the language choice is stored in the preferences, restored at start and picked by
 * identifier, and how the loader component follows the start-up of the localization package. xUnit
 * creates a new instance of the class per test case, so a case begins with a fixture that has
 * reset LocalizationSettings and has a fresh data folder. The selected locale is static state,
 * while the stored identifier lives with the engine's data folder; the tests compare the two after
 * a call. Handlers put on static events are taken off in finally blocks, because those events
 * outlive the test.
 */
using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Game.Tests.Shell;

public sealed class LanguageSelectionTests : IDisposable
{
    readonly LocalizedEngineFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void AFirstRunRestoresEnglishAndStoresIt()
    {
        Assert.False(PlayerPrefs.HasKey(LanguageSelection.PreferenceKey));

        var restored = LanguageSelection.RestoreStoredChoice();

        Assert.Equal("English(en)", restored!.Identifier);
        Assert.Same(restored, LocalizationSettings.SelectedLocale);
        Assert.Equal("English(en)", PlayerPrefs.GetString(LanguageSelection.PreferenceKey));
    }

    [Theory]
    [InlineData("German(de)", "German(de)")]
    [InlineData("", "English(en)")]
    public void TheStoredChoiceIsRestoredAtStart(string stored, string expected)
    {
        // The stored text is set before the restore, as a previous run would have left it. In the
        // second case it names no locale, so English is chosen and also written back over it.
        PlayerPrefs.SetString(LanguageSelection.PreferenceKey, stored);
        LanguageSelection.RestoreStoredChoice();

        Assert.Equal(expected, LocalizationSettings.SelectedLocale.Identifier);
        Assert.Equal(expected, PlayerPrefs.GetString(LanguageSelection.PreferenceKey));
    }

    [Theory]
    [InlineData("French(fr)")]
    [InlineData("german(de)")]
    [InlineData("German (de)")]
    public void AnIdentifierOfNoAvailableLocaleChangesNeitherSelectionNorStore(string identifier)
    {
        // Turkish differs from the start language, so a wrong fallback to English would show in
        // the asserts below.
        LanguageSelection.SelectByIdentifier("Turkish(tr)");
        int changes = 0;
        Action<Locale> count = _ => changes++;
        // Subscribed after Turkish is selected, so that change is not counted and the expected
        // number is 0.
        LocalizationSettings.SelectedLocaleChanged += count;
        try
        {
            Assert.Null(LanguageSelection.SelectByIdentifier(identifier));
            Assert.Equal(0, changes);
            Assert.Equal("Turkish(tr)", LocalizationSettings.SelectedLocale.Identifier);
            Assert.Equal("Turkish(tr)", PlayerPrefs.GetString(LanguageSelection.PreferenceKey));
            Assert.Equal(-1, LanguageSelection.ButtonIndexOf(identifier));
        }
        finally
        {
            LocalizationSettings.SelectedLocaleChanged -= count;
        }
    }

    [Fact]
    public void SelectingALocaleStoresItAndTheChoiceSurvivesARestart()
    {
        LanguageSelection.Select(LocalizedEngineFixture.Locale("es"));
        Assert.Equal("Spanish(es)", LocalizationSettings.SelectedLocale.Identifier);
        Assert.Equal(2, LanguageSelection.ButtonIndexOf("Spanish(es)"));

        // A new run over the same data folder, with the package back at its start language.
        fx.Engine.Shutdown();
        var next = new Engine(new EngineOptions { DataPath = fx.DataPath });
        // The selection is static and would still be Spanish here. Without this reset the last
        // assert could pass even if nothing had been read from the preferences.
        LocalizationSettings.Reset();
        Assert.Equal("English(en)", LocalizationSettings.SelectedLocale.Identifier);

        LanguageSelection.RestoreStoredChoice();
        Assert.Equal("Spanish(es)", LocalizationSettings.SelectedLocale.Identifier);
        next.Shutdown();
    }

    [Fact]
    public void TheButtonsFollowTheLocaleOrder()
    {
        // A button's index stands for a locale, so both lists must agree in order as well as
        // content.
        Assert.Equal(LanguageSelection.Identifiers, LocalizationSettings.AvailableLocales.Locales.Select(l => l.Identifier));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLoaderWaitsForTheStartUpAndReportsAFailedOne(bool tablesMissing)
    {
        if (tablesMissing) LocalizationSettings.Reset(Path.Combine(fx.DataPath, "no-tables"));
        var errors = new List<string>();
        Action<Microsoft.Extensions.Logging.LogLevel, string> watch = (level, line) =>
        {
            if (level == Microsoft.Extensions.Logging.LogLevel.Error) errors.Add(line);
        };
        Debug.LineLogged += watch;
        try
        {
            new GameObject("Localization").AddComponent<LocalizationLoader>();
            fx.Frames(1);
            var operation = LocalizationSettings.InitializationOperation;
            // The start-up is waited for in real time, because stepping frames does not tell when
            // it ends. The frame before lets the loader begin; the two after let its coroutine see
            // the result and finish, which the count of 0 confirms.
            SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(10));
            fx.Frames(2);

            Assert.Equal(0, fx.Engine.runningCoroutines);
            Assert.Equal(!tablesMissing, operation.Succeeded);
            Assert.Equal(tablesMissing ? 1 : 0, errors.Count(e => e.Contains("Localization folder not found")));
        }
        finally
        {
            Debug.LineLogged -= watch;
        }
    }
}
