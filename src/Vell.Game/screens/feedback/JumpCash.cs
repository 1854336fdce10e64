using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// The amount of a sale floating up over the counter. It lives for the length of its animation clip and then
/// goes back to the pool. Sales while it has not yet risen its own height add to its amount instead of starting
/// a label of their own over it, so quick sales never pile up into an unreadable run of amounts.
/// </summary>
public sealed class JumpCash : MonoBehaviour
{
    public Text cashText = null!;

    /// <summary>The label's one animation: how long it lives and how far it rises.</summary>
    public float animLength { get; private set; } = 1f;
    public float riseDistance { get; private set; } = 0.8f;

    /// <summary>Share of its lifetime after which the label has risen its own height (0.6 of its 0.8 rise).</summary>
    public const float MergeShare = 0.5f;

    double shownAt;
    double amount;
    bool risen;
    Vector3 start;

    /// <summary>Shows the amount and starts the lifetime countdown.</summary>
    public void Init(double cash)
    {
        amount = cash;
        AmountText.Set(cashText, cash);
        shownAt = Time.time;
        risen = false;
        start = transform.localPosition;
    }

    /// <summary>True while a new sale would be drawn over this label: it has not risen clear of the spawn point yet.</summary>
    public bool takesMore => isActiveAndEnabled && !risen && Time.time - shownAt < animLength * MergeShare;

    /// <summary>Adds a sale to the amount shown.</summary>
    public void Add(double cash)
    {
        amount += cash;
        AmountText.Set(cashText, amount);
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
