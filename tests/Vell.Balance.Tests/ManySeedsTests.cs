using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>
/// Seeds 1 to 3 of the quarter hour, played side by side on three threads, from a flow that has a run scope of
/// its own (as a host that set a service's settings has): the worker threads inherit it, and each run must still
/// be apart from the others.
/// </summary>
public sealed class ThreeSeeds
{
    public static readonly int[] Seeds = [1, 2, 3];

    public ThreeSeeds()
    {
        Vell.Platform.RunScope.Start();
        batch = SeedBatch.Play(ShippedRun.Settings(AssetsFolder.ShippedConfig), Seeds, workers: Seeds.Length);
    }

    public Batch batch { get; }
}

/// <summary>Many seeds in one process: each run as it plays alone, and the report across them.</summary>
public sealed class ManySeedsTests(ShippedRun shipped, ThreeSeeds three) : IClassFixture<ShippedRun>, IClassFixture<ThreeSeeds>
{
    static string Files(RunResult run) => Csv.Timeline(run.timeline, run.maxFloors) + Csv.Milestones(run.milestones) + string.Join('\n', run.log);

    [Fact]
    public void A_seed_played_beside_others_gives_the_files_it_gives_alone()
    {
        Assert.Equal(ThreeSeeds.Seeds, three.batch.seeds);
        // Seed 1 alone is the shared quarter hour; seed 2 alone is played here, after the batch, on this thread.
        Assert.Equal(Files(shipped.result), Files(three.batch.runs[0]));
        var alone = BalanceRun.Play(ShippedRun.Settings(AssetsFolder.ShippedConfig) with { Seed = 2 });
        Assert.Equal(Files(alone), Files(three.batch.runs[1]));
        // The seeds do change the game (the managers' grades and skills), so the runs are not copies of one.
        Assert.NotEqual(three.batch.runs[0].log, three.batch.runs[1].log);
    }

    [Fact]
    public void The_report_of_many_seeds_gives_each_its_files_and_bands_and_spreads_across_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vell-balance-tests", Guid.NewGuid().ToString("N"));
        Report.Write(folder, three.batch, null);

        foreach (int seed in ThreeSeeds.Seeds)
            Assert.Equal(Csv.Timeline(three.batch.runs[seed - 1].timeline, three.batch.runs[seed - 1].maxFloors), File.ReadAllText(Path.Combine(folder, Report.SeedFolder(seed), Report.TimelineFile)));

        var bands = File.ReadAllLines(Path.Combine(folder, Report.BandsFile));
        var header = bands[0].Split(',');
        Assert.Equal(15, bands.Length - 1);
        int p10 = Array.IndexOf(header, "income_per_s_p10"), median = p10 + 1, p90 = p10 + 2;
        Assert.All(bands.Skip(1).Select(l => l.Split(',')), cells =>
        {
            Assert.Equal("3", cells[1]);
            double lo = double.Parse(cells[p10], System.Globalization.CultureInfo.InvariantCulture);
            double mid = double.Parse(cells[median], System.Globalization.CultureInfo.InvariantCulture);
            double hi = double.Parse(cells[p90], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(lo <= mid && mid <= hi, string.Join(',', cells[p10..(p90 + 1)]));
        });

        var report = File.ReadAllText(Path.Combine(folder, Report.FileName));
        Assert.Contains("3 seeds (1-3)", report);
        Assert.Contains("| floor 3 | 3 of 3 |", report);
        Assert.Contains("| milestone | reached by | 10 % | median | 90 % |", report);
        var spread = File.ReadAllLines(Path.Combine(folder, Report.SpreadFile));
        Assert.Contains(spread, l => l.StartsWith("floor 1,3,3,", StringComparison.Ordinal));
        foreach (var (file, _, _, _) in Plots.Build(three.batch, null))
            Assert.True(new FileInfo(Path.Combine(folder, file)).Length > 10_000, file + " is drawn");
    }

    [Fact]
    public void Compared_across_seeds_a_copy_shifts_nothing_and_dearer_floors_shift_them_later()
    {
        var copy = SeedBatch.Play(ShippedRun.Settings(ShippedRun.CopyOfConfig()), ThreeSeeds.Seeds, workers: 3);
        Assert.All(Spreads.Shifts(three.batch.runs, copy.runs), s =>
        {
            Assert.Equal(3, s.paired);
            Assert.Equal(new Band(0, 0, 0), s.shift);
        });

        var dearer = SeedBatch.Play(ShippedRun.Settings(ShippedRun.CopyOfConfig((file, text) =>
            file == "restaurant1.json" ? text.Replace("\"baseUnlockPrice\": 60,", "\"baseUnlockPrice\": 120,") : text)), ThreeSeeds.Seeds, workers: 3);
        var shifts = Spreads.Shifts(three.batch.runs, dearer.runs).ToDictionary(s => s.name);
        // Measured: floor 2 comes about half a minute later at the doubled price, in every seed.
        Assert.True(shifts["floor 2"].shift!.Value.p10 > 0, $"floor 2 shift {shifts["floor 2"].shift}");

        var folder = Path.Combine(Path.GetTempPath(), "vell-balance-tests", Guid.NewGuid().ToString("N"));
        Report.Write(folder, three.batch, dearer);
        // The milestone table comes first; the table of waits names floor 2 too.
        var row = File.ReadAllLines(Path.Combine(folder, Report.FileName)).First(l => l.StartsWith("| floor 2 |", StringComparison.Ordinal));
        Assert.Matches(@"^\| floor 2 \| 0:00:\d\d \[.*\] \| 0:0\d:\d\d \[.*\] \| \+0:0\d:\d\d \| \+.* to \+.* \| 3 \|$", row);
        Assert.True(File.Exists(Path.Combine(folder, Report.VersusPrefix + Report.BandsFile)));
        Assert.True(File.Exists(Path.Combine(folder, Report.ShiftFile)));
    }
}
