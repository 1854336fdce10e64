/*
 * Drives a WorldView frame by frame through the engine of a UIFixture and checks where its scroll
 * goes after drags, wheel notches and glides, when it comes to rest and what its indicator shows.
 * The constructor lays a viewport 1500 units high over 7500 of content, so scroll runs from 0 to
 * 6000. A test typically sets a start, sends pointer events or a glide call, then lets Settle run
 * frames until the view rests. The last test covers how key presses are shared between listeners,
 * the back key and a focused text field.
 */
using System.Numerics;
using Vell.Platform.Input;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

/// <summary>The building's view in motion: flings that glide and bounce, the wheel's scaled notches, gliding keys, the indicator.</summary>
public sealed class WorldViewMotionTests : IDisposable
{
    readonly UIFixture ui = new();
    readonly WorldView view;

    public WorldViewMotionTests()
    {
        view = new GameObject("World").AddComponent<WorldView>();
        view.viewport = new Rect(0, 200, 1080, 1500);
        view.contentHeight = 1500 + 6000;
        ui.Engine.Frames(1);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>A drag across frames: the pointer moves by <paramref name="perFrame"/> each frame, then lets go.</summary>
    void Drag(float perFrame, int frames, int stillFramesBeforeRelease = 0)
    {
        var at = new Vector2(540, 900);
        EventSystem.PointerDown(at);
        for (int i = 0; i < frames; i++)
        {
            // A frame goes by before each move, so the movement is spread over time and has a
            // speed to fling with.
            ui.Engine.Frames(1);
            at.Y += perFrame;
            EventSystem.PointerMove(at);
        }
        // At least one frame follows the last move, so that move belongs to a finished frame when
        // the pointer lifts. Extra still frames make the pointer rest before the release.
        ui.Engine.Frames(1 + stillFramesBeforeRelease);
        EventSystem.PointerUp(at);
    }

    /// <summary>Runs frames until the view rests; returns the highest and lowest scroll seen.</summary>
    (float high, float low) Settle(int maxFrames = 600)
    {
        // Both start at the current scroll, so a view already at rest returns its own position
        // twice and runs no frame.
        float high = view.scroll, low = view.scroll;
        for (int i = 0; i < maxFrames && view.moving; i++)
        {
            ui.Engine.Frames(1);
            high = MathF.Max(high, view.scroll);
            low = MathF.Min(low, view.scroll);
        }
        // Running out of frames, ten seconds at 60 a second, ends here as a failure and not as an
        // endless loop.
        Assert.False(view.moving, "the view should come to rest");
        return (high, low);
    }

    [Fact]
    public void A_fast_drag_glides_on_slowing_down_after_the_release()
    {
        view.scroll = 1000;
        Drag(perFrame: 30, frames: 10);   // 1800 units a second, downwards: higher floors come in
        float released = view.scroll;
        // Ten moves of 30 from 1000 give 1300: while held, the view follows the pointer one to
        // one.
        Assert.Equal(1300f, released, 0.01f);
        Assert.True(view.moving);

        ui.Engine.Frames(6);
        float firstStretch = view.scroll - released;
        ui.Engine.Frames(6);
        float secondStretch = view.scroll - released - firstStretch;
        Assert.True(firstStretch > 100, $"it should glide on, moved {firstStretch}");
        Assert.True(secondStretch < firstStretch, "it should slow down");

        Settle();
        Assert.InRange(view.scroll, released + 300, released + 700);
    }

    [Theory]
    [InlineData(3f, 10, 0)]   // too slow to glide
    [InlineData(30f, 10, 12)] // fast, but held still before the release
    public void A_slow_drag_or_one_held_still_stops_dead(float perFrame, int frames, int still)
    {
        view.scroll = 1000;
        Drag(perFrame, frames, still);
        float released = view.scroll;
        ui.Engine.Frames(30);
        // The comparison has no tolerance, so even a small leftover glide over the 30 frames would
        // fail.
        Assert.Equal(released, view.scroll);
        Assert.False(view.moving);
    }

    [Fact]
    public void Moves_within_one_frame_never_fling()
    {
        // As the script driver scrolls a button into view: down, move and up between two frames.
        view.scroll = 1000;
        EventSystem.PointerDown(new Vector2(540, 900));
        EventSystem.PointerMove(new Vector2(540, 1400));
        EventSystem.PointerUp(new Vector2(540, 1400));
        // The pointer went from 900 to 1400, so scroll rises by 500 within the events themselves,
        // before a frame has run.
        Assert.Equal(1500f, view.scroll);
        ui.Engine.Frames(10);
        Assert.Equal(1500f, view.scroll);
    }

    [Theory]
    [InlineData(5800f, 60f)]   // towards the top
    [InlineData(200f, -60f)]   // towards the counter
    public void A_fling_into_an_end_bounces_past_it_a_little_and_comes_to_rest_on_it(float from, float perFrame)
    {
        view.scroll = from;
        // Three moves of 60 end 20 short of the end, at 5980 or at 20, so it is the glide and not
        // the drag that crosses it.
        Drag(perFrame, frames: 3);
        var (high, low) = Settle();
        float end = perFrame > 0 ? view.maxScroll : 0f;
        Assert.Equal(end, view.scroll);
        // Past the top is what exceeds maxScroll; past the bottom scroll is negative, so a low of
        // -30 counts as 30.
        float past = perFrame > 0 ? high - view.maxScroll : -low;
        Assert.InRange(past, 5f, WorldView.BounceRoom);
    }

    [Fact]
    public void Laying_a_finger_on_a_gliding_view_stops_it()
    {
        view.scroll = 1000;
        Drag(perFrame: 40, frames: 5);
        // The glide must be under way before the finger lands, or the test would prove nothing.
        ui.Engine.Frames(3);
        EventSystem.PointerDown(new Vector2(540, 900));
        float held = view.scroll;
        ui.Engine.Frames(20);
        Assert.Equal(held, view.scroll);
        EventSystem.PointerUp(new Vector2(540, 900));
    }

    [Theory]
    [InlineData(1500f + 6000f, 500f)]     // a 6000-unit climb: a dozen notches of 500
    [InlineData(1500f + 600f, 120f)]      // a short building: notches keep their least step
    public void Wheel_notches_scale_with_the_building_so_a_dozen_cross_it(float content, float step)
    {
        view.contentHeight = content;
        view.scroll = 0;
        // A climb of 6000 over a dozen notches gives 500 each. A climb of 600 would give only 50,
        // so the least step of 120 holds.
        Assert.Equal(step, view.wheelStep);
        Assert.True(EventSystem.Wheel(new Vector2(540, 900), 1));
        Settle();
        Assert.Equal(step, view.scroll, 0.01f);

        // One notch is already done, so a dozen more ask for 6500 in the first case and the view
        // has to stop at 6000.
        EventSystem.Wheel(new Vector2(540, 900), WorldView.NotchesToCross);
        Settle();
        Assert.Equal(view.maxScroll, view.scroll);
    }

    [Fact]
    public void Glides_add_up_and_stop_at_the_ends()
    {
        view.GlideBy(1000);
        // The second call comes before any frame and must add to the first one's target. Counted
        // from the current scroll, still 0, the view would end at 1000.
        view.GlideBy(1000);
        ui.Engine.Frames(2);
        Assert.InRange(view.scroll, 1f, 1999f);
        Settle();
        Assert.Equal(2000f, view.scroll, 0.01f);
        view.GlideTo(99999);
        Settle();
        Assert.Equal(view.maxScroll, view.scroll);
        view.GlideBy(-99999);
        Settle();
        Assert.Equal(0f, view.scroll);
    }

    [Fact]
    public void The_indicator_shows_while_the_view_moves_then_fades_and_marks_where_it_is()
    {
        Assert.Equal(0f, view.indicatorAlpha);
        view.GlideTo(view.maxScroll);
        ui.Engine.Frames(1);
        Assert.Equal(1f, view.indicatorAlpha);
        Settle();
        // At the top the thumb touches the top of its track; the share shown is a fifth.
        var thumb = view.indicatorRect;
        Assert.True(thumb.width < 20f);
        Assert.Equal(view.viewport.y + 12f, thumb.y, 0.01f);
        // The track is the viewport less 12 at each end, 1476 units, and a fifth of that is 295.2.
        Assert.Equal((view.viewport.height - 24f) * 1500f / 7500f, thumb.height, 0.01f);
        // The hold time is turned into frames at 60 a second; the 30 frames on top leave half a
        // second for the fade.
        ui.Engine.Frames((int)(WorldView.IndicatorHoldSeconds * 60) + 30);
        Assert.Equal(0f, view.indicatorAlpha);

        // A building that fits the view has nothing to show.
        view.contentHeight = 1000;
        view.GlideTo(500);
        Assert.Equal(0f, view.indicatorAlpha);
    }

    [Fact]
    public void Keys_other_than_escape_reach_their_listeners_unless_a_text_field_has_the_focus()
    {
        var heard = new List<string>();
        Keyboard.pressed += heard.Add;
        int backs = 0;
        BackKey.pressed += () => backs++;
        Keyboard.Press(Keyboard.Space);
        Keyboard.Press("7");
        // Escape goes to BackKey and not to the key listeners, so two keys are heard and one back
        // is counted.
        Keyboard.Press(Keyboard.Escape);
        Assert.Equal([Keyboard.Space, "7"], heard);
        Assert.Equal(1, backs);

        var canvas = ui.Canvas();
        var field = UIFixture.Box(canvas, "Name", 0, 0, 500, 100).gameObject.AddComponent<InputField>();
        EventSystem.Focus(field);
        Keyboard.Press("7");
        Keyboard.Press(Keyboard.Escape);
        // With the field focused the second "7" is not heard, so the count stays at 2, while
        // Escape still raises the back count.
        Assert.Equal(2, heard.Count);
        Assert.Equal(2, backs);
        Assert.Throws<ArgumentException>(() => Keyboard.Press("f1"));
    }
}
