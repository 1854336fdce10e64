using System.Buffers.Binary;
using System.Text.Json;

namespace Vell.Desktop.Tests.Packages;

/// <summary>Reads what a package's files claim, independently of the code that wrote them.</summary>
internal static class PngFacts
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the IHDR chunk of a PNG; fails on anything that is not one.</summary>
    public static (int width, int height) Size(ReadOnlySpan<byte> png)
    {
        Assert.True(png.Length > 24 && png[..8].SequenceEqual(Signature) && png.Slice(12, 4).SequenceEqual("IHDR"u8), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }
}

internal static class LicenceFacts
{
    /// <summary>Every package the program's dependency file names (runtime packs too) has its licence file and an index line.</summary>
    public static void CoverEveryPackage(string licences, string depsJson)
    {
        using var deps = JsonDocument.Parse(depsJson);
        var names = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() is "package" or "runtimepack")
            .Select(l => l.Name[..l.Name.IndexOf('/')].Replace("runtimepack.", "", StringComparison.Ordinal))
            .ToList();
        Assert.Contains(names, n => n.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal));
        Assert.Contains("Raylib-cs", names);
        string index = File.ReadAllText(Path.Combine(licences, "INDEX.txt"));
        foreach (var name in names)
        {
            var file = Path.Combine(licences, name + ".txt");
            Assert.True(File.Exists(file), $"no licence for {name}");
            Assert.Contains(name + " ", index);
            // A notice is the licence's text, not only its name.
            Assert.True(new FileInfo(file).Length > 400, $"the licence of {name} holds no text");
        }
    }
}

/// <summary>The Win32 resources of a Windows executable, found through the runtime's own PE reader.</summary>
internal sealed class PeResourceFacts
{
    readonly byte[] file;
    readonly int sectionStart, sectionRaw, sectionRva;

    public PeResourceFacts(byte[] file)
    {
        this.file = file;
        using var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(file));
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(directory.Size > 0, "the executable has no resources");
        var section = pe.PEHeaders.SectionHeaders.Single(s => s.VirtualAddress <= directory.RelativeVirtualAddress
            && directory.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
        sectionRva = section.VirtualAddress;
        sectionRaw = section.PointerToRawData;
        sectionStart = section.PointerToRawData + directory.RelativeVirtualAddress - section.VirtualAddress;
        Assert.True(sectionStart + directory.Size <= file.Length, "the resource table runs past the file's end");
    }

    /// <summary>The data of each resource of a type: (name id, bytes) for the first language of each.</summary>
    public List<(int id, byte[] data)> OfType(int type)
    {
        var found = new List<(int, byte[])>();
        foreach (var (typeId, names) in Children(0))
        {
            if (typeId != type) continue;
            foreach (var (nameId, languages) in Children(names))
            {
                var (_, leaf) = Children(languages).First();
                int rva = I32(sectionStart + leaf), size = I32(sectionStart + leaf + 4);
                found.Add((nameId, file.AsSpan(sectionRaw + rva - sectionRva, size).ToArray()));
            }
        }
        return found;
    }

    IEnumerable<(int id, int offset)> Children(int directory)
    {
        int at = sectionStart + directory;
        int count = U16(at + 12) + U16(at + 14);
        for (int i = 0; i < count; i++) yield return (I32(at + 16 + 8 * i), I32(at + 20 + 8 * i) & 0x7FFFFFFF);
    }

    int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at));

    int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at));
}
