namespace Vell.Platform.Localization;

/// <summary>
/// Binds a localized string to whatever shows it: while enabled, <see cref="OnUpdateString"/> receives the
/// rendered text at once and again on every locale change or <see cref="RefreshString"/>.
/// </summary>
public sealed class LocalizeStringEvent : MonoBehaviour
{
    LocalizedString stringReference = new();

    public LocalizedString StringReference
    {
        get => stringReference;
        set => Rebind(() => stringReference = value);
    }

    /// <summary>The receivers of the rendered text, such as a text widget's setter.</summary>
    public event Action<string>? OnUpdateString;

    /// <summary>Sets the pattern's argument objects and re-renders.</summary>
    public void SetArguments(params object?[] arguments)
    {
        stringReference.Arguments = arguments;
        RefreshString();
    }

    /// <summary>Sets table and entry and re-renders.</summary>
    public void SetEntry(string table, string entry) => Rebind(() =>
    {
        stringReference.TableReference = table;
        stringReference.TableEntryReference = entry;
    });

    public void RefreshString()
    {
        if (isActiveAndEnabled && !stringReference.IsEmpty) Forward(stringReference.GetLocalizedString());
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => stringReference.StringChanged -= Forward;

    protected internal override void OnCloned()
    {
        // A copy renders for its own receivers, which the copy's builder wires.
        stringReference = stringReference.Clone();
        OnUpdateString = null;
    }

    // Listening renders at once, so a rebound reference shows its new text immediately.
    void Rebind(Action change)
    {
        stringReference.StringChanged -= Forward;
        change();
        if (isActiveAndEnabled) Listen();
    }

    void Listen()
    {
        if (!stringReference.IsEmpty) stringReference.StringChanged += Forward;
    }

    void Forward(string text) => OnUpdateString?.Invoke(text);
}
