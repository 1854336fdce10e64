using System.Numerics;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Rendering;

namespace Vell.Game.Tests.Simulation;

/// <summary>The street round the restaurant: clouds and passers-by move with game time, the same in every run.</summary>
public class StreetLifeTests
{
    static List<Vector3> Positions(RestaurantRun run)
    {
        var life = run.Find<StreetLife>();
        return life.clouds.Select(c => c.cloud.transform.localPosition).Concat(life.walkers.Select(w => w.walker.transform.localPosition)).ToList();
    }

    [Fact]
    public void Clouds_drift_and_passers_by_walk_as_game_time_passes_and_every_run_shows_the_same_street()
    {
        List<Vector3> Run(float seconds, out List<Vector3> start)
        {
            using var run = new RestaurantRun().Open();
            start = Positions(run);
            run.Advance(seconds);
            return Positions(run);
        }

        var later = Run(30f, out var start);
        var again = Run(30f, out var startAgain);
        Assert.Equal(start, startAgain);
        Assert.Equal(later, again);

        using var probe = new RestaurantRun().Open();
        var life = probe.Find<StreetLife>();
        Assert.True(life.clouds.Count >= 10 && life.walkers.Count >= 4, "an empty street");
        for (int i = 0; i < life.clouds.Count; i++)
        {
            var path = life.clouds[i].path;
            float moved = later[i].X - start[i].X;
            // A cloud that wrapped round the sky meanwhile has moved by its path's length less.
            if (moved < 0) moved += path.to - path.from;
            // Within one of the clouds' half-second steps.
            Assert.InRange(moved, path.speed * 29.5f - 0.02f, path.speed * 30.5f + 0.02f);
            Assert.Equal(start[i].Y, later[i].Y);
        }
        for (int i = 0; i < life.walkers.Count; i++)
            Assert.True(later[life.clouds.Count + i].X != start[life.clouds.Count + i].X, $"passer-by {i} stood still");
    }

    [Fact]
    public void The_street_holds_still_while_a_popup_is_open_and_goes_on_from_where_it_stood()
    {
        using var run = new RestaurantRun().Open();
        run.Advance(5.03f);
        var before = Positions(run);
        var popup = new GameObject("Popup");
        popup.AddComponent<PopupLayer>();
        run.Advance(10f);
        Assert.Equal(before, Positions(run));
        GameObject.Destroy(popup);
        run.Advance(5.03f);

        // As far on as a street that never stopped, after the same time with nothing open.
        using var unbroken = new RestaurantRun().Open();
        unbroken.Advance(5.03f);
        unbroken.Advance(5.03f);
        Assert.Equal(Positions(unbroken), Positions(run));
    }

    public static TheoryData<int> Walkers => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Walkers))]
    public void A_passer_by_walks_the_pavement_end_to_end_turning_back_without_ever_jumping(int seed)
    {
        var path = new StreetLife.WalkPath(-14f, 24.8f, -1.2f, 0.55f + 0.07f * seed, 0.17f * seed, seed);
        const double dt = 0.05;
        var (x, left, walk) = StreetLife.Walker(path, 0);
        var directions = new HashSet<bool>();
        for (double t = dt; t < 400; t += dt)
        {
            var (nx, nleft, nwalk) = StreetLife.Walker(path, t);
            Assert.InRange(nx, path.from, path.to);
            Assert.True(MathF.Abs(nx - x) <= path.speed * dt + 1e-3, $"jumped from {x} to {nx} at {t:0.00} s");
            // Facing the way they walk: left while x falls, right while it grows.
            if (nwalk == walk && nx != x) Assert.Equal(nx < x, nleft);
            if (nwalk != walk) Assert.NotEqual(left, nleft);
            directions.Add(nleft);
            (x, left, walk) = (nx, nleft, nwalk);
        }
        Assert.Equal(2, directions.Count);
    }

    [Fact]
    public void A_cloud_moves_on_whole_canvas_units_a_few_times_a_second_and_comes_round_again_after_its_path()
    {
        var path = new StreetLife.CloudPath(-16f, 26.8f, 8f, 0.09f, 3.335f);
        float span = path.to - path.from;
        double period = span / path.speed;
        var changes = 0;
        float last = StreetLife.CloudX(path, 0);
        Assert.Equal(3.33f, last, 2);
        for (int frame = 1; frame < period * 2 * 60; frame++)
        {
            double t = frame / 60.0;
            float x = StreetLife.CloudX(path, t);
            Assert.InRange(x, path.from, path.to);
            float units = x / StreetLife.CloudStep;
            Assert.Equal(MathF.Round(units), units, 2);
            if (x != last)
            {
                changes++;
                // Only at the moments every cloud moves on together.
                Assert.Equal(0, frame % (int)(60 / StreetLife.CloudRate));
            }
            last = x;
        }
        // At every one of those moments, not at every frame.
        Assert.InRange(changes, (int)(period * 2 * StreetLife.CloudRate) - 2, (int)(period * 2 * StreetLife.CloudRate) + 1);
        Assert.InRange(MathF.Abs(StreetLife.CloudX(path, 12.5) - StreetLife.CloudX(path, 12.5 + period)), 0f, StreetLife.CloudStep * 1.01f);
    }
}

/// <summary>Every hired chef and waiter stands where it can be seen, however many the station has.</summary>
public class WorkerSpreadTests
{
    // A figure's body is the middle half of its box; the rest is air round the arms and hat.
    const float Body = 0.5f;

    [Fact]
    public void At_the_highest_level_each_chef_and_waiter_shows_most_of_its_body_in_front_of_the_others()
    {
        const int Level = 400;
        var run = new RestaurantRun().WithFloors(Level).TutorialFinished();
        run.restaurant.Level = Level;
        run.restaurant.ElevatorData.cash = 1e12;
        run.WithManager(Location.Kitchen, ManagerSkill.WalkingSpeed, floor: 0);
        run.WithManager(Location.Restaurant, ManagerSkill.WalkingSpeed);
        using var _ = run.Open();
        var chefs = run.Floor(0).transporterController.Select(c => c.animator).ToList();
        var waiters = run.counter.waiterController.Select(w => w.animator).ToList();
        Assert.Equal(7, chefs.Count);
        Assert.Equal(6, waiters.Count);

        for (int frame = 0; frame < 60 * 40; frame += 10)
        {
            run.Frames(10);
            AssertSeen(chefs, "chef", frame);
            AssertSeen(waiters, "waiter", frame);
        }
    }

    // Each figure's body keeps at least half its width clear of the bodies of the figures drawn over it
    // (those later in the order, and, to be safe, those at the same place in it).
    static void AssertSeen(List<Figure> figures, string who, int frame)
    {
        var bodies = figures.Select(f =>
        {
            var (left, _, width, _) = f.worldBox;
            float middle = left + width / 2f, half = width * Body / 2f;
            return (from: middle - half, to: middle + half, order: f.sortingOrder);
        }).ToList();
        for (int i = 0; i < bodies.Count; i++)
        {
            var me = bodies[i];
            var over = bodies.Where((b, j) => j != i && b.order >= me.order && b.to > me.from && b.from < me.to)
                .Select(b => (Math.Max(b.from, me.from), Math.Min(b.to, me.to))).OrderBy(b => b.Item1).ToList();
            float covered = 0f, reach = me.from;
            foreach (var (from, to) in over)
            {
                if (to <= reach) continue;
                covered += to - Math.Max(from, reach);
                reach = to;
            }
            Assert.True(covered <= (me.to - me.from) / 2f + 1e-4f, $"{who} {i} is {covered / (me.to - me.from):P0} hidden at frame {frame}");
        }
    }
}
