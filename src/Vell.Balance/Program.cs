/*
 * Plays one or two game configurations with the bot and writes a report on how they progress. The
 * statements down to the last one only describe options, checks and actions; nothing is played
 * until the parsed command line is invoked. The root action then plays the runs one after the
 * other, writes the report folder and prints one summary line, while the bench subcommand times
 * the bot instead.
 */
using System.CommandLine;
using System.Globalization;
using Vell.Balance;

// The default covers threads started later, the second assignment the current one; numbers
// formatted without a named culture then get a decimal point whatever the machine's locale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var hours = new Option<double>("--hours") { Description = "Game hours to play (time away included).", DefaultValueFactory = _ => 8 };
var output = new Option<DirectoryInfo>("--out") { Description = "Folder for the report, the CSV files and the bot's log.", Required = true };
var config = new Option<DirectoryInfo?>("--config") { Description = "A designer's copy of assets/config to play (default: the shipped one)." };
var versus = new Option<DirectoryInfo?>("--vs") { Description = "A second configuration folder, played too and set beside the first." };
var seed = new Option<int>("--seed") { Description = "Seed of the game's dice; the same seed and configuration give identical CSV files.", DefaultValueFactory = _ => 1 };
var ads = new Option<bool>("--ads") { Description = "The player watches videos (the ad stand-in's fill rate applies)." };
var away = new Option<string?>("--away") { Description = "Time away, e.g. \"2h every 6h\": the player leaves and collects the welcome-back income." };
var quiet = new Option<bool>("--quiet") { Description = "No progress bar." };

hours.Validators.Add(r =>
{
    if (r.GetValueOrDefault<double>() is <= 0 or > 1000) r.AddError("--hours must be above 0 and at most 1000.");
});
// Parsing here and dropping the result turns a malformed plan into a usage error before a run
// starts; the action parses the text again for its value.
away.Validators.Add(r =>
{
    if (r.GetValueOrDefault<string?>() is { } text)
        try { AwayPlan.Parse(text); }
        catch (FormatException e) { r.AddError("--away: " + e.Message); }
});
foreach (var folder in new[] { config, versus })
    folder.Validators.Add(r =>
    {
        if (r.GetValueOrDefault<DirectoryInfo?>() is { Exists: false } d) r.AddError($"Configuration folder not found: {d.FullName}");
    });

var root = new RootCommand("Vell balance lab: a bot plays the real game headless and reports how it progresses.")
{
    hours, output, config, versus, seed, ads, away, quiet,
};
root.SetAction(parse =>
{
    // Both runs share hours, seed, ads and time away, so the folder is the one setting that
    // differs between A and B.
    RunSettings Settings(DirectoryInfo? dir) => new()
    {
        ConfigDir = dir?.FullName ?? AssetsFolder.ShippedConfig,
        Hours = parse.GetValue(hours),
        Seed = parse.GetValue(seed),
        Ads = parse.GetValue(ads),
        Away = parse.GetValue(away) is { } a ? AwayPlan.Parse(a) : null,
    };
    // A bar that rewrites its line only makes sense in a terminal.
    var bar = parse.GetValue(quiet) || Console.IsErrorRedirected ? null : new ProgressBar(Console.Error);
    var first = BalanceRun.Play(Settings(parse.GetValue(config)), bar is null ? null : p => bar.Show("A", p));
    bar?.Done();
    RunResult? second = null;
    if (parse.GetValue(versus) is { } vs)
    {
        second = BalanceRun.Play(Settings(vs), bar is null ? null : p => bar.Show("B", p));
        bar?.Done();
    }
    var outDir = parse.GetValue(output)!.FullName;
    // Reached only once the requested runs have finished, so an exception while playing leaves no
    // report behind.
    Report.Write(outDir, first, second);
    Console.WriteLine(Report.Summary(first, second) + " -> " + Path.Combine(outDir, Report.FileName));
    return 0;
});

// 8 h of 3600 s at 60 frames each make the 1,728,000 frames.
var bench = new Command("bench", "Times 8 game hours of bot play (1,728,000 frames) on the shipped configuration.");
var runs = new Option<int>("--runs") { Description = "How many timed runs.", DefaultValueFactory = _ => 3 };
bench.Options.Add(runs);
bench.SetAction(parse => Bench.Run(parse.GetValue(runs), Console.Out));
root.Subcommands.Add(bench);

return root.Parse(args).Invoke();
