using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the parts every popup and widget shares, in the canvas's units (1080 x 1920, y down): rounded
/// panels with a shadow, titles, labels, buttons with an enabled and a disabled look, fill bars and the dimmer
/// behind confirmations. Objects get stable names, so scripts and tests can click them by path.
/// </summary>
public static class PopupKit
{
    public const string EnableSprite = "button_mint";
    public const string DisableSprite = "button_grey";
    public const float TitleSize = 64f;
    public const float BodySize = 44f;
    public const float FigureSize = 48f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    // A popup's close button: its centre this far in from the panel's right edge and out above its top.
    const float CloseSize = 110f, CloseInset = 30f;

    // What the close button adds round the panel, on both sides, as popups grow about their middle.
    static readonly Vector2 CloseOverhang = new(2 * (CloseSize / 2 - CloseInset), 2 * (CloseSize / 2 + CloseInset));

    /// <summary>A screen-space canvas of its own, drawn above canvases of lower order.</summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        return o;
    }

    public static GameObject Node(string name, Transform parent)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        return o;
    }

    public static RectTransform Rect(this GameObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    public static GameObject Place(this GameObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        o.Rect().Place(anchor, position, size);
        return o;
    }

    public static GameObject Stretch(this GameObject o, float inset = 0f)
    {
        o.Rect().Stretch(inset);
        return o;
    }

    /// <summary>A full-size layer that catches every click, for popups that take the whole screen.</summary>
    public static GameObject Layer(string name, Transform parent, Color? dim = null)
    {
        var o = Node(name, parent).Stretch();
        var image = o.AddComponent<Image>();
        image.color = dim ?? Color.clear;
        image.raycastTarget = true;
        return o;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 36f)
    {
        var o = Node(name, parent).Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.shadow = true;
        return image;
    }

    /// <summary>
    /// What every popup is built as: a full-screen holder under the canvas, hidden while it is built; the framed
    /// popup in it (see <see cref="Popup"/>), filled by <paramref name="fill"/>; then the popup's components
    /// attached and the holder shown, so each component wakes once, with its fields set.
    /// </summary>
    public static PopupParts Host(string name, Transform canvas, Vector2 size, LocalizedString? title, Action? close,
        Action<PopupParts> fill, params MonoBehaviour[] components)
    {
        var holder = Node(name, canvas).Stretch();
        holder.SetActive(false);
        var parts = Popup("Popup", holder.transform, size, title, close);
        fill(parts);
        foreach (var component in components) holder.AddComponent(component);
        holder.SetActive(true);
        return parts;
    }

    /// <summary>
    /// Rows one under another in a panel: each row starts where the last ended, plus the gap, so a row put in
    /// between moves the rows below it and nothing else.
    /// </summary>
    public sealed class Column(float top, float gap)
    {
        float next = top;

        /// <summary>The top of a row of this height; <paramref name="space"/> adds room above this row only.</summary>
        public float Row(float height, float space = 0f)
        {
            float y = next + space;
            next = y + height + gap;
            return y;
        }
    }

    /// <summary>
    /// A popup: a dimmed layer over the whole window (clicks behind it are caught), the panel in the middle that
    /// scales in, drawn larger where the window has room, its title and its close button. Returns the popup's root, which starts hidden.
    /// </summary>
    public static PopupParts Popup(string name, Transform canvas, Vector2 size, LocalizedString? title, Action? close, bool dim = true)
    {
        var root = Layer(name, canvas, dim ? Colors.dimmer : Color.clear);
        // The close button stands out of the panel's corner: it must stay in the window too.
        root.Rect().FitWindow(close is null ? size : size + CloseOverhang);
        root.AddComponent<PopupLayer>();
        var panelImage = Panel("Panel", root.transform, Centre, Vector2.Zero, size, Colors.cream, 44f);
        var panel = panelImage.gameObject;
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<PopupAnimator>().group = group;

        var header = Panel("Header", panel.transform, TopCentre, new Vector2(0, 0), new Vector2(size.X, 150), Colors.tomato, 44f);
        header.shadow = false;
        Text? titleText = null;
        if (title is not null)
        {
            titleText = Label("Title", header.transform, Centre, Vector2.Zero, new Vector2(size.X - 260, 110), TitleSize, Colors.white);
            titleText.bold = true;
            titleText.outline = true;
            titleText.outlineColor = Colors.tomatoDark;
            Localize(titleText, title);
        }
        Button? closeButton = null;
        if (close is not null)
        {
            closeButton = RoundButton("CloseButton", panel.transform, TopRight, new Vector2(-CloseInset, -CloseInset), CloseSize, Colors.tomatoDark, "X", close);
            closeButton.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        }
        root.SetActive(false);
        return new PopupParts(root, panel, titleText, closeButton);
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, string text = "")
    {
        var o = Node(name, parent).Place(anchor, position, size);
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.overflow = TextOverflow.Shrink;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Binds a text widget to a localized string; the returned binding takes the arguments.</summary>
    public static LocalizeStringEvent Localize(Text text, LocalizedString reference, params object?[] arguments)
    {
        var o = text.gameObject;
        var label = o.AddComponent<LocalizedLabel>();
        var binding = o.AddComponent<LocalizeStringEvent>();
        label.text = text;
        label.binding = binding;
        var copy = reference.Clone();
        if (arguments.Length > 0) copy.Arguments = arguments;
        binding.StringReference = copy;
        return binding;
    }

    /// <summary>A rounded push button with a caption; it presses down when clicked.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, Action? onClick, float fontSize = BodySize)
    {
        var image = Panel(name, parent, anchor, position, size, color, Math.Min(size.Y / 2f, 40f));
        var button = image.gameObject.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        var label = Label("Label", image.transform, Centre, Vector2.Zero, size - new Vector2(30, 16), fontSize, Colors.white, text: caption);
        label.bold = true;
        Ink(label, color);
        return button;
    }

    public static Button LocalizedButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        LocalizedString caption, Action? onClick, float fontSize = BodySize)
    {
        var button = TextButton(name, parent, anchor, position, size, color, "", onClick, fontSize);
        Localize(CaptionOf(button), caption);
        return button;
    }

    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, string caption, Action? onClick)
    {
        var button = TextButton(name, parent, anchor, position, new Vector2(diameter, diameter), color, caption, onClick, diameter * 0.5f);
        button.GetComponent<Image>()!.cornerRadius = diameter / 2f;
        return button;
    }

    public static Text CaptionOf(Button button) => button.gameObject.Find("Label")!.GetComponent<Text>()!;

    /// <summary>A bar that fills from the left; returns the fill, whose fill amount is set by the caller.</summary>
    public static Image FillBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var track = Panel(name, parent, anchor, position, size, Colors.creamDark, size.Y / 2f);
        track.shadow = false;
        var bar = Node("Fill", track.transform).Stretch(4f).AddComponent<Image>();
        bar.color = fill;
        bar.cornerRadius = size.Y / 2f - 4f;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        return bar;
    }

    /// <summary>
    /// Makes <paramref name="view"/> a clipped scroll view: a "Viewport" inset by <paramref name="inset"/> and
    /// its "Content", as wide as the viewport and as tall as the fitter the caller adds with its layout.
    /// </summary>
    public static GameObject ScrollArea(GameObject view, float inset)
    {
        var scroll = view.AddComponent<ScrollRect>();
        var viewport = Node("Viewport", view.transform).Stretch(inset);
        viewport.AddComponent<RectMask2D>();
        var content = Node("Content", viewport.transform);
        var rt = content.Rect();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        scroll.content = rt;
        return content;
    }

    /// <summary>
    /// A price look for any fill: affordable, the fill with its ink (see <see cref="Ink"/>) on every text of the
    /// button; not, the grey flat look of <see cref="SetLook"/>.
    /// </summary>
    public static void SetPriceLook(Image image, bool affordable, Color fill)
    {
        if (!affordable)
        {
            SetLook(image, false);
            return;
        }
        image.sprite = "";
        image.color = fill;
        foreach (var text in image.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) Ink(text, fill);
    }

    /// <summary>
    /// Makes <paramref name="button"/> a diamond price: the diamond at the caption's left, the caption beside it,
    /// the deep diamond fill. Its look then follows the wallet through <see cref="SetPriceLook"/>.
    /// </summary>
    public static Text DiamondPrice(Button button, float iconSize = 62f)
    {
        var image = button.GetComponent<Image>()!;
        var size = button.rectTransform.sizeDelta;
        var icon = Node("Diamond", button.transform).Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(iconSize, iconSize)).AddComponent<Image>();
        icon.rectTransform.pivot = new Vector2(0f, 0.5f);
        icon.sprite = "diamond";
        icon.raycastTarget = false;
        var caption = CaptionOf(button);
        caption.rectTransform.Place(Centre, new Vector2(iconSize / 2f + 6f, 0), new Vector2(size.X - iconSize - 40f, size.Y - 16f));
        SetPriceLook(image, true, Colors.diamondFill);
        return caption;
    }

    /// <summary>
    /// Gives a text on <paramref name="fill"/> the ink that reads on it: white with a darker outline on a deep fill,
    /// dark brown without one on a light fill.
    /// </summary>
    public static void Ink(Text text, Color fill)
    {
        var ink = Colors.InkOn(fill);
        text.color = ink;
        text.outline = ink == Colors.white;
        text.outlineColor = fill.Shade(0.6f);
    }

    /// <summary>
    /// A buy button's look: the enabled picture in deep mint with white text, or the disabled one, light grey and
    /// flat, with grey-brown text, so the two differ in lightness and shape, not in hue alone. Texts that carry a
    /// colour of their own on the button (a diamond price in blue, say) keep their hue and only darken or lighten.
    /// </summary>
    public static void SetLook(Image image, bool enabled, string enableSprite = EnableSprite, string disableSprite = DisableSprite)
    {
        // The picture carries the colour; a white tint keeps it as drawn.
        image.sprite = enabled ? enableSprite : disableSprite;
        image.color = Colors.white;
        image.preserveAspect = false;
        foreach (var text in image.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            text.color = enabled ? Colors.white : Colors.greyInk;
            text.outline = enabled;
            text.outlineColor = Colors.mintDark;
        }
    }
}

/// <summary>The parts of a built popup.</summary>
public sealed record PopupParts(GameObject root, GameObject panel, Text? title, Button? close);
