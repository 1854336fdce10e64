using System.Diagnostics;
using System.Globalization;
using Vell.Bench.Simulation;
using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Bench.Persistence;

/// <summary>
/// What a save costs the frame when the disk is slow: a busy restaurant plays at 60 frames a second while every
/// save is made to take 100 ms more on the disk (a seam in the save's steps), and an autosave is asked for once
/// every two seconds. Two ways alternate, round by round: the save written on the frame that asked for it (the
/// frame waits for the disk, as the game did), and the save written by the worker (the frame only takes the
/// snapshot). Prints each way's frame times and the frames that missed their 16.7 ms.
/// dotnet run -c Release --project bench/Vell.Bench -- save-frames [--rounds 20] [--delay-ms 100]
/// </summary>
public static class SaveFrames
{
    const double Budget = 1000.0 / 60;
    const int FramesPerRound = 120;

    public static int Run(string[] args)
    {
        int rounds = Option(args, "--rounds", 20);
        int delay = Option(args, "--delay-ms", 100);
        using var restaurant = new BusyRestaurant();
        restaurant.Frames(600);
        var data = SceneManager.Find("Systems")!.GetComponent<DataManager>()!;
        SaveJournal.step = step => { if (step == SaveJournal.PreparedStep) Thread.Sleep(delay); };
        Console.WriteLine($"save-frames: {rounds} rounds of {FramesPerRound} frames at 60 Hz per way, one autosave a round, each save {delay} ms slower on the disk");

        var times = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        var saveFrames = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        for (int round = 0; round < 2 * rounds; round++)
        {
            bool onFrame = round % 2 == 0;
            var clock = Stopwatch.StartNew();
            for (int frame = 0; frame < FramesPerRound; frame++)
            {
                long start = Stopwatch.GetTimestamp();
                bool saves = frame == FramesPerRound / 2;
                if (saves) data.RequestSave();
                restaurant.engine.Step(BusyRestaurant.Frame);
                // The frame that asked waits for the disk, as the save on the frame did.
                if (saves && onFrame) SaveWriter.Current.WaitIdle();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                times[onFrame].Add(ms);
                if (saves) saveFrames[onFrame].Add(ms);
                double ahead = (frame + 1) * Budget - clock.Elapsed.TotalMilliseconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromMilliseconds(ahead));
            }
            SaveWriter.Current.WaitIdle();
        }
        SaveJournal.step = null;

        foreach (bool onFrame in new[] { true, false })
        {
            var all = times[onFrame].Order().ToList();
            var saving = saveFrames[onFrame];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(onFrame ? "written on the frame " : "written by the worker")}  frames {all.Count,5}  p50 {Percentile(all, 0.5),6:F2} ms  p99 {Percentile(all, 0.99),7:F2} ms  max {all[^1],7:F2} ms  missed {all.Count(t => t > Budget),3}  frame that saves: median {Percentile(saving.Order().ToList(), 0.5),7:F2} ms, max {saving.Max(),7:F2} ms"));
        }
        return 0;
    }

    static double Percentile(List<double> sorted, double share) => sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(share * sorted.Count))];

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
