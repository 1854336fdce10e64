/*
 * Opens the built Windows and macOS zip packages and reads their binary formats byte by byte, so
 * that they can be checked on a machine that cannot run them. The packages, their version and the
 * build log come from the shared PackageFixture. Each layout test pulls entries into memory with
 * Read, then hands them to a small parser: PeResourceFacts for the Windows executable, Plist and
 * MachO for the bundle, PngFacts for the icon images. The property list leads the macOS test on,
 * since it names the executable and the icon file to look up.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Vell.Desktop.Tests.Packages;

/// <summary>
/// The Windows and macOS packages cannot run here, so their layout is checked: the files and their names,
/// the executable's icon and version, the bundle's property list, icon set and native library.
/// </summary>
[Collection(PackageCollection.Name)]
public sealed class DesktopPackageLayoutTests(PackageFixture packages)
{
    /// <summary>
    /// The resource type numbers fixed by the Windows executable format.
    /// </summary>
    const int RT_ICON = 3, RT_GROUP_ICON = 14, RT_VERSION = 16, RT_MANIFEST = 24;

    [Fact]
    public void TheWindowsExecutableCarriesTheIconAndTheVersion()
    {
        using var zip = ZipFile.OpenRead(packages.Package("win-x64"));
        string top = $"vell-{packages.Version}-win-x64/";
        // One top folder holds everything, so unpacking does not scatter files into the player's
        // current folder.
        Assert.All(zip.Entries, e => Assert.StartsWith(top, e.FullName));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in new[] { "Vell.exe", "Vell.Desktop.dll", "raylib.dll", "fonts/DejaVuSans.ttf", "assets/config/cloud.json", "LICENSES/INDEX.txt" })
            Assert.Contains(top + file, names);
        // The executable goes by the name Vell.exe alone, though its library keeps the name
        // Vell.Desktop.dll.
        Assert.DoesNotContain(top + "Vell.Desktop.exe", names);
        Assert.DoesNotContain(top + "Vell.Services.exe", names);

        var resources = new PeResourceFacts(Read(zip, top + "Vell.exe"));
        // The program's own manifest (Windows versions, long paths) survives the new icon and version.
        Assert.Contains("<assembly", Encoding.UTF8.GetString(resources.OfType(RT_MANIFEST).Single().data));
        // The icon group lists every size up to 256, each an image of that size stored under the id it names.
        var icons = resources.OfType(RT_ICON).ToDictionary(i => i.id, i => i.data);
        var group = resources.OfType(RT_GROUP_ICON).Single().data;
        // The group starts with a 6-byte header whose last two bytes are the image count; entries
        // of 14 bytes follow.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = group.AsSpan(6 + 14 * i, 14);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int bytes = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), id = BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]);
            // The entry's byte count and id must agree with the separately stored image, or
            // Windows would look up a wrong or cut-off icon.
            Assert.Equal(bytes, icons[id].Length);
            Assert.Equal((size, size), PngFacts.Size(icons[id]));
            sizes.Add(size);
        }
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);

        // The version block: its fixed part holds the numbers, its strings the text Explorer shows.
        var version = resources.OfType(RT_VERSION).Single().data;
        // The fixed part is found by its signature; the file version follows 8 bytes after it, as
        // two 32-bit numbers.
        int fixedAt = IndexOf(version, BitConverter.GetBytes(0xFEEF04BD));
        var expected = Version.Parse(packages.Version);
        // Each number packs two parts of 16 bits: 1.2.3 gives 0x00010002 here and 0x00030000
        // below. The package version needs three parts, since Version.Parse leaves Build at -1
        // when there are only two.
        Assert.Equal((uint)(expected.Major << 16 | expected.Minor), BinaryPrimitives.ReadUInt32LittleEndian(version.AsSpan(fixedAt + 8)));
        Assert.Equal((uint)(expected.Build << 16), BinaryPrimitives.ReadUInt32LittleEndian(version.AsSpan(fixedAt + 12)));
        // A string's key is UTF-16 with a closing zero, and its value starts at the next multiple
        // of four. FileVersion found at byte 102 takes 22 bytes and 2 for the zero, ending at 126,
        // so its value is read from 128. A missing key gives -1 and fails the at > 0 test.
        foreach (var (key, value) in new[] { ("ProductVersion", packages.Version), ("FileVersion", packages.Version), ("ProductName", "Vell"), ("OriginalFilename", "Vell.exe") })
            Assert.True(IndexOf(version, Encoding.Unicode.GetBytes(key + "\0")) is var at && at > 0
                && Encoding.Unicode.GetString(version, Align4(at + 2 * key.Length + 2), 2 * value.Length) == value, $"{key} is not {value}");

        // Peers, where installed (.ci/run installs them): icoutils lists the icons, exiftool reads the version.
        string exe = Path.Combine(packages.Folder, "peer-" + Guid.NewGuid().ToString("N") + ".exe");
        // The outside tools read from disk, so the executable is unpacked under a name no other
        // run uses.
        File.WriteAllBytes(exe, Read(zip, top + "Vell.exe"));
        if (Window.DisplayFixture.FindOnPath("wrestool") is not null)
        {
            var (code, listing) = PackageFixture.Run("wrestool", "-l", exe);
            Assert.True(code == 0, listing);
            // One line for each of the seven sizes checked above; the group's line reads
            // group_icon and is not counted.
            Assert.Equal(7, listing.Split('\n').Count(l => l.Contains("[type=icon ", StringComparison.Ordinal)));
            Assert.Contains("[type=group_icon ", listing);
            Assert.Contains("[type=version ", listing);
        }
        if (Window.DisplayFixture.FindOnPath("exiftool") is not null)
        {
            var (code, tags) = PackageFixture.Run("exiftool", "-s", "-ProductVersion", "-FileVersionNumber", "-ProductName", exe);
            Assert.True(code == 0, tags);
            Assert.Matches($@"ProductVersion\s*: {Regex.Escape(packages.Version)}\n", tags);
            // The numeric file version has four parts, so a fourth of 0 follows the package's
            // three.
            Assert.Matches($@"FileVersionNumber\s*: {Regex.Escape(packages.Version)}\.0\n", tags);
            Assert.Matches(@"ProductName\s*: Vell\n", tags);
        }
        File.Delete(exe);
    }

    /// <summary>
    /// Mach-O processor numbers: the leading 01 marks 64 bits, the low byte is 12 for ARM and 7 for
    /// x86.
    /// </summary>
    public static TheoryData<string, uint> MacRuntimes => new() { { "osx-arm64", 0x0100000C }, { "osx-x64", 0x01000007 } };

    [Theory]
    [MemberData(nameof(MacRuntimes))]
    public void TheMacBundleHoldsItsPropertyListIconSetAndNativeLibrary(string rid, uint cpu)
    {
        using var zip = ZipFile.OpenRead(packages.Package(rid));
        Assert.All(zip.Entries, e => Assert.StartsWith("Vell.app/", e.FullName));
        var plist = Plist(Read(zip, "Vell.app/Contents/Info.plist"));
        Assert.Equal("org.vell.Vell", plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(packages.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(packages.Version, plist["CFBundleVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);

        // The executable the bundle names: there, executable, for this processor, and signed (Apple silicon runs nothing unsigned).
        var program = zip.GetEntry("Vell.app/Contents/MacOS/" + plist["CFBundleExecutable"]);
        Assert.NotNull(program);
        // The upper 16 bits of the attributes hold the Unix file mode. The mask asks for execute
        // rights for owner, group and others: mode 755 passes, while 644, or an entry stored
        // without a mode, fails.
        Assert.True((program.ExternalAttributes >> 16 & 0b001_001_001) == 0b001_001_001, "the bundle's executable has no execute bits");
        var (programCpu, signed) = MachO(Read(zip, program.FullName));
        Assert.Equal(cpu, programCpu);
        Assert.True(signed, "the executable carries no code signature");
        // A process can only load a library built for its own processor, so the native library
        // must match too.
        Assert.Equal(cpu, MachO(Read(zip, "Vell.app/Contents/MacOS/libraylib.dylib")).cpu);

        // The icon set: every image the size its type stands for, 16 to 512 pixels.
        var icns = Read(zip, "Vell.app/Contents/Resources/" + plist["CFBundleIconFile"]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Numbers in an icon set are big-endian, unlike those in the other binaries here, and this
        // length includes the 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Some sizes appear twice because ic11 to ic14 are the double-density images: ic11 is the
        // 16-point icon drawn at 32 pixels.
        var pixels = new Dictionary<string, int> { ["icp4"] = 16, ["ic11"] = 32, ["icp5"] = 32, ["ic12"] = 64, ["icp6"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512 };
        var seen = new HashSet<string>();
        // Each block is a 4-byte type, a 4-byte length and the image. The length counts those 8
        // bytes, so the image has length - 8 and the next block starts length further on. A type
        // outside the table fails at the lookup.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal((pixels[type], pixels[type]), PngFacts.Size(icns.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }
        Assert.Equal(pixels.Keys.Order(), seen.Order());

        foreach (var file in new[] { "MacOS/Vell.Desktop.dll", "MacOS/fonts/DejaVuSans.ttf", "MacOS/assets/config/cloud.json", "Resources/LICENSES/INDEX.txt", "Resources/LICENSES/raylib.txt" })
            Assert.NotNull(zip.GetEntry("Vell.app/Contents/" + file));
    }

    [Fact]
    public void ScriptPackagePrintsEachPackageWithItsSize()
    {
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-arm64", "osx-x64" })
        {
            string name = Path.GetFileName(packages.Package(rid));
            // The dots of the file name are escaped, so that they match only dots in the log.
            Assert.Matches($@"{name.Replace(".", @"\.", StringComparison.Ordinal)}: \d+\.\d MB", packages.BuildLog);
            // The bounds are 20 and 120 MB in bytes: a package below them lacks large parts such
            // as the runtime, one above has gathered too much.
            Assert.InRange(new FileInfo(packages.Package(rid)).Length, 20L << 20, 120L << 20);
        }
    }

    /// <summary>
    /// Reads the top-level dictionary, whose children alternate between a key and its value. A
    /// boolean is an empty element named true or false, so its name is taken as the value; other
    /// values give their text.
    /// </summary>
    static Dictionary<string, string> Plist(byte[] xml)
    {
        var dict = XDocument.Parse(Encoding.UTF8.GetString(xml)).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            keys[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }
        return keys;
    }

    // The processor of a thin 64-bit Mach-O file and whether a code signature load command is among its commands.
    static (uint cpu, bool signed) MachO(byte[] file)
    {
        // A universal file, which holds several processors, starts with another number and fails
        // here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(file));
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
        int commands = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
        bool signed = false;
        // The load commands follow the 32-byte header. Each starts with its type and its own size,
        // which leads to the next one. 0x1D is the code signature command; only its presence is
        // noted, the signature itself is not verified.
        for (int i = 0, at = 32; i < commands; i++)
        {
            signed |= BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) == 0x1D;
            at += BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
        }
        return (cpu, signed);
    }

    /// <summary>
    /// Unpacks an entry whole, since the parsers jump between offsets and a compressed entry's
    /// stream only reads forward. A missing entry fails the test with its name.
    /// </summary>
    static byte[] Read(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name);
        Assert.True(entry is not null, $"{name} is missing");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// The position of the first match, or -1 when there is none.
    /// </summary>
    static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>
    /// Rounds up to a multiple of four by adding 3 and clearing the two lowest bits: 126 becomes
    /// 128, and 128 stays.
    /// </summary>
    static int Align4(int at) => (at + 3) & ~3;
}
