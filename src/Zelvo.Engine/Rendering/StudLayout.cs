using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zelvo.Engine;

/// <summary>
/// Where the studs of a studded mesh are and which triangles of each of its forms draw them, found from the
/// geometry: a stud is what stands out of the flat top of the form without studs (on whichever side of the
/// mesh the studs are), one connected piece of triangles per stud. A merged mesh leaves out the triangles of studs that another piece's body covers.
/// </summary>
internal sealed class StudLayout
{
    /// <summary>Positions closer than this (mesh units) are one point; studs are 20 units apart.</summary>
    private const float WELD = 1e-3f;

    private static readonly ConditionalWeakTable<Mesh, StudLayout> cache = new();

    private readonly Dictionary<Mesh, int[]> studOfTriangle = new(ReferenceEqualityComparer.Instance);
    private int revision;

    /// <summary>Each stud's box in the mesh's space (side wall and cap, whatever the form).</summary>
    public BoxF[] Studs { get; private set; } = [];

    private StudLayout() { }

    /// <summary>The layout of <paramref name="mesh"/>, or null when it has no lighter forms or no stud was found.</summary>
    public static StudLayout? For(Mesh mesh)
    {
        if (mesh.StudLevels is not { } levels) return null;
        var layout = cache.GetValue(mesh, _ => new StudLayout { revision = -1 });
        if (layout.revision != mesh.Revision) layout.Build(mesh, levels);
        return layout.Studs.Length > 0 ? layout : null;
    }

    /// <summary>For each triangle of <paramref name="form"/> (this mesh or one of its lighter forms), the stud it draws, or −1.</summary>
    public int[]? TrianglesOf(Mesh form) => studOfTriangle.TryGetValue(form, out var t) ? t : null;

    private void Build(Mesh mesh, StudLevels levels)
    {
        revision = mesh.Revision;
        studOfTriangle.Clear();
        Studs = [];
        var flat = levels.Forms.FirstOrDefault(f => f.Segments == 0).Mesh;
        if (flat == null || flat.VertexCount == 0) return;
        // The studs stand on the side where the full mesh reaches furthest past the flat one.
        var (full, bare) = (mesh.Bounds, flat.Bounds);
        Vector3 outMax = full.Max - bare.Max, outMin = bare.Min - full.Min;
        int axis = 0;
        float sign = 1, reach = 0;
        for (int a = 0; a < 3; a++)
        {
            if (outMax[a] > reach) (axis, sign, reach) = (a, 1, outMax[a]);
            if (outMin[a] > reach) (axis, sign, reach) = (a, -1, outMin[a]);
        }
        if (reach < WELD) return;
        var up = Vector3.Zero;
        up[axis] = sign;
        float top = sign > 0 ? bare.Max[axis] : -bare.Min[axis];
        var studs = new List<BoxF>();
        foreach (var form in levels.Forms.Select(f => f.Mesh).Append(mesh))
        {
            if (form.IsReleased || studOfTriangle.ContainsKey(form)) continue;
            studOfTriangle[form] = Group(form, up, top, levels.StudDiameter / 2, studs);
        }
        Studs = studs.ToArray();
    }

    /// <summary>
    /// Marks the triangles standing out past <paramref name="top"/> along <paramref name="up"/> (none of their
    /// corners below it) with the stud they belong to: pieces connected through shared corner positions, matched
    /// with the studs already found by their centre on the top (closer than <paramref name="apart"/>) so every
    /// form names a stud alike.
    /// </summary>
    private static int[] Group(Mesh form, Vector3 up, float top, float apart, List<BoxF> studs)
    {
        var v = form.Vertices;
        var t = form.Triangles;
        int triangles = t.Length / 3;
        var result = new int[triangles];
        Array.Fill(result, -1);
        var parent = new int[triangles];
        var byPoint = new Dictionary<(long, long, long), int>();
        for (int i = 0; i < triangles; i++)
        {
            parent[i] = i;
            Vector3 a = v[t[3 * i]], b = v[t[3 * i + 1]], c = v[t[3 * i + 2]];
            float ha = Vector3.Dot(a, up), hb = Vector3.Dot(b, up), hc = Vector3.Dot(c, up);
            float low = MathF.Min(ha, MathF.Min(hb, hc)), high = MathF.Max(ha, MathF.Max(hb, hc));
            if (low < top - WELD || high < top + WELD) { parent[i] = -1; continue; }
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                if (Vector3.Dot(p, up) < top + WELD) continue; // a stud meets its cell only along its foot ring
                var key = Key(p);
                if (byPoint.TryGetValue(key, out int other)) Union(parent, i, other);
                else byPoint[key] = i;
            }
        }
        var boxOfRoot = new Dictionary<int, BoxF>();
        for (int i = 0; i < triangles; i++)
        {
            if (parent[i] < 0) continue;
            int root = Find(parent, i);
            var box = BoxF.Of(v[t[3 * i]], v[t[3 * i + 1]], v[t[3 * i + 2]]);
            boxOfRoot[root] = boxOfRoot.TryGetValue(root, out var b) ? b.Union(box) : box;
        }
        var studOfRoot = new Dictionary<int, int>();
        foreach (var (root, box) in boxOfRoot)
        {
            int found = studs.FindIndex(s =>
            {
                var d = s.Centre - box.Centre;
                return (d - Vector3.Dot(d, up) * up).Length() < apart;
            });
            if (found < 0) { studs.Add(box); found = studs.Count - 1; }
            else studs[found] = studs[found].Union(box);
            studOfRoot[root] = found;
        }
        for (int i = 0; i < triangles; i++)
            if (parent[i] >= 0) result[i] = studOfRoot[Find(parent, i)];
        return result;
    }

    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Round(p.X / WELD), (long)MathF.Round(p.Y / WELD), (long)MathF.Round(p.Z / WELD));

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i) i = parent[i] = parent[parent[i]];
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[a] = b;
    }
}

/// <summary>An axis-aligned box by its corners.</summary>
internal readonly record struct BoxF(Vector3 Min, Vector3 Max)
{
    public static BoxF Of(Vector3 a, Vector3 b, Vector3 c) => new(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));

    public BoxF Union(BoxF o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public Vector3 Centre => (Min + Max) / 2;

    public bool Overlaps(BoxF o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y && Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;

    /// <summary>The box around this one carried by <paramref name="m"/>.</summary>
    public BoxF Transformed(in Matrix4x4 m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(Corner(i), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoxF(min, max);
    }

    public Vector3 Corner(int i) => new((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
}
