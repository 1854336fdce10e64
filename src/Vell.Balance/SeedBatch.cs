using System.Diagnostics;
using Vell.Platform;

namespace Vell.Balance;

/// <summary>One configuration played with many seeds: every run, in the order of the seeds asked for.</summary>
public sealed record Batch(RunSettings settings, IReadOnlyList<RunResult> runs, TimeSpan realTime)
{
    public IReadOnlyList<int> seeds => [.. runs.Select(r => r.settings.Seed)];

    public bool oneSeed => runs.Count == 1;
}

/// <summary>
/// Plays the seeds side by side, one run a worker thread. Each run is a game of its own: a run scope made on
/// its thread holds its time, dice, data folder, assets and the game's singletons, so runs in one process
/// keep apart and a seed plays exactly as it does alone.
/// </summary>
public static class SeedBatch
{
    public static Batch Play(RunSettings settings, IReadOnlyList<int> seeds, int workers, Action<Progress>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        if (seeds.Count == 0) throw new ArgumentException("No seeds to play.", nameof(seeds));
        var clock = Stopwatch.StartNew();
        var results = new RunResult?[seeds.Count];
        var done = new long[seeds.Count];
        long frames = 0;
        int next = -1, finished = 0;
        Exception? failure = null;

        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < seeds.Count && Volatile.Read(ref failure) is null; i = Interlocked.Increment(ref next))
            {
                try
                {
                    // A scope of its own for every run, as a fresh launch of the program would have.
                    RunScope.Start();
                    int slot = i;
                    results[i] = BalanceRun.Play(settings with { Seed = seeds[i] },
                        progress is null ? null : p => Volatile.Write(ref done[slot], p.done.Ticks));
                    Interlocked.Add(ref frames, results[i]!.frames);
                    Volatile.Write(ref done[i], TimeSpan.FromHours(settings.Hours).Ticks);
                    Interlocked.Increment(ref finished);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, new InvalidOperationException($"Seed {seeds[i]} failed: {e.Message}", e), null);
                }
            }
        }

        var threads = Enumerable.Range(0, Math.Min(workers, seeds.Count)).Select(n => new Thread(Work) { Name = $"balance run {n + 1}", IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        var total = TimeSpan.FromHours(settings.Hours * seeds.Count);
        while (!threads.All(t => t.Join(progress is null ? Timeout.Infinite : 250)))
        {
            if (progress is null) continue;
            var played = new TimeSpan(done.Sum(d => Volatile.Read(ref d)));
            progress(new Progress(played, total, played.TotalHours / Math.Max(1e-9, clock.Elapsed.TotalSeconds),
                $"{Volatile.Read(ref finished)}/{seeds.Count} seeds"));
        }
        if (failure is not null) throw failure;
        return new Batch(settings, [.. results.Select(r => r!)], clock.Elapsed);
    }
}
