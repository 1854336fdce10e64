using System.Text;
using System.Text.Json;

namespace Vell.Platform.Services.Analytics;

/// <summary>
/// The local analytics stand-in: every event becomes one JSON line (name, parameters in their order, timestamp)
/// appended to a file, so a run can be inspected afterwards. The file is opened and closed for each event.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    static readonly JsonWriterOptions writerOptions = new() { Indented = false };

    // No byte-order mark: a JSON-lines reader takes the file's first bytes as the first line's.
    static readonly UTF8Encoding fileEncoding = new(encoderShouldEmitUTF8Identifier: false);

    readonly Func<string> path;

    public JsonLinesAnalytics(string filePath) => path = () => filePath;

    /// <summary>Writes to the file named by <paramref name="filePath"/> at the moment of each event.</summary>
    public JsonLinesAnalytics(Func<string> filePath) => path = filePath;

    /// <summary>The analytics file in the current data folder (which changes when a new run starts).</summary>
    public static JsonLinesAnalytics InDataFolder() => new(() => Path.Combine(Application.persistentDataPath, FileName));

    public string filePath => path();

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            File.AppendAllText(filePath, Line(name, parameters, Clock.Now) + "\n", fileEncoding);
        }
        catch (IOException e)
        {
            // Analytics must never stop the game.
            Debug.LogWarning($"Analytics event {name} not written: {e.Message}");
        }
    }

    /// <summary>The JSON line of one event.</summary>
    public static string Line(string name, IReadOnlyList<AnalyticsParameter> parameters, DateTime timestamp)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteStartArray("parameters");
            foreach (var p in parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("name", p.name);
                writer.WriteString("value", p.value ?? "");
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteString("timestamp", timestamp.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
