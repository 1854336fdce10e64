/*
 * Loads an executable into memory, flattens its resource tree into a dictionary keyed by type,
 * name and language, and builds a new file from that dictionary. Read runs the constructor, which
 * checks the headers, locates the resource section and then fills the entries through ReadTree.
 * Set and RemoveType touch only the dictionary, and the loaded image stays unchanged. Write has
 * Serialize lay out a fresh section, puts it behind a copy of everything before the old one, and
 * patches the header fields that depend on its size.
 */
using System.Buffers.Binary;

namespace Vell.Packaging.Windows;

/// <summary>
/// Replaces the Win32 resources of a 64-bit Windows executable: reads the resource tree, lets the caller
/// set entries, and writes the tree back into the resource section. The SDK cannot do this off Windows, so
/// the program's icon and version are written here. Only an executable whose resource section is its last
/// one can grow in place; anything else, or a signed file, is refused.
/// </summary>
internal sealed class PeResources
{
    public const int RT_ICON = 3, RT_GROUP_ICON = 14, RT_VERSION = 16, RT_MANIFEST = 24;
    /// <summary>
    /// Positions in the optional header's table of 8-byte address and size pairs, which Directory
    /// reads.
    /// </summary>
    const int ResourceDirectory = 2, CertificateDirectory = 4;

    readonly byte[] image;
    readonly int optionalHeader, sectionTable, sections, rsrcIndex;
    /// <summary>
    /// Sorted by type, then name, then language. Serialize writes entries in this order, and
    /// Windows expects the ids in each resource directory to ascend.
    /// </summary>
    readonly SortedDictionary<(int type, int name, int language), byte[]> entries = new();

    PeResources(byte[] image)
    {
        this.image = image;
        // The length check covers the four bytes at 0x3C, which hold the offset of the PE header.
        if (image.Length < 0x40 || image[0] != 'M' || image[1] != 'Z') throw new InvalidDataException("Not an executable: no MZ header.");
        int pe = I32(0x3C);
        if (I32(pe) != 0x4550) throw new InvalidDataException("Not a PE file.");
        sections = U16(pe + 6);
        optionalHeader = pe + 24;
        // The fixed offsets used below, such as 112 for the data directories, hold only for the
        // PE32+ layout.
        if (U16(optionalHeader) != 0x20B) throw new InvalidDataException("Only 64-bit executables (PE32+) are handled.");
        sectionTable = optionalHeader + U16(pe + 20);
        if (Directory(CertificateDirectory).size != 0) throw new InvalidDataException("The executable is signed; its resources cannot change without breaking the signature.");
        var (rva, _) = Directory(ResourceDirectory);
        // The section is recognised by starting exactly at the resource directory's address, not
        // by its name. The default is -1 because 0 is a valid index.
        rsrcIndex = Enumerable.Range(0, sections).FirstOrDefault(i => SectionVa(i) == rva, -1);
        if (rsrcIndex < 0) throw new InvalidDataException("The executable has no resource section of its own.");
        // A section at a higher address would be overlapped by a longer one here, and bytes after
        // the section would be lost, since Write ends the file with it.
        if (Enumerable.Range(0, sections).Any(i => SectionVa(i) > SectionVa(rsrcIndex)) || SectionEnd(rsrcIndex) != image.Length)
            throw new InvalidDataException("The resource section is not the last part of the file, so it cannot grow in place.");
        ReadTree();
    }

    public static PeResources Read(string path) => new(File.ReadAllBytes(path));

    public IReadOnlyCollection<(int type, int name, int language)> Keys => entries.Keys;

    public byte[]? Get(int type, int name, int language) => entries.GetValueOrDefault((type, name, language));

    /// <summary>
    /// Replaces an existing entry with the same key. The array is kept by reference, so changing it
    /// before Write changes the output.
    /// </summary>
    public void Set(int type, int name, int language, byte[] data) => entries[(type, name, language)] = data;

    public void RemoveType(int type)
    {
        // ToList takes a snapshot of the keys, because the dictionary cannot be changed while it
        // is being enumerated.
        foreach (var key in entries.Keys.Where(k => k.type == type).ToList()) entries.Remove(key);
    }

    /// <summary>The executable with the resources as they are now: section sizes, image size and checksum follow.</summary>
    public byte[] Write()
    {
        int fileAlignment = I32(optionalHeader + 36), sectionAlignment = I32(optionalHeader + 32);
        int header = sectionTable + 40 * rsrcIndex;
        int rva = SectionVa(rsrcIndex), start = I32(header + 20);
        byte[] section = Serialize(rva);
        // The file holds whole alignment units: 1000 bytes with an alignment of 512 take 1024, and
        // the rest stays zero.
        int raw = Align(section.Length, fileAlignment);
        var output = new byte[start + raw];
        Array.Copy(image, output, start);
        section.CopyTo(output, start);
        W32(output, header + 8, section.Length);
        // The virtual size above is the unpadded length, while this is the padded size on disk.
        // I32 reads the loaded image, not the output, so the old raw size is still available for
        // the sum below.
        W32(output, header + 16, raw);
        W32(output, optionalHeader + 112 + 8 * ResourceDirectory + 4, section.Length);
        W32(output, optionalHeader + 56, Align(rva + section.Length, sectionAlignment));
        // Initialized data counts the resource section as the linker did.
        W32(output, optionalHeader + 8, I32(optionalHeader + 8) - I32(header + 16) + raw);
        W32(output, optionalHeader + 64, 0);
        // Must come after the other patches, because the sum covers them.
        W32(output, optionalHeader + 64, Checksum(output, optionalHeader + 64));
        return output;
    }

