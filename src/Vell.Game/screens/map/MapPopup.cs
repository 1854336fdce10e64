/*
 * Shows and hides the map panel, pairing each opening with an input entry named "MapClose" that
 * Close releases. While the component is enabled, the MapClose action runs the same Close as a
 * direct call.
 */
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;

namespace Vell.Screens;

/// <summary>Opens and closes the map of restaurants.</summary>
public sealed class MapPopup : MonoBehaviour
{
    public const string ScreenName = "MapPopup";

    public GameObject popup = null!;
    public required SoundManagerSO soundManagerSO;

    static InputAction backAction => InputManagement.GameControl.MenuActions.MapClose;

    protected override void OnEnable() => backAction.performed += MapClose_performed;

    protected override void OnDisable() => backAction.performed -= MapClose_performed;

    void MapClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && popup.activeSelf) Close();
    }

    public void Show()
    {
        // An open map returns before InputManagement.Open, so a repeated Show adds no second input
        // entry and no second sound.
        if (popup.activeSelf) return;
        InputManagement.Open("MapClose");
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        popup.SetActive(true);
    }

    public void Close()
    {
        InputManagement.Close("MapClose");
        popup.SetActive(false);
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
    }
}
