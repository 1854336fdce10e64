using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

/// <summary>
/// The amount of a sale floating up over the counter. It lives for the length of its animation clip and then
/// goes back to the pool.
/// </summary>
public sealed class JumpCash : MonoBehaviour
{
    public Text cashText = null!;

    /// <summary>The label's one animation: how long it lives and how far it rises.</summary>
    public float animLength = 1f;
    public float riseDistance = 0.8f;

    double shownAt;
    bool risen;
    Vector3 start;

    /// <summary>Shows the amount and starts the lifetime countdown.</summary>
    public void Init(double cash)
    {
        AmountText.Set(cashText, cash);
        shownAt = Time.time;
        risen = false;
        start = transform.localPosition;
    }

    protected override void Update()
    {
        if (!risen)
        {
            double elapsed = Time.time - shownAt;
            risen = elapsed >= animLength;
            float t = animLength <= 0 ? 1f : (float)Math.Clamp(elapsed / animLength, 0, 1);
            // Rises quickly, then settles.
            float eased = 1f - (1f - t) * (1f - t);
            transform.localPosition = start + new Vector3(0f, riseDistance * eased, 0f);
            return;
        }
        ObjectPool.Instance?.Despawn(gameObject);
    }
}
