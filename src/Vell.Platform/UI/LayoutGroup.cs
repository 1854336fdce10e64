using System.Numerics;

namespace Vell.Platform.UI;

/// <summary>
/// Places its active children (those with a rect transform and not ignoring layout) in its own box, in child
/// order. Children keep their preferred size (sizeDelta, or a layout element's or nested group's wish) unless
/// the group controls that axis, in which case they fill it. Works in the group's own units.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    RectOffset paddingValue = RectOffset.zero;
    TextAnchor alignment = TextAnchor.UpperLeft;
    long arrangedStamp = -1;
    readonly List<RectTransform> items = new();

    public RectOffset padding { get => paddingValue; set { paddingValue = value; LayoutVersion.Invalidate(); } }

    public TextAnchor childAlignment { get => alignment; set { alignment = value; LayoutVersion.Invalidate(); } }

    /// <summary>The size that holds every child with padding and spacing, in the group's units.</summary>
    public Vector2 preferredSize
    {
        get
        {
            Collect();
            return Preferred(items);
        }
    }

    internal bool TryGetSlot(RectTransform child, out Rect slot)
    {
        long version = LayoutVersion.Current;
        if (arrangedStamp != version)
        {
            // Stamp first: children asking for their slot while we arrange must not re-enter.
            arrangedStamp = version;
            Collect();
            var rect = rectTransform.rect;
            var scale = rectTransform.lossyScale;
            var size = new Vector2(scale.X == 0f ? 0f : rect.width / scale.X, scale.Y == 0f ? 0f : rect.height / scale.Y);
            Arrange(items, size);
            for (int i = 0; i < items.Count; i++) items[i].layoutSlotStamp = version;
        }
        slot = child.layoutSlot;
        return child.layoutSlotStamp == version;
    }

    void Collect()
    {
        items.Clear();
        var children = gameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null || LayoutElement.Ignores(rt)) continue;
            items.Add(rt);
        }
    }

    /// <summary>Writes each child's <see cref="RectTransform.layoutSlot"/> inside a box of <paramref name="size"/>.</summary>
    protected abstract void Arrange(List<RectTransform> children, Vector2 size);

    protected abstract Vector2 Preferred(List<RectTransform> children);

    protected static void SetSlot(RectTransform child, float x, float y, float width, float height) =>
        child.layoutSlot = new Rect(x, y, width, height);

    protected static Vector2 PreferredOf(RectTransform child) => child.preferredSize;
}

