using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Screens;

/// <summary>
/// Drives one text component with a localized message chosen by kind; the argument object fills the message's
/// named placeholders. Switching the binding off and on again renders the new text in the current language.
/// </summary>
public abstract class MessageText<TKind> : MonoBehaviour where TKind : struct, Enum
{
    public LocalizeStringEvent text = null!;

    /// <summary>The text field that holds the message of a kind, or null for a kind without one.</summary>
    protected abstract LocalizedString? FieldOf(TKind kind);

    protected abstract string KindName { get; }

    public void SetText(TKind kind, object? arguments)
    {
        var field = FieldOf(kind) ?? throw new InvalidOperationException($"{KindName} is not implemented: {kind}");
        text.enabled = false;
        var reference = field.Clone();
        reference.Arguments = [arguments];
        text.StringReference = reference;
        text.enabled = true;
    }
}
