using Vell.Platform;
using Vell.Platform.UI;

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
    public MonoBehaviour station = null!;
    public ManagerController managerController = null!;

    protected override void Awake()
    {
        switch (station)
        {
            case KitchenController kitchen:
                Bind(startButton, kitchen.StartWorking);
                Bind(managerButton, kitchen.ShowManagerProfile);
                Bind(upgradeButton, kitchen.ShowKitchenProperties);
                break;
            case ElevatorController elevator:
                Bind(startButton, elevator.StartTransport);
                Bind(managerButton, elevator.ShowManagerProfile);
                Bind(upgradeButton, elevator.ShowElevatorProperties);
                break;
            case RestaurantController restaurant:
                Bind(startButton, restaurant.StartTransport);
                Bind(managerButton, restaurant.ShowManagerProfile);
                Bind(upgradeButton, restaurant.ShowRestaurantProperties);
                break;
        }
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
