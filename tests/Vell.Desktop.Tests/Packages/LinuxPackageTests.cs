/*
 * Checks the Linux tarball that PackageFixture builds and unpacks once for the collection.
 * RunClean starts the launcher as a separate process with a cleared environment and a HOME of the
 * test's own; the tests then read the exit code, the log, the saves or a screenshot it left there.
 * The other tests read the archive's entries and the unpacked files directly. The unpacked folder
 * is shared, so the portable test, which puts a marker beside the program, unpacks a copy for
 * itself.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Vell.Desktop.Tests.Window;
using Vell.Platform.UI;

namespace Vell.Desktop.Tests.Packages;

/// <summary>
/// The Linux package as a player gets it: unpacked into an empty folder and started with nothing of the
/// developer's machine around it (no SDK on the path, a home of its own), headless and in a window.
/// </summary>
[Collection(PackageCollection.Name)]
public sealed class LinuxPackageTests(PackageFixture packages) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so no test sees another's home. This is just a path;
    /// RunClean or the test creates the folder.
    /// </summary>
    readonly string home = Path.Combine(packages.Folder, "home-" + Guid.NewGuid().ToString("N"));

    string Launcher => Path.Combine(packages.LinuxApp, "vell");

    public void Dispose()
    {
        // Tests that never start the program have no home folder; the DirectoryNotFoundException
        // that follows is an IOException and is swallowed here.
        try { Directory.Delete(home, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the unpacked program with only a fresh HOME, an empty PATH and, when given, a display.</summary>
    (int code, string stdout, string stderr) RunClean(string? displayName, params string[] args)
    {
        Directory.CreateDirectory(home);
        // PATH names a real but empty folder, because with PATH unset a lookup may fall back to
        // the system's default search path and find tools after all.
        string emptyPath = Path.Combine(home, "no-tools");
        Directory.CreateDirectory(emptyPath);
        var start = new ProcessStartInfo(Launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        // Clearing must come before the assignments below. It drops inherited variables such as
        // DOTNET_ROOT and XDG_DATA_HOME, which could lend the program a runtime or move its data.
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = emptyPath;
        // With null, DISPLAY stays absent, so a headless run cannot lean on the developer's
        // screen.
        if (displayName is not null) start.Environment["DISPLAY"] = displayName;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; if one filled up unread, the program
        // would block on writing and run into the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The packaged game did not quit within two minutes.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The XDG default under HOME, which applies because RunClean passes no XDG_DATA_HOME.
    /// </summary>
    string XdgDataFolder => Path.Combine(home, ".local", "share", "Vell");

    [Fact]
    public void TheUnpackedGameRunsHeadlessWithoutTheSdkAndKeepsItsDataWhereXdgSays()
    {
        var (code, stdout, stderr) = RunClean(null, "--version");
        Assert.True(code == 0, stderr);
        Assert.Equal(packages.Version, stdout.Trim());

        (code, _, stderr) = RunClean(null, "--headless", "--frames", "400");

        Assert.True(code == 0, stderr);
        // A first start in a fresh home: the saves and the log land in the XDG data home, nowhere else.
        Assert.True(File.Exists(Path.Combine(XdgDataFolder, "vell.log")), "no log in " + XdgDataFolder);
        Assert.True(File.Exists(Path.Combine(XdgDataFolder, "Restaurant1_Scene.data")));
        // ~/.config is where .NET maps ApplicationData on Linux, so this catches data that went
        // there instead of the data home.
        Assert.False(Directory.Exists(Path.Combine(home, ".config", "Vell")));
    }

    [Fact]
    public void APortableMarkerKeepsTheDataBesideTheProgram()
    {
        string copy = Path.Combine(packages.Folder, "portable-" + Guid.NewGuid().ToString("N"));
        // CreateDirectory runs while the arguments are built, so the folder exists before tar's -C
        // enters it.
        var (tar, log) = PackageFixture.Run("tar", "-xzf", packages.Package("linux-x64"), "-C", Directory.CreateDirectory(copy).FullName);
        Assert.True(tar == 0, log);
        string app = Path.Combine(copy, $"vell-{packages.Version}-linux-x64");
        // The marker is empty: its presence alone has to switch the data folder.
        File.WriteAllText(Path.Combine(app, Vell.Platform.DefaultDataFolder.PortableMarker), "");
        // The home must exist even if the game never touches it, or the enumeration below would
        // throw instead of finding it empty.
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo(Path.Combine(app, "vell"), ["--headless", "--frames", "60"]) { RedirectStandardError = true, UseShellExecute = false };
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        using var process = Process.Start(start)!;
        // Standard output is not redirected, so a plain blocking read of the one pipe cannot
        // deadlock with a second.
        string stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000));

        Assert.True(process.ExitCode == 0, stderr);
        Assert.True(File.Exists(Path.Combine(app, Vell.Platform.DefaultDataFolder.PortableFolder, "vell.log")));
        // Nothing of the game, nor of the services inside it, lands in the home folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        // Reached when the checks pass; after a failure the copy stays inside the fixture's
        // folder, which the fixture deletes at the end.
        Directory.Delete(copy, recursive: true);
    }

    [SkippableFact]
    public void TheUnpackedGameOpensItsWindowWithTheLettersItShips()
    {
        // A display of its own: the program is a separate process and needs only the server.
        var server = DisplayFixture.FindOnPath("Xvfb");
        Skip.If(server is null, "Xvfb is not installed (apt-get install xvfb), so the packaged window is not tried.");
        using var xvfb = DisplayFixture.StartServer(server!, out var screen, out var failure);
        Skip.If(xvfb is null, failure);
        // The folder for the picture does not exist yet; RunClean creates it before the start.
        string shot = Path.Combine(home, "packaged.png");

        var (code, _, stderr) = RunClean(screen, "--frames", "240", "--screenshot", shot);
        xvfb!.Kill();

        Assert.True(code == 0, stderr);
        using var picture = new Screenshot(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The day's first start: the daily reward's cream card with its red title over the restaurant, whose
        // tomato bars lie dimmed behind it.
        var dimmed = Palette.Lerp(Palette.tomato, Palette.dimmer.WithAlpha(1f), Palette.dimmer.a);
        // The expected shade is tomato moved towards the opaque dimmer colour by the dimmer's own
        // alpha, as when a translucent layer is drawn over the bar.
        Assert.True(picture.Share(0, 0, 540, 8, dimmed, tolerance: 24) > 0.8);
        // The numbers are corners, not a size: 940 to 960 is the bottom 20 rows of the 960 high
        // picture.
        Assert.True(picture.Share(0, 940, 540, 960, dimmed, tolerance: 24) > 0.5);
        Assert.True(picture.Share(80, 300, 460, 700, Palette.cream, tolerance: 30) > 0.3);
        Assert.True(picture.Share(70, 228, 470, 288, Palette.tomato, tolerance: 30) > 0.6);
        Assert.True(picture.DistinctColours() > 30);
        // The letters come from the package's own fonts, not the machine's.
        string log = File.ReadAllText(Path.Combine(XdgDataFolder, "vell.log"));
        Assert.Contains(Path.Combine(packages.LinuxApp, "fonts", "DejaVuSans.ttf"), log);
    }

    [Fact]
    public void TheTarballHoldsTheLauncherDesktopEntryIconsAndMetadata()
    {
        var entries = TarEntries(packages.Package("linux-x64"));
        string top = $"vell-{packages.Version}-linux-x64/";
        // One top folder holds everything, so unpacking scatters nothing. The folder's own entry
        // passes because TarEntries ends directory names with a slash.
        Assert.All(entries.Keys, name => Assert.StartsWith(top, name));
        // HasFlag with two bits asks for both: mode 755 passes, 744 fails for want of the others'
        // execute bit.
        Assert.True(entries[top + "vell"].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), "the launcher is not executable");
        Assert.DoesNotContain(top + "Vell.Desktop", entries.Keys);
        Assert.Contains(top + "libraylib.so", entries.Keys);

        string app = packages.LinuxApp;
        // Group headers and blank lines have no '=' and drop out. The split is at the first '=',
        // so "Exec=vell" gives Exec and vell, and a value may hold further '=' signs. A repeated
        // key makes ToDictionary throw and fails the test.
        var desktop = File.ReadAllLines(Path.Combine(app, "share", "applications", "org.vell.Vell.desktop"))
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", desktop["Type"]);
        Assert.Equal("vell", desktop["Exec"]);
        Assert.Equal("org.vell.Vell", desktop["Icon"]);
        Assert.Contains("Game;", desktop["Categories"]);
        // The window's class (its title), so the running game shows under this entry's icon.
        Assert.Equal("Vell", desktop["StartupWMClass"]);
        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            // The file name comes from the entry's Icon value, so the entry and the icons cannot
            // drift apart unnoticed.
            var png = Path.Combine(app, "share", "icons", "hicolor", $"{size}x{size}", "apps", desktop["Icon"] + ".png");
            Assert.Equal((size, size), PngFacts.Size(File.ReadAllBytes(png)));
        }

        var meta = XDocument.Load(Path.Combine(app, "share", "metainfo", "org.vell.Vell.metainfo.xml")).Root!;
        Assert.Equal("desktop-application", meta.Attribute("type")?.Value);
        Assert.Equal("org.vell.Vell", meta.Element("id")?.Value);
        Assert.Equal("org.vell.Vell.desktop", meta.Element("launchable")?.Value);
        // Element takes the first release listed, so the version being packaged must stand at the
        // top. A missing element yields null and fails the comparison.
        Assert.Equal(packages.Version, meta.Element("releases")?.Element("release")?.Attribute("version")?.Value);

        // The desktop's own checkers, where installed (.ci/run installs them).
        foreach (var (tool, args) in new[]
        {
            ("desktop-file-validate", new[] { Path.Combine(app, "share", "applications", "org.vell.Vell.desktop") }),
            ("appstreamcli", new[] { "validate", "--no-net", Path.Combine(app, "share", "metainfo", "org.vell.Vell.metainfo.xml") }),
        })
        {
            // A checker that is not installed is passed over without marking the test as skipped.
            if (DisplayFixture.FindOnPath(tool) is null) continue;
            var (code, output) = PackageFixture.Run(tool, args);
            Assert.True(code == 0, $"{tool}: {output}");
        }
    }

    [Fact]
    public void TheLicencesOfEveryShippedPackageAreInside()
    {
        string licences = Path.Combine(packages.LinuxApp, "LICENSES");
        LicenceFacts.CoverEveryPackage(licences, File.ReadAllText(Path.Combine(packages.LinuxApp, "Vell.Desktop.deps.json")));
        // CoverEveryPackage takes its names from the dependency file; the font's and raylib's
        // texts are looked up here by their own file names.
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(licences, "DejaVu-fonts.txt")));
        Assert.Contains("Ramon Santamaria", File.ReadAllText(Path.Combine(licences, "raylib.txt")));
        Assert.True(File.Exists(Path.Combine(packages.LinuxApp, "fonts", "DejaVuSans-Bold.ttf")));
    }

    /// <summary>
    /// Maps entry names to modes without unpacking, so the modes are those stored in the archive,
    /// untouched by the umask. Directory names end in exactly one slash, file names in none; if a
    /// name occurs twice, the last mode stays.
    /// </summary>
    static Dictionary<string, UnixFileMode> TarEntries(string path)
    {
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        var entries = new Dictionary<string, UnixFileMode>();
        while (reader.GetNextEntry() is { } entry) entries[entry.Name.TrimEnd('/') + (entry.EntryType == TarEntryType.Directory ? "/" : "")] = entry.Mode;
        return entries;
    }
}
