namespace Vell.Model;

/// <summary>
/// The multipliers of one station, written by its manager's skill and read by its work loops at each change
/// of animation. At most one differs from neutral at a time.
/// </summary>
public sealed class StationBoost
{
    /// <summary>Percent taken off every upgrade price of the station.</summary>
    public int upgradeCostReduced { get; set; }
    public float walkingSpeedBoost { get; set; } = 1f;
    public float cookingSpeedBoost { get; set; } = 1f;
    public float loadingSpeedBoost { get; set; } = 1f;
    public float loadExpansionBoost { get; set; } = 1f;
    public float movementSpeedBoost { get; set; } = 1f;

    /// <summary>Every factor back to neutral.</summary>
    public void Reset()
    {
        upgradeCostReduced = 0;
        walkingSpeedBoost = 1f;
        cookingSpeedBoost = 1f;
        loadingSpeedBoost = 1f;
        loadExpansionBoost = 1f;
        movementSpeedBoost = 1f;
    }
}
