using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// The solid a piece surely fills, for telling whether something of another piece lies hidden inside it: the
/// body of its mesh without studs when that body is convex (boxes, plates, slopes), else nothing (arches,
/// windows, anything hollow or unsure).
/// </summary>
internal sealed class SolidBody
{
    /// <summary>Slack (mesh units) for points on the body's faces, such as the foot of a stud under it.</summary>
    private const float ON_FACE = 0.05f;

    private static readonly MeshDerived<SolidBody?> cache = new();

    private readonly Plane[] faces;

    public BoxF Box { get; }

    /// <summary>True when the body is its box: six faces, each square to an axis.</summary>
    public bool IsBox { get; }

    private SolidBody(Plane[] faces, BoxF box)
    {
        this.faces = faces;
        Box = box;
        IsBox = faces.Length == 6 && faces.All(f => MathF.Max(MathF.Abs(f.Normal.X), MathF.Max(MathF.Abs(f.Normal.Y), MathF.Abs(f.Normal.Z))) > 0.9999f);
    }

    /// <summary>The convex solid <paramref name="mesh"/> draws (its form without studs when it has one), or null.</summary>
    public static SolidBody? For(Mesh mesh)
    {
        var shape = mesh.StudLevels?.Forms.FirstOrDefault(f => f.Segments == 0).Mesh ?? mesh;
        if (cache.TryGet(shape, out var body)) return body;
        body = Build(shape);
        cache.Keep(shape, body);
        return body;
    }

    /// <summary>True when <paramref name="p"/> (the body's mesh space) lies inside the body or on its faces.</summary>
    public bool Holds(Vector3 p)
    {
        if (p.X < Box.Min.X - ON_FACE || p.Y < Box.Min.Y - ON_FACE || p.Z < Box.Min.Z - ON_FACE
            || p.X > Box.Max.X + ON_FACE || p.Y > Box.Max.Y + ON_FACE || p.Z > Box.Max.Z + ON_FACE) return false;
        foreach (var f in faces)
            if (Plane.DotCoordinate(f, p) > ON_FACE) return false;
        return true;
    }

    /// <summary>True when the whole of <paramref name="box"/>, carried into the body's space by <paramref name="toBody"/>, lies inside.</summary>
    public bool Holds(BoxF box, in Matrix4x4 toBody)
    {
        for (int i = 0; i < 8; i++)
            if (!Holds(Vector3.Transform(box.Corner(i), toBody))) return false;
        return true;
    }

    /// <summary>
    /// The face planes, facing away from the middle, when every corner lies behind every face (convex); a
    /// mesh with no volume or a corner in front of a face has no body here.
    /// </summary>
    private static SolidBody? Build(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length < 4 || t.Length < 12) return null;
        var middle = Vector3.Zero;
        foreach (var p in v) middle += p;
        middle /= v.Length;
        var faces = new List<Plane>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-8f) continue;
            n = Vector3.Normalize(n);
            var plane = new Plane(n, -Vector3.Dot(n, a));
            if (Plane.DotCoordinate(plane, middle) > 0) plane = new Plane(-n, Vector3.Dot(n, a));
            if (faces.Any(f => Vector3.Dot(f.Normal, plane.Normal) > 0.9999f && MathF.Abs(f.D - plane.D) < 1e-3f)) continue;
            faces.Add(plane);
        }
        foreach (var f in faces)
            foreach (var p in v)
                if (Plane.DotCoordinate(f, p) > 1e-3f) return null;
        if (faces.Count < 4) return null;
        var box = new BoxF(v.Aggregate(Vector3.Min), v.Aggregate(Vector3.Max));
        var size = box.Max - box.Min;
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) return null;
        return new SolidBody(faces.ToArray(), box);
    }
}
