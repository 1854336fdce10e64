namespace Vell.Platform.Services.Analytics;

/// <summary>The analytics service of this run: by default a JSON-lines file in the data folder.</summary>
public static class Analytics
{
    static readonly IAnalyticsService dataFolderFile = JsonLinesAnalytics.InDataFolder();

    /// <summary>The installed service; the JSON-lines file of the current data folder unless replaced.</summary>
    public static IAnalyticsService Service { get; set; } = dataFolderFile;

    /// <summary>Goes back to the JSON-lines file of the data folder, with collection not yet switched on.</summary>
    public static void Reset()
    {
        Service = dataFolderFile;
        collectionEnabled = false;
    }

    /// <summary>Whether collection has been switched on (the cloud start-up does so).</summary>
    public static bool collectionEnabled { get; private set; }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Service.LogEvent(name, parameters);
}
