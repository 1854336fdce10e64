using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>A quarter hour of bot play on the shipped configuration, shared by the tests that compare against it.</summary>
public sealed class ShippedRun
{
    public const double Hours = 0.25;
    public const int Seed = 1;

    public static RunSettings Settings(string configDir) => new() { ConfigDir = configDir, Hours = Hours, Seed = Seed };

    public RunResult result { get; } = BalanceRun.Play(Settings(AssetsFolder.ShippedConfig));

    /// <summary>A copy of the shipped configuration in a fresh folder, edited by <paramref name="edit"/> (file name, text).</summary>
    public static string CopyOfConfig(Func<string, string, string>? edit = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vell-balance-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var file in Directory.GetFiles(AssetsFolder.ShippedConfig))
        {
            var text = File.ReadAllText(file);
            File.WriteAllText(Path.Combine(dir, Path.GetFileName(file)), edit is null ? text : edit(Path.GetFileName(file), text));
        }
        return dir;
    }

    public static double MinuteOf(RunResult run, string milestone) =>
        run.milestones.FirstOrDefault(m => m.name == milestone)?.minute
        ?? throw new Xunit.Sdk.XunitException($"'{milestone}' not reached; reached: {string.Join(", ", run.milestones.Select(m => m.name))}");
}
