/*
 * Exercises Notices.PackageLicence against a made-up package folder in the temp directory. Nuspec
 * writes the package's metadata and licence files there, then the tests check either the notice
 * text that comes back or the InvalidDataException that names the package.
 */
using Vell.Packaging.Release;

namespace Vell.Desktop.Tests.Packages;

/// <summary>A package's notice is its licence text; a dependency whose licence cannot be found stops the build.</summary>
public sealed class NoticesTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test case, since xUnit builds a new instance for each; files from one
    /// case cannot satisfy another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("vell-notices-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The licence element goes into the metadata as raw XML. Each file's text ends with its own
    /// name, so a test can tell which file a notice was taken from.
    /// </summary>
    void Nuspec(string licence, params string[] files)
    {
        File.WriteAllText(Path.Combine(folder, "some.package.nuspec"), $"""
            <?xml version="1.0"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
              <metadata><id>Some.Package</id><version>1.2.3</version><authors>Ada</authors><copyright>Copyright 2026 Ada</copyright>{licence}</metadata>
            </package>
            """);
        foreach (var f in files) File.WriteAllText(Path.Combine(folder, f), "the package's own licence text " + f);
    }

    /// <summary>
    /// For "MIT OR Apache-2.0" the notice must hold both texts, not a choice of one.
    /// </summary>
    public static TheoryData<string, string[], string[]> Licensed => new()
    {
        // the nuspec's licence element, files in the package, what the notice must hold
        { """<license type="expression">MIT</license>""", [], ["Copyright 2026 Ada", "Permission is hereby granted"] },
        { """<license type="expression">MIT OR Apache-2.0</license>""", [], ["Permission is hereby granted", "Apache License"] },
        { """<license type="file">docs/TERMS.txt</license>""", ["docs/TERMS.txt"], ["own licence text docs/TERMS.txt"] },
        // A licence file in the package wins over the standard text of its expression.
        { """<license type="expression">MIT</license>""", ["LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT"], ["own licence text LICENSE.TXT", "own licence text THIRD-PARTY-NOTICES.TXT"] },
    };

    [Theory]
    [MemberData(nameof(Licensed))]
    public void TheNoticeHoldsTheLicenceText(string licence, string[] files, string[] expected)
    {
        // Nuspec creates no folders, so docs must exist before it writes docs/TERMS.txt.
        Directory.CreateDirectory(Path.Combine(folder, "docs"));
        Nuspec(licence, files);
        var (_, text) = Notices.PackageLicence("Some.Package", "1.2.3", folder);
        Assert.StartsWith("Some.Package 1.2.3\n", text);
        foreach (var part in expected) Assert.Contains(part, text);
    }

    [Theory]
    [InlineData("""<license type="expression">WTFPL</license>""", "WTFPL")]
    [InlineData("""<license type="file">LICENSE.md</license>""", "LICENSE.md")]
    [InlineData("""<licenseUrl>https://example.com/terms</licenseUrl>""", "no licence file")]
    public void AMissingLicenceStopsThePackageNamingTheDependency(string licence, string told)
    {
        // No files are passed, so the LICENSE.md named in the second case is really absent from
        // the folder.
        Nuspec(licence);
        var e = Assert.Throws<InvalidDataException>(() => Notices.PackageLicence("Some.Package", "1.2.3", folder));
        Assert.Contains("Some.Package", e.Message);
        Assert.Contains(told, e.Message);
    }
}
