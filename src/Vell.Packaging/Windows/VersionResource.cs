/*
 * Builds the version resource as a tree of nodes and flattens it to bytes. Build fills the fixed
 * numeric block, hangs the string table and the translation list under one root, and has the root
 * write itself. Each node writes its children recursively, then goes back to fill in its own
 * header.
 */
using System.Text;

namespace Vell.Packaging.Windows;

/// <summary>
/// The VS_VERSIONINFO resource Windows shows in a file's properties: the fixed numeric versions and the
/// strings (product, description, copyright) in US English, Unicode.
/// </summary>
internal static class VersionResource
{
    public const int Language = 0x0409;
    const int Unicode = 1200;

    public static byte[] Build(Version version, IReadOnlyList<(string key, string value)> strings)
    {
        var fixedInfo = new byte[52];
        void Put(int at, uint value) => BitConverter.TryWriteBytes(fixedInfo.AsSpan(at), value);
        // Version reports an unset part as -1, which becomes 0 here. 1.2.3 gives 0x00010002 and
        // 0x00030000; each part must fit in 16 bits or it spills into its neighbour.
        uint ms = (uint)(version.Major << 16 | Math.Max(0, version.Minor)), ls = (uint)(Math.Max(0, version.Build) << 16 | Math.Max(0, version.Revision));
        Put(0, 0xFEEF04BD);
        Put(4, 0x00010000);
        Put(8, ms);
        Put(12, ls);
        Put(16, ms);
        Put(20, ls);
        Put(24, 0x3F);
        Put(32, 0x00040004); // VOS_NT_WINDOWS32
        Put(36, 1);          // VFT_APP

        // The key comes out as 040904B0, and must name the same language and code page as the
        // Translation value below.
        var table = new Node($"{Language:X4}{Unicode:X4}", null, false, strings.Select(s => new Node(s.key, s.value, true, [])).ToList());
        var root = new Node("VS_VERSION_INFO", fixedInfo, false,
        [
            new Node("StringFileInfo", null, true, [table]),
            new Node("VarFileInfo", null, true, [new Node("Translation", BitConverter.GetBytes(Language | Unicode << 16), false, [])]),
        ]);
        using var output = new MemoryStream();
        root.WriteTo(output);
        return output.ToArray();
    }

    /// <summary>One block: length, value length (words for text, bytes otherwise), type, key, value, children, each on 4 bytes.</summary>
    sealed record Node(string key, object? value, bool text, IReadOnlyList<Node> children)
    {
        public void WriteTo(MemoryStream o)
        {
            long start = o.Position;
            byte[] valueBytes = value switch
            {
                string s => Encoding.Unicode.GetBytes(s + "\0"),
                byte[] b => b,
                _ => [],
            };
            // Text counts characters with the terminator, so "abc" gives 4 although it takes 8
            // bytes.
            int valueLength = value is string str ? str.Length + 1 : valueBytes.Length;
            // Holds the place of the three header fields, since the block's length is known only
            // after its children are written.
            o.Write(new byte[6]);
            o.Write(Encoding.Unicode.GetBytes(key + "\0"));
            Pad(o);
            o.Write(valueBytes);
            foreach (var child in children)
            {
                // Padding goes before a child, so a block's length excludes any padding that
                // follows it.
                Pad(o);
                child.WriteTo(o);
            }
            long end = o.Position;
            o.Position = start;
            o.Write(BitConverter.GetBytes((ushort)(end - start)));
            o.Write(BitConverter.GetBytes((ushort)valueLength));
            o.Write(BitConverter.GetBytes((ushort)(text ? 1 : 0)));
            // Returns to the end so that the next sibling is appended rather than written over
            // this block.
            o.Position = end;
        }

        static void Pad(MemoryStream o)
        {
            while (o.Position % 4 != 0) o.WriteByte(0);
        }
    }
}
