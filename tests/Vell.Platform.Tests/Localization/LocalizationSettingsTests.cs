/*
 * Covers the static localization settings: the list of locales, the start-up operation and the
 * selected locale with its change event. The settings are shared by the whole process, so the
 * fixture points them at a new temporary folder for each test and resets them on disposal.
 * Listeners are removed in finally blocks, so that a failed assertion does not leave them on the
 * static event.
 */
using Vell.Platform.Localization;

namespace Vell.Platform.Tests.Localization;

public sealed class LocalizationSettingsTests : IDisposable
{
    readonly LocalizationFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void FourLocalesInOrderWithTheirIdentifierStrings()
    {
        Assert.Equal(
            ["English(en)", "Turkish(tr)", "Spanish(es)", "German(de)"],
            LocalizationSettings.AvailableLocales.Locales.Select(l => l.Identifier));
        Assert.Equal("Spanish(es)", LocalizationSettings.AvailableLocales.GetLocale("es")!.ToString());
        // An unknown code gives null and does not throw, so callers must check the result.
        Assert.Null(LocalizationSettings.AvailableLocales.GetLocale("fr"));
    }

    [Fact]
    public void StartUpRunsOnceAndCanBeWaitedFor()
    {
        fx.WriteMenu();
        var op = LocalizationSettings.InitializationOperation;

        // Reading the property again must return the same operation; a new one each time would
        // mean a second start-up.
        Assert.Same(op, LocalizationSettings.InitializationOperation);
        var db = op.WaitForCompletion();
        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.Null(op.OperationException);
        Assert.Same(db, LocalizationSettings.StringDatabase);
    }

    [Fact]
    public void SelectingALocaleRaisesTheChangeOnceAndOnlyOnChange()
    {
        var seen = new List<string>();
        Action<Locale> listener = l => seen.Add(l.Identifier);
        LocalizationSettings.SelectedLocaleChanged += listener;
        try
        {
            Assert.Same(LocalizationFixture.En, LocalizationSettings.SelectedLocale);
            // English is already selected, so this assignment raises nothing. Of the four
            // assignments only the first De and the Tr change the value, hence two entries in
            // seen.
            LocalizationSettings.SelectedLocale = LocalizationFixture.En;
            LocalizationSettings.SelectedLocale = LocalizationFixture.De;
            LocalizationSettings.SelectedLocale = LocalizationFixture.De;
            LocalizationSettings.SelectedLocale = LocalizationFixture.Tr;

            Assert.Equal(["German(de)", "Turkish(tr)"], seen);
            Assert.Same(LocalizationFixture.Tr, LocalizationSettings.SelectedLocale);
        }
        finally
        {
            LocalizationSettings.SelectedLocaleChanged -= listener;
        }
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        int reached = 0;
        Action<Locale> failing = _ => throw new InvalidOperationException("boom");
        Action<Locale> counting = _ => reached++;
        // The failing listener goes first, so the count reaches 1 only if its exception is
        // contained. The assignment itself must not throw either.
        LocalizationSettings.SelectedLocaleChanged += failing;
        LocalizationSettings.SelectedLocaleChanged += counting;
        try
        {
            LocalizationSettings.SelectedLocale = LocalizationFixture.De;
            Assert.Equal(1, reached);
        }
        finally
        {
            LocalizationSettings.SelectedLocaleChanged -= failing;
            LocalizationSettings.SelectedLocaleChanged -= counting;
        }
    }

    [Fact]
    public void OnlyAnAvailableLocaleCanBeSelected()
    {
        Assert.Throws<ArgumentException>(() => LocalizationSettings.SelectedLocale = new Locale("French", "fr"));
        // The refused assignment leaves the previous selection in place.
        Assert.Same(LocalizationFixture.En, LocalizationSettings.SelectedLocale);
    }
}
