using System.Numerics;
using Vell.Platform;

/// <summary>
/// Stacks the kitchen container's children from the bottom up: the last child sits on the counter's roof and
/// every earlier child one floor higher, so the authored first child (the top piece) stays on top.
/// </summary>
public sealed class FloorStackLayout : MonoBehaviour
{
    /// <summary>Height of one kitchen floor in scene units; the elevator's travel per floor.</summary>
    public float floorHeight = 2f;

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
    }
}
