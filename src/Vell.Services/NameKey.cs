using System.Globalization;
using System.Text;

namespace Vell.Services;

/// <summary>
/// The form restaurant names are judged unique by, so that a taken name cannot come back in another case,
/// in full-width letters or in letters of another script that look the same: compatibility-normalised
/// (NFKC), case-folded, common look-alikes mapped to the Latin letter they pass for, runs of spaces made one.
/// The name itself is stored and shown as written.
/// </summary>
public static class NameKey
{
    // Folded (lower-case) letters of other scripts that pass for a Latin letter in either case, and digits
    // that pass for letters. From the common entries of the Unicode confusables list.
    static readonly Dictionary<char, char> lookAlikes = new()
    {
        // Cyrillic
        ['а'] = 'a', ['в'] = 'b', ['е'] = 'e', ['ё'] = 'e', ['һ'] = 'h', ['н'] = 'h', ['і'] = 'i', ['ї'] = 'i', ['ј'] = 'j',
        ['к'] = 'k', ['ӏ'] = 'l', ['м'] = 'm', ['о'] = 'o', ['р'] = 'p', ['ԛ'] = 'q', ['ѕ'] = 's', ['т'] = 't', ['с'] = 'c',
        ['у'] = 'y', ['ү'] = 'y', ['х'] = 'x', ['ԁ'] = 'd', ['ԝ'] = 'w', ['ɡ'] = 'g',
        // Greek
        ['α'] = 'a', ['β'] = 'b', ['ε'] = 'e', ['ζ'] = 'z', ['η'] = 'h', ['ι'] = 'i', ['κ'] = 'k', ['μ'] = 'm', ['ν'] = 'n',
        ['ο'] = 'o', ['ρ'] = 'p', ['τ'] = 't', ['υ'] = 'y', ['χ'] = 'x',
        // Latin letters and digits that pass for others
        ['ı'] = 'i', ['ſ'] = 's', ['0'] = 'o', ['1'] = 'l',
    };

    public static string Of(string name)
    {
        // Upper then lower folds letters that have several lower forms (ſ and s, ς and σ) onto one.
        string folded = name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
        var key = new StringBuilder(folded.Length);
        bool space = false;
        foreach (char c in folded)
        {
            if (char.IsWhiteSpace(c))
            {
                space = key.Length > 0;
                continue;
            }
            if (space) key.Append(' ');
            space = false;
            if (c == 'ß') key.Append("ss");
            else key.Append(lookAlikes.GetValueOrDefault(c, c));
        }
        return key.ToString();
    }
}
