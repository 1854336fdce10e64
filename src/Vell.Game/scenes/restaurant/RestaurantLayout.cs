/// <summary>
/// Where things stand in the building, in scene units with y up. The counter's room is the ground floor
/// (y 0 to 2), kitchen floors are stacked above it two units apart (the elevator's travel per floor), the
/// elevator shaft runs up the left side, and the station controls of the elevator sit in the strip below.
/// </summary>
static class RestaurantLayout
{
    public const float Width = 10.8f;
    public const float FloorHeight = 2f;
    public const float ShaftWidth = 2.2f;
    public const float ShaftCentre = ShaftWidth / 2f;
    public const float RoomLeft = ShaftWidth;
    public const float RoomWidth = Width - ShaftWidth;
    public const float RoomCentre = RoomLeft + RoomWidth / 2f;
    public const float BasementHeight = 1.6f;

    // Kitchen floor, in floor coordinates.
    public const float FloorGathering = 3.0f;
    public const float FloorStove = 8.4f;
    public const float ChefSpacing = 0.2f;

    // Counter room.
    public const float CounterPickUp = 2.8f;
    public const float CounterDesk = 7.6f;
    public const float WaiterSpacing = 0.3f;

    // Controls shared by every station row.
    public const float ManagerSlotX = 5.4f;
    public const float UpgradeX = 10.0f;
}
