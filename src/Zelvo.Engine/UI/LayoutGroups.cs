using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Inner margins of a layout group, canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding None => default;
}

/// <summary>Keeps a child out of its parent's layout group.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Places the node's active children (in sibling order) inside its rectangle. Children get
/// top-left anchors; groups run before every pointer and drawing pass, and on demand through
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => Node.RectTransform();

    /// <summary>Width and height the children need, padding included.</summary>
    public abstract Vector2 PreferredSize { get; }

    public abstract void Apply();

    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(child.RectTransform());
        }
        return list;
    }

    /// <summary>Offset of a block of the given size inside the padded rectangle, from its top-left, y down.</summary>
    protected Vector2 AlignBlock(Vector2 block)
    {
        var inner = RectTransform.Rect.Size - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        var free = inner - block;
        return new Vector2(Padding.Left + free.X * col / 2f, Padding.Top + free.Y * row / 2f);
    }

    /// <summary>Puts a child's top-left corner at (x, y) from the parent's top-left, y down, with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + size.X * pivot.X, -(y + size.Y * (1 - pivot.Y)));
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical) with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretch children across the group (width of a column, height of a row).</summary>
    public bool ChildControlCrossSize { get; set; }

    protected abstract bool Vertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LaidOutChildren();
            float along = 0, across = 0;
            foreach (var c in children)
            {
                var s = c.Rect.Size;
                along += Vertical ? s.Y : s.X;
                across = MathF.Max(across, Vertical ? s.X : s.Y);
            }
            along += Spacing * Math.Max(0, children.Count - 1);
            var pad = new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
            return (Vertical ? new Vector2(across, along) : new Vector2(along, across)) + pad;
        }
    }

    public override void Apply()
    {
        var children = LaidOutChildren();
        var inner = RectTransform.Rect.Size - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var sizes = children.Select(c =>
        {
            var s = c.Rect.Size;
            if (ChildControlCrossSize) s = Vertical ? s with { X = inner.X } : s with { Y = inner.Y };
            return s;
        }).ToList();
        float along = sizes.Sum(s => Vertical ? s.Y : s.X) + Spacing * Math.Max(0, children.Count - 1);
        float across = sizes.Count == 0 ? 0 : sizes.Max(s => Vertical ? s.X : s.Y);
        var origin = AlignBlock(Vertical ? new Vector2(across, along) : new Vector2(along, across));
        float cursor = 0;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (Vertical)
            {
                float x = origin.X + (across - s.X) * col / 2f;
                Place(children[i], x, origin.Y + cursor, s);
                cursor += s.Y + Spacing;
            }
            else
            {
                float y = origin.Y + (across - s.Y) * row / 2f;
                Place(children[i], origin.X + cursor, y, s);
                cursor += s.X + Spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children as equal cells filling rows left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    public int Columns(int childCount)
    {
        if (childCount == 0) return 0;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return (int)Math.Ceiling(childCount / (double)Math.Max(1, ConstraintCount));
            default:
                float inner = RectTransform.Rect.Width - Padding.Left - Padding.Right;
                return Math.Clamp((int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)), 1, childCount);
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            int n = LaidOutChildren().Count, cols = Columns(n);
            int rows = cols == 0 ? 0 : (n + cols - 1) / cols;
            return new Vector2(Padding.Left + Padding.Right + Block(cols, CellSize.X, Spacing.X),
                Padding.Top + Padding.Bottom + Block(rows, CellSize.Y, Spacing.Y));
        }
    }

    public override void Apply()
    {
        var children = LaidOutChildren();
        int cols = Columns(children.Count);
        if (cols == 0) return;
        int rows = (children.Count + cols - 1) / cols;
        var origin = AlignBlock(new Vector2(Block(cols, CellSize.X, Spacing.X), Block(rows, CellSize.Y, Spacing.Y)));
        for (int i = 0; i < children.Count; i++)
        {
            int c = i % cols, r = i / cols;
            Place(children[i], origin.X + c * (CellSize.X + Spacing.X), origin.Y + r * (CellSize.Y + Spacing.Y), CellSize);
        }
    }

    private static float Block(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes the node to what its layout group or text needs, keeping its pivot in place.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void Apply()
    {
        Vector2? preferred = Node.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g.PreferredSize
            : Node.GetComponent<Text>() is { } t ? new Vector2(t.PreferredWidth, t.PreferredHeight) : null;
        if (preferred is not { } p) return;
        var rt = Node.RectTransform();
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, p.X);
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, p.Y);
    }
}

public static class LayoutRebuilder
{
    /// <summary>Runs the size fitters and layout groups of the subtree now, parents before children.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root.Node);

    internal static void Rebuild(SceneNode node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
        {
            if (c is ContentSizeFitter f && f.IsActiveAndEnabled) f.Apply();
        }
        foreach (var c in node.Components)
        {
            if (c is LayoutGroup g && g.IsActiveAndEnabled) g.Apply();
        }
        foreach (var child in node.Children) Rebuild(child);
    }
}
