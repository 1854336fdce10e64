using System.Diagnostics;
using System.Globalization;
using Vell.Platform;

namespace Vell.Balance;

/// <summary>Time the player spends away: <see cref="duration"/> after every <see cref="every"/> of play.</summary>
public sealed record AwayPlan(TimeSpan duration, TimeSpan every)
{
    /// <summary>Reads "2h every 6h" (units s, m, h).</summary>
    public static AwayPlan Parse(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 3 || words[1] != "every")
            throw new FormatException($"'{text}': expected DURATION every DURATION, e.g. \"2h every 6h\".");
        var plan = new AwayPlan(Duration(words[0]), Duration(words[2]));
        if (plan.every <= TimeSpan.Zero || plan.duration <= TimeSpan.Zero) throw new FormatException($"'{text}': both durations must be positive.");
        return plan;
    }

    static TimeSpan Duration(string word)
    {
        if (word.Length < 2 || !double.TryParse(word[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"'{word}' is not a duration such as 90s, 30m or 2h.");
        return word[^1] switch
        {
            's' => TimeSpan.FromSeconds(n),
            'm' => TimeSpan.FromMinutes(n),
            'h' => TimeSpan.FromHours(n),
            _ => throw new FormatException($"'{word}' is not a duration such as 90s, 30m or 2h."),
        };
    }
}

/// <summary>What one run plays: which designer data, how long, with which dice, and how the player behaves.</summary>
public sealed record RunSettings
{
    /// <summary>A folder like <c>assets/config</c>.</summary>
    public required string ConfigDir { get; init; }

    public double Hours { get; init; } = 8;

    public int Seed { get; init; } = 1;

    public bool Ads { get; init; }

    public AwayPlan? Away { get; init; }
}

/// <summary>
/// A finished run: its timeline, milestones, the bot's log, how fast it went, the cash it was handed, and the
/// station table of its configuration as the building stood at the end.
/// </summary>
public sealed record RunResult(
    RunSettings settings, IReadOnlyList<TimelineRow> timeline, IReadOnlyList<Milestone> milestones, IReadOnlyList<string> log,
    int maxFloors, long frames, TimeSpan realTime, double collected, IReadOnlyList<StationLevel> stations)
{
    public int floorsAtEnd => timeline.Count > 0 ? timeline[^1].floors : 0;

    public double gameHoursPerRealSecond => GameHoursPerSecond(frames, realTime);

    public static double GameHoursPerSecond(long frames, TimeSpan realTime) => frames / 60.0 / 3600.0 / Math.Max(1e-9, realTime.TotalSeconds);
}

/// <summary>Progress of a run as the terminal shows it.</summary>
public readonly record struct Progress(TimeSpan done, TimeSpan total, double gameHoursPerRealSecond, string? milestone);

/// <summary>
/// Where a run's time and allocations went: the boot, the bot's looks and taps, the game's frames, the
/// recorder's samples and the station table (bytes counted on the run's thread).
/// </summary>
public sealed class TimeSplit
{
    public enum Part { Boot, Bot, Frames, Recorder, StationTable }

    /// <summary>A moment: the stopwatch timestamp and the bytes this thread had allocated.</summary>
    public readonly record struct Mark(long ticks, long bytes);

    readonly long[] ticks = new long[Enum.GetValues<Part>().Length];
    readonly long[] allocated = new long[Enum.GetValues<Part>().Length];

    public static Mark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Adds what passed since <paramref name="since"/> to a part.</summary>
    public void Add(Part part, Mark since)
    {
        var now = Now();
        ticks[(int)part] += now.ticks - since.ticks;
        allocated[(int)part] += now.bytes - since.bytes;
    }

    public TimeSpan this[Part part] => Stopwatch.GetElapsedTime(0, ticks[(int)part]);

    public long Bytes(Part part) => allocated[(int)part];
}

/// <summary>Plays one configuration with the bot from a new player's start for the given hours.</summary>
public static class BalanceRun
{
    /// <summary>Plays the run; with <paramref name="split"/>, also notes where its time went.</summary>
    public static RunResult Play(RunSettings settings, Action<Progress>? progress = null, TimeSplit? split = null)
    {
        var clock = Stopwatch.StartNew();
        var start = split is null ? default : TimeSplit.Now();
        using var assets = AssetsFolder.For(settings.ConfigDir);
        using var game = new HeadlessGame(assets.path, settings.Seed, settings.Ads ? null : 0);
        split?.Add(TimeSplit.Part.Boot, start);
        var ledger = new Ledger();
        var bot = new Bot(game, ledger, settings.Ads);
        var recorder = new Recorder(game, ledger);

        var total = TimeSpan.FromHours(settings.Hours);
        var nextReport = TimeSpan.Zero;
        TimeSpan playedSinceAway = TimeSpan.Zero;
        while (game.Elapsed < total)
        {
            var t0 = split is null ? default : TimeSplit.Now();
            bot.BeforeFrame();
            split?.Add(TimeSplit.Part.Bot, t0);
            var t1 = split is null ? default : TimeSplit.Now();
            bool second = game.Step();
            split?.Add(TimeSplit.Part.Frames, t1);
            if (!second) continue;
            playedSinceAway += TimeSpan.FromSeconds(1);
            var t2 = split is null ? default : TimeSplit.Now();
            recorder.Sample();
            split?.Add(TimeSplit.Part.Recorder, t2);
            if (settings.Away is { } away && playedSinceAway >= away.every && !bot.busy)
            {
                var left = total - game.Elapsed;
                game.Away(away.duration < left ? away.duration : left);
                recorder.Returned();
                playedSinceAway = TimeSpan.Zero;
            }
            if (progress is not null && clock.Elapsed >= nextReport)
            {
                nextReport = clock.Elapsed + TimeSpan.FromMilliseconds(250);
                progress(new Progress(game.Elapsed, total, RunResult.GameHoursPerSecond(game.frames, clock.Elapsed), recorder.latest));
            }
        }
        var played = clock.Elapsed;
        var t3 = split is null ? default : TimeSplit.Now();
        var stations = StationTable.Of(game);
        split?.Add(TimeSplit.Part.StationTable, t3);
        return new RunResult(settings, recorder.Rows, recorder.Milestones, bot.Log, game.Configuration.KitchenConfig.maxFloor, game.frames, played, ledger.collected, stations);
    }
}

/// <summary>
/// The game reads its designer data from an assets folder (config/ and localization/). A run of another
/// configuration gets a temporary assets folder with that configuration and the shipped texts.
/// </summary>
sealed class AssetsFolder : IDisposable
{
    readonly bool temporary;

    AssetsFolder(string path, bool temporary) => (this.path, this.temporary) = (path, temporary);

    public string path { get; }

    /// <summary>The shipped assets, beside this program.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string ShippedConfig => Path.Combine(Shipped, Vell.Data.GameConfig.FolderName);

    public static AssetsFolder For(string configDir)
    {
        if (Path.GetFullPath(configDir).TrimEnd('/') == Path.GetFullPath(ShippedConfig).TrimEnd('/')) return new AssetsFolder(Shipped, false);
        if (!Directory.Exists(configDir)) throw new DirectoryNotFoundException($"Configuration folder not found: {configDir}");
        var root = Path.Combine(Path.GetTempPath(), "vell-balance-assets", Guid.NewGuid().ToString("N"));
        Copy(configDir, Path.Combine(root, Vell.Data.GameConfig.FolderName));
        Copy(Path.Combine(Shipped, "localization"), Path.Combine(root, "localization"));
        return new AssetsFolder(root, true);
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Application.assetsPath = Shipped;
        if (!temporary) return;
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}
