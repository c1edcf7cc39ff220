using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Simple meshes built in code: boxes, studded bricks, and merging of placed meshes.</summary>
public static class MeshShapes
{
    /// <summary>Width (and depth) of one stud cell and the height of a brick, in world units.</summary>
    public const float CELL = 0.8f;
    public const float BRICK_HEIGHT = 0.96f;
    public const float STUD_RADIUS = 0.24f;
    public const float STUD_HEIGHT = 0.17f;

    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        b.AddBox(Vector3.Zero, size);
        return b.Build(name);
    }

    /// <summary>
    /// A brick of <paramref name="studsX"/> × <paramref name="studsZ"/> cells, <paramref name="heightUnits"/> brick
    /// heights tall (1/3 for a plate), standing on y = 0, centred in x and z, with round studs of
    /// <paramref name="segments"/> sides on top.
    /// </summary>
    public static Mesh Brick(int studsX, int studsZ, float heightUnits = 1f, int segments = 16, string? name = null)
    {
        if (studsX < 1 || studsZ < 1) throw new ArgumentOutOfRangeException(nameof(studsX));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var b = new Builder();
        float h = BRICK_HEIGHT * heightUnits;
        var size = new Vector3(studsX * CELL - 0.02f, h, studsZ * CELL - 0.02f);
        b.AddBox(new Vector3(0, h / 2, 0), size);
        for (int x = 0; x < studsX; x++)
            for (int z = 0; z < studsZ; z++)
            {
                var c = new Vector3((x - (studsX - 1) / 2f) * CELL, h, (z - (studsZ - 1) / 2f) * CELL);
                b.AddStud(c, STUD_RADIUS, STUD_HEIGHT, segments);
            }
        return b.Build(name ?? $"Brick {studsX}x{studsZ}");
    }

    /// <summary>One mesh holding every placed mesh (vertices and normals moved into the common space).</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Merged")
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (var (mesh, m) in parts)
        {
            int start = v.Count;
            foreach (var p in mesh.Vertices) v.Add(Vector3.Transform(p, m));
            foreach (var q in mesh.Normals) n.Add(Vector3.Normalize(Vector3.TransformNormal(q, m)));
            for (int i = mesh.Normals.Length; i < mesh.Vertices.Length; i++) n.Add(Vector3.UnitY);
            foreach (var q in mesh.Uv) uv.Add(q);
            for (int i = mesh.Uv.Length; i < mesh.Vertices.Length; i++) uv.Add(Vector2.Zero);
            bool flip = m.GetDeterminant() < 0;
            var tris = mesh.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                t.Add(start + tris[i]);
                t.Add(start + (flip ? tris[i + 2] : tris[i + 1]));
                t.Add(start + (flip ? tris[i + 1] : tris[i + 2]));
            }
        }
        return new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Triangles = t.ToArray() };
    }

    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        public void AddBox(Vector3 centre, Vector3 size)
        {
            var e = size / 2;
            foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(axis, u);
                var faceCentre = centre + axis * e;
                var du = u * e;
                var dw = w * e;
                Quad(faceCentre - du - dw, faceCentre - du + dw, faceCentre + du + dw, faceCentre + du - dw, axis);
            }
        }

        /// <summary>A round stud: smooth sides and a flat cap, vertices shared around the ring.</summary>
        public void AddStud(Vector3 baseCentre, float r, float h, int segments)
        {
            var top = baseCentre + new Vector3(0, h, 0);
            int side = v.Count;
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Add(baseCentre + d * r, d, new Vector2((float)i / segments, 0));
                Add(top + d * r, d, new Vector2((float)i / segments, 1));
            }
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                int b0 = side + 2 * i, t0 = b0 + 1, b1 = side + 2 * j, t1 = b1 + 1;
                var outward = Vector3.Normalize(n[b0] + n[b1]);
                Tri(b0, t0, t1, outward);
                Tri(b0, t1, b1, outward);
            }
            int cap = v.Count;
            Add(top, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Add(top + d * r, Vector3.UnitY, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2));
            }
            for (int i = 0; i < segments; i++)
                Tri(cap, cap + 1 + i, cap + 1 + (i + 1) % segments, Vector3.UnitY);
        }

        public Mesh Build(string name) =>
            new(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Triangles = t.ToArray() };

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int s = v.Count;
            Add(a, normal, new(0, 0)); Add(b, normal, new(1, 0)); Add(c, normal, new(1, 1)); Add(d, normal, new(0, 1));
            Tri(s, s + 1, s + 2, normal);
            Tri(s, s + 2, s + 3, normal);
        }

        private void Add(Vector3 p, Vector3 normal, Vector2 texCoord = default)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(texCoord);
        }

        /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to.</summary>
        private void Tri(int a, int b, int c, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }
    }
}
