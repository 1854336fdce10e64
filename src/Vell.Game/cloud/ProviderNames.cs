namespace Vell.Cloud;

/// <summary>How a provider's name (lower-case, as the operator set it) shows on a button.</summary>
public static class ProviderNames
{
    public static string Display(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
}
