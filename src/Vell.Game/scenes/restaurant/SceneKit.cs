using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.RestaurantLayout;

namespace Vell.Scenes;

/// <summary>
/// Small builders for the building. World pieces (pictures, figures) are placed in the building's own units;
/// the controls and labels of a station sit on a world-space canvas whose box covers the station, placed with
/// the same building coordinates and converted to canvas units here.
/// </summary>
static class SceneKit
{
    public static GameObject Node(string name, Transform parent, float x = 0, float y = 0)
    {
        var o = new GameObject(name, parent);
        o.transform.localPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>A picture centred on (x, y), in building units.</summary>
    public static SpriteRenderer Sprite(string name, Transform parent, string sprite, float x, float y, float width, float height, Color color, int order = 0)
    {
        var r = Node(name, parent, x, y).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = new Vector2(width, height);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A walking figure, feet at its position.</summary>
    public static Figure WorldFigure(string name, Transform parent, FigureKind kind, string skin, float height)
    {
        var f = Node(name, parent).AddComponent<Figure>();
        f.kind = kind;
        f.SetSkin(skin);
        f.size = new Vector2(height * 0.66f, height);
        f.sortingOrder = RestaurantLayout.FigureOrder;
        return f;
    }

    /// <summary>
    /// A world-space canvas covering the box from (left, bottom) of the given size, in building units of the
    /// parent. Widgets on it are placed with <see cref="Widget"/> in the same units.
    /// </summary>
    public static Canvas Panel(string name, Transform parent, float left, float bottom, float width, float height)
    {
        var o = Node(name, parent, left, bottom);
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(width * Scale, height * Scale);
        rt.pivot = new Vector2(0f, 1f);
        o.AddComponent<PanelFrame>().height = height;
        return canvas;
    }

    /// <summary>A widget box centred on (x, y), in building units from the parent box's bottom left.</summary>
    public static RectTransform Widget(string name, Transform parent, float x, float y, float width, float height)
    {
        var o = new GameObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        float parentHeight = PanelFrame.Of(parent).height;
        rt.Place(Vector2.Zero, new Vector2(x * Scale, (parentHeight - y) * Scale), new Vector2(width * Scale, height * Scale), new Vector2(0.5f, 0.5f));
        o.AddComponent<PanelFrame>().height = height;
        return rt;
    }

    public static Text Label(string name, Transform parent, float x, float y, float width, float height, float fontSize, Color color, string text = "")
    {
        var t = Widget(name, parent, x, y, width, height).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = true;
        return t;
    }

    public static Image Picture(string name, Transform parent, string? sprite, float x, float y, float width, float height, Color color)
    {
        var image = Widget(name, parent, x, y, width, height).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A button; with a sprite or colour it shows a plate, otherwise it is an invisible tap area.</summary>
    public static Button Tap(string name, Transform parent, float x, float y, float width, float height, string? sprite = null, Color? plate = null)
    {
        var rt = Widget(name, parent, x, y, width, height);
        if (sprite is not null || plate is not null)
        {
            var image = rt.gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.color = plate ?? Color.white;
            image.cornerRadius = 18f;
            image.shadow = true;
        }
        return rt.gameObject.AddComponent<Button>();
    }
}

/// <summary>The height of a panel or widget box in building units, so that children can be placed from its
/// bottom left in the same units. Only the scene builder reads it.</summary>
sealed class PanelFrame : Component
{
    public float height;

    public static PanelFrame Of(Transform t) => t.gameObject.GetComponent<PanelFrame>()
        ?? throw new InvalidOperationException($"{t.gameObject.path} is not a panel or widget.");
}

/// <summary>Binds labels to the restaurant's localized sentences.</summary>
static class RestaurantText
{
    public const string Table = "RestaurantText";

    /// <summary>Shows the entry on the label, rendered with the members of <paramref name="arguments"/>, in the selected language.</summary>
    public static Vell.Platform.Localization.LocalizeStringEvent Bind(Text label, string entry, object? arguments = null)
    {
        // The binder comes first, so it listens before the binding renders for the first time.
        var binder = label.gameObject.AddComponent<LocalizedLabel>();
        var binding = label.gameObject.AddComponent<Vell.Platform.Localization.LocalizeStringEvent>();
        binder.text = label;
        binder.binding = binding;
        binding.SetEntry(Table, entry);
        if (arguments is not null) binding.SetArguments(arguments);
        return binding;
    }
}
