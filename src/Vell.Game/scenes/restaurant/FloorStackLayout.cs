using System.Numerics;
using Vell.Platform;
using Vell.Platform.Rendering;

namespace Vell.Scenes;

/// <summary>
/// Stacks the kitchen container's children from the bottom up: the last child sits on the counter's roof and
/// every earlier child one floor higher, so the authored first child (the roof) stays on top. The world view
/// scrolls up to the roof.
/// </summary>
public sealed class FloorStackLayout : MonoBehaviour
{
    /// <summary>Height of one kitchen floor in building units.</summary>
    public float floorHeight = 2f;

    /// <summary>The view whose scroll range follows the building's height.</summary>
    public WorldView? view;

    /// <summary>Height of everything but the floors, in view units.</summary>
    public float baseHeight;

    /// <summary>View units per building unit.</summary>
    public float unitScale = 1f;

    /// <summary>The elevator shaft, as tall as the ground floor, the kitchen floors and the roof.</summary>
    public SpriteRenderer? shaft;

    /// <summary>Shaft height without kitchen floors, in building units.</summary>
    public float shaftBase;

    /// <summary>Places every child now, like a layout rebuilt at once.</summary>
    public void Arrange()
    {
        int count = transform.childCount;
        for (int i = 0; i < count; i++)
        {
            var child = transform.GetChild(i);
            int fromBottom = count - 1 - i;
            child.localPosition = new Vector3(child.localPosition.X, fromBottom * floorHeight, child.localPosition.Z);
        }
        int floors = Math.Max(0, count - 1);
        if (view is not null) view.contentHeight = baseHeight + floors * floorHeight * unitScale;
        if (shaft is not null) shaft.size = new Vector2(shaft.size.X, shaftBase + floors * floorHeight);
    }
}
