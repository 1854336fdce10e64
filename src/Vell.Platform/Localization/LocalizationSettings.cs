namespace Vell.Platform.Localization;

/// <summary>
/// Entry point of the localization package: the locales on offer, the selected one and its change event,
/// the start-up operation and the string tables.
/// </summary>
public static class LocalizationSettings
{
    /// <summary>The languages the game ships, in the order they are offered.</summary>
    public static IReadOnlyList<Locale> DefaultLocales { get; } =
    [
        new("English", "en"),
        new("Turkish", "tr"),
        new("Spanish", "es"),
        new("German", "de"),
    ];

    // The language and tables outlive a run: kept in the program's (or test's) scope. Locked while changed.
    sealed class Chosen
    {
        public string? tablesFolder;
        public LocalesProvider locales = new(DefaultLocales);
        public Locale? selected;
        public LocalizationInitializationOperation? initialization;
        public Action<Locale>? selectedLocaleChanged;
    }

    static Chosen chosen => RunScope.Current.Part<Chosen>();
    static Chosen gate => RunScope.Here.Part<Chosen>();
    static LocalesProvider locales => chosen.locales;
    static Locale? selected { get => chosen.selected; set => gate.selected = value; }

    /// <summary>Raised after the selected locale changed, with the new locale.</summary>
    public static event Action<Locale>? SelectedLocaleChanged
    {
        add { var here = gate; lock (here) here.selectedLocaleChanged += value; }
        remove { var here = gate; lock (here) here.selectedLocaleChanged -= value; }
    }

    /// <summary>Where the tables are read from: the given folder, or assets/localization.</summary>
    public static string TablesFolder => chosen.tablesFolder ?? Path.Combine(Application.assetsPath, "localization");

    public static LocalesProvider AvailableLocales => locales;

    /// <summary>The language texts are shown in. Until something selects one, the first locale.</summary>
    public static Locale SelectedLocale
    {
        get => selected ?? locales.Locales[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!locales.Locales.Contains(value))
                throw new ArgumentException($"Locale {value.Identifier} is not available.", nameof(value));
            if (value == SelectedLocale) { selected = value; return; }
            selected = value;
            RaiseSelectedLocaleChanged(value);
        }
    }

    /// <summary>The start-up operation; the first request starts it.</summary>
    public static LocalizationInitializationOperation InitializationOperation
    {
        get
        {
            var here = chosen;
            lock (here) return here.initialization ??= new LocalizationInitializationOperation(TablesFolder);
        }
    }

    /// <summary>The string tables; waits for the start-up if it is still running.</summary>
    public static LocalizedStringDatabase StringDatabase => InitializationOperation.WaitForCompletion();

    /// <summary>
    /// Returns the package to its state before start-up, optionally with another tables folder or locale list
    /// (tests, and hosts that keep their tables elsewhere). Change listeners are kept.
    /// </summary>
    public static void Reset(string? folder = null, IReadOnlyList<Locale>? availableLocales = null)
    {
        var here = gate;
        lock (here)
        {
            here.tablesFolder = folder;
            here.locales = new LocalesProvider(availableLocales ?? DefaultLocales);
            here.selected = null;
            here.initialization = null;
        }
    }

    static void RaiseSelectedLocaleChanged(Locale locale)
    {
        var handlers = chosen.selectedLocaleChanged;
        if (handlers is null) return;
        foreach (Action<Locale> handler in handlers.GetInvocationList())
        {
            // A failing listener must not keep the others from re-rendering.
            try { handler(locale); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
