/*
 * Turns a JSON definition into a tree of action maps, actions and bindings, and gives lookup and
 * switching over that whole tree. FromJson first reads the text into private records, then builds
 * the live objects through AddActionMap, AddAction and AddBinding, so the ownership and duplicate
 * checks of those methods apply to loaded definitions too. The asset stores no enabled state of
 * its own: Enable and Disable go through the maps to their actions, and enabled is worked out from
 * the maps on each read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vell.Platform.Input;

/// <summary>A set of action maps and control schemes, usually read from a definition text.</summary>
public sealed class InputActionAsset
{
    readonly List<InputActionMap> mapList = new();
    readonly List<InputControlScheme> schemeList = new();

    public string name { get; init; } = "";

    public IReadOnlyList<InputActionMap> actionMaps => mapList;

    public IReadOnlyList<InputControlScheme> controlSchemes => schemeList;

    /// <summary>True while any action of any map is enabled.</summary>
    public bool enabled => mapList.Any(static m => m.enabled);

    public InputActionMap this[string mapName] =>
        FindActionMap(mapName) ?? throw new KeyNotFoundException($"Cannot find action map '{mapName}' in '{name}'.");

    /// <summary>
    /// Ignores case, and returns null for an unknown name where the indexer throws. AddActionMap
    /// checks for duplicates through it, so "Menu" and "menu" cannot both be in one asset.
    /// </summary>
    public InputActionMap? FindActionMap(string mapName)
    {
        foreach (var m in mapList)
            if (string.Equals(m.name, mapName, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>An action by "map/action", or by action name alone (the first map that has it).</summary>
    public InputAction? FindAction(string nameOrPath)
    {
        // Splits at the first slash only: "Menu/Back" looks for "Back" in map "Menu", and
        // "Menu/a/b" looks for an action named "a/b". An unknown map gives null; the other maps
        // are not searched instead.
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0) return FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        foreach (var m in mapList)
            if (m.FindAction(nameOrPath) is { } a) return a;
        return null;
    }

    public InputActionMap AddActionMap(InputActionMap map)
    {
        // Both checks come before any change, so a rejected map keeps its state and can still be
        // added elsewhere.
        if (map.asset is not null) throw new InvalidOperationException($"Map '{map.name}' already belongs to '{map.asset.name}'.");
        if (FindActionMap(map.name) is not null) throw new InvalidOperationException($"'{name}' already has a map named '{map.name}'.");
        map.asset = this;
        mapList.Add(map);
        return map;
    }

    public void AddControlScheme(InputControlScheme scheme) => schemeList.Add(scheme);

    public void Enable()
    {
        foreach (var m in mapList) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in mapList) m.Disable();
    }

    /// <summary>
    /// Builds an asset from its definition text (JSON: name, maps with actions and bindings, control schemes).
    /// Every action starts disabled. A binding that names an action the map lacks is an error.
    /// </summary>
    public static InputActionAsset FromJson(string json)
    {
        // Deserialize gives null for the JSON literal null; blank or malformed text throws a
        // JsonException before the FormatException here is reached.
        var definition = JsonSerializer.Deserialize<AssetDefinition>(json, jsonOptions)
            ?? throw new FormatException("The input actions definition is empty.");
        var asset = new InputActionAsset { name = definition.name ?? "" };
        foreach (var m in definition.maps ?? [])
        {
            var map = asset.AddActionMap(new InputActionMap(Required(m.name, "map name")) { id = m.id ?? "" });
            foreach (var a in m.actions ?? [])
            {
                map.AddAction(new InputAction(Required(a.name, "action name"), ParseType(a.type))
                {
                    id = a.id ?? "",
                    expectedControlType = a.expectedControlType ?? "",
                    processors = a.processors ?? "",
                    interactions = a.interactions ?? "",
                });
            }
            // Bindings come after all actions of their map, because each is attached by looking
            // its action up by name. The order of the two lists in the text therefore does not
            // matter.
            foreach (var b in m.bindings ?? [])
            {
                var actionName = Required(b.action, "binding action");
                var action = map.FindAction(actionName)
                    ?? throw new FormatException($"A binding of map '{map.name}' names the unknown action '{actionName}'.");
                // A path the platform does not know is only logged by AddBinding, and the binding
                // is kept, so such a definition still loads.
                action.AddBinding(new InputBinding
                {
                    id = b.id ?? "",
                    name = b.name ?? "",
                    path = Required(b.path, "binding path"),
                    interactions = b.interactions ?? "",
                    processors = b.processors ?? "",
                    groups = b.groups ?? "",
                    action = actionName,
                });
            }
        }
        foreach (var s in definition.controlSchemes ?? [])
            asset.AddControlScheme(new InputControlScheme(Required(s.name, "control scheme name"), s.bindingGroup ?? "",
                (s.devices ?? []).Select(static d => d.devicePath ?? "").ToArray()));
        return asset;
    }

    /// <summary>
    /// Null and empty both fail, with the kind of name in the message, since a missing JSON
    /// property arrives as null.
    /// </summary>
    static string Required(string? value, string what) =>
        string.IsNullOrEmpty(value) ? throw new FormatException($"The input actions definition has an empty {what}.") : value;

    /// <summary>
    /// A missing type means Button. Case is ignored, so "passthrough" gives PassThrough.
    /// </summary>
    static InputActionType ParseType(string? text) =>
        string.IsNullOrEmpty(text) ? InputActionType.Button
        : Enum.TryParse<InputActionType>(text, ignoreCase: true, out var t) ? t
        : throw new FormatException($"Unknown input action type '{text}'.");

    static readonly JsonSerializerOptions jsonOptions = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The members are nullable because a property absent from the text is left null; FromJson then
    /// picks an empty default or fails through Required.
    /// </summary>
    sealed record AssetDefinition(string? name, List<MapDefinition>? maps, List<SchemeDefinition>? controlSchemes);

    sealed record MapDefinition(string? name, string? id, List<ActionDefinition>? actions, List<BindingDefinition>? bindings);

    sealed record ActionDefinition(string? name, string? type, string? id, string? expectedControlType, string? processors, string? interactions);

    sealed record BindingDefinition(string? name, string? id, string? path, string? interactions, string? processors, string? groups, string? action);

    sealed record SchemeDefinition(string? name, string? bindingGroup, List<DeviceDefinition>? devices);

    sealed record DeviceDefinition(string? devicePath, [property: JsonPropertyName("isOptional")] bool isOptional);
}
