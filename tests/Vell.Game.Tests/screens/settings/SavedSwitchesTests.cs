/*
 * Mutes music and sound with clicks in the settings popup, then checks the result twice: after a
 * host restart, and after a load of the second restaurant's scene. AssertMuted does both checks;
 * it opens the popup and closes it again, so the second call starts from the same state as the
 * first.
 */
using Vell.Game.Tests.Hosting;
using Vell.Platform.Audio;
using Vell.Platform.Localization;

namespace Vell.Game.Tests.Screens.Settings;

/// <summary>Muted music and sound stay muted, and say so, after a restart and after a restaurant switch.</summary>
public sealed class SavedSwitchesTests : IDisposable
{
    const string Panel = "Canvas/SettingPopup/Popup/Panel/";
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each read, so after a restart the assertions see the object of the new run and
    /// not a kept reference.
    /// </summary>
    SoundController controller => host.Find<SoundController>("SoundController");
    SettingPopup settings => host.Find<SettingPopup>("Canvas/SettingPopup");

    /// <summary>
    /// The mute flags are read before the popup opens, so they show that the sources were set
    /// without help from the popup.
    /// </summary>
    void AssertMuted()
    {
        Assert.Equal((true, true), (controller.musicSource.mute, controller.soundSource.mute));
        host.Click(ObjectPaths.SettingsButton);
        host.Advance(0.5);
        Assert.Equal(("Music Off", "Sound Off"), (host.Find<Vell.Platform.UI.Text>(Panel + "MusicButton/Status").text, host.Find<Vell.Platform.UI.Text>(Panel + "SoundButton/Status").text));
        Assert.Equal((settings.buttonDisableSprite, settings.buttonDisableSprite), (settings.musicButtonImage.sprite, settings.soundButtonImage.sprite));
        host.PressBack();
        host.Advance(0.5);
    }

    [Fact]
    public void Switches_muted_by_the_player_hold_after_a_restart_and_a_restaurant_switch()
    {
        // AssertMuted compares English texts, so the locale is set first.
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales.GetLocale("en")!;
        host.Click(ObjectPaths.SettingsButton);
        host.Advance(0.5);
        host.Click(Panel + "MusicButton");
        host.Click(Panel + "SoundButton");
        host.PressBack();

        host.Restart();
        host.Advance(1);
        AssertMuted();

        // To the second restaurant and back: every restaurant start applies the saved switches again.
        host.Assets.Config.Restaurants[1].Scene.Sold = true;
        host.Assets.Channels.sceneLoadChannel.RaiseEvent(host.Assets.Config.Restaurants[1].Scene);
        host.Advance(3);
        AssertMuted();
    }
}
