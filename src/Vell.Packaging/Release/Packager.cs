/*
 * Turns the source tree into finished packages, one runtime after another. Build publishes the
 * program into a temporary folder, then Linux, Windows or Mac moves that output into a stage,
 * renames the launcher, adds icons, metadata, fonts and licences, and has Archive pack the stage.
 * The constructor settles the version, the time stamp and the work folder, which all packages of
 * one run share. The work folder is removed at the end, whether the build succeeded or not.
 */
using System.Diagnostics;
using Vell.Packaging.Art;
using Vell.Packaging.Mac;
using Vell.Packaging.Windows;

namespace Vell.Packaging.Release;

/// <summary>
/// Builds the package of each runtime: publish, arrange the files as the system expects them, add icons,
/// metadata, fonts and licences, and pack it into the output folder.
/// </summary>
internal sealed class Packager
{
    /// <summary>
    /// Also the list the command line checks against. A runtime added here needs its own case in
    /// the switch of Build.
    /// </summary>
    public static readonly string[] Runtimes = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    /// <summary>The fonts the game draws with, shipped so that every system shows the same letters.</summary>
    static readonly string[] FontFiles = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"];
    /// <summary>
    /// Paths of the Debian font package, so packages for all systems are built on a machine that
    /// has it installed.
    /// </summary>
    const string FontFolder = "/usr/share/fonts/truetype/dejavu", FontCopyright = "/usr/share/doc/fonts-dejavu-core/copyright";

    readonly string root, output, work;
    readonly string version;
    /// <summary>
    /// The time given to each archive entry, and the release date in the AppStream text.
    /// </summary>
    readonly DateTimeOffset stamp;
    readonly TextWriter log;

