/*
 * Checks that pooled objects are reused, first through the pool itself and then through the cash
 * label of the counter. Both tests open a restaurant with the tutorial finished, because the pool
 * instance and the label template come from that running game.
 */
using System.Numerics;
using Vell.Game.Tests.Simulation;
using Vell.Platform;

namespace Vell.Game.Tests.Screens;

public class ObjectPoolTests
{
    [Fact]
    public void A_despawned_object_comes_back_on_the_next_spawn_and_a_new_one_is_made_only_when_the_queue_is_empty()
    {
        using var run = new RestaurantRun().TutorialFinished().Open();
        var pool = ObjectPool.Instance!;
        var template = run.counter.jumpCashPrefab;

        var first = pool.Spawn(template, new Vector3(1, 2, 0), 0f);
        // The first object is still in use, so the pool has nothing waiting and must make another.
        var second = pool.Spawn(template, Vector3.Zero, 0f);
        Assert.NotSame(first, second);
        Assert.Equal(template.name, first.name);
        Assert.True(first.activeSelf);

        pool.Despawn(first);
        Assert.False(first.activeSelf);
        var again = pool.Spawn(template, new Vector3(5, 6, 0), 0f);
        Assert.Same(first, again);
        // A reused object must take the new position, not keep the one from its earlier use.
        Assert.Equal(new Vector3(5, 6, 0), again.transform.position);
    }

    [Fact]
    public void A_sale_label_goes_back_to_the_pool_when_its_animation_ends()
    {
        using var run = new RestaurantRun().TutorialFinished().Open();
        run.counter.SetCash(40);
        // Single also fails when there are no labels or several.
        var label = run.counter.jumpCashPosition.gameObject.Children.Single();
        var jump = label.GetComponent<JumpCash>()!;
        Assert.True(label.activeSelf);

        run.Advance(jump.animLength + 0.1f);
        Assert.False(label.activeSelf);
        run.counter.SetCash(50);
        Vell.Platform.UI.Canvas.ForceUpdateCanvases();
        // Still one child and the same object, so the second sale used the returned label again.
        Assert.Same(label, run.counter.jumpCashPosition.gameObject.Children.Single());
        Assert.Equal("50", jump.cashText.text);
    }
}
