/*
 * Follows the ring over the stove through one cooking cycle started by a click: hidden while the
 * chef walks, shown and filling while he cooks, hidden again once he rests. The test steps the run
 * frame by frame, samples the fill and compares the summed frame time with the chef's cooking
 * time.
 */
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Simulation;

public class CookingRingTests
{
    [Fact]
    public void The_ring_over_the_stove_shows_only_while_the_floor_cooks_and_fills_over_the_cooking_time()
    {
        using var run = new RestaurantRun().TutorialFinished().WithFloors(1).Open();
        var floor = run.Floor(0);
        var ring = SceneManager.Find("World/Floors/Floor0/Controls/CookingRing")!;
        var fill = SceneManager.Find("World/Floors/Floor0/Controls/CookingRing/Fill")!.GetComponent<Image>()!;
        run.Advance(1f);
        Assert.False(ring.activeInHierarchy);

        run.Click("World/Floors/Floor0/Controls/StartButton");
        // Walking to the stove: not cooking yet.
        run.Frames(2);
        Assert.False(ring.activeInHierarchy);
        run.Until(() => ring.activeInHierarchy, 30f);
        var chef = floor.transporterController[0];
        Assert.True(chef.isCooking);

        var fills = new List<float>();
        float cooked = 0f;
        while (ring.activeInHierarchy)
        {
            fills.Add(fill.fillAmount);
            run.Frames(1);
            cooked += RestaurantRun.Frame;
            // Also bounds the loop, which would otherwise run forever if the ring stayed visible.
            Assert.True(cooked < chef.cookingTime + 0.1f, "the ring outlasts the cooking");
        }
        Assert.True(chef.cookingTime > 0.5f);
        Assert.InRange(cooked, chef.cookingTime - 0.1f, chef.cookingTime + 0.1f);
        Assert.True(fills.First() < 0.1f);
        Assert.True(fills.Last() > 0.9f);
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
        // The sample halfway through must lie near the middle, so a fill that stays low and jumps
        // at the end fails.
        Assert.True(fills[fills.Count / 2] is > 0.3f and < 0.7f);

        // Carrying the load away and resting: hidden again, and the stock grows when the chef delivers.
        run.Until(() => floor.kitchenData.cash > 0, 30f);
        run.Until(() => chef.isIdle, 30f);
        run.Advance(1f);
        Assert.False(ring.activeInHierarchy);
    }
}
