/*
 * Command line of the balance lab: it declares the options, checks them, plays the bot and writes
 * the report. Validators run while the arguments are parsed, and the root action runs only if they
 * add no error, so it can parse the same texts again without catching anything. The action plays
 * configuration A over all seeds, then B if --vs is given, and hands both batches to Report. The
 * bench subcommand has its own options and action.
 */
using System.CommandLine;
using System.Globalization;
using Vell.Balance;

// Set for threads started later as well as this one, and before parsing, so numbers are read and
// written alike whatever the machine's locale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var hours = new Option<double>("--hours") { Description = "Game hours to play (time away included).", DefaultValueFactory = _ => 8 };
var output = new Option<DirectoryInfo>("--out") { Description = "Folder for the report, the CSV files and the bot's log.", Required = true };
var config = new Option<DirectoryInfo?>("--config") { Description = "A designer's copy of assets/config to play (default: the shipped one)." };
var versus = new Option<DirectoryInfo?>("--vs") { Description = "A second configuration folder, played too with the same seeds and set beside the first." };
var seed = new Option<int>("--seed") { Description = "Seed of the game's dice; the same seed and configuration give identical CSV files.", DefaultValueFactory = _ => 1 };
var seeds = new Option<string?>("--seeds") { Description = "Many seeds, e.g. 1-100 or 1,4,9: played side by side, reported as medians with 10-90 % bands." };
var jobs = new Option<int>("--jobs") { Description = "Runs played at once with --seeds (default: one a core).", DefaultValueFactory = _ => Environment.ProcessorCount };
var ads = new Option<bool>("--ads") { Description = "The player watches videos (the ad stand-in's fill rate applies)." };
var away = new Option<string?>("--away") { Description = "Time away, e.g. \"2h every 6h\": the player leaves and collects the welcome-back income." };
var quiet = new Option<bool>("--quiet") { Description = "No progress bar." };

// Fractions are accepted, so 0.5 plays half an hour; 0 and 1001 are refused.
hours.Validators.Add(r =>
{
    if (r.GetValueOrDefault<double>() is <= 0 or > 1000) r.AddError("--hours must be above 0 and at most 1000.");
});
// Parses only to test the text: the plan is dropped, and a FormatException becomes a command-line
// error.
away.Validators.Add(r =>
{
    if (r.GetValueOrDefault<string?>() is { } text)
        try { AwayPlan.Parse(text); }
        catch (FormatException e) { r.AddError("--away: " + e.Message); }
});
seeds.Validators.Add(r =>
{
    if (r.GetValueOrDefault<string?>() is { } text)
        try { Seeds.Parse(text); }
        catch (FormatException e) { r.AddError("--seeds: " + e.Message); }
});
jobs.Validators.Add(r =>
{
    if (r.GetValueOrDefault<int>() < 1) r.AddError("--jobs must be at least 1.");
});
// One check serves both folders. An option left out gives null, which does not match the pattern
// and passes.
foreach (var folder in new[] { config, versus })
    folder.Validators.Add(r =>
    {
        if (r.GetValueOrDefault<DirectoryInfo?>() is { Exists: false } d) r.AddError($"Configuration folder not found: {d.FullName}");
    });

var root = new RootCommand("Vell balance lab: a bot plays the real game headless and reports how it progresses.")
{
    hours, output, config, versus, seed, seeds, jobs, ads, away, quiet,
};
root.Validators.Add(r =>
{
    // --seed has a default, so it has a result even when not typed; Implicit tells the two apart.
    // --seeds has no default, so a result means it was given.
    if (r.GetResult(seed) is { Implicit: false } && r.GetResult(seeds) is not null) r.AddError("Give --seed or --seeds, not both.");
});
root.SetAction(parse =>
{
    // Both batches get the same settings except for the folder, so differences between A and B
    // come from the configuration.
    RunSettings Settings(DirectoryInfo? dir) => new()
    {
        ConfigDir = dir?.FullName ?? AssetsFolder.ShippedConfig,
        Hours = parse.GetValue(hours),
        Seed = parse.GetValue(seed),
        Ads = parse.GetValue(ads),
        Away = parse.GetValue(away) is { } a ? AwayPlan.Parse(a) : null,
    };
    // A single seed becomes a list of one, so both forms take the same path through SeedBatch.
    var list = parse.GetValue(seeds) is { } text ? Seeds.Parse(text) : [parse.GetValue(seed)];
    int workers = parse.GetValue(jobs);
    // A bar that rewrites its line only makes sense in a terminal.
    var bar = parse.GetValue(quiet) || Console.IsErrorRedirected ? null : new ProgressBar(Console.Error);
    // Plays one configuration to its end before returning, so B starts only after A is done; the
    // workers share out the seeds within a batch. Without a bar no progress callback is passed.
    Batch Play(DirectoryInfo? dir, string label)
    {
        var batch = SeedBatch.Play(Settings(dir), list, workers, bar is null ? null : p => bar.Show(label, p));
        bar?.Done();
        return batch;
    }
    var first = Play(parse.GetValue(config), "A");
    // Stays null without --vs, and the report then covers A alone.
    var second = parse.GetValue(versus) is { } vs ? Play(vs, "B") : null;
    // The option is required, so parsing has already failed if it is missing.
    var outDir = parse.GetValue(output)!.FullName;
    Report.Write(outDir, first, second);
    Console.WriteLine(Report.Summary(first, second) + " -> " + Path.Combine(outDir, Report.FileName));
    return 0;
});

var bench = new Command("bench", "Times game hours of bot play (8 by default: 1,728,000 frames) on the shipped configuration, and where the time went.");
var runs = new Option<int>("--runs") { Description = "How many timed runs.", DefaultValueFactory = _ => 3 };
// A separate option from the root's --hours, with its own default; the bench action reads this
// one.
var benchHours = new Option<double>("--hours") { Description = "Game hours a run.", DefaultValueFactory = _ => Bench.Hours };
bench.Options.Add(runs);
bench.Options.Add(benchHours);
bench.SetAction(parse => Bench.Run(parse.GetValue(runs), parse.GetValue(benchHours), Console.Out));
root.Subcommands.Add(bench);

// Invoke runs the chosen command's action, or reports the parse errors, and its result becomes the
// exit code.
return root.Parse(args).Invoke();
