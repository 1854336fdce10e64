/*
 * Checks how a Figure advances and swaps its animation clips on a running engine, and how a
 * sprite's facing combines its transform's turn with its own flip.
 */
using Vell.Platform.Rendering;
using Vell.Platform.Tests.Runtime;

namespace Vell.Platform.Tests.UI;

public sealed class FigureTests : IDisposable
{
    readonly EngineFixture engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Clips_loop_on_one_track_at_the_figure_time_scale()
    {
        var figure = new GameObject("Chef").AddComponent<Figure>();
        figure.kind = FigureKind.Chef;
        figure.timeScale = 2f;
        var walk = figure.Play("Run_01");
        // 30 frames of 1/60 s at time scale 2 give 30 / 60 * 2 = 1 second of track time.
        engine.Frames(30);
        Assert.Equal(1f, walk.trackTime, 3);

        // Asking for the clip already playing returns the same entry, so it isn't restarted; a
        // different clip starts a new entry at 0.
        Assert.Same(walk, figure.AnimationState.SetAnimation(0, "Run_01", true));
        var carry = figure.AnimationState.SetAnimation(0, "Run_02", true);
        Assert.Equal("Run_02", figure.AnimationState.current!.animationName);
        Assert.Equal(0f, carry.trackTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => figure.AnimationState.SetAnimation(1, "Idle_01", true));

        figure.SetSkin("Manager02");
        Assert.Equal("Manager02", figure.Skeleton.skinName);
    }

    [Fact]
    public void Facing_follows_the_turn_of_the_transform()
    {
        var waiter = new GameObject("Waiter");
        var sprite = waiter.AddComponent<SpriteRenderer>();
        Assert.False(sprite.isFlipped);
        waiter.transform.localRotationY += 180f;
        Assert.True(sprite.isFlipped);
        // The half turn and flipX cancel each other out.
        sprite.flipX = true;
        Assert.False(sprite.isFlipped);
    }
}
