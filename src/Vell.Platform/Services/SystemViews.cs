using System.Numerics;
using Vell.Platform.UI;

namespace Vell.Platform.Services;

/// <summary>
/// The parts the stand-ins of system screens (ads, the store's purchase sheet, the account picker) draw
/// with: plain boxes, shrinking labels, and the sheet that rises from the bottom edge over a dimmed page.
/// </summary>
internal static class SystemViews
{
    public static Image Box(string name, Transform parent, Color color)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size, anchor);
        var text = o.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = color;
        text.overflow = TextOverflow.Shrink;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// A canvas of its own under <paramref name="owner"/> with a dimmed page that catches every tap, and the
    /// sheet of <paramref name="sheetHeight"/> units on it; its lower corners run off the screen.
    /// </summary>
    public static GameObject Sheet(Transform owner, string canvasName, int sortingOrder, float sheetHeight, out Image sheet)
    {
        var root = new GameObject(canvasName, owner);
        root.AddComponent<RectTransform>();
        var c = root.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceOverlay;
        c.sortingOrder = sortingOrder;

        var page = Box("Page", root.transform, Palette.brown.WithAlpha(0.78f));
        page.rectTransform.Stretch();
        page.raycastTarget = true;

        sheet = Box("Sheet", page.transform, Palette.cream);
        sheet.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 60), new Vector2(1080, sheetHeight + 60), new Vector2(0.5f, 1f));
        sheet.cornerRadius = 60f;
        sheet.shadow = true;
        sheet.raycastTarget = true;
        var grip = Box("Grip", sheet.transform, Palette.grey);
        grip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(160, 14), new Vector2(0.5f, 0f));
        grip.cornerRadius = 7f;
        return root;
    }
}
