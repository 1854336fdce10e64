using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vell.Data.Saving;

/// <summary>
/// The generation a pair file carries, in 24 bytes behind its record stream: a reader of the format stops at the
/// stream's end record, so the record is exactly what other builds write and read. The mark says which pair
/// commit wrote the file, so a start can tell the newest of a file's copies and finish a commit without the
/// journal; its checksum covers the stream too, so a file damaged where it still decodes is known as damaged.
/// </summary>
public static class GenerationMark
{
    public const int Length = 24;

    static ReadOnlySpan<byte> Magic => "VELLGEN1"u8;

    public enum State { None, Good, Damaged }

    /// <summary>The stream followed by its mark.</summary>
    public static byte[] Append(ReadOnlySpan<byte> stream, long generation)
    {
        var file = new byte[stream.Length + Length];
        stream.CopyTo(file);
        var mark = file.AsSpan(stream.Length);
        Magic.CopyTo(mark);
        BinaryPrimitives.WriteInt64LittleEndian(mark[8..], generation);
        Sum(file.AsSpan(0, stream.Length), generation, mark[16..]);
        return file;
    }

    /// <summary>Whether the file ends in a mark, the generation it names, and whether it matches the bytes before it.</summary>
    public static (State state, long generation) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < Length || !file[^Length..].StartsWith(Magic)) return (State.None, 0);
        var mark = file[^Length..];
        long generation = BinaryPrimitives.ReadInt64LittleEndian(mark[8..]);
        Span<byte> sum = stackalloc byte[8];
        Sum(file[..^Length], generation, sum);
        return (sum.SequenceEqual(mark[16..]) ? State.Good : State.Damaged, generation);
    }

    /// <summary>The record stream of a file: its bytes without a good mark (a file without one is all stream).</summary>
    public static ReadOnlySpan<byte> Stream(ReadOnlySpan<byte> file) =>
        Read(file).state == State.Good ? file[..^Length] : file;

    static void Sum(ReadOnlySpan<byte> stream, long generation, Span<byte> into)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(stream);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, generation);
        hash.AppendData(number);
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        digest[..8].CopyTo(into);
    }
}
