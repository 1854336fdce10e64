using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Scenes;

/// <summary>What a station's three tap areas do.</summary>
public interface IStationTaps
{
    /// <summary>The start tap: the workers go for one cycle.</summary>
    void StartWork();

    /// <summary>The manager slot tap.</summary>
    void ShowManagerProfile();

    /// <summary>The upgrade badge tap.</summary>
    void ShowProperties();
}

/// <summary>
/// Binds a station's tap areas to its operations when the station object comes alive, so that every copy
/// of a floor template answers with its own floor.
/// </summary>
public sealed class StationControls : MonoBehaviour
{
    public Button? startButton;
    public Button? managerButton;
    public Button? upgradeButton;
    public Button? activateButton;
    /// <summary>The station component, an <see cref="IStationTaps"/>; typed as a component so that a copy of a template points at its own.</summary>
    public MonoBehaviour station = null!;
    public ManagerController managerController = null!;

    protected override void Awake()
    {
        var taps = (IStationTaps)station;
        Bind(startButton, taps.StartWork);
        Bind(managerButton, taps.ShowManagerProfile);
        Bind(upgradeButton, taps.ShowProperties);
        Bind(activateButton, managerController.ManagerActivate);
    }

    // A copy of a template starts with the template's listeners; it answers with its own station only.
    static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}
