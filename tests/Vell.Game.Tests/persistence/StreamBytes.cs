using System.Text;

namespace Vell.Game.Tests.Persistence;

/// <summary>Small helpers to find and patch parts of an encoded stream.</summary>
public static class StreamBytes
{
    public static int IndexOf(byte[] data, params byte[] pattern) => data.AsSpan().IndexOf(pattern);

    /// <summary>Offset of a length-prefixed name as the format writes it (names here are shorter than 128 bytes).</summary>
    public static int IndexOfName(byte[] data, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        return IndexOf(data, [(byte)bytes.Length, .. bytes]);
    }

    /// <summary>A copy with every occurrence of one name replaced by another of the same length.</summary>
    public static byte[] ReplaceName(byte[] data, string from, string to)
    {
        var a = Encoding.UTF8.GetBytes(from);
        var b = Encoding.UTF8.GetBytes(to);
        if (a.Length != b.Length) throw new ArgumentException("names must have the same length");
        var copy = (byte[])data.Clone();
        for (int at = copy.AsSpan().IndexOf(a); at >= 0;)
        {
            b.CopyTo(copy, at);
            int next = copy.AsSpan(at + 1).IndexOf(a);
            at = next < 0 ? -1 : at + 1 + next;
        }
        return copy;
    }

    public static byte[] WithInt32(byte[] data, int offset, int value)
    {
        var copy = (byte[])data.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(offset), value);
        return copy;
    }
}
