namespace Vell.Platform.Input;

/// <summary>
/// A named action of a map. While enabled, a press of a control it is bound to performs it: every
/// <see cref="performed"/> callback runs, in subscription order, with a context in the performed phase.
/// </summary>
public sealed class InputAction
{
    readonly List<InputBinding> bindingList = new();
    readonly List<Action<CallbackContext>> performedCallbacks = new();

    public InputAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string interactions = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.type = type;
        if (binding is not null) AddBinding(new InputBinding { path = binding, interactions = interactions, action = name });
    }

    public string name { get; }

    public string id { get; init; } = "";

    public InputActionType type { get; }

    public string expectedControlType { get; init; } = "";

    public string processors { get; init; } = "";

    public string interactions { get; init; } = "";

    public InputActionMap? actionMap { get; internal set; }

    public IReadOnlyList<InputBinding> bindings => bindingList;

    public bool enabled { get; private set; }

    public InputActionPhase phase => enabled ? InputActionPhase.Waiting : InputActionPhase.Disabled;

    /// <summary>Subscribers; the same callback added twice runs twice, removing takes away its last subscription.</summary>
    public event Action<CallbackContext> performed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            performedCallbacks.Add(value);
        }
        remove
        {
            int index = performedCallbacks.LastIndexOf(value);
            if (index >= 0) performedCallbacks.RemoveAt(index);
        }
    }

    public int performedSubscriberCount => performedCallbacks.Count;

    public void AddBinding(InputBinding binding)
    {
        if (!InputControls.IsKnown(binding.path))
            Debug.LogWarning($"Input action '{name}' is bound to '{binding.path}', a control this platform does not have.");
        bindingList.Add(binding);
    }

    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        actionMap?.ActionEnabledChanged(+1);
    }

    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        actionMap?.ActionEnabledChanged(-1);
    }

    internal bool FiresOn(string controlPath)
    {
        foreach (var b in bindingList)
            if (InputControls.Matches(b.path, controlPath) && InputControls.FiresOnPress(b.interactions)) return true;
        return false;
    }

    /// <summary>Runs the performed callbacks as they stand now; a failing callback is logged and the rest still run.</summary>
    internal void Perform(string controlPath)
    {
        var context = new CallbackContext(this, InputActionPhase.Performed, controlPath, Time.time);
        foreach (var callback in performedCallbacks.ToArray())
        {
            try { callback(context); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public override string ToString() => actionMap is null ? name : actionMap.name + "/" + name;

    /// <summary>What a callback learns about the event that triggered it.</summary>
    public readonly struct CallbackContext(InputAction action, InputActionPhase phase, string controlPath, double time)
    {
        public InputAction action { get; } = action;
        public InputActionPhase phase { get; } = phase;
        public string controlPath { get; } = controlPath;
        public double time { get; } = time;
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;
        public bool ReadValueAsButton() => performed;
    }
}
