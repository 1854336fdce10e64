/*
 * Turns the laid-out widget tree into draw calls on a FramePainter. The screen's tree is walked
 * twice: FindCover reports opaque panels with their place in the walk, then Paint draws each node
 * under its own place, so the tree must not change between the two or the numbers no longer pair
 * up. While painting, a node's press, hover and disabled looks are worked out once, and its
 * components are drawn in list order under the node's clip. A method that narrows the clip puts
 * the node's clip back, because the next component draws with whatever clip is set.
 */
using System.Numerics;
using Vell.Desktop.Art;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Window;

/// <summary>Draws the widget trees, node by node in the walk's order, so later nodes land on top.</summary>
internal sealed class WidgetPainter
{
    readonly FramePainter painter;
    /// <summary>
    /// Made once in the constructor, so that fitting a text does not create a new delegate for each
    /// text in each frame.
    /// </summary>
    readonly Func<string, float, float> measureRegular;
    readonly Func<string, float, float> measureBold;

    public WidgetPainter(FramePainter painter)
    {
        this.painter = painter;
        measureRegular = (s, size) => painter.Measure(s, size, false);
        measureBold = (s, size) => painter.Measure(s, size, true);
    }

    /// <summary>
    /// Walks the screen's widgets once before anything is drawn and tells the painter where opaque panels
    /// will lie, so what they cover (the building under a popup, the popup's own backdrop) is left out.
    /// </summary>
    public void FindCover()
    {
        var visitor = new Visitor(this, findCover: true, ordered: false);
        UIWalker.Walk(ref visitor, UILayers.Screen);
    }

    /// <summary>Draws the widgets of some layers; the screen's in order, so panels found by <see cref="FindCover"/> leave out only what lies under them.</summary>
    public void Paint(UILayers layers)
    {
        var visitor = new Visitor(this, findCover: false, ordered: layers == UILayers.Screen);
        UIWalker.Walk(ref visitor, layers);
        // Takes back the number left by the last node, so that drawing after this walk does not
        // carry it.
        painter.SetOrder(-1);
    }

    /// <summary>
    /// Numbers the nodes for both passes. It is a struct handed over by reference, since the count
    /// lives in it and a copy would count on its own.
    /// </summary>
    struct Visitor : IUIVisitor
    {
        readonly WidgetPainter owner;
        readonly bool findCover;
        readonly bool ordered;
        int order;

        public Visitor(WidgetPainter owner, bool findCover, bool ordered)
        {
            this.owner = owner;
            this.findCover = findCover;
            this.ordered = ordered;
        }

        public bool Visit(in UINode node)
        {
            // Nodes that are all but transparent or wholly clipped are turned away before they
            // take a number. Both passes share this test, which keeps their numbering equal.
            if (node.alpha <= 0.002f || node.clip.isEmpty) return false;
            int at = order++;
            if (findCover) owner.FindCover(in node, at);
            else
            {
                if (ordered) owner.painter.SetOrder(at);
                owner.PaintNode(in node);
            }
            return true;
        }
    }

    void FindCover(in UINode node, int order)
    {
        // Only what surely hides its background may count as cover: nearly full alpha on both node
        // and image, no sprite (which may have holes) and a complete fill.
        if (node.alpha < 0.998f || node.gameObject.GetComponent<Image>() is not { isActiveAndEnabled: true } image) return;
        if (image.sprite is not null || image.fillAmount < 1f || image.color.a < 0.998f) return;
        // A pressed button is painted smaller than its rectangle, so reporting the full rectangle
        // would leave an unpainted rim around it.
        if (node.gameObject.GetComponent<Selectable>() is { isActiveAndEnabled: true, isPressedLook: true }) return;
        painter.CoveredLater(node.rect, image.cornerRadius * node.scale.Y, node.clip, order);
    }

