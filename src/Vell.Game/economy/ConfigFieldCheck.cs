using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Vell.Data;

/// <summary>
/// Checks a designer file against the type it is read into before it is read: every field of every record
/// must be written out (a missing one would silently become 0), every number must be finite and inside its
/// field's range, and every table must hold an entry. Each fault is one line: the file, the JSON path and the rule.
/// </summary>
internal static class ConfigFieldCheck
{
    // Live progress authored as a starting point may hold zeros and empty lists (a timer not running, nothing
    // stocked, nothing bought yet).
    static readonly string[] progressRoots =
        ["$.Restaurant", "$.cash", "$.diamond", "$.item", "$.nonConsume", "$.freeCoinData", "$.tutorialCompleted"];

    /// <summary>A field's range: the least value (or above it, when the least is left out) and the most.</summary>
    internal readonly record struct Range(double least, bool leastAllowed, double most = double.MaxValue)
    {
        public bool Holds(double v) => (leastAllowed ? v >= least : v > least) && v <= most;

        public string Rule => (least, leastAllowed, most) switch
        {
            (0, false, double.MaxValue) => "must be positive",
            (_, true, double.MaxValue) => $"must be at least {Print(least)}",
            _ => $"must be {(leastAllowed ? "from" : "above")} {Print(least)} {(leastAllowed ? "to" : "up to")} {Print(most)}",
        };

        static string Print(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static readonly Range Positive = new(0, false), NotNegative = new(0, true), AtLeastOne = new(1, true);

    // Counts and levels that start at one, and multipliers where 1 means "no change".
    static readonly HashSet<string> atLeastOne = ["maxLevel", "maxFloor", "barrierStep", "level", "itemCount", "watchAdLimited", "Index",
        "effective", "BoostEffective", "boostIncomeEffective", "offlineBoostEffective", "onlineBoostEffective", "CoinValue", "DiamondValue",
        "RewardAmount", "diamondToUnlock", "diamondBonus", "minSuperCashUnlock", "maxSuperCashUnlock", "superCash"];

    // A share in percent, and the colour channels.
    static readonly Dictionary<string, Range> bounded = new()
    {
        ["idleCashRate"] = new(0, false, 100),
        ["r"] = new(0, true, 1),
        ["g"] = new(0, true, 1),
        ["b"] = new(0, true, 1),
        ["a"] = new(0, true, 1),
    };

    /// <summary>The range a numeric field of the designer data must keep to.</summary>
    internal static Range RangeOf(string name)
    {
        if (bounded.TryGetValue(name, out var range)) return range;
        if (atLeastOne.Contains(name)) return AtLeastOne;
        return MustBePositive(name) ? Positive : NotNegative;
    }

    public static void Check(JsonNode? root, Type type, JsonSerializerOptions options, string fileName, List<string> faults) =>
        Walk(root, type, "$", options, fileName, faults);

    static bool InProgress(string path) =>
        progressRoots.Any(root => path == root || path.StartsWith(root + ".", StringComparison.Ordinal) || path.StartsWith(root + "[", StringComparison.Ordinal));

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
                if (list.Count == 0 && !InProgress(path)) faults.Add($"{fileName}: {path}: the table needs at least one entry");
                for (int i = 0; i < list.Count; i++)
                {
                    // A table of plain numbers: each keeps the table's range.
                    CheckValue(list[i], LastName(path), $"{path}[{i}]", fileName, faults);
                    Walk(list[i], element, $"{path}[{i}]", options, fileName, faults);
                }
                break;
        }
    }

    static string LastName(string path) => path[(path.LastIndexOf('.') + 1)..];

    static void CheckValue(JsonNode? value, string name, string path, string fileName, List<string> faults)
    {
        if (value is not JsonValue number || number.GetValueKind() != JsonValueKind.Number) return;
        if (InProgress(path)) return;
        // A number too large for a double reads as infinity: no formula can work with it.
        if (!double.TryParse(number.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
        {
            faults.Add($"{fileName}: {path}: must be a finite number (is {number.ToJsonString()})");
            return;
        }
        var range = RangeOf(name);
        if (!range.Holds(v)) faults.Add($"{fileName}: {path}: {range.Rule} (is {number.ToJsonString()})");
    }

    static bool MustBePositive(string name)
    {
        string lower = name.ToLowerInvariant();
        return lower.EndsWith("time", StringComparison.Ordinal) || lower.Contains("duration", StringComparison.Ordinal)
            || lower.Contains("speed", StringComparison.Ordinal) || lower.EndsWith("rate", StringComparison.Ordinal)
            || lower.StartsWith("cooldown", StringComparison.Ordinal) || lower.EndsWith("factor", StringComparison.Ordinal)
            || lower.EndsWith("price", StringComparison.Ordinal) && lower != "buyprice"
            || lower is "remaining" or "baseinstantcoin";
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
