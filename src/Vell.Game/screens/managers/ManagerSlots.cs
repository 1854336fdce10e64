/// <summary>Finds where a manager works.</summary>
public static class ManagerSlots
{
    /// <summary>The slot of the counter, the elevator, or the manager's kitchen floor; none for a floor that does not exist.</summary>
    public static ManagerController? SlotOf(this GameManager gameManager, ManagerProfile profile) => profile.location switch
    {
        Location.Restaurant => gameManager.restaurantController.managerController,
        Location.Elevator => gameManager.elevator.managerController,
        Location.Kitchen when profile.kitchenFloor >= 0 && profile.kitchenFloor < gameManager.kitchenController.Count
            => gameManager.kitchenController[profile.kitchenFloor].managerController,
        _ => null,
    };
}
