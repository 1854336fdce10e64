/*
 * Groups actions and counts how many of them are enabled, which decides whether InputSystem visits
 * the map on a press. Actions report each real switch to ActionEnabledChanged, whether they were
 * switched singly or through the map.
 */
namespace Vell.Platform.Input;

/// <summary>A named, ordered set of actions that can be switched on and off together.</summary>
public sealed class InputActionMap
{
    static long nextSequence;
    readonly List<InputAction> actionList = new();
    int enabledCount;

    public InputActionMap(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        // Interlocked keeps the numbers unique even when maps are created on several threads;
        // MapEnabled sorts by them.
        sequence = Interlocked.Increment(ref nextSequence);
    }

    public string name { get; }

    public string id { get; init; } = "";

    public InputActionAsset? asset { get; internal set; }

    /// <summary>Creation order; a press visits maps in this order.</summary>
    internal long sequence { get; }

    public IReadOnlyList<InputAction> actions => actionList;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool enabled => enabledCount > 0;

    public InputAction this[string actionName] =>
        FindAction(actionName) ?? throw new KeyNotFoundException($"Cannot find action '{actionName}' in map '{name}'.");

    public InputAction? FindAction(string actionName)
    {
        foreach (var a in actionList)
            if (string.Equals(a.name, actionName, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    public InputAction AddAction(InputAction action)
    {
        if (action.actionMap is not null) throw new InvalidOperationException($"Action '{action.name}' already belongs to map '{action.actionMap.name}'.");
        if (FindAction(action.name) is not null) throw new InvalidOperationException($"Map '{name}' already has an action named '{action.name}'.");
        action.actionMap = this;
        actionList.Add(action);
        // An action enabled before it joined had no map to tell, so it is counted here. Without
        // this, its later Disable would take the count below zero.
        if (action.enabled) ActionEnabledChanged(+1);
        return action;
    }

    public void Enable()
    {
        foreach (var a in actionList) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in actionList) a.Disable();
    }

    internal void ActionEnabledChanged(int delta)
    {
        // Only crossing zero matters: enabling three actions goes 0, 1, 2, 3 and registers the map
        // once, at the first; disabling them removes it at the last.
        int before = enabledCount;
        enabledCount += delta;
        if (before == 0 && enabledCount > 0) InputSystem.MapEnabled(this);
        else if (before > 0 && enabledCount == 0) InputSystem.MapDisabled(this);
    }

    public override string ToString() => name;
}
