using Vell.Platform;

namespace Vell.Screens;

/// <summary>
/// The warning card's own life: it shows for a few seconds after each appearance, then goes. It belongs to the
/// screen in front when it appears (a popup, or the restaurant itself): it goes as soon as another screen
/// comes to the front, so it never outlives its screen nor covers another popup.
/// </summary>
public sealed class WarningPanel : MonoBehaviour
{
    public float visibleSeconds { get; private set; } = 2.5f;
    double shownAt;

    // Taken at the card's first frame, once the action that raised it has finished opening and closing things.
    GameObject? owner;
    bool ownerKnown;

    public float remaining => (float)Math.Max(0, visibleSeconds - (Time.unscaledTime - shownAt));

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        ownerKnown = false;
        owner = null;
    }

    protected override void Update()
    {
        if (!ownerKnown)
        {
            owner = OpenPopups.Top;
            ownerKnown = true;
        }
        else if (OpenPopups.Top != owner)
        {
            gameObject.SetActive(false);
            return;
        }
        if (Time.unscaledTime - shownAt >= visibleSeconds) gameObject.SetActive(false);
    }

    /// <summary>A tap on the panel dismisses it early.</summary>
    public void Dismiss() => gameObject.SetActive(false);
}
