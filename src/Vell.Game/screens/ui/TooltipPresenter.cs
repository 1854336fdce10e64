using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// Shows the tooltip of the widget under the mouse once it has rested there a moment: a small panel above the
/// widget (below it when there is no room), kept inside the canvas and never over the widget itself. It lives
/// on a canvas of its own above every other and catches no clicks. With the mouse on no tooltip, the widget the
/// keyboard or gamepad focus is on shows its tooltip the same way.
/// </summary>
public sealed class TooltipPresenter : MonoBehaviour
{
    public const string Table = "Tooltips";
    public const int SortingOrder = 200;

    /// <summary>Real seconds the mouse rests on a widget before its tooltip shows.</summary>
    public const float Delay = 0.45f;

    const float Gap = 14f, Margin = 16f, FontSize = 40f, LineHeight = 50f, Padding = 24f, MaxWidth = 760f;

    public RectTransform panel = null!;
    public Text label = null!;

    Tooltip? watching;
    float rested;

    /// <summary>Gives the widget a tooltip with a localized text of the tooltip table (or another), following the language.</summary>
    public static Tooltip Attach(GameObject widget, string entry, string table = Table) => AttachBound(widget, entry, table).tooltip;

    /// <summary>
    /// As <see cref="Attach"/>, with the pattern's arguments read from <paramref name="arguments"/>; the binding
    /// is handed back so that its owner renders the text again when the figures change.
    /// </summary>
    public static (Tooltip tooltip, LocalizeStringEvent binding) AttachBound(GameObject widget, string entry, string table = Table, object? arguments = null)
    {
        var tooltip = widget.AddComponent<Tooltip>();
        // On a child of its own, so the widget's own text binding stays the one it finds.
        var binding = new GameObject("TooltipText", widget.transform).AddComponent<LocalizeStringEvent>();
        binding.OnUpdateString += value => tooltip.text = value;
        var reference = new LocalizedString(table, entry);
        if (arguments is not null) reference.Arguments = [arguments];
        binding.StringReference = reference;
        return (tooltip, binding);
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
        text.overflow = TextOverflow.Wrap;
        text.raycastTarget = false;
        presenter.label = text;
        background.gameObject.SetActive(false);
        return presenter;
    }

    protected override void Update()
    {
        var tooltip = EventSystem.hoveredObject?.GetComponentInParent<Tooltip>();
        if (tooltip is null && FocusNavigator.current is { isActiveAndEnabled: true } && FocusNavigator.focused is { } focused)
            tooltip = focused.GetComponentInParent<Tooltip>();
        if (tooltip != watching)
        {
            watching = tooltip;
            rested = 0f;
            panel.gameObject.SetActive(false);
        }
        if (tooltip is not { text.Length: > 0, isActiveAndEnabled: true })
        {
            panel.gameObject.SetActive(false);
            return;
        }
        rested += Time.unscaledDeltaTime;
        if (rested < Delay) return;
        label.text = tooltip.text;
        Place(tooltip.rectTransform.rect, tooltip.text.Length);
        panel.gameObject.SetActive(true);
    }

    // Wide enough for the text at its size (about half an em a letter), wrapped onto more lines past the widest;
    // above the widget, or below it when there is no room above.
    void Place(Rect target, int letters)
    {
        float textWidth = letters * FontSize * 0.55f;
        float width = Math.Clamp(textWidth + 2 * Padding, 160f, MaxWidth);
        int lines = Math.Max(1, (int)MathF.Ceiling(textWidth / (MaxWidth - 2 * Padding) * 1.1f));
        float height = lines * LineHeight + Padding;
        // Bars grown with the UI scale reach beside the canvas, and so may their tooltips.
        var window = CanvasSpace.Visible;
        float x = Math.Clamp(target.center.X - width / 2f, window.x + Margin, window.xMax - Margin - width);
        float y = target.y - Gap - height;
        if (y < Margin) y = target.yMax + Gap;
        panel.Place(PopupKit.TopLeft, new Vector2(x, y), new Vector2(width, height));
    }
}