    public Packager(string root, string output, TextWriter log)
    {
        this.root = root;
        this.output = output;
        this.log = log;
        version = File.ReadAllText(Path.Combine(root, "VERSION")).Trim();
        // With the commit's time, building the same commit again stamps the same times; the
        // current time is only the fallback.
        stamp = CommitTime(root) ?? DateTimeOffset.UtcNow;
        // A fresh random name keeps two runs at once out of each other's files.
        work = Path.Combine(Path.GetTempPath(), "vell-package-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>Builds the packages of the runtimes named and returns their paths.</summary>
    public IReadOnlyList<string> Build(IReadOnlyList<string> runtimes)
    {
        // Checked before the first publish, so a missing font does not surface after minutes of
        // building.
        foreach (var font in FontFiles.Append(FontCopyright))
            if (!File.Exists(FontPath(font)))
                throw new FileNotFoundException($"{FontPath(font)} is missing: install the Debian package fonts-dejavu-core.");
        Directory.CreateDirectory(output);
        var built = new List<string>();
        try
        {
            // Shared by the runtimes of this run. The assets file has the same path for each of
            // them, so a package must read its licences before the next runtime is published.
            var artifacts = Path.Combine(work, "build");
            foreach (var rid in runtimes)
            {
                var clock = Stopwatch.StartNew();
                string publish = Path.Combine(work, rid, "publish"), stage = Path.Combine(work, rid, "stage");
                Publisher.Publish(root, rid, publish, artifacts);
                string package = rid switch
                {
                    "linux-x64" => Linux(rid, publish, stage, artifacts),
                    "win-x64" => Windows(rid, publish, stage, artifacts),
                    "osx-arm64" or "osx-x64" => Mac(rid, publish, stage, artifacts),
                    _ => throw new ArgumentException($"No package is made for {rid}; choose from {string.Join(", ", Runtimes)}."),
                };
                built.Add(package);
                log.WriteLine($"{Path.GetFileName(package)}: {new FileInfo(package).Length / 1048576.0:F1} MB in {clock.Elapsed.TotalSeconds:F0} s");
            }
        }
        finally
        {
            // A failed clean-up must not hide the build's own result or exception. This also
            // covers a work folder that was never created, since DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        return built;
    }

    string Top(string rid) => $"vell-{version}-{rid}";

    string Linux(string rid, string publish, string stage, string artifacts)
    {
        string top = Top(rid), app = Path.Combine(stage, top);
        Directory.CreateDirectory(stage);
        // Directory.Move needs the parent to exist and the target not to, which is why only stage
        // is created beforehand. The publish folder is gone afterwards.
        Directory.Move(publish, app);
        Tidy(app);
        File.Move(Path.Combine(app, "Vell.Desktop"), Path.Combine(app, Identity.LinuxLauncher));
        Write(Path.Combine(app, "share", "applications", Identity.Id + ".desktop"), Identity.DesktopEntry());
        Write(Path.Combine(app, "share", "metainfo", Identity.Id + ".metainfo.xml"), Identity.MetaInfo(version, stamp.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
        // Icon themes find an image by its folder, for example hicolor/48x48/apps, and the desktop
        // entry refers to it by Id alone.
        foreach (var size in GameIcon.Sizes)
            Write(Path.Combine(app, "share", "icons", "hicolor", $"{size}x{size}", "apps", Identity.Id + ".png"), GameIcon.Png(size));
        Extras(app, app, artifacts);
        string path = Path.Combine(output, top + ".tar.gz");
        Archive.TarGz(stage, top, path, stamp);
        return path;
    }

    string Windows(string rid, string publish, string stage, string artifacts)
    {
        string top = Top(rid), app = Path.Combine(stage, top);
        Directory.CreateDirectory(stage);
        Directory.Move(publish, app);
        Tidy(app);
        string exe = Path.Combine(app, Identity.WindowsExecutable);
        File.Move(Path.Combine(app, "Vell.Desktop.exe"), exe);
        // The .ico format cannot describe an image larger than 256 pixels. The same list goes into
        // the executable and the separate .ico file.
        var icons = GameIcon.Sizes.Where(s => s <= 256).Select(s => (s, GameIcon.Png(s))).ToList();
        // Version.Parse accepts two to four numbers joined by dots, so a VERSION such as
        // "1.2.3-beta" throws a FormatException here.
        ExecutableStamp.Apply(exe, icons, Version.Parse(version), VersionStrings());
        Write(Path.Combine(app, Identity.Name + ".ico"), IcoFile.Build(icons));
        Extras(app, app, artifacts);
        string path = Path.Combine(output, top + ".zip");
        Archive.Zip(stage, top, path, stamp);
        return path;
    }

    string Mac(string rid, string publish, string stage, string artifacts)
    {
        // The folder inside the zip is plain "Vell.app", as players see it; version and runtime
        // appear only in the zip's own name.
        string top = Identity.Name + ".app", contents = Path.Combine(stage, top, "Contents"), macos = Path.Combine(contents, "MacOS");
        Directory.CreateDirectory(contents);
        Directory.Move(publish, macos);
        Tidy(macos);
        File.Move(Path.Combine(macos, "Vell.Desktop"), Path.Combine(macos, Identity.MacExecutable));
        Write(Path.Combine(contents, "Info.plist"), Identity.InfoPlist(version));
        // The bundle type and creator code; the first four letters repeat CFBundlePackageType of
        // Info.plist.
        Write(Path.Combine(contents, "PkgInfo"), "APPL????");
        Write(Path.Combine(contents, "Resources", Identity.Name + ".icns"), IcnsFile.Build(GameIcon.Png));
        // Fonts go beside the executable in Contents/MacOS, licences into Contents/Resources.
        Extras(macos, Path.Combine(contents, "Resources"), artifacts);
        string path = Path.Combine(output, Top(rid) + ".zip");
        Archive.Zip(stage, top, path, stamp);
        return path;
    }

    IReadOnlyList<(string, string)> VersionStrings() =>
    [
        ("CompanyName", "The Vell developers"),
        ("FileDescription", Identity.Name),
        ("FileVersion", version),
        ("InternalName", Identity.Name),
        ("LegalCopyright", Identity.Copyright),
        ("OriginalFilename", Identity.WindowsExecutable),
        ("ProductName", Identity.Name),
        ("ProductVersion", version),
    ];

    // The standalone services' own launcher is not for players; the game runs them inside itself.
    static void Tidy(string app)
    {
        // File.Delete does nothing when the file is absent, so both names can be tried on each
        // system.
        foreach (var name in new[] { "Vell.Services", "Vell.Services.exe" })
            File.Delete(Path.Combine(app, name));
    }

    // Fonts beside the program, where it looks first; licences where the system keeps documents.
    static void Extras(string program, string documents, string artifacts)
    {
        Directory.CreateDirectory(Path.Combine(program, "fonts"));
        foreach (var font in FontFiles) File.Copy(FontPath(font), Path.Combine(program, "fonts", font));
        Notices.Write(Publisher.AssetsFile(artifacts), FontCopyright, Path.Combine(documents, Notices.Folder));
    }

    /// <summary>
    /// An absolute path passes through unchanged, which lets Build check FontCopyright together
    /// with the font names.
    /// </summary>
    static string FontPath(string name) => name.StartsWith('/') ? name : Path.Combine(FontFolder, name);

    /// <summary>
    /// Line endings are unified because a raw string literal carries those of its source file,
    /// which depend on the checkout. GetBytes adds no byte order mark.
    /// </summary>
    static void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n")));

    static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Asks git for the last commit's time in Unix seconds. The result is null when git fails, as
    /// it does outside a repository, or prints no number.
    /// </summary>
    static DateTimeOffset? CommitTime(string root)
    {
        try
        {
            var start = new ProcessStartInfo("git", ["-C", root, "log", "-1", "--format=%ct"]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var git = Process.Start(start)!;
            string text = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && long.TryParse(text, out var seconds) ? DateTimeOffset.FromUnixTimeSeconds(seconds) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when git is not installed; the caller then falls back to
            // the current time.
            return null;
        }
    }
}
