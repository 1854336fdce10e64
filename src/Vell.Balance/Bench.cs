using System.Globalization;

namespace Vell.Balance;

/// <summary>
/// The speed figure: game hours of bot play on the shipped configuration (8 by default, 1,728,000 frames), timed
/// as a whole after one short warm-up run, with where the time went and the machine's load beside it (the
/// machine may be shared).
/// </summary>
public static class Bench
{
    public const double Hours = 8;

    public static int Run(int runs, double hours, TextWriter output)
    {
        var settings = new RunSettings { ConfigDir = AssetsFolder.ShippedConfig, Hours = hours, Seed = 1 };
        BalanceRun.Play(settings with { Hours = 0.25 });
        var results = new List<RunResult>();
        for (int i = 0; i < runs; i++)
        {
            string load = Load();
            var split = new TimeSplit();
            var result = BalanceRun.Play(settings, split: split);
            results.Add(result);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {i + 1}: {result.frames:N0} frames in {result.realTime.TotalSeconds:0.00} s = {result.gameHoursPerRealSecond:0.00} game h/s, {result.frames / result.realTime.TotalSeconds:N0} frames/s (load before: {load})"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  where it went: {string.Join(", ", Enum.GetValues<TimeSplit.Part>().Select(p => $"{p} {split[p].TotalSeconds:0.00} s"))}; allocated a frame: game {split.Bytes(TimeSplit.Part.Frames) / (double)result.frames:0.0} B, bot {split.Bytes(TimeSplit.Part.Bot) / (double)result.frames:0.0} B"));
        }
        var best = results.MinBy(r => r.realTime)!;
        var median = results.OrderBy(r => r.realTime).ElementAt(results.Count / 2);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{hours:0.##} game hours: best {best.realTime.TotalSeconds:0.00} s, median {median.realTime.TotalSeconds:0.00} s; {Environment.ProcessorCount} cores, load now {Load()}"));
        return 0;
    }

    /// <summary>The 1, 5 and 15 minute load averages, where the system reports them.</summary>
    static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
