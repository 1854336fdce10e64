using Vell.Platform;

/// <summary>
/// The multipliers of one station, written by its manager's skill and read by its work loops at each change
/// of animation. At most one field differs from neutral at a time.
/// </summary>
public sealed class BoostController : MonoBehaviour
{
    /// <summary>Percent taken off every upgrade price of this station.</summary>
    public int upgradeCostReduced;
    public float walkingSpeedBoost = 1f;
    public float cookingSpeedBoost = 1f;
    public float loadingSpeedBoost = 1f;
    public float loadExpansionBoost = 1f;
    public float movementSpeedBoost = 1f;

    /// <summary>Every factor back to neutral.</summary>
    public void Refresh()
    {
        upgradeCostReduced = 0;
        walkingSpeedBoost = 1f;
        cookingSpeedBoost = 1f;
        loadingSpeedBoost = 1f;
        loadExpansionBoost = 1f;
        movementSpeedBoost = 1f;
    }
}
