namespace Vell.Platform.Input;

/// <summary>Where an action stands. Button actions with a press interaction go straight to Performed.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}

public enum InputActionType
{
    Value,
    Button,
    PassThrough,
}
