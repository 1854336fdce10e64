using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

/// <summary>Small builders for the restaurant scene's world pieces: shapes, labels, tap areas, figures.</summary>
static class SceneKit
{
    public static GameObject Node(string name, Transform parent, float x = 0, float y = 0)
    {
        var o = new GameObject(name, parent);
        o.transform.localPosition = new Vector3(x, y, 0);
        return o;
    }

    public static SpriteRenderer Sprite(string name, Transform parent, string sprite, float x, float y, float width, float height, Color color, int order = 0)
    {
        var o = Node(name, parent, x, y);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    public static Text Label(string name, Transform parent, float x, float y, float size, Color color, string text = "")
    {
        var o = Node(name, parent, x, y);
        var t = o.AddComponent<Text>();
        t.text = text;
        return t;
    }

    public static Button Tap(string name, Transform parent, float x, float y, float width, float height, Action onClick)
    {
        var o = Node(name, parent, x, y);
        var b = o.AddComponent<Button>();
        b.onClick = onClick;
        return b;
    }

    public static Figure Figure(string name, Transform parent, string kind, string skin)
    {
        var o = Node(name, parent);
        var f = o.AddComponent<Figure>();
        f.SetSkin(skin);
        return f;
    }
}
