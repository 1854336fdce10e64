using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// Draws the top and bottom bars at <see cref="CanvasSpace.BarScale"/> (the UI scale, where the window is wide
/// enough), or larger where a landscape window zooms the restaurant to keep it readable
/// (<see cref="CanvasSpace.RestaurantZoom"/>, the building's zoom too), and keeps the building's view between
/// them, so nothing of the restaurant hides behind a grown bar.
/// </summary>
public sealed class BarScaler : MonoBehaviour
{
    public RectTransform topBar = null!;
    public RectTransform bottomBar = null!;
    public WorldView view = null!;

    /// <summary>The bars' heights as laid out, in canvas units.</summary>
    public float topHeight, bottomHeight;

    float applied = 1f;

    protected override void Start()
    {
        // The bars rest at their grown size: their pictures are baked at it.
        if (topBar.GetComponent<ScaledAtRest>() is null) topBar.gameObject.AddComponent<ScaledAtRest>();
        if (bottomBar.GetComponent<ScaledAtRest>() is null) bottomBar.gameObject.AddComponent<ScaledAtRest>();
        Apply(force: true);
    }

    protected override void Update() => Apply(force: false);

    void Apply(bool force)
    {
        float zoom = CanvasSpace.RestaurantZoom;
        float scale = MathF.Max(CanvasSpace.BarScale, zoom);
        if (!force && scale == applied && zoom == view.zoom) return;
        applied = scale;
        view.zoom = zoom;
        var size = new Vector3(scale, scale, 1f);
        topBar.transform.localScale = size;
        bottomBar.transform.localScale = size;
        view.viewport = ViewBetween(topHeight * scale, bottomHeight * scale);
        LayoutVersion.Invalidate();
    }

    /// <summary>The building's view between a top and a bottom bar of these heights.</summary>
    public static Rect ViewBetween(float top, float bottom) => new(0f, top, CanvasSpace.Width, CanvasSpace.Height - top - bottom);
}
