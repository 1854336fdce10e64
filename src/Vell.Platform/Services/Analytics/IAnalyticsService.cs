namespace Vell.Platform.Services.Analytics;

/// <summary>One named string parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string name, string value);

/// <summary>Receives named events with ordered string parameters.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
