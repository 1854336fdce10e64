namespace Vell.Packaging.Windows;

/// <summary>A Windows .ico holding PNG images (what Windows reads since Vista, at every size).</summary>
internal static class IcoFile
{
    public static byte[] Build(IReadOnlyList<(int size, byte[] png)> icons)
    {
        using var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)icons.Count);
        int offset = 6 + 16 * icons.Count;
        foreach (var (size, png) in icons)
        {
            WriteDirectoryEntry(w, size, png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in icons) w.Write(png);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>Width, height (0 stands for 256), colours, reserved, planes, bits per pixel, byte count.</summary>
    internal static void WriteDirectoryEntry(BinaryWriter w, int size, int length)
    {
        if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon image is 1 to 256 pixels wide.");
        w.Write((byte)(size == 256 ? 0 : size));
        w.Write((byte)(size == 256 ? 0 : size));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(length);
    }
}
