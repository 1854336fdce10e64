namespace Vell.Platform.Input;

/// <summary>One binding of an action to a control path, with its interactions and control-scheme groups.</summary>
public sealed record InputBinding
{
    public string id { get; init; } = "";
    public string name { get; init; } = "";
    public required string path { get; init; }
    public string interactions { get; init; } = "";
    public string processors { get; init; } = "";
    public string groups { get; init; } = "";
    /// <summary>Name of the action the binding belongs to, as written in a definition text.</summary>
    public string action { get; init; } = "";
}

/// <summary>A named group of bindings and the devices it needs.</summary>
public sealed record InputControlScheme(string name, string bindingGroup, IReadOnlyList<string> devices);
