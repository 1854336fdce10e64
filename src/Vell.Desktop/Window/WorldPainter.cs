using System.Numerics;
using Vell.Desktop.Art;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;
using Rect = Vell.Platform.UI.Rect;

namespace Vell.Desktop.Window;

/// <summary>Draws the building: every live world renderer in sorting order, through the world view, clipped to its viewport.</summary>
internal sealed class WorldPainter
{
    readonly FramePainter painter;
    readonly Func<string, float, float> measureBold;

    public WorldPainter(FramePainter painter)
    {
        this.painter = painter;
        measureBold = (s, size) => painter.Measure(s, size, true);
    }

    /// <summary>
    /// Before anything is drawn: the places of opaque pictures (walls, the ground), so what is drawn under
    /// them (the backdrop, the rooms' own earlier layers) is left out there.
    /// </summary>
    public void FindCover() => Walk(cover: true);

    public void Paint()
    {
        Walk(cover: false);
        painter.SetOrder(-1);
    }

    // World pictures come after the backdrop and before every widget in the order: from BackdropOrder + 1 on.
    static int OrderOf(int index) => FramePainter.BackdropOrder + 1 + index;

    void Walk(bool cover)
    {
        var view = WorldView.MainViewport;
        var window = painter.windowArea;
        var clip = view;
        bool past = false;
        painter.SetClip(view);
        float zoom = WorldView.Zoom;
        var renderers = WorldRenderers.Ordered();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || r.isInCanvas) continue;
            if (cover && !(r is SpriteRenderer { sprite: { } picture } && painter.IsOpaque(picture))) continue;
            // The street round the building reaches past the view, beside the canvas in a wide window.
            if (r.pastView != past)
            {
                past = r.pastView;
                clip = past ? window : view;
                if (past) painter.SetWindowClip();
                else painter.SetClip(view);
            }
            var (left, bottom, width, height) = r.worldBox;
            var topLeft = WorldView.ToCanvas(new Vector2(left, bottom + height));
            var rect = new Rect(topLeft.X, topLeft.Y, width * zoom, height * zoom);
            if (rect.Intersect(clip).isEmpty) continue;
            if (cover)
            {
                var opaque = (SpriteRenderer)r;
                painter.OpaqueSpriteLater(opaque.sprite!, rect, opaque.color, OrderOf(i));
                continue;
            }
            painter.SetOrder(OrderOf(i));
            switch (r)
            {
                case SpriteRenderer sprite:
                    if (sprite.sprite is null) painter.Rect(rect, sprite.color);
                    else painter.Sprite(sprite.sprite, rect, sprite.color, sprite.isFlipped);
                    break;
                case WorldText label when label.text.Length > 0:
                    var lines = label.Fit(measureBold, out float size);
                    painter.TextBlock(lines, rect, size * zoom, TextAnchor.MiddleCenter, label.color, label.bold, label.outline, label.outlineColor);
                    break;
                case Figure figure:
                    painter.Figure(figure, rect, figure.color);
                    break;
            }
        }
        if (past) painter.SetClip(view);
        if (cover) return;
        if (WorldView.main is { indicatorAlpha: > 0f and var alpha } main)
        {
            var thumb = main.indicatorRect;
            painter.RoundRect(thumb, thumb.width / 2f, IndicatorColour with { a = IndicatorColour.a * alpha });
        }
    }

    static readonly Color IndicatorColour = Palette.brown with { a = 0.55f };
}
