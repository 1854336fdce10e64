/*
 * Turns a pattern and its arguments into display text in one left-to-right scan. Format copies
 * literal text and hands each placeholder's name to Resolve, which picks an argument by position
 * or asks TryGetMember for the first one that has the member. Reflection lookups are cached in a
 * static dictionary shared by all calls, while malformed patterns and unresolved names throw
 * FormatException.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vell.Platform.Localization;

/// <summary>
/// Renders a localized pattern. "{name}" takes the member (property, field or dictionary key) of that name
/// from the first argument that has one; "{0}" takes an argument by position; "{name:N0}" applies a .NET
/// format to the value. "{{" and "}}" stand for literal braces. Values print in the current culture.
/// </summary>
public static class SmartFormatter
{
    /// <summary>
    /// Null is cached too, so a type without the member is searched by reflection once and then
    /// answered from here.
    /// </summary>
    static readonly ConcurrentDictionary<(Type type, string member), Func<object, object?>?> accessors = new();

    public static string Format(string pattern, IReadOnlyList<object?>? arguments)
    {
        if (pattern.IndexOfAny(['{', '}']) < 0) return pattern;
        var culture = CultureInfo.CurrentCulture;
        var result = new StringBuilder(pattern.Length + 16);
        int i = 0;
        while (i < pattern.Length)
        {
            char c = pattern[i];
            if (c == '}')
            {
                if (i + 1 < pattern.Length && pattern[i + 1] == '}') { result.Append('}'); i += 2; continue; }
                throw new FormatException($"Unmatched '}}' at {i} in \"{pattern}\".");
            }
            if (c != '{') { result.Append(c); i++; continue; }
            if (i + 1 < pattern.Length && pattern[i + 1] == '{') { result.Append('{'); i += 2; continue; }
            // The placeholder ends at the nearest closing brace, so a format cannot contain one.
            // In "{n:N0}" close is 5 and the colon sits at 1 of "n:N0", giving name "n" and format
            // "N0".
            int close = pattern.IndexOf('}', i + 1);
            if (close < 0) throw new FormatException($"Unclosed '{{' at {i} in \"{pattern}\".");
            var placeholder = pattern.AsSpan(i + 1, close - i - 1);
            int colon = placeholder.IndexOf(':');
            var name = (colon < 0 ? placeholder : placeholder[..colon]).Trim().ToString();
            string? format = colon < 0 ? null : placeholder[(colon + 1)..].ToString();
            var value = Resolve(name, arguments, pattern);
            // Only IFormattable values use the format; a string ignores it, and null appends
            // nothing.
            result.Append(value is IFormattable formattable ? formattable.ToString(format, culture) : value?.ToString());
            i = close + 1;
        }
        return result.ToString();
    }

    static object? Resolve(string name, IReadOnlyList<object?>? arguments, string pattern)
    {
        if (name.Length == 0) throw new FormatException($"Empty placeholder in \"{pattern}\".");
        // NumberStyles.None accepts digits only, so index is never negative and "-1" is looked up
        // as a member name.
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (arguments is null || index >= arguments.Count)
                throw new FormatException($"Placeholder {{{name}}} of \"{pattern}\" has no argument.");
            return arguments[index];
        }
        // Argument order decides when several have the member, and a member holding null still
        // counts as found.
        if (arguments is not null)
            foreach (var argument in arguments)
                if (TryGetMember(argument, name, out var value)) return value;
        throw new FormatException($"No argument has a member named '{name}' for \"{pattern}\".");
    }

    static bool TryGetMember(object? source, string name, out object? value)
    {
        value = null;
        switch (source)
        {
            case null:
                return false;
            // Dictionaries answer by key alone: a missing key returns false without trying
            // properties, so "{Count}" needs a "Count" key.
            case IReadOnlyDictionary<string, object?> readOnly:
                return readOnly.TryGetValue(name, out value);
            case IDictionary dictionary:
                if (!dictionary.Contains(name)) return false;
                value = dictionary[name];
                return true;
        }
        var accessor = accessors.GetOrAdd((source.GetType(), name), static key => MakeAccessor(key.type, key.member));
        if (accessor is null) return false;
        value = accessor(source);
        return true;
    }

    static Func<object, object?>? MakeAccessor(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public;
        // Names match case-sensitively; indexers are passed over because GetValue is called
        // without index arguments.
        if (type.GetProperty(member, flags) is { CanRead: true } property && property.GetIndexParameters().Length == 0)
            return property.GetValue;
        if (type.GetField(member, flags) is { } field)
            return field.GetValue;
        return null;
    }
}
