using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// Amount labels in the short form players read. Stocks and the wallet change many times a second, so a label
/// only remembers its new amount and is printed when the widgets are about to be drawn: the simulation itself
/// never builds strings, and a run without a window prints nothing.
/// </summary>
public static class AmountText
{
    // The labels of one run; made with the run's first label, printed before each of its drawings.
    sealed class Labels
    {
        public readonly Dictionary<Text, double> pending = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Text, double> shown = new(ReferenceEqualityComparer.Instance);
        public int pruneAt = 256;

        public Labels()
        {
            Canvas.willRenderCanvases += Flush;
            NumberNotation.changed += Reprint;
        }
    }

    static Labels labels => Vell.Platform.RunState.Current.Part<Labels>();
    static Dictionary<Text, double> pending => labels.pending;
    static Dictionary<Text, double> shown => labels.shown;
    static int pruneAt { get => labels.pruneAt; set => labels.pruneAt = value; }

    /// <summary>Shows <paramref name="amount"/> on <paramref name="text"/> from the next drawing on.</summary>
    public static void Set(Text text, double amount) => pending[text] = amount;

    /// <summary>As <see cref="Set"/>, but nothing is printed again when the label shows or will show that amount already.</summary>
    public static void Keep(Text text, double amount)
    {
        bool same = pending.TryGetValue(text, out double next) ? next == amount : shown.TryGetValue(text, out double now) && now == amount;
        if (!same) pending[text] = amount;
    }

    /// <summary>Prints every label whose amount changed since the last drawing.</summary>
    public static void Flush()
    {
        if (pending.Count == 0) return;
        foreach (var (text, amount) in pending)
        {
            text.text = GameUtilities.Currencies.Convert(amount);
            shown[text] = amount;
        }
        pending.Clear();
        if (shown.Count >= pruneAt) Prune();
    }

    // Labels of scenes that went away are dropped now and then, so restaurant switches do not pile them up.
    static void Prune()
    {
        foreach (var text in shown.Keys.Where(t => t.gameObject.destroyed).ToList()) shown.Remove(text);
        pruneAt = Math.Max(256, shown.Count * 2);
    }

    // Another notation: every label shown is printed again at the next drawing.
    static void Reprint()
    {
        Prune();
        foreach (var (text, amount) in shown) pending.TryAdd(text, amount);
    }

    /// <summary>Forgets labels of a scene that is going away.</summary>
    public static void Forget(Text text)
    {
        pending.Remove(text);
        shown.Remove(text);
    }
}