    void PaintNode(in UINode node)
    {
        painter.SetClip(node.clip);
        var components = node.gameObject.Components;
        var selectable = node.gameObject.GetComponent<Selectable>();
        bool pressed = selectable is { isActiveAndEnabled: true, isPressedLook: true };
        // Either the widget's own switch or the node's is enough to disable it. Pressed and
        // disabled can both hold, while hovered gives way to either.
        bool disabled = selectable is { isActiveAndEnabled: true } && (!selectable.interactable || !node.interactable);
        bool hovered = !pressed && !disabled && selectable is { isActiveAndEnabled: true, isHovered: true };
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { isActiveAndEnabled: true } image: PaintImage(image, node, pressed, disabled, hovered); break;
                case Text { isActiveAndEnabled: true } text: PaintText(text, node); break;
                case InputField { isActiveAndEnabled: true } field: PaintField(field, node); break;
                case Slider { isActiveAndEnabled: true } slider: PaintSlider(slider, node, disabled, hovered); break;
                case Figure { isActiveAndEnabled: true } figure:
                    // The figure keeps its own proportions inside the node; a height below 1 is
                    // taken as 1 so the ratio never divides by zero.
                    painter.Figure(figure, SpriteRegistry.Fit(node.rect, figure.size.X / MathF.Max(1f, figure.size.Y)),
                        figure.color.WithAlpha(figure.color.a * node.alpha), node.scale.Y / node.restScale);
                    break;
            }
        }
        // Comes after the loop so the ring lies over the node's own components.
        if (selectable is not null && ReferenceEquals(FocusNavigator.current, selectable)) FocusRing(node.rect, node.scale.Y);
    }

    // The keyboard focus: a dark brown ring with a white one inside, so it shows on light and deep fills alike.
    void FocusRing(Rect r, float scale)
    {
        // At scale 1 the brown ring spans 13 to 6 pixels outside the widget and the white one 6 to
        // 3, which leaves 3 pixels clear next to the widget.
        float outer = 7f * scale, inner = 3f * scale, gap = 6f * scale;
        var o = new Rect(r.x - gap - outer, r.y - gap - outer, r.width + 2 * (gap + outer), r.height + 2 * (gap + outer));
        Frame(o, outer, Palette.brown);
        Frame(new Rect(o.x + outer, o.y + outer, o.width - 2 * outer, o.height - 2 * outer), inner, Palette.white);
    }

    void Frame(Rect r, float thickness, Color c)
    {
        painter.Rect(new Rect(r.x, r.y, r.width, thickness), c);
        painter.Rect(new Rect(r.x, r.yMax - thickness, r.width, thickness), c);
        // The side bars stop short of the top and bottom ones, so no corner is painted twice.
        painter.Rect(new Rect(r.x, r.y + thickness, thickness, r.height - 2 * thickness), c);
        painter.Rect(new Rect(r.xMax - thickness, r.y + thickness, thickness, r.height - 2 * thickness), c);
    }

    void PaintImage(Image image, in UINode node, bool pressed, bool disabled, bool hovered)
    {
        var rect = node.rect;
        // Smaller than at rest while a popup scales in or a button is pressed; the picture stays baked at its resting size.
        float shrink = node.scale.Y / node.restScale;
        var color = image.color.WithAlpha(image.color.a * node.alpha);
        if (color.a <= 0.002f || rect.isEmpty) return;
        if (pressed)
        {
            // Buttons press down: a little smaller and darker.
            float shrinkX = rect.width * 0.04f, shrinkY = rect.height * 0.04f;
            // A 200 x 100 button becomes 184 x 92, moved 8 right and 6 down. The top gives way by
            // 6 but the bottom by only 2, so it seems to sink.
            rect = new Rect(rect.x + shrinkX, rect.y + shrinkY * 1.5f, rect.width - 2 * shrinkX, rect.height - 2 * shrinkY);
            color = color.Shade(0.85f);
            shrink *= 0.92f;
        }
        else if (hovered)
        {
            // Under the mouse, buttons lift: a little larger, higher and lighter.
            float growX = rect.width * 0.03f, growY = rect.height * 0.03f;
            // A 200 x 100 button becomes 212 x 106 with its top 7.5 higher. The blend towards
            // white below uses the colour's own alpha, so a translucent button stays as
            // translucent.
            rect = new Rect(rect.x - growX, rect.y - growY * 2.5f, rect.width + 2 * growX, rect.height + 2 * growY);
            color = Palette.Lerp(color, Palette.white.WithAlpha(color.a), 0.12f);
        }
        if (disabled) color = Palette.Lerp(color, Palette.grey.WithAlpha(color.a), 0.6f);
        float radius = image.cornerRadius * node.scale.Y;
        if (image.shadow && !pressed)
            painter.Shadow(rect, radius, color.a, opaquePanel: image.sprite is null && image.fillAmount >= 1f && color.a >= 0.998f);

        if (image.fillAmount >= 1f) { Fill(image, rect, radius, color, shrink); return; }
        if (image.fillAmount <= 0f) return;
        if (image.fillMethod == FillMethod.Radial360)
        {
            // With a sprite, the whole picture is drawn darkened first and the sector goes over it
            // half transparent, so the picture shows through; without one the sector alone is
            // drawn. A fill of 0.25 sweeps 0 to 90 degrees.
            if (image.sprite is not null) painter.Sprite(image.sprite, rect, color.Shade(0.45f), false, image.preserveAspect, shrink);
            var c = rect.center;
            painter.Sector(c, MathF.Min(rect.width, rect.height) * 0.5f, 0f, 360f * image.fillAmount,
                image.sprite is null ? color : color.WithAlpha(color.a * 0.55f));
            return;
        }
        float f = image.fillAmount;
        // Origin 0 fills from the left or from the bottom, any other value from the right or the
        // top. At 0.25 a bar 200 wide shows its first 50 pixels, or its last 50.
        var part = image.fillMethod == FillMethod.Horizontal
            ? (image.fillOrigin == 0 ? new Rect(rect.x, rect.y, rect.width * f, rect.height) : new Rect(rect.xMax - rect.width * f, rect.y, rect.width * f, rect.height))
            : (image.fillOrigin == 0 ? new Rect(rect.x, rect.yMax - rect.height * f, rect.width, rect.height * f) : new Rect(rect.x, rect.y, rect.width, rect.height * f));
        // The full shape is drawn and cut by the clip rather than drawn narrower, so corners and
        // picture keep their form at any fill.
        painter.SetClip(node.clip.Intersect(part));
        Fill(image, rect, radius, color, shrink);
        painter.SetClip(node.clip);
    }

    // A rounded track, filled up to the value, with a round knob there.
    void PaintSlider(Slider slider, in UINode node, bool disabled, bool hovered)
    {
        var box = node.rect;
        // The knob size is a radius: a box 50 high gets a track 16 thick and a knob of radius 21,
        // or 23 under the mouse.
        float track = box.height * 0.32f, knob = box.height * (hovered ? 0.46f : 0.42f);
        var bar = new Rect(box.x, box.center.Y - track / 2f, box.width, track);
        var fill = disabled ? Palette.grey : Palette.mint;
        painter.RoundRect(bar, track / 2f, Palette.creamDark.WithAlpha(node.alpha));
        // The filled part is at least as long as the track is thick, so its round ends keep their
        // shape. At value 0 that stub lies hidden under the knob.
        painter.RoundRect(bar with { width = MathF.Max(track, box.width * slider.value) }, track / 2f, fill.Shade(0.85f).WithAlpha(node.alpha));
        var at = new Vector2(box.x + box.width * slider.value, box.center.Y);
        Disc(at, knob, Palette.white.WithAlpha(node.alpha));
        Disc(at, knob * 0.72f, fill.WithAlpha(node.alpha));
    }

    /// <summary>
    /// A square whose corner radius is half its side is a circle.
    /// </summary>
    void Disc(Vector2 centre, float radius, Color c) => painter.RoundRect(new Rect(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), radius, c);

    void Fill(Image image, Rect rect, float radius, Color color, float shrink)
    {
        if (image.sprite is null) painter.RoundRect(rect, radius, color);
        else painter.Sprite(image.sprite, rect, color, false, image.preserveAspect, shrink);
    }

    void PaintText(Text text, in UINode node)
    {
        if (string.IsNullOrEmpty(text.text) || node.rect.isEmpty) return;
        var scale = node.scale;
        // Fitting happens in unscaled units, so line breaks do not jump while a popup scales in.
        // At scale 0.5 a box 100 pixels wide is fitted as 200, and a resulting size of 40 is drawn
        // at 20. The small floor avoids dividing by a zero scale.
        var box = new Vector2(node.rect.width / MathF.Max(scale.X, 1e-4f), node.rect.height / MathF.Max(scale.Y, 1e-4f));
        var lines = text.Fit(box, text.bold ? measureBold : measureRegular, out float size);
        painter.TextBlock(lines, node.rect, size * scale.Y, text.alignment, text.color.WithAlpha(text.color.a * node.alpha),
            text.bold, text.outline, text.outlineColor.WithAlpha(text.outlineColor.a * node.alpha));
    }

    void PaintField(InputField field, in UINode node)
    {
        var rect = node.rect;
        float inset = 20f * node.scale.X;
        var inner = new Rect(rect.x + inset, rect.y, MathF.Max(0f, rect.width - 2 * inset), rect.height);
        bool empty = field.text.Length == 0;
        string shown = empty ? field.placeholder : field.text;
        float size = MathF.Min(field.fontSize * node.scale.Y, rect.height * 0.7f);
        float width = painter.Measure(shown, size, false);
        // Text that is too wide is shrunk instead of scrolled: 400 pixels of text in 300 of room
        // is drawn at three quarters of the size.
        if (width > inner.width && width > 0f) size *= inner.width / width;
        var color = empty ? Palette.grey : field.textColor;
        painter.SetClip(node.clip.Intersect(rect));
        float y = inner.y + (inner.height - size) * 0.5f;
        painter.Text(shown, new Vector2(inner.x, y), size, color.WithAlpha(color.a * node.alpha), false);
        // The caret shows for 30 frames and hides for the next 30, so its pace follows the frame
        // rate.
        if (field.isFocused && Time.frameCount / 30 % 2 == 0)
        {
            // In an empty field the caret stands at the start, before the placeholder, and
            // otherwise after the text measured at its final, perhaps shrunken, size.
            float caretX = inner.x + (empty ? 0f : painter.Measure(field.text, size, false)) + 3f;
            painter.Rect(new Rect(caretX, y, MathF.Max(2f, 4f * node.scale.X), size * 1.1f), Palette.brown.WithAlpha(node.alpha));
        }
        painter.SetClip(node.clip);
    }
}
