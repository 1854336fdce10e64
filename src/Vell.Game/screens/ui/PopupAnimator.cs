using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>Scales a panel in and fades it up each time it is shown. Short, and never in the way of input.</summary>
public sealed class PopupAnimator : MonoBehaviour
{
    public const float Duration = 0.18f;
    const float StartScale = 0.85f;
    // Half visible from the first frame, so a popup can be used the moment it opens.
    const float StartAlpha = 0.5f;

    public CanvasGroup? group;
    double shownAt;
    bool settled;

    /// <summary>How far the appearance has run, 0 to 1.</summary>
    public float progress => (float)Math.Min(1, (Time.unscaledTime - shownAt) / Duration);

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        // Reduced motion: the popup is there at once, full size.
        settled = DisplaySettings.reduceMotion;
        Apply(settled ? 1f : 0f);
    }

    protected override void Update()
    {
        if (settled) return;
        float t = progress;
        Apply(t);
        settled = t >= 1f;
    }

    void Apply(float t)
    {
        // Ease out: quick at first, settling at full size.
        float eased = 1f - (1f - t) * (1f - t);
        float scale = StartScale + (1f - StartScale) * eased;
        transform.localScale = new Vector3(scale, scale, 1f);
        if (group is not null) group.alpha = StartAlpha + (1f - StartAlpha) * eased;
    }
}