/// <summary>Children one after another along one axis.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float spacingValue;
    bool controlWidth, controlHeight, expandWidth, expandHeight;

    public float spacing { get => spacingValue; set { spacingValue = value; LayoutVersion.Invalidate(); } }

    /// <summary>Children get their width from the group: the inner width across, or a share along.</summary>
    public bool childControlWidth { get => controlWidth; set { controlWidth = value; LayoutVersion.Invalidate(); } }

    public bool childControlHeight { get => controlHeight; set { controlHeight = value; LayoutVersion.Invalidate(); } }

    /// <summary>Along the group's axis, controlled children share out the room left over.</summary>
    public bool childForceExpandWidth { get => expandWidth; set { expandWidth = value; LayoutVersion.Invalidate(); } }

    public bool childForceExpandHeight { get => expandHeight; set { expandHeight = value; LayoutVersion.Invalidate(); } }

    protected abstract bool isVertical { get; }

    protected override Vector2 Preferred(List<RectTransform> children)
    {
        float along = 0f, across = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var p = PreferredOf(children[i]);
            along += isVertical ? p.Y : p.X;
            across = MathF.Max(across, isVertical ? p.X : p.Y);
        }
        if (children.Count > 1) along += spacing * (children.Count - 1);
        return isVertical
            ? new Vector2(across + padding.horizontal, along + padding.vertical)
            : new Vector2(along + padding.horizontal, across + padding.vertical);
    }

    protected override void Arrange(List<RectTransform> children, Vector2 size)
    {
        if (children.Count == 0) return;
        bool v = isVertical;
        float innerAlong = v ? size.Y - padding.vertical : size.X - padding.horizontal;
        float innerAcross = v ? size.X - padding.horizontal : size.Y - padding.vertical;
        bool controlAlong = v ? controlHeight : controlWidth;
        bool controlAcross = v ? controlWidth : controlHeight;
        bool expandAlong = v ? expandHeight : expandWidth;
        float alignAlong = v ? childAlignment.Vertical() : childAlignment.Horizontal();
        float alignAcross = v ? childAlignment.Horizontal() : childAlignment.Vertical();

        float total = spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++)
        {
            var p = PreferredOf(children[i]);
            total += v ? p.Y : p.X;
        }
        float leftover = innerAlong - total;
        float share = controlAlong && expandAlong && leftover > 0f ? leftover / children.Count : 0f;
        float cursor = (v ? padding.top : padding.left) + (share > 0f ? 0f : MathF.Max(0f, leftover) * alignAlong);

        for (int i = 0; i < children.Count; i++)
        {
            var p = PreferredOf(children[i]);
            float length = (v ? p.Y : p.X) + share;
            float thickness = controlAcross ? innerAcross : (v ? p.X : p.Y);
            float offsetAcross = (v ? padding.left : padding.top) + (innerAcross - thickness) * alignAcross;
            if (v) SetSlot(children[i], offsetAcross, cursor, thickness, length);
            else SetSlot(children[i], cursor, offsetAcross, length, thickness);
            cursor += length + spacing;
        }
    }
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool isVertical => true;
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool isVertical => false;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the group's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cell = new(100f, 100f);
    Vector2 gap;
    GridConstraint constraintValue;
    int count = 2;

    public Vector2 cellSize { get => cell; set { cell = value; LayoutVersion.Invalidate(); } }

    public Vector2 spacing { get => gap; set { gap = value; LayoutVersion.Invalidate(); } }

    public GridConstraint constraint { get => constraintValue; set { constraintValue = value; LayoutVersion.Invalidate(); } }

    public int constraintCount { get => count; set { count = Math.Max(1, value); LayoutVersion.Invalidate(); } }

    int Columns(int children, float width)
    {
        if (children == 0) return 1;
        return constraintValue switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => (children + count - 1) / count,
            _ => Math.Max(1, (int)MathF.Floor((width - padding.horizontal + gap.X) / (cell.X + gap.X))),
        };
    }

    protected override Vector2 Preferred(List<RectTransform> children)
    {
        int columns = constraintValue == GridConstraint.Flexible ? Math.Max(1, children.Count) : Columns(children.Count, 0f);
        if (constraintValue == GridConstraint.Flexible)
        {
            // Flexible grids wrap to the width they are given; their height follows from it.
            columns = Columns(children.Count, rectTransform.anchoredWidth);
        }
        return Block(children.Count, columns);
    }

    Vector2 Block(int children, int columns)
    {
        columns = Math.Max(1, Math.Min(columns, Math.Max(1, children)));
        int rows = children == 0 ? 0 : (children + columns - 1) / columns;
        float w = columns * cell.X + Math.Max(0, columns - 1) * gap.X;
        float h = rows * cell.Y + Math.Max(0, rows - 1) * gap.Y;
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    protected override void Arrange(List<RectTransform> children, Vector2 size)
    {
        int columns = Math.Max(1, Math.Min(Columns(children.Count, size.X), Math.Max(1, children.Count)));
        var block = Block(children.Count, columns);
        float startX = padding.left + MathF.Max(0f, size.X - block.X) * childAlignment.Horizontal();
        float startY = padding.top + MathF.Max(0f, size.Y - block.Y) * childAlignment.Vertical();
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            SetSlot(children[i], startX + column * (cell.X + gap.X), startY + row * (cell.Y + gap.Y), cell.X, cell.Y);
        }
    }
}
