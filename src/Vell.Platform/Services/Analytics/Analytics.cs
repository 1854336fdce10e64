namespace Vell.Platform.Services.Analytics;

/// <summary>The analytics service of this run: by default a JSON-lines file in the data folder.</summary>
public static class Analytics
{
    static readonly IAnalyticsService dataFolderFile = JsonLinesAnalytics.InDataFolder();

    // Installed by the host or a test, so it outlives a run: kept in the program's (or test's) scope.
    sealed class Installed
    {
        public IAnalyticsService service = dataFolderFile;
        public bool collectionEnabled;
    }

    static Installed installed => RunScope.Current.Part<Installed>();

    /// <summary>The installed service; the JSON-lines file of the current data folder unless replaced.</summary>
    public static IAnalyticsService Service
    {
        get => installed.service;
        set => RunScope.Here.Part<Installed>().service = value;
    }

    /// <summary>Goes back to the JSON-lines file of the data folder, with collection not yet switched on.</summary>
    public static void Reset()
    {
        Service = dataFolderFile;
        SetAnalyticsCollectionEnabled(false);
    }

    /// <summary>Whether collection has been switched on (the cloud start-up does so).</summary>
    public static bool collectionEnabled => installed.collectionEnabled;

    public static void SetAnalyticsCollectionEnabled(bool enabled) => RunScope.Here.Part<Installed>().collectionEnabled = enabled;

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Service.LogEvent(name, parameters);
}
