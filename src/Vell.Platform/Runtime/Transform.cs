using System.Numerics;

namespace Vell.Platform;

/// <summary>Position, scale and a rotation about the vertical axis, relative to the parent.</summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Vector3 localPosition { get; set; }

    Vector3 localScaleValue = Vector3.One;

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (localScaleValue == value) return;
            localScaleValue = value;
            // Scale changes boxes of widgets; cached layouts must see it.
            GameObject.MoveStructureOn();
        }
    }

    /// <summary>Degrees about the vertical axis: 180 turns a figure round.</summary>
    public float localRotationY { get; set; }

    public Transform? parent => gameObject.parent?.transform;

    public int childCount => gameObject.children.Count;

    public Transform GetChild(int index) => gameObject.children[index].transform;

    public void SetParent(Transform? newParent) => gameObject.SetParent(newParent?.gameObject);

    /// <summary>Position among the parent's children (0 first); roots keep their order.</summary>
    public int GetSiblingIndex() => gameObject.parent?.children.IndexOf(gameObject) ?? 0;

    /// <summary>Moves the object to a position among its parent's children, clamped to the list.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = gameObject.parent?.children;
        if (siblings is null) return;
        siblings.Remove(gameObject);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), gameObject);
        // Drawing and layout follow the order of children.
        GameObject.MoveStructureOn();
    }

    public float rotationY => (parent?.rotationY ?? 0f) + localRotationY;

    public Vector3 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    /// <summary>World position: the local offset scaled and turned by every parent.</summary>
    public Vector3 position
    {
        get
        {
            if (parent is null) return localPosition;
            return parent.position + parent.Rotate(parent.lossyScale * localPosition);
        }
        set
        {
            if (parent is null) { localPosition = value; return; }
            var offset = parent.Unrotate(value - parent.position);
            var s = parent.lossyScale;
            localPosition = new Vector3(Div(offset.X, s.X), Div(offset.Y, s.Y), Div(offset.Z, s.Z));
        }
    }

    Vector3 Rotate(Vector3 v)
    {
        float r = rotationY;
        if (r == 0f) return v;
        double rad = r * Math.PI / 180.0;
        float c = (float)Math.Cos(rad), s = (float)Math.Sin(rad);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    Vector3 Unrotate(Vector3 v)
    {
        float r = rotationY;
        if (r == 0f) return v;
        double rad = -r * Math.PI / 180.0;
        float c = (float)Math.Cos(rad), s = (float)Math.Sin(rad);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>True when the figure faces left (turned more than a quarter round).</summary>
    public bool facesLeft => Math.Cos(rotationY * Math.PI / 180.0) < 0;
}
