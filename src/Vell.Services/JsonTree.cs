using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vell.Services;

/// <summary>
/// The realtime-database-like tree: one JSON object addressed by key paths. Setting null or an empty object
/// removes the node, as there are no empty nodes. Every change is written to the data file at once.
/// </summary>
public sealed class JsonTree
{
    public const string FileName = "database.json";

    readonly string path;
    readonly Lock gate = new();
    readonly JsonObject root;

    public JsonTree(string dataDir)
    {
        path = Path.Combine(dataDir, FileName);
        root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
    }

    /// <summary>The JSON text of the node at the path, "null" when there is none.</summary>
    public string Read(IReadOnlyList<string> segments)
    {
        lock (gate)
        {
            JsonNode? node = root;
            foreach (var s in segments)
            {
                node = node is JsonObject o && o.TryGetPropertyValue(s, out var child) ? child : null;
                if (node is null) break;
            }
            return node?.ToJsonString() ?? "null";
        }
    }

    /// <summary>A copy without null members: a null member is no member, as in the stored tree.</summary>
    static JsonNode? WithoutNulls(JsonNode? value)
    {
        if (value is not JsonObject o) return value?.DeepClone();
        var copy = new JsonObject();
        foreach (var (name, member) in o)
        {
            var kept = WithoutNulls(member);
            if (kept is null || kept is JsonObject { Count: 0 }) continue;
            copy[name] = kept;
        }
        return copy;
    }

    /// <summary>Replaces the node at a non-empty path with the value (a copy), creating parents as needed.</summary>
    public void Write(IReadOnlyList<string> segments, JsonNode? value)
    {
        if (segments.Count == 0) throw new ArgumentException("The root cannot be replaced.", nameof(segments));
        lock (gate)
        {
            var parents = new List<JsonObject> { root };
            var node = root;
            for (int i = 0; i < segments.Count - 1; i++)
            {
                if (node[segments[i]] is not JsonObject child)
                {
                    child = new JsonObject();
                    node[segments[i]] = child;
                }
                node = child;
                parents.Add(node);
            }
            value = WithoutNulls(value);
            bool remove = value is null || value is JsonObject { Count: 0 };
            if (remove) node.Remove(segments[^1]);
            else node[segments[^1]] = value;
            // A parent left empty disappears with its last child.
            for (int i = parents.Count - 1; i > 0; i--)
            {
                if (parents[i].Count > 0) break;
                parents[i - 1].Remove(segments[i - 1]);
            }
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
    }
}
