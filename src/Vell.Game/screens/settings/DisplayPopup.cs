using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The display choices, opened from settings over it: the UI scale, the frame-rate cap and reduced motion. A press keeps the
/// choice in the preferences and it applies from the next frame; the chosen button cannot be pressed. While
/// it is on top, Up and Down step the UI scale and Page Up and Page Down the cap; the back key closes it.
/// </summary>
public sealed class DisplayPopup : MonoBehaviour
{
    public const string Table = "Display";

    public GameObject popup = null!;
    public SoundManagerSO? soundManagerSO;

    /// <summary>One button per <see cref="DisplaySettings.UiScales"/>, in that order.</summary>
    public Button[] scaleButtons = [];

    /// <summary>One button per <see cref="DisplaySettings.FrameRateCaps"/>, in that order.</summary>
    public Button[] capButtons = [];

    /// <summary>Full motion, then reduced motion.</summary>
    public Button[] motionButtons = [];

    const string BackAction = "DisplayClose";

    static InputAction Back => InputManagement.Action(BackAction);

    protected override void OnEnable()
    {
        Back.performed += BackPressed;
        Keyboard.pressed += KeyPressed;
    }

    protected override void OnDisable()
    {
        Back.performed -= BackPressed;
        Keyboard.pressed -= KeyPressed;
    }

    public void Show(bool value)
    {
        if (value == popup.activeSelf) return;
        if (value)
        {
            soundManagerSO?.RequestPlay(SoundManagerSO.AudioType.Popup);
            InputManagement.Open(BackAction);
        }
        else InputManagement.Close(BackAction);
        popup.SetActive(value);
        if (value) Refresh();
    }

    public void ChooseScale(int percent)
    {
        DisplaySettings.uiScalePercent = percent;
        Refresh();
    }

    public void ChooseCap(int cap)
    {
        DisplaySettings.frameRateCap = cap;
        Refresh();
    }

    public void ChooseMotion(bool reduced)
    {
        DisplaySettings.reduceMotion = reduced;
        Refresh();
    }

    void BackPressed(InputAction.CallbackContext context)
    {
        if (popup.activeSelf && context.performed) Show(false);
    }

    void KeyPressed(string key)
    {
        if (OpenPopups.Top != popup) return;
        switch (key)
        {
            case Keyboard.Up: ChooseScale(Step(DisplaySettings.UiScales, DisplaySettings.uiScalePercent, +1)); break;
            case Keyboard.Down: ChooseScale(Step(DisplaySettings.UiScales, DisplaySettings.uiScalePercent, -1)); break;
            case Keyboard.PageUp: ChooseCap(Step(DisplaySettings.FrameRateCaps, DisplaySettings.frameRateCap, +1)); break;
            case Keyboard.PageDown: ChooseCap(Step(DisplaySettings.FrameRateCaps, DisplaySettings.frameRateCap, -1)); break;
        }
    }

    // The neighbour of a choice in its list, held at the ends.
    static int Step(int[] choices, int current, int by) =>
        choices[Math.Clamp(Array.IndexOf(choices, current) + by, 0, choices.Length - 1)];

    void Refresh()
    {
        Mark(scaleButtons, DisplaySettings.UiScales, DisplaySettings.uiScalePercent);
        Mark(capButtons, DisplaySettings.FrameRateCaps, DisplaySettings.frameRateCap);
        Mark(motionButtons, [0, 1], DisplaySettings.reduceMotion ? 1 : 0);
    }

    static void Mark(Button[] buttons, int[] choices, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].interactable = choices[i] != chosen;
    }
}
