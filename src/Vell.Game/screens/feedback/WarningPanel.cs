using Vell.Platform;

/// <summary>
/// The warning card's own life: it shows for a few seconds after each appearance, then goes. It belongs to the
/// screen in front when it appears (a popup, or the restaurant itself): it goes as soon as another screen
/// comes to the front, so it never outlives its screen nor covers another popup.
/// </summary>
public sealed class WarningPanel : MonoBehaviour
{
    public float visibleSeconds = 2.5f;
    float shown;

    // Taken at the card's first frame, once the action that raised it has finished opening and closing things.
    GameObject? owner;
    bool ownerKnown;

    public float remaining => Math.Max(0f, visibleSeconds - shown);

    protected override void OnEnable()
    {
        shown = 0f;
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
        shown += Time.unscaledDeltaTime;
        if (shown >= visibleSeconds) gameObject.SetActive(false);
    }

    /// <summary>A tap on the panel dismisses it early.</summary>
    public void Dismiss() => gameObject.SetActive(false);
}
