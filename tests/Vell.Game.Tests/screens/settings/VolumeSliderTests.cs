/*
 * Drags and taps the two volume sliders with pointer events at screen positions, then compares the
 * slider value, the stored SoundVolumes and the volume of the matching audio source. Drag turns
 * shares of a slider's width into positions, so the tests do not depend on the layout. Volume and
 * mute are checked as independent settings, and the volumes must also survive a restart.
 */
using System.Numerics;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.Audio;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Settings;

/// <summary>The volume sliders beside the music and sound switches, dragged through the pointer path the window feeds.</summary>
public sealed class VolumeSliderTests : IDisposable
{
    const string Panel = "Canvas/SettingPopup/Popup/Panel/";
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    AudioSource Source(string name) => run.host.Find<AudioSource>("SoundController/" + name);

    Slider Slider(string name) => run.host.Find<Slider>(Panel + name);

    // Presses the slider at a share of its width, drags to another share and lets go.
    void Drag(string name, float from, float to)
    {
        var box = Slider(name).rectTransform.rect;
        // Share 0 is the left edge and 1 the right edge. Shares outside that range are allowed and
        // give points beside the slider.
        Vector2 At(float share) => new(box.x + box.width * share, box.center.Y);
        EventSystem.PointerDown(At(from));
        run.Advance(0.05);
        EventSystem.PointerMove(At((from + to) / 2));
        EventSystem.PointerMove(At(to));
        EventSystem.PointerUp(At(to));
        run.Advance(0.05);
    }

    [Fact]
    public void A_drag_sets_the_volume_of_its_source_only_and_the_volume_is_kept()
    {
        // Taken while the slider is still at 1, so this is the source's full volume. Later values
        // are this number times the slider value.
        float music = Source("MusicSource").volume;
        run.host.Driver.PressKey("1");
        run.Advance(0.5);
        Assert.Equal(1f, Slider("MusicVolume").value);

        // The value follows the pointer and not the distance moved: grabbing at 0.9 and releasing
        // at 0.25 gives 0.25, not 1 - 0.65 = 0.35.
        Drag("MusicVolume", 0.9f, 0.25f);
        Assert.Equal(0.25f, SoundVolumes.music);
        Assert.Equal(music * 0.25f, Source("MusicSource").volume, 0.001f);
        Assert.Equal(1f, Source("SoundSource").volume);
        // The building behind did not scroll with the drag.
        Assert.Equal(0f, run.host.Find<Vell.Platform.Rendering.WorldView>("World").scroll);

        // A tap puts the knob where it lands.
        EventSystem.Click(new Vector2(Slider("SoundVolume").rectTransform.rect.x + Slider("SoundVolume").rectTransform.rect.width * 0.6f,
            Slider("SoundVolume").rectTransform.rect.center.Y));
        Assert.Equal(0.6f, SoundVolumes.sound);

        run.host.Restart();
        // Both sources are checked before the slider is looked at again, so the kept volumes must
        // be applied at start.
        Assert.Equal(music * 0.25f, Source("MusicSource").volume, 0.001f);
        Assert.Equal(0.6f, Source("SoundSource").volume, 0.001f);
        run.host.Driver.PressKey("1");
        run.Advance(0.5);
        Assert.Equal(0.25f, Slider("MusicVolume").value);
    }

    [Fact]
    public void A_slider_at_zero_silences_without_turning_the_switch_off_and_a_switch_off_keeps_the_volume()
    {
        run.host.Driver.PressKey("1");
        run.Advance(0.5);
        // The pointer is released half a width to the left of the slider, so the value has to be
        // clamped at 0 and not go negative.
        Drag("MusicVolume", 0.5f, -0.5f);
        Assert.Equal(0f, SoundVolumes.music);
        Assert.Equal(0f, Source("MusicSource").volume);
        Assert.False(Source("MusicSource").mute);
        Assert.Equal("Music On", run.TextAt(Panel + "MusicButton/Status"));

        // The opposite case: muting through the switch leaves both the stored volume and the
        // slider at 1.
        run.Click(Panel + "SoundButton");
        Assert.True(Source("SoundSource").mute);
        Assert.Equal(1f, SoundVolumes.sound);
        Assert.Equal(1f, Slider("SoundVolume").value);
    }
}
