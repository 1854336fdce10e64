using System.Text.RegularExpressions;

namespace Vell.Services;

/// <summary>What the services accept as a database key, a user id, an e-mail and a provider id.</summary>
public static partial class Keys
{
    public const int MaxKeyLength = 128;
    public const int MaxEmailLength = 254;

    [GeneratedRegex("^[A-Za-z0-9_]{1,128}$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^[a-z0-9.]{1,64}$")]
    private static partial Regex ProviderPattern();

    /// <summary>A path segment: letters, digits and underscores only, so no key can climb, escape or collide.</summary>
    public static bool IsValidKey(string? key) => key is not null && KeyPattern().IsMatch(key);

    public static bool IsValidProvider(string? provider) => provider is not null && ProviderPattern().IsMatch(provider);

    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email) || email.Length > MaxEmailLength) return false;
        int at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1) return false;
        foreach (char c in email)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        return true;
    }

    /// <summary>Splits a slash-separated path; null when any segment is not a valid key.</summary>
    public static string[]? ParsePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return [];
        var segments = path.Split('/');
        foreach (var s in segments)
            if (!IsValidKey(s)) return null;
        return segments;
    }
}
