using System.Buffers.Binary;
using System.Text;

namespace Vell.Packaging.Mac;

/// <summary>A macOS icon set (.icns): PNG images under the type codes that name their size and pixel density.</summary>
internal static class IcnsFile
{
    /// <summary>Type code, the size it shows at in points, the pixels of its image.</summary>
    public static readonly (string type, int pixels)[] Kinds =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64),
        ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512),
    ];

    public static byte[] Build(Func<int, byte[]> png)
    {
        var chunks = Kinds.Select(k => (k.type, data: png(k.pixels))).ToList();
        int total = 8 + chunks.Sum(c => 8 + c.data.Length);
        var output = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(output, 0);
        BinaryPrimitives.WriteInt32BigEndian(output.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in chunks)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(output, at);
            BinaryPrimitives.WriteInt32BigEndian(output.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(output, at + 8);
            at += 8 + data.Length;
        }
        return output;
    }
}
