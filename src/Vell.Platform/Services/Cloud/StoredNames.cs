using System.Globalization;

namespace Vell.Platform.Services.Cloud;

/// <summary>
/// What may be stored as a restaurant or country name, the same on the device and in the service: 1 to 24
/// visible characters, spaces only between them, none of the characters the database keeps out, and no
/// control, format or invisible characters (which would let two names look alike).
/// </summary>
public static class StoredNames
{
    public const int MaxLength = 24;

    /// <summary>Characters that no stored name may contain.</summary>
    public static readonly IReadOnlyList<char> Forbidden =
        ['@', '$', '+', '-', '%', '^', '&', '(', ')', '{', '}', '/', '\\', '[', ']', ',', '"', '\'', '?', '!', '=', ':', ';'];

    // Letters that draw as nothing yet are not spaces or format characters.
    static readonly HashSet<int> invisible = [0x034F, 0x115F, 0x1160, 0x17B4, 0x17B5, 0x2800, 0x3164, 0xFFA0];

    public static bool IsLegal(string? value)
    {
        if (string.IsNullOrEmpty(value) || value[0] == ' ' || value[^1] == ' ') return false;
        for (int i = 0; i < value.Length; i++)
        {
            if (char.IsSurrogate(value, i) && !char.IsSurrogatePair(value, i)) return false;
            int code = char.ConvertToUtf32(value, i);
            if (char.IsHighSurrogate(value[i])) i++;
            if (code < 0x80 && Forbidden.Contains((char)code)) return false;
            if (code != ' ' && !IsVisible(code)) return false;
        }
        int length = new StringInfo(value).LengthInTextElements;
        return length is >= 1 and <= MaxLength;
    }

    static bool IsVisible(int code)
    {
        if (invisible.Contains(code)) return false;
        return CharUnicodeInfo.GetUnicodeCategory(code) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}
