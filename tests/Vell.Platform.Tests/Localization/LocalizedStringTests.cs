/*
 * Tests LocalizedString, a table and entry reference with arguments, and LocalizeStringEvent, the
 * component that pushes its text to receivers. Both read the static selected locale, so tests
 * switch it and then compare the list of texts received. The component tests also need a running
 * engine, which EngineFixture supplies.
 */
using Vell.Platform.Localization;
using Vell.Platform.Tests.Runtime;

namespace Vell.Platform.Tests.Localization;

public sealed class LocalizedStringTests : IDisposable
{
    readonly LocalizationFixture fx = new();

    public LocalizedStringTests() => fx.WriteMenu();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void RendersTheEntryInTheSelectedLocaleWithItsArguments()
    {
        var level = new LocalizedString("Menu", "Level") { Arguments = [new { level = 3 }] };

        Assert.Equal("Level 3", level.GetLocalizedString());
        // Arguments given in the call apply to that call only; the Turkish text below is back to
        // the stored 3.
        Assert.Equal("Level 9", level.GetLocalizedString(new { level = 9 }));
        LocalizationSettings.SelectedLocale = LocalizationFixture.Tr;
        Assert.Equal("Seviye 3", level.GetLocalizedString());
        Assert.Throws<InvalidOperationException>(() => new LocalizedString().GetLocalizedString());
    }

    [Fact]
    public void ListenersGetTheTextAtOnceAndOnEveryLocaleChangeUntilTheyLeave()
    {
        var play = new LocalizedString("Menu", "Play");
        var seen = new List<string>();
        Action<string> listener = seen.Add;

        // Subscribing delivers "Play" at once. The switch to German and the explicit refresh each
        // add "Spielen", and the Turkish change after unsubscribing adds nothing.
        play.StringChanged += listener;
        LocalizationSettings.SelectedLocale = LocalizationFixture.De;
        play.RefreshString();
        play.StringChanged -= listener;
        LocalizationSettings.SelectedLocale = LocalizationFixture.Tr;

        Assert.Equal(["Play", "Spielen", "Spielen"], seen);
        Assert.False(play.HasChangeHandler);
    }

    [Fact]
    public void ABindingRendersWhileEnabledAndFollowsLocaleAndArguments()
    {
        using var engine = new EngineFixture();
        var seen = new List<string>();
        var go = new GameObject("Label");
        // Kept inactive until the reference and receiver are set, so that the first render already
        // has both.
        go.SetActive(false);
        var lse = go.AddComponent<LocalizeStringEvent>();
        lse.StringReference = new LocalizedString("Menu", "Level") { Arguments = [new { level = 1 }] };
        lse.OnUpdateString += seen.Add;

        // Activation gives "Level 1", the new arguments "Level 2", the locale change "Stufe 2" and
        // the new entry "Spielen". Once the object is inactive, neither a locale change nor
        // RefreshString renders.
        go.SetActive(true);
        lse.SetArguments(new { level = 2 });
        LocalizationSettings.SelectedLocale = LocalizationFixture.De;
        lse.SetEntry("Menu", "Play");
        go.SetActive(false);
        LocalizationSettings.SelectedLocale = LocalizationFixture.Tr;
        lse.RefreshString();

        Assert.Equal(["Level 1", "Level 2", "Stufe 2", "Spielen"], seen);
    }

    [Fact]
    public void ACopiedBindingRendersOnlyForItsOwnReceivers()
    {
        using var engine = new EngineFixture();
        var original = new List<string>();
        var copied = new List<string>();
        var template = new GameObject("Label").AddComponent<LocalizeStringEvent>();
        template.OnUpdateString += original.Add;
        template.SetEntry("Menu", "Play");

        var copy = GameObject.Instantiate(template);
        copy.OnUpdateString += copied.Add;
        // Arguments must be set before SetEntry, which renders at once: "Level {level}" without a
        // level argument would throw. Setting them directly on the reference sends no text by
        // itself, as copied has no "Play" entry.
        copy.StringReference.Arguments = [new { level = 4 }];
        copy.SetEntry("Menu", "Level");
        LocalizationSettings.SelectedLocale = LocalizationFixture.De;

        Assert.Equal(["Play", "Spielen"], original);
        Assert.Equal(["Level 4", "Stufe 4"], copied);
        // The copy owns its reference, so pointing it at another entry leaves the template's
        // unchanged.
        Assert.Equal("Menu/Play", template.StringReference.ToString());
    }
}
