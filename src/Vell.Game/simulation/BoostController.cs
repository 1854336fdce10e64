using Vell.Model;
using Vell.Platform;

namespace Vell.Simulation;

/// <summary>
/// The station's manager-skill multipliers as its components read them; the values are the station's own
/// (<see cref="StationBoost"/>), bound when the station opens.
/// </summary>
public sealed class BoostController : MonoBehaviour
{
    /// <summary>The multipliers shown; the station's once it is bound.</summary>
    public StationBoost values = new();

    /// <summary>Percent taken off every upgrade price of this station.</summary>
    public int upgradeCostReduced { get => values.upgradeCostReduced; set => values.upgradeCostReduced = value; }
    public float walkingSpeedBoost { get => values.walkingSpeedBoost; set => values.walkingSpeedBoost = value; }
    public float cookingSpeedBoost { get => values.cookingSpeedBoost; set => values.cookingSpeedBoost = value; }
    public float loadingSpeedBoost { get => values.loadingSpeedBoost; set => values.loadingSpeedBoost = value; }
    public float loadExpansionBoost { get => values.loadExpansionBoost; set => values.loadExpansionBoost = value; }
    public float movementSpeedBoost { get => values.movementSpeedBoost; set => values.movementSpeedBoost = value; }

    /// <summary>Every factor back to neutral.</summary>
    public void Refresh() => values.Reset();
}
