namespace Vell.Platform.UI;

/// <summary>Overrides the size a layout group gives this box (negative: not set), or takes it out of the layout.</summary>
public sealed class LayoutElement : UIBehaviour
{
    float preferredWidthValue = -1f, preferredHeightValue = -1f;
    bool ignoreLayoutValue;

    public float preferredWidth { get => preferredWidthValue; set { preferredWidthValue = value; LayoutVersion.Invalidate(); } }

    public float preferredHeight { get => preferredHeightValue; set { preferredHeightValue = value; LayoutVersion.Invalidate(); } }

    /// <summary>The box keeps its own anchors and the group skips it.</summary>
    public bool ignoreLayout { get => ignoreLayoutValue; set { ignoreLayoutValue = value; LayoutVersion.Invalidate(); } }

    internal static bool Ignores(RectTransform rt) =>
        rt.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true };
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its box to its layout group's content, e.g. the content of a scroll view that grows with its rows.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    FitMode horizontal, vertical;

    public FitMode horizontalFit { get => horizontal; set { horizontal = value; LayoutVersion.Invalidate(); } }

    public FitMode verticalFit { get => vertical; set { vertical = value; LayoutVersion.Invalidate(); } }

    /// <summary>The size to use in place of sizeDelta; a fitted axis ignores the anchors' span.</summary>
    internal static System.Numerics.Vector2 Fitted(RectTransform rt, System.Numerics.Vector2 sizeDelta, out bool fitX, out bool fitY)
    {
        fitX = fitY = false;
        if (rt.GetComponent<ContentSizeFitter>() is not { isActiveAndEnabled: true } fitter) return sizeDelta;
        fitX = fitter.horizontal == FitMode.PreferredSize;
        fitY = fitter.vertical == FitMode.PreferredSize;
        if (!fitX && !fitY) return sizeDelta;
        var preferred = rt.preferredSize;
        return new System.Numerics.Vector2(fitX ? preferred.X : sizeDelta.X, fitY ? preferred.Y : sizeDelta.Y);
    }
}
