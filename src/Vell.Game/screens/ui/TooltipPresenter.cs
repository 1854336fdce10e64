using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

/// <summary>
/// Shows the tooltip of the widget under the mouse once it has rested there a moment: a small panel above the
/// widget (below it when there is no room), kept inside the canvas and never over the widget itself. It lives
/// on a canvas of its own above every other and catches no clicks.
/// </summary>
public sealed class TooltipPresenter : MonoBehaviour
{
    public const string Table = "Tooltips";
    public const int SortingOrder = 200;

    /// <summary>Real seconds the mouse rests on a widget before its tooltip shows.</summary>
    public const float Delay = 0.45f;

    const float Gap = 14f, Margin = 16f, Height = 84f, FontSize = 40f;

    public RectTransform panel = null!;
    public Text label = null!;

    Selectable? watching;
    float rested;

    /// <summary>Gives the widget a tooltip with a localized text of the tooltip table, following the language.</summary>
    public static Tooltip Attach(GameObject widget, string entry)
    {
        var tooltip = widget.AddComponent<Tooltip>();
        var binding = widget.AddComponent<LocalizeStringEvent>();
        binding.OnUpdateString += value => tooltip.text = value;
        binding.StringReference = new LocalizedString(Table, entry);
        return tooltip;
    }

    public static TooltipPresenter Build()
    {
        var canvas = PopupKit.Canvas("Tooltips", SortingOrder);
        var presenter = canvas.AddComponent<TooltipPresenter>();
        var background = PopupKit.Node("Tooltip", canvas.transform).AddComponent<Image>();
        background.color = Palette.brown.WithAlpha(0.92f);
        background.cornerRadius = 22f;
        background.shadow = true;
        background.raycastTarget = false;
        presenter.panel = background.rectTransform;
        var text = PopupKit.Node("Label", background.transform).AddComponent<Text>();
        text.rectTransform.Stretch(10f);
        text.fontSize = FontSize;
        text.color = Palette.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.overflow = TextOverflow.Shrink;
        text.raycastTarget = false;
        presenter.label = text;
        background.gameObject.SetActive(false);
        return presenter;
    }

    protected override void Update()
    {
        var hovered = EventSystem.hovered;
        if (hovered != watching)
        {
            watching = hovered;
            rested = 0f;
            panel.gameObject.SetActive(false);
        }
        if (hovered?.GetComponent<Tooltip>() is not { text.Length: > 0 } tooltip)
        {
            panel.gameObject.SetActive(false);
            return;
        }
        rested += Time.unscaledDeltaTime;
        if (rested < Delay) return;
        label.text = tooltip.text;
        Place(hovered.rectTransform.rect, tooltip.text.Length);
        panel.gameObject.SetActive(true);
    }

    // Wide enough for the text at its size (about half an em a letter), above the widget or else below it.
    void Place(Rect target, int letters)
    {
        float width = Math.Clamp(letters * FontSize * 0.55f + 48f, 160f, CanvasSpace.Width - 2 * Margin);
        float x = Math.Clamp(target.center.X - width / 2f, Margin, CanvasSpace.Width - Margin - width);
        float y = target.y - Gap - Height;
        if (y < Margin) y = target.yMax + Gap;
        panel.Place(PopupKit.TopLeft, new Vector2(x, y), new Vector2(width, Height));
    }
}
