using System.Collections;
using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// Scatters a handful of coin, diamond or item icons around itself and flies them to a counter. A coin
/// flight's amount is credited when it starts; the icons' shares add up to exactly that amount.
/// </summary>
public sealed class CoinItemPool : MonoBehaviour
{
    public WaitForSeconds waitForSeconds = null!;
    public SoundManagerSO soundManagerSO = null!;
    public int itemCount = 8;
    public float randomRadius { get; private set; } = 120f;
    public float spawnDeltaTime { get; private set; } = 0.05f;
    public Transform coinParent = null!;
    public GameObject itemPref = null!;
    public GameObject coinPref = null!;
    public GameObject diamondPref = null!;
    public Transform targetCoinLabel = null!;
    public Transform targetDiamondLabel = null!;
    public Transform targetInventoryIcon = null!;

    protected override void Start() => waitForSeconds = new WaitForSeconds(spawnDeltaTime);

    /// <summary>Flies coins (or diamonds) to <paramref name="target"/>; coins are credited now.</summary>
    public GameManager? gameManager;

    public void Pool(Transform target, double amount, bool isCoin)
    {
        Credit(amount, isCoin);
        itemPref = isCoin ? coinPref : diamondPref;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Collect);
        StartCoroutine(Spawn(target, amount));
    }

    /// <summary>Flies the given icon to the counter of the reward's kind.</summary>
    public void Pool(RewardType type, double amount, GameObject icon, bool isCoin)
    {
        var target = type switch
        {
            RewardType.Coin => targetCoinLabel,
            RewardType.Diamond => targetDiamondLabel,
            RewardType.Boost => targetInventoryIcon,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No counter for this reward type."),
        };
        Credit(amount, isCoin);
        itemPref = icon;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Collect);
        StartCoroutine(Spawn(target, amount));
    }

    /// <summary>
    /// The amount each icon carries: equal whole shares, the last icon carrying the remainder, so the icons
    /// together credit exactly <paramref name="amount"/> however small it is.
    /// </summary>
    // The cash is the player's at the collect; the flight only shows it arriving, and a quit meanwhile keeps it.
    // Saved soon after, so that a crash cannot keep a reward marked collected but unpaid, nor pay time away twice.
    void Credit(double amount, bool isCoin)
    {
        if (!isCoin) return;
        if (gameManager is null) return;
        gameManager.SetCash(amount);
        gameManager.model.Saves.Request();
    }

    public static double[] Shares(double amount, int count)
    {
        if (count <= 0) return [];
        double share = Math.Floor(amount / count);
        var shares = new double[count];
        Array.Fill(shares, share);
        shares[^1] = amount - share * (count - 1);
        return shares;
    }

    /// <summary>The centre of a widget in canvas units.</summary>
    static Vector3 CanvasPoint(Transform widget)
    {
        var centre = widget.gameObject.GetComponent<RectTransform>()!.rect.center;
        return new Vector3(centre.X, centre.Y, 0f);
    }

    IEnumerator Spawn(Transform target, double amount)
    {
        var template = itemPref;
        var shares = Shares(amount, itemCount);
        var origin = CanvasPoint(transform);
        var destination = CanvasPoint(target);
        foreach (var share in shares)
        {
            float x = Vell.Platform.Random.Range(origin.X - randomRadius, origin.X + randomRadius);
            float y = Vell.Platform.Random.Range(origin.Y - randomRadius, origin.Y + randomRadius);
            var icon = ObjectPool.Instance!.Spawn(template, origin, 0f);
            icon.SetParent(coinParent.gameObject);
            icon.transform.localScale = Vector3.One;
            var coin = icon.GetComponent<CoinItem>()!;
            coin.position = origin;
            coin.Init([new Vector3(x, y, 0f), destination], share);
            yield return waitForSeconds;
        }
    }
}
