/*
 * Reads the command line, settles the source tree and the runtimes to build, and hands both to
 * Packager with the output folder. Runtime names are checked while parsing, so a wrong one is
 * reported before any build starts. The exit code is 0 on success and 1 when the build fails with
 * one of the expected exceptions, whose message goes to standard error.
 */
using System.CommandLine;
using Vell.Packaging.Release;

// The release packages players download; scripts/package runs this.
var output = new Option<DirectoryInfo>("--out") { Description = "Folder the packages are written to.", Required = true };
var rids = new Option<string[]>("--rid") { Description = $"Build only these runtimes ({string.Join(", ", Packager.Runtimes)}); all when none is named.", AllowMultipleArgumentsPerToken = true };
var root = new Option<DirectoryInfo?>("--root") { Description = "The source tree (default: the one holding this program's VERSION file)." };
rids.Validators.Add(result =>
{
    foreach (var rid in result.GetValueOrDefault<string[]>() ?? [])
        if (!Packager.Runtimes.Contains(rid)) result.AddError($"--rid {rid}: choose from {string.Join(", ", Packager.Runtimes)}.");
});

var command = new RootCommand("Builds the self-contained game packages: linux-x64 .tar.gz, win-x64 .zip, macOS .app zips.") { output, rids, root };
command.SetAction(parse =>
{
    string tree = parse.GetValue(root)?.FullName ?? FindRoot();
    // A missing or empty list both fall through to all runtimes.
    var chosen = parse.GetValue(rids) is { Length: > 0 } some ? some : Packager.Runtimes;
    try
    {
        new Packager(tree, parse.GetValue(output)!.FullName, Console.Out).Build(chosen);
        return 0;
    }
    catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
});
return command.Parse(args).Invoke();

static string FindRoot()
{
    // Climbs from the current folder to the drive's root. Both files must be present, so a stray
    // VERSION file in a subfolder does not end the search.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "VERSION")) && File.Exists(Path.Combine(dir.FullName, "Vell.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run this inside the source tree, or name it with --root.");
}
