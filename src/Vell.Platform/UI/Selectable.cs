namespace Vell.Platform.UI;

/// <summary>A widget a press acts on. It catches clicks at its box even without a graphic of its own.</summary>
public abstract class Selectable : UIBehaviour
{
    const int PressedLookFrames = 6;
    long lastPressFrame = long.MinValue / 2;

    public bool interactable { get; set; } = true;

    /// <summary>The pointer went down on it and has not been released yet.</summary>
    public bool isPointerDown { get; internal set; }

    /// <summary>The mouse rests over it and a click there would reach it (see <see cref="EventSystem.Hover"/>).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>Drawn pressed: while held, and for a few frames after a press.</summary>
    public bool isPressedLook => isPointerDown || Time.frameCount - lastPressFrame < PressedLookFrames;

    /// <summary>What a press does; called by the event system once the press was found valid.</summary>
    internal void Press()
    {
        lastPressFrame = Time.frameCount;
        OnPress();
    }

    protected abstract void OnPress();
}

/// <summary>
/// Takes the keyboard and gamepad focus but does nothing when pressed: a figure that explains itself in a tooltip,
/// so a player without a mouse can read it too.
/// </summary>
public sealed class Focusable : Selectable
{
    protected override void OnPress() { }
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; private set; } = new();

    protected override void OnPress() => onClick.Invoke();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        onClick = onClick.Clone();
    }
}

/// <summary>
/// A one-line text entry. A press focuses it; the host then feeds typed characters, backspace and enter
/// through the event system. Pressing anywhere else, or enter, ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    string value = "";

    public string text
    {
        get => value;
        set
        {
            var limited = Limit(value ?? "");
            if (limited == this.value) return;
            this.value = limited;
            onValueChanged.Invoke(limited);
        }
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string placeholder { get; set; } = "";

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int characterLimit { get; set; }

    public float fontSize { get; set; } = 48f;

    public Color textColor { get; set; } = Palette.brown;

    public UIEvent<string> onValueChanged { get; private set; } = new();

    public UIEvent<string> onEndEdit { get; private set; } = new();

    public bool isFocused => EventSystem.focused == this;

    public void SetTextWithoutNotify(string newText) => value = Limit(newText ?? "");

    string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    internal void Type(string typed)
    {
        if (!interactable || typed.Length == 0) return;
        foreach (char c in typed)
            if (char.IsControl(c)) return;
        if (characterLimit > 0 && value.Length >= characterLimit) return;
        text = value + typed;
    }

    internal void Backspace()
    {
        if (!interactable || value.Length == 0) return;
        // Remove a whole surrogate pair at once.
        int cut = value.Length >= 2 && char.IsSurrogatePair(value[^2], value[^1]) ? 2 : 1;
        text = value[..^cut];
    }

    internal void EndEdit() => onEndEdit.Invoke(value);

    protected override void OnPress() => EventSystem.Focus(this);

    protected override void OnDisable()
    {
        base.OnDisable();
        if (EventSystem.focused == this) EventSystem.Focus(null);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Clone();
        onEndEdit = onEndEdit.Clone();
    }
}

/// <summary>
/// A horizontal slider from 0 (left) to 1 (right): a press or a drag on it puts the value where the pointer is.
/// </summary>
public sealed class Slider : Selectable
{
    float valueField = 1f;

    public UIEvent<float> onValueChanged { get; private set; } = new();

    public float value
    {
        get => valueField;
        set
        {
            float clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == valueField) return;
            valueField = clamped;
            onValueChanged.Invoke(clamped);
        }
    }

    /// <summary>Sets the value without calling listeners, for drawing a saved setting.</summary>
    public void SetValueWithoutNotify(float value) => valueField = Math.Clamp(value, 0f, 1f);

    /// <summary>The value the pointer at a canvas point stands for, to a hundredth.</summary>
    internal void PointAt(System.Numerics.Vector2 canvasPoint)
    {
        var box = rectTransform.rect;
        if (box.width <= 0f) return;
        value = MathF.Round(Math.Clamp((canvasPoint.X - box.x) / box.width, 0f, 1f) * 100f) / 100f;
    }

    protected override void OnPress() { }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Clone();
    }
}
