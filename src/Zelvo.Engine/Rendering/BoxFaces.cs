using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Which triangles of a box-shaped piece's form lie flat on one of its box's six faces, facing out (the body's
/// walls, top around the studs and bottom), found from the geometry alone: a triangle flat on the plane of a
/// face of a convex body can only be part of that face, whichever way it is wound. A merged mesh leaves out such a
/// triangle when the space in front of it is shut in or filled by another piece (<see cref="EnclosedSpace"/>).
/// </summary>
internal static class BoxFaces
{
    /// <summary>Distance (mesh units) within which a corner lies on a face; studs are 20 units apart.</summary>
    private const float ON_FACE = 1e-3f;

    private static readonly MeshDerived<(sbyte[] Faces, BoxF Box)> cache = new();

    /// <summary>The face a side stands for: axis 0–2 and which way it faces out.</summary>
    public static (int Axis, int Sign) Side(int face) => (face / 2, face % 2 == 0 ? -1 : 1);

    /// <summary>
    /// For each triangle of <paramref name="form"/>, the face of <paramref name="box"/> (its mesh space) it lies on
    /// facing out — 2 × axis, +1 for the far side — or −1 (studs, anything inside or slanted).
    /// </summary>
    public static sbyte[] Of(Mesh form, BoxF box)
    {
        if (cache.TryGet(form, out var held) && held.Box == box) return held.Faces;
        var faces = Build(form, box);
        cache.Keep(form, (faces, box));
        return faces;
    }

    private static sbyte[] Build(Mesh form, BoxF box)
    {
        var v = form.Vertices;
        var t = form.Triangles;
        var faces = new sbyte[t.Length / 3];
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = -1;
            Vector3 a = v[t[3 * i]], b = v[t[3 * i + 1]], c = v[t[3 * i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            for (int axis = 0; axis < 3 && faces[i] < 0; axis++)
            {
                foreach (int sign in (ReadOnlySpan<int>)[-1, 1])
                {
                    float plane = sign < 0 ? box.Min[axis] : box.Max[axis];
                    if (MathF.Abs(n[axis]) < 0.9999f) continue;
                    if (MathF.Abs(a[axis] - plane) > ON_FACE || MathF.Abs(b[axis] - plane) > ON_FACE || MathF.Abs(c[axis] - plane) > ON_FACE) continue;
                    faces[i] = (sbyte)(2 * axis + (sign > 0 ? 1 : 0));
                    break;
                }
            }
        }
        return faces;
    }
}
