/*
 * Names the byte codes found in the stream and decides whether a member type declared there
 * matches the expected one. The reader casts raw bytes straight to these enums, so the numbers are
 * part of the file format and must not change. Class names pass through Normalize on both sides
 * before they are compared.
 */
namespace Vell.Data.Saving;

// The codes of the .NET Remoting Binary Format (MS-NRBF) that the save files use.

internal enum RecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    /// <summary>
    /// The highest code; the reader refuses member types above it by a plain comparison.
    /// </summary>
    PrimitiveArray = 7,
}

internal enum PrimitiveType : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Char = 3,
    /// <summary>
    /// Code 4 is left out, so the numbering jumps from 3 to 5.
    /// </summary>
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// The declared type of one member as a class record states it. Class names are compared without
/// library names, so streams of other builds match.
/// </summary>
internal readonly record struct MemberType(BinaryType Kind, PrimitiveType Primitive = PrimitiveType.None, string? ClassName = null)
{
    public static MemberType Of(PrimitiveType primitive) => new(BinaryType.Primitive, primitive);

    public static readonly MemberType String = new(BinaryType.String);

    public static readonly MemberType StringArray = new(BinaryType.StringArray);

    public static MemberType ArrayOf(PrimitiveType primitive) => new(BinaryType.PrimitiveArray, primitive);

    public static MemberType ClassNamed(string streamName, bool system) => new(system ? BinaryType.SystemClass : BinaryType.Class, ClassName: streamName);

    /// <summary>
    /// A class matches whether it is declared as a system class or a library class, as long as the
    /// normalized names agree. The primitive counts only for primitives and their arrays; strings
    /// and the remaining kinds compare the kind alone.
    /// </summary>
    public bool Accepts(BinaryType kind, PrimitiveType primitive, string? className) => Kind switch
    {
        BinaryType.Primitive or BinaryType.PrimitiveArray => kind == Kind && primitive == Primitive,
        BinaryType.Class or BinaryType.SystemClass =>
            kind is BinaryType.Class or BinaryType.SystemClass && className is not null
            && TypeNames.Normalize(className) == TypeNames.Normalize(ClassName!),
        _ => kind == Kind,
    };

    /// <summary>
    /// Used in the reader's message when a declared type does not match.
    /// </summary>
    public override string ToString() => Kind switch
    {
        BinaryType.Primitive => Primitive.ToString(),
        BinaryType.PrimitiveArray => Primitive + "[]",
        BinaryType.Class or BinaryType.SystemClass => "class " + TypeNames.Normalize(ClassName ?? "?"),
        _ => Kind.ToString(),
    };
}

internal static class TypeNames
{
    /// <summary>
    /// Drops the library part of generic arguments: "List`1[[KitchenData, Any.Library]]" becomes
    /// "List`1[[KitchenData]]". Names without arguments are returned as they are.
    /// </summary>
    public static string Normalize(string name)
    {
        // For "List`1[[A, Lib]]" the brackets open at 6 and close at 14 with the comma at 9, so
        // "List`1[[", "A" and "]]" are joined.
        int open = name.IndexOf("[[", StringComparison.Ordinal);
        if (open < 0) return name;
        int close = name.IndexOf("]]", open, StringComparison.Ordinal);
        if (close < 0) return name;
        // Searches only up to the closing brackets, so a comma behind them does not count.
        int comma = name.IndexOf(',', open, close - open);
        if (comma < 0) return name;
        return string.Concat(name.AsSpan(0, open + 2), name.AsSpan(open + 2, comma - open - 2).Trim(), name.AsSpan(close));
    }
}
