using System.Numerics;

namespace Zelvo.Engine;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// Places a UI node inside its parent's rectangle. The anchors are fractions of the parent
/// rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point
/// (the anchors lerped by the pivot); <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// The component drives the node's local x/y, so the scene graph (scale, rotation, nesting) still
/// applies; a local position set directly on the node is taken over as the new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);
    private Vector2 lastWritten;
    private bool written;

    public Vector2 AnchorMin { get { Pull(); return anchorMin; } set { Pull(); anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get { Pull(); return anchorMax; } set { Pull(); anchorMax = value; Changed(); } }
    public Vector2 Pivot { get { Pull(); return pivot; } set { Pull(); pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get { Pull(); return anchoredPosition; } set { Pull(); anchoredPosition = value; Push(); } }
    public Vector2 SizeDelta { get { Pull(); return sizeDelta; } set { Pull(); sizeDelta = value; Changed(); } }

    /// <summary>The rectangle in the node's local space; the pivot sits at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height: the anchors' span of the parent rectangle plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size => ParentRect.Size * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Pull(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Pull();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Pull(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Pull();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>The parent's rectangle in the parent's local space; empty at the origin without a parent rectangle.</summary>
    public Rect ParentRect => ParentRectTransform?.Rect ?? default;

    public RectTransform? ParentRectTransform => Node.Parent?.GetComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Pull();
        var span = ParentRect.Size * (anchorMax - anchorMin);
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - span.X;
        else sizeDelta.Y = size - span.Y;
        Changed();
    }

    /// <summary>Changes width and height keeping the pivot where it is.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = Rect;
        return [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
    }

    /// <summary>Corners in world space (screen pixels under a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        WriteWorldCorners(corners);
        return corners;
    }

    /// <summary>The same into a caller's span of four (stack space on per-frame paths).</summary>
    internal void WriteWorldCorners(Span<Vector3> corners)
    {
        Refresh();
        var m = Node.LocalToWorldMatrix;
        var r = Rect;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners().CopyTo(corners, 0);

    /// <summary>Takes over outside moves of the node and re-applies the layout to this subtree.</summary>
    public void Refresh()
    {
        Pull();
        Push();
        foreach (var child in Node.Children)
            child.GetComponent<RectTransform>()?.Refresh();
    }

    public override void Awake() => Refresh();

    /// <summary>The anchor reference point in the parent's local space.</summary>
    private Vector2 ReferencePoint()
    {
        var parentRect = ParentRect;
        var anchor = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parentRect.Min + parentRect.Size * anchor;
    }

    private void Pull()
    {
        if (!written) return;
        var local = Node.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy == lastWritten) return;
        anchoredPosition = xy - ReferencePoint();
        lastWritten = xy;
    }

    private void Push()
    {
        var p = ReferencePoint() + anchoredPosition;
        var local = Node.LocalPosition;
        if (local.X != p.X || local.Y != p.Y) Node.LocalPosition = new Vector3(p, local.Z);
        lastWritten = p;
        written = true;
    }

    private void Changed()
    {
        Push();
        foreach (var child in Node.Children)
            child.GetComponent<RectTransform>()?.Refresh();
    }
}

public static class RectTransformExtensions
{
    /// <summary>The node's rect transform, added when it has none.</summary>
    public static RectTransform RectTransform(this SceneNode node) =>
        node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
}
