using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Vell.Data;

/// <summary>
/// Checks a designer file against the type it is read into before it is read: every field of every record
/// must be written out (a missing one would silently become 0), and times, durations, speeds and rates must be
/// positive and max levels at least 1. Each fault is one line: the file, the JSON path and the rule.
/// </summary>
internal static class ConfigFieldCheck
{
    // Live progress authored as a starting point may hold zeros (a timer not running, nothing stocked).
    static readonly HashSet<string> progressRoots = ["$.Restaurant"];

    public static void Check(JsonNode? root, Type type, JsonSerializerOptions options, string fileName, List<string> faults) =>
        Walk(root, type, "$", options, fileName, faults);

    static void Walk(JsonNode? node, Type type, string path, JsonSerializerOptions options, string fileName, List<string> faults)
    {
        if (node is null) return;
        var info = options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when node is JsonObject record:
                foreach (var property in info.Properties)
                {
                    // Computed members are never read from a file.
                    if (property.Set is null) continue;
                    if (property.AttributeProvider?.IsDefined(typeof(ConfigOptionalAttribute), inherit: false) == true && !record.ContainsKey(property.Name)) continue;
                    string at = $"{path}.{property.Name}";
                    if (!record.TryGetPropertyValue(property.Name, out var value))
                        faults.Add($"{fileName}: {at}: the field is required");
                    else
                    {
                        CheckValue(value, property.Name, at, fileName, faults);
                        Walk(value, property.PropertyType, at, options, fileName, faults);
                    }
                }
                break;
            case JsonTypeInfoKind.Enumerable when node is JsonArray list && info.ElementType is { } element:
                for (int i = 0; i < list.Count; i++) Walk(list[i], element, $"{path}[{i}]", options, fileName, faults);
                break;
        }
    }

    static void CheckValue(JsonNode? value, string name, string path, string fileName, List<string> faults)
    {
        if (value is not JsonValue number || number.GetValueKind() != JsonValueKind.Number) return;
        if (progressRoots.Any(root => path == root || path.StartsWith(root + ".", StringComparison.Ordinal) || path.StartsWith(root + "[", StringComparison.Ordinal))) return;
        double v = number.GetValue<double>();
        if (IsMaxLevel(name))
        {
            if (v < 1) faults.Add($"{fileName}: {path}: must be at least 1 (is {number.ToJsonString()})");
        }
        else if (MustBePositive(name) && !(v > 0))
            faults.Add($"{fileName}: {path}: must be positive (is {number.ToJsonString()})");
    }

    static bool IsMaxLevel(string name) => name is "maxLevel" or "maxFloor";

    static bool MustBePositive(string name)
    {
        string lower = name.ToLowerInvariant();
        return lower.EndsWith("time", StringComparison.Ordinal) || lower.Contains("duration", StringComparison.Ordinal)
            || lower.Contains("speed", StringComparison.Ordinal) || lower.EndsWith("rate", StringComparison.Ordinal)
            || lower.StartsWith("cooldown", StringComparison.Ordinal);
    }
}

/// <summary>A member a designer file may leave out: it is filled at run time, or means nothing for some entries.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ConfigOptionalAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

/// <summary>The designer data has faults; each is one line with the file, the JSON path and the rule.</summary>
public sealed class ConfigurationException(IReadOnlyList<string> faults)
    : Exception(string.Join(Environment.NewLine, faults))
{
    public IReadOnlyList<string> Faults { get; } = faults;
}
