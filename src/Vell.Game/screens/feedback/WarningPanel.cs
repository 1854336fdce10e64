using Vell.Platform;

/// <summary>The warning panel's own life: it shows for a few seconds after each appearance, then goes.</summary>
public sealed class WarningPanel : MonoBehaviour
{
    public float visibleSeconds = 2.5f;
    float shown;

    public float remaining => Math.Max(0f, visibleSeconds - shown);

    protected override void OnEnable() => shown = 0f;

    protected override void Update()
    {
        shown += Time.unscaledDeltaTime;
        if (shown >= visibleSeconds) gameObject.SetActive(false);
    }

    /// <summary>A tap on the panel dismisses it early.</summary>
    public void Dismiss() => gameObject.SetActive(false);
}
