using System.Numerics;

using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>Space kept free inside a container's edges, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
    public static Padding Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);
}

/// <summary>
/// Places the active children of its node by a rule instead of by their own positions: each child's rectangle
/// is anchored at the container's top left and moved into its slot (its size is kept unless the group sets it).
/// Laid out when enabled and again late in every frame, so children that appear or disappear close the gaps.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [NonSerialized] readonly List<RectTransform> _children = [];

    public Padding Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Where the children as a block sit in the space left inside the padding (0 start, 0.5 middle, 1 end).</summary>
    public Vector2 ChildAlignment { get; set; } = new(0.5f);

    protected internal override void OnEnable() => Rebuild();
    protected internal override void LateUpdate() => Rebuild();

    /// <summary>Lays the children out now (building code calls it so the first frame is already right).</summary>
    public void Rebuild()
    {
        var own = RectTransform.Of(Node).Size;
        var inner = new Vector2(own.X - Padding.Left - Padding.Right, own.Y - Padding.Top - Padding.Bottom);
        _children.Clear();
        // by index: a foreach over the read-only list would box its enumerator every frame
        var kids = Node.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is { ActiveSelf: true, IsDestroyed: false } c) _children.Add(RectTransform.Of(c));
        if (_children.Count > 0) Arrange(_children, inner, new Vector2(Padding.Left, Padding.Top));
    }

    protected abstract void Arrange(List<RectTransform> children, Vector2 inner, Vector2 origin);

    /// <summary>Puts a child's rectangle with its top left at a point of the container.</summary>
    protected static void PlaceAt(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + size * child.Pivot;
    }
}

/// <summary>A row or a column: children one after another with <see cref="LayoutGroup.Spacing"/> between.</summary>
public sealed class StackLayout : LayoutGroup
{
    public bool Vertical { get; set; }

    /// <summary>Children take the container's whole height (in a row) or width (in a column).</summary>
    public bool StretchAcross { get; set; }

    protected override void Arrange(List<RectTransform> children, Vector2 inner, Vector2 origin)
    {
        int along = Vertical ? 1 : 0, across = 1 - along;
        float total = Spacing * (children.Count - 1);
        foreach (var c in children) total += c.SizeDelta[along];
        float cursor = origin[along] + (inner[along] - total) * ChildAlignment[along];
        foreach (var c in children)
        {
            var size = c.SizeDelta;
            if (StretchAcross) size[across] = inner[across];
            var at = Vector2.Zero;
            at[along] = cursor;
            at[across] = origin[across] + (inner[across] - size[across]) * ChildAlignment[across];
            PlaceAt(c, at, size);
            cursor += size[along] + Spacing;
        }
    }
}

/// <summary>Equal cells, row by row, <see cref="Columns"/> to a row (the last row centred as a block).</summary>
public sealed class GridLayout : LayoutGroup
{
    public int Columns { get; set; } = 3;
    public Vector2 CellSize { get; set; } = new(100);

    /// <summary>Space between rows; <see cref="LayoutGroup.Spacing"/> is between columns.</summary>
    public float RowSpacing { get; set; }

    protected override void Arrange(List<RectTransform> children, Vector2 inner, Vector2 origin)
    {
        int cols = Math.Max(1, Columns);
        int rows = (children.Count + cols - 1) / cols;
        float height = rows * CellSize.Y + (rows - 1) * RowSpacing;
        float top = origin.Y + (inner.Y - height) * ChildAlignment.Y;
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, children.Count - row * cols);
            float width = inRow * CellSize.X + (inRow - 1) * Spacing;
            float left = origin.X + (inner.X - width) * ChildAlignment.X;
            PlaceAt(children[i], new Vector2(left + col * (CellSize.X + Spacing), top + row * (CellSize.Y + RowSpacing)), CellSize);
        }
    }
}
