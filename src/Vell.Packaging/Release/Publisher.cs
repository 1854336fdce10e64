using System.Diagnostics;

namespace Vell.Packaging.Release;

/// <summary>Publishes the desktop program self-contained for one runtime, in a build folder of its own.</summary>
internal static class Publisher
{
    public static void Publish(string root, string rid, string output, string artifacts)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "publish", Path.Combine(root, "src", "Vell.Desktop", "Vell.Desktop.csproj"), "--nologo",
            "-c", "Release", "-r", rid, "--self-contained", "true", "-o", output,
            // Compiled ahead for the processor: less to compile before the first frame.
            "-p:PublishReadyToRun=true",
            // Its own bin and obj: a package never mixes with, nor disturbs, the builds of the working tree.
            "--artifacts-path", artifacts,
        })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish for {rid} failed ({process.ExitCode}):\n{stdout.Result}{stderr.Result}");
    }

    /// <summary>The restore's record of every package, read for the licences.</summary>
    public static string AssetsFile(string artifacts) => Path.Combine(artifacts, "obj", "Vell.Desktop", "project.assets.json");
}
