namespace Vell.Platform.UI;

/// <summary>Base of the widgets: turning one on or off can move boxes, so it marks cached layouts stale.
/// Subclasses that override OnEnable/OnDisable call the base.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    RectTransform? rectTransformCache;

    /// <summary>The object's rect transform, added on first use when the scene builder left it out.</summary>
    public RectTransform rectTransform =>
        rectTransformCache is { } rt && rt.gameObject == gameObject
            ? rt
            : rectTransformCache = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => LayoutVersion.Invalidate();

    protected override void OnDisable() => LayoutVersion.Invalidate();

    protected internal override void OnCloned() => rectTransformCache = null;
}
