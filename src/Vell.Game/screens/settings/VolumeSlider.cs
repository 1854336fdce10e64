using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>A settings slider for the music or the effects volume: shows the kept volume and changes it.</summary>
public sealed class VolumeSlider : MonoBehaviour
{
    public Slider slider = null!;
    public bool music;

    protected override void Awake() => slider.onValueChanged.AddListener(Set);

    protected override void OnEnable() => slider.SetValueWithoutNotify(music ? SoundVolumes.music : SoundVolumes.sound);

    void Set(float value)
    {
        if (music) SoundVolumes.music = value;
        else SoundVolumes.sound = value;
    }
}
