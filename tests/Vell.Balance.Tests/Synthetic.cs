using Vell.Balance;

namespace Vell.Balance.Tests;

/// <summary>Small made-up runs for the figures across seeds: only what those figures read is filled in.</summary>
static class Synthetic
{
    public static RunResult Run(int seed, Milestone[] milestones, TimelineRow[]? timeline = null) =>
        new(new RunSettings { ConfigDir = AssetsFolder.ShippedConfig, Seed = seed, Hours = 1 }, timeline ?? [], milestones, [],
            maxFloors: 3, frames: 216_000, realTime: TimeSpan.FromSeconds(1), collected: 0, stations: []);

    /// <summary>A timeline row at a minute with some cash and the spending so far by kind (floors, upgrades, managers, barriers, restaurants).</summary>
    public static TimelineRow Row(int minute, double cash, params double[] spent) =>
        new(minute, cash, cash / 60, 0, 1, 1, 1, [1], 0, spent.Length == 0 ? [0, 0, 0, 0, 0] : spent);
}
