using System.Numerics;
using Vell.Platform.Tests.Runtime;
using Vell.Platform.UI;

namespace Vell.Platform.Tests.UI;

/// <summary>An engine with helpers to build widget trees in the full 1080 x 1920 canvas.</summary>
public sealed class UIFixture : IDisposable
{
    readonly EngineFixture engine = new();

    public EngineFixture Engine => engine;

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child with a rect transform placed by its top-left corner inside its parent's box.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public static Button ButtonAt(Component parent, string name, float x, float y, float w, float h, List<string>? journal = null)
    {
        var rt = Box(parent, name, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        if (journal is not null) button.onClick.AddListener(() => journal.Add(name));
        return button;
    }

    public void Dispose() => engine.Dispose();
}
