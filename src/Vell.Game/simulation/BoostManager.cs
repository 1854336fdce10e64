using Vell.Platform;

/// <summary>
/// The income multiplier of the restaurant. Only the neutral multiplier exists so far: the ad, item and pack
/// boosts that raise it are added with the boost screens.
/// </summary>
public sealed class BoostManager : MonoBehaviour
{
    public static BoostManager? instance { get; private set; }

    /// <summary>The whole-number factor applied to every sale; 1 when no boost runs.</summary>
    public int totalEffective = 1;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Restores the boosts of the restaurant at start; with no boost kinds yet, the factor is 1.</summary>
    public void Initialize() => totalEffective = 1;
}
