namespace Vell.Scenes;

/// <summary>
/// Where things stand in the building, in the building's own units with y up: the counter's room is the
/// ground floor (y 0 to 2), kitchen floors are stacked above it two units apart (the elevator's travel per
/// floor), the shaft runs up the left side and the elevator's controls sit in the machine room below.
/// The building's root scales one unit to <see cref="Scale"/> canvas units.
/// </summary>
static class RestaurantLayout
{
    public const float Scale = 100f;
    public const float Width = 10.8f;
    public const float FloorHeight = 2f;
    public const float ShaftWidth = 2.2f;
    public const float ShaftCentre = ShaftWidth / 2f;
    public const float RoomLeft = ShaftWidth;
    public const float RoomWidth = Width - ShaftWidth;
    public const float RoomCentre = RoomLeft + RoomWidth / 2f;
    public const float BasementHeight = 1.6f;
    public const float RoofHeight = 0.8f;

    // Kitchen floor.
    public const float FloorGathering = 3.0f;
    public const float FloorStove = 8.4f;

    // Counter room.
    public const float CounterPickUp = 2.9f;
    public const float CounterDesk = 7.6f;

    // Controls shared by every station row.
    public const float ManagerSlotX = 6.0f;
    public const float ManagerSlotY = 1.45f;
    public const float UpgradeX = 10.1f;
    public const float UpgradeY = 1.65f;

    // Canvas rows of the screen.
    public const float TopBarHeight = 190f;
    public const float BottomBarHeight = 170f;

    // Drawing order of world pictures.
    public const int BackOrder = -10;
    public const int PropOrder = 0;
    public const int FigureOrder = 10;
}