    void ReadTree()
    {
        int start = I32(sectionTable + 40 * rsrcIndex + 20), rva = SectionVa(rsrcIndex);
        foreach (var (type, typeDir) in Children(start, 0))
            foreach (var (name, nameDir) in Children(start, typeDir))
                foreach (var (language, leaf) in Children(start, nameDir))
                {
                    // Offsets inside the tree count from the section's start, but a leaf holds its
                    // data's address in memory. With the section at file offset 0x400 and address
                    // 0x5000, data at 0x5058 is read from 0x458.
                    int dataRva = I32(start + leaf), size = I32(start + leaf + 4);
                    entries[(type, name, language)] = image.AsSpan(start + dataRva - rva, size).ToArray();
                }
    }

    IEnumerable<(int id, int offset)> Children(int start, int directory)
    {
        // The high bit of an entry's offset marks a subdirectory and is not part of the position.
        // ReadTree relies on exactly three levels instead of testing it.
        int at = start + (directory & 0x7FFFFFFF);
        int named = U16(at + 12), ids = U16(at + 14);
        if (named > 0) throw new InvalidDataException("Resources with string names are not handled.");
        for (int i = 0; i < ids; i++)
            yield return (I32(at + 16 + 8 * i), I32(at + 20 + 8 * i) & 0x7FFFFFFF);
    }

    // Directories of every level first, then the data entries, then the data, each blob on 8 bytes.
    byte[] Serialize(int rva)
    {
        // The first pass only measures, so that the start of the leaves and of the data is known
        // before anything is written. One entry needs three directories of 24 bytes and a 16-byte
        // leaf, so its data starts at 88.
        var types = entries.GroupBy(e => e.Key.type).ToList();
        int directories = 0, leaves = entries.Count;
        directories += 16 + 8 * types.Count;
        foreach (var t in types)
        {
            var names = t.GroupBy(e => e.Key.name).ToList();
            directories += 16 + 8 * names.Count;
            foreach (var n in names) directories += 16 + 8 * n.Count();
        }
        int dataStart = Align(directories + 16 * leaves, 8);
        int total = dataStart + entries.Values.Sum(v => Align(v.Length, 8));
        var s = new byte[total];
        int nextDirectory = 0, nextLeaf = directories, nextData = dataStart;

        // Reserves the next directory and returns its offset. Calls must match the counts measured
        // above, or directories would run into the leaves.
        int Table(int count)
        {
            int at = nextDirectory;
            nextDirectory += 16 + 8 * count;
            BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(at + 14), (ushort)count);
            return at;
        }
        void Entry(int table, int index, int id, int target, bool directory)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(table + 16 + 8 * index), id);
            // The high bit tells a subdirectory from a data leaf.
            BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(table + 20 + 8 * index), (uint)target | (directory ? 0x80000000u : 0u));
        }

        int root = Table(types.Count);
        for (int ti = 0; ti < types.Count; ti++)
        {
            var names = types[ti].GroupBy(e => e.Key.name).ToList();
            int typeTable = Table(names.Count);
            Entry(root, ti, types[ti].Key, typeTable, true);
            for (int ni = 0; ni < names.Count; ni++)
            {
                var languages = names[ni].ToList();
                int nameTable = Table(languages.Count);
                Entry(typeTable, ni, names[ni].Key, nameTable, true);
                for (int li = 0; li < languages.Count; li++)
                {
                    var (key, data) = languages[li];
                    int leaf = nextLeaf;
                    nextLeaf += 16;
                    Entry(nameTable, li, key.language, leaf, false);
                    // The leaf stores a memory address, so the data is tied to the rva passed in.
                    // The length that follows excludes the padding.
                    BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(leaf), rva + nextData);
                    BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(leaf + 4), data.Length);
                    data.CopyTo(s, nextData);
                    nextData += Align(data.Length, 8);
                }
            }
        }
        return s;
    }

    /// <summary>The PE checksum: 16-bit one's-complement sum of the file (its own field left out) plus its length.</summary>
    internal static int Checksum(byte[] file, int checksumOffset)
    {
        long sum = 0;
        for (int i = 0; i + 1 < file.Length; i += 2)
        {
            // The field spans two 16-bit words, and both are skipped.
            if (i == checksumOffset || i == checksumOffset + 2) continue;
            sum += file[i] | (file[i + 1] << 8);
            // Folds the carry back in: 0xFFFF + 2 = 0x10001 becomes 2.
            sum = (sum & 0xFFFF) + (sum >> 16);
        }
        // An odd last byte counts as the low half of a word. The folds after it absorb any carry
        // this causes.
        if ((file.Length & 1) != 0) sum += file[^1];
        sum = (sum & 0xFFFF) + (sum >> 16);
        sum = (sum + (sum >> 16)) & 0xFFFF;
        return (int)(sum + file.Length);
    }

    (int rva, int size) Directory(int index) => (I32(optionalHeader + 112 + 8 * index), I32(optionalHeader + 116 + 8 * index));

    int SectionVa(int i) => I32(sectionTable + 40 * i + 12);

    /// <summary>
    /// End of the section as a file offset, whereas SectionVa gives a memory address.
    /// </summary>
    int SectionEnd(int i) => I32(sectionTable + 40 * i + 20) + I32(sectionTable + 40 * i + 16);

    int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(at));

    int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(at));

    static void W32(byte[] b, int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);

    /// <summary>
    /// Rounds up to a multiple, leaving exact multiples and 0 unchanged; the alignment must be
    /// positive.
    /// </summary>
    static int Align(int value, int alignment) => (value + alignment - 1) / alignment * alignment;
}
