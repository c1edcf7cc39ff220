using System.Numerics;

namespace Zelvo.Engine;

public static class BoundsUtil
{
    /// <summary>The smallest box holding all given boxes; a zero box at the origin when there are none.</summary>
    public static Bounds Union(IEnumerable<Bounds> boxes)
    {
        Bounds? result = null;
        foreach (var b in boxes)
        {
            if (result is null) { result = b; continue; }
            var r = result.Value;
            r.Encapsulate(b);
            result = r;
        }
        return result ?? new Bounds(Vector3.Zero, Vector3.Zero);
    }

    public static Bounds Union(params Bounds[] boxes) => Union((IEnumerable<Bounds>)boxes);

    public static Bounds Union(IEnumerable<Renderer> renderers) => Union(renderers.Select(r => r.Bounds));

    /// <summary>Union of the renderers' world boxes in a subtree (active ones unless told otherwise).</summary>
    public static Bounds OfHierarchy(SceneNode root, bool includeInactive = false) =>
        Union(root.GetComponentsInChildren<Renderer>(includeInactive).Select(r => r.Bounds));

    /// <summary>The eight corners of a box.</summary>
    public static Vector3[] Corners(Bounds b)
    {
        var mn = b.Min;
        var mx = b.Max;
        return
        [
            new(mn.X, mn.Y, mn.Z), new(mx.X, mn.Y, mn.Z), new(mn.X, mx.Y, mn.Z), new(mx.X, mx.Y, mn.Z),
            new(mn.X, mn.Y, mx.Z), new(mx.X, mn.Y, mx.Z), new(mn.X, mx.Y, mx.Z), new(mx.X, mx.Y, mx.Z),
        ];
    }
}
