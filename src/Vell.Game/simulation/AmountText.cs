using Vell.Platform.UI;

/// <summary>
/// Amount labels in the short form players read. Stocks and the wallet change many times a second, so a label
/// only remembers its new amount and is printed when the widgets are about to be drawn: the simulation itself
/// never builds strings, and a run without a window prints nothing.
/// </summary>
public static class AmountText
{
    static readonly Dictionary<Text, double> pending = new(ReferenceEqualityComparer.Instance);

    static AmountText() => Canvas.willRenderCanvases += Flush;

    /// <summary>Shows <paramref name="amount"/> on <paramref name="text"/> from the next drawing on.</summary>
    public static void Set(Text text, double amount) => pending[text] = amount;

    /// <summary>Prints every label whose amount changed since the last drawing.</summary>
    public static void Flush()
    {
        if (pending.Count == 0) return;
        foreach (var (text, amount) in pending) text.text = GameUtilities.Currencies.Convert(amount);
        pending.Clear();
    }

    /// <summary>Forgets labels of a scene that is going away.</summary>
    public static void Forget(Text text) => pending.Remove(text);
}
