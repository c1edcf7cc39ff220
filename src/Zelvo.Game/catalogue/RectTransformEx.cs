using System.Numerics;
using Zelvo.Engine;

namespace Kaspen;

/// <summary>Size operations on UI rectangles that keep the pivot point in place.</summary>
public static class RectTransformEx
{
    public static Vector2 getSize(RectTransform rect) => rect.Size;

    /// <summary>Gives the rectangle width and height <paramref name="size"/>; the pivot point stays where it is.</summary>
    public static void setSize(RectTransform rect, Vector2 size)
    {
        var delta = size - rect.Size;
        var pivot = rect.Pivot;
        rect.OffsetMin -= delta * pivot;
        rect.OffsetMax += delta * (Vector2.One - pivot);
    }
}
