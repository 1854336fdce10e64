using Vell.Platform.UI;

/// <summary>Shows an amount on a text in the short form players read.</summary>
public static class AmountText
{
    public static void Set(Text text, double amount) => text.text = GameUtilities.Currencies.Convert(amount);
}
