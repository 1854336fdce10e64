using System.Diagnostics;

namespace Vell.Desktop.Tests.Packages;

/// <summary>
/// The release packages, built once for every package test by the real command (scripts/package --out),
/// and the Linux one unpacked with the system's tar into an empty folder, as a player does.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    public PackageFixture()
    {
        Root = FindRoot();
        Version = File.ReadAllText(Path.Combine(Root, "VERSION")).Trim();
        Folder = Path.Combine(Path.GetTempPath(), "vell-packages-" + Guid.NewGuid().ToString("N"));
        string output = Path.Combine(Folder, "out");
        var (code, log) = Run("bash", Path.Combine(Root, "scripts", "package"), "--out", output);
        if (code != 0) throw new InvalidOperationException($"scripts/package failed ({code}):\n{log}");
        BuildLog = log;
        Output = output;
        Unpacked = Path.Combine(Folder, "unpacked");
        Directory.CreateDirectory(Unpacked);
        var (tar, tarLog) = Run("tar", "-xzf", Package("linux-x64"), "-C", Unpacked);
        if (tar != 0) throw new InvalidOperationException("tar could not unpack the Linux package: " + tarLog);
    }

    public string Root { get; }

    public string Version { get; }

    /// <summary>What scripts/package printed: each package's size and build time.</summary>
    public string BuildLog { get; }

    public string Folder { get; }

    public string Output { get; }

    /// <summary>The empty folder the Linux package was unpacked into.</summary>
    public string Unpacked { get; }

    public string LinuxApp => Path.Combine(Unpacked, $"vell-{Version}-linux-x64");

    public string Package(string rid) => Path.Combine(Output, $"vell-{Version}-{rid}" + (rid == "linux-x64" ? ".tar.gz" : ".zip"));

    internal static (int code, string output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(600_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within ten minutes.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The source tree above the test's folder was not found.");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The package tests share one build of the packages.</summary>
[CollectionDefinition(Name)]
public sealed class PackageCollection : ICollectionFixture<PackageFixture>
{
    public const string Name = "Packages";
}
