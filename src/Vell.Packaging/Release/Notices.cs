/*
 * Writes the licence folder of a package: one text file for each third-party component and an
 * index naming them all. Write takes the list of NuGet packages from the restore's assets file
 * through Packages, and PackageLicence builds each text from the package's own folder. Where a
 * package carries only a licence expression, the standard texts embedded in this program fill in.
 * Because it reads the NuGet package folder on disk, it must run after the restore that wrote the
 * assets file.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Vell.Packaging.Release;

/// <summary>
/// Gathers the licence of everything a package ships that is not ours: every NuGet package the program was
/// restored with (the .NET runtime packs included), raylib's native library and the bundled font. A package
/// whose licence cannot be found stops the build, so no dependency ships without its notice.
/// </summary>
internal static partial class Notices
{
    public const string Folder = "LICENSES";

    /// <summary>
    /// Keeps the machine's regional settings out of the generated texts.
    /// </summary>
    static readonly System.Globalization.CultureInfo Invariant = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>Writes one file a component into <paramref name="target"/> and an index of them all.</summary>
    public static void Write(string assetsFile, string fontCopyright, string target)
    {
        Directory.CreateDirectory(target);
        var index = new StringBuilder("Third-party software in this package, with its licence in the file named.\n\n");
        foreach (var (id, version, folder) in Packages(assetsFile))
        {
            string file = $"{id}.txt";
            var (licence, text) = PackageLicence(id, version, folder);
            File.WriteAllText(Path.Combine(target, file), text);
            index.Append(Invariant, $"{id} {version}: {licence} ({file})\n");
        }
        // raylib's native library and the fonts are no NuGet packages of their own in the assets
        // file, so their notices are added by hand.
        File.WriteAllText(Path.Combine(target, "raylib.txt"), Embedded("raylib.txt"));
        index.Append("raylib, the native library under Raylib-cs: Zlib (raylib.txt)\n");
        File.WriteAllText(Path.Combine(target, "DejaVu-fonts.txt"), File.ReadAllText(fontCopyright));
        index.Append("DejaVu Sans fonts (fonts/): Bitstream Vera and Arev font licences (DejaVu-fonts.txt)\n");
        File.WriteAllText(Path.Combine(target, "INDEX.txt"), index.ToString());
    }

    /// <summary>Every package of the restore (id, version, its folder), runtime and host packs included.</summary>
    internal static IEnumerable<(string id, string version, string folder)> Packages(string assetsFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsFile));
        var root = doc.RootElement;
        string packages = root.GetProperty("project").GetProperty("restore").GetProperty("packagesPath").GetString()!;
        // One entry an id, whatever its casing, with a later find replacing an earlier one. The
        // sorting gives the index the same order on each run.
        var found = new SortedDictionary<string, (string version, string folder)>(StringComparer.OrdinalIgnoreCase);
        foreach (var library in root.GetProperty("libraries").EnumerateObject())
        {
            // Referenced projects are listed among the libraries too, but they have no package
            // folder or licence to read.
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            var (id, version) = Split(library.Name);
            found[id] = (version, Path.Combine(packages, library.Value.GetProperty("path").GetString()!));
        }
        // Runtime and host packs are downloaded without being referenced, so they appear here and
        // not among the libraries.
        foreach (var framework in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
            if (framework.Value.TryGetProperty("downloadDependencies", out var downloads))
                foreach (var pack in downloads.EnumerateArray())
                {
                    // The version is written as an exact range: "[8.0.1, 8.0.1]" is stripped of
                    // its brackets and cut at the comma, leaving "8.0.1".
                    string id = pack.GetProperty("name").GetString()!, version = pack.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
                    // No path is recorded for these, so it is built the way NuGet lays out its
                    // package folder, with the id in lower case.
                    found[id] = (version, Path.Combine(packages, id.ToLowerInvariant(), version));
                }
        return found.Select(p => (p.Key, p.Value.version, p.Value.folder));
    }

    static (string id, string version) Split(string name)
    {
        // Library names have the form "id/version".
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        return (name[..slash], name[(slash + 1)..]);
    }

    /// <summary>The licence named by the package and its text: the package's own files, else the standard text of its expression.</summary>
    internal static (string licence, string text) PackageLicence(string id, string version, string folder)
    {
        var nuspecPath = Directory.EnumerateFiles(folder, "*.nuspec").FirstOrDefault()
            ?? throw new InvalidDataException($"{id} {version}: no .nuspec in {folder}.");
        // Elements are matched by local name because the XML namespace of a .nuspec differs
        // between schema versions.
        var metadata = XDocument.Load(nuspecPath).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var licenceElement = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string kind = licenceElement?.Attribute("type")?.Value ?? "";
        string licence = licenceElement?.Value.Trim() ?? Field("licenseUrl") ?? "not stated";

        var text = new StringBuilder();
        text.Append(Invariant, $"{id} {version}\n");
        if (Field("authors") is { } authors) text.Append(Invariant, $"Authors: {authors}\n");
        if (Field("copyright") is { } copyright) text.Append(Invariant, $"{copyright}\n");
        if (Field("projectUrl") is { } url) text.Append(Invariant, $"Project: {url}\n");
        text.Append(Invariant, $"Licence: {licence}\n\n");

        var files = new List<string>();
        // The file the package names comes first; the search below then skips it so that its text
        // is not printed twice.
        if (kind == "file") files.Add(Path.Combine(folder, licence));
        files.AddRange(Directory.EnumerateFiles(folder)
            .Where(f => LicenceFile().IsMatch(Path.GetFileName(f)))
            .Where(f => !files.Contains(f, StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal));
        foreach (var file in files)
        {
            // Only the file named by the .nuspec can be absent here, as the others were just found
            // in the folder.
            if (!File.Exists(file)) throw new InvalidDataException($"{id} {version}: the licence file {file} is missing.");
            text.Append(File.ReadAllText(file).TrimEnd()).Append("\n\n");
        }
        if (files.Count == 0)
        {
            // A bare URL or no statement at all does not count as a licence text, so the build
            // stops.
            if (kind != "expression") throw new InvalidDataException($"{id} {version}: no licence file and no licence expression ({licence}).");
            // All alternatives are included, with no choice made between them: "(MIT OR
            // Apache-2.0)" yields the texts of MIT and Apache-2.0. An exception after WITH is
            // looked up in the same way and needs its own text.
            foreach (var spdx in Identifiers().Matches(licence).Select(m => m.Value).Where(v => v is not ("AND" or "OR" or "WITH")).Distinct())
                text.Append(Standard(id, spdx).TrimEnd()).Append("\n\n");
        }
        return (licence, text.ToString());
    }

    /// <summary>
    /// Turns a missing resource into an error that names the package and the file to add.
    /// </summary>
    static string Standard(string id, string spdx)
    {
        try { return Embedded(spdx + ".txt"); }
        catch (FileNotFoundException)
        {
            throw new InvalidDataException($"{id}: the licence {spdx} has no text in src/Vell.Packaging/Licences; add it before shipping the package.");
        }
    }

    static string Embedded(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Licences." + name)
            ?? throw new FileNotFoundException(name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Matches the whole file name in any casing: "License.txt" and "LICENCE.md" pass,
    /// "LICENSE-MIT" does not.
    /// </summary>
    [GeneratedRegex(@"^(LICEN[CS]E|THIRD-PARTY-NOTICES|NOTICE|COPYING)(\.(txt|md))?$", RegexOptions.IgnoreCase)]
    private static partial Regex LicenceFile();

    /// <summary>
    /// Spaces and parentheses separate the words of an expression; dots, hyphens and plus signs
    /// belong to an identifier.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z0-9.\-+]+")]
    private static partial Regex Identifiers();
}
