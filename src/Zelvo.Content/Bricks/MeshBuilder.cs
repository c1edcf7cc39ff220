using System.Numerics;

namespace Zelvo.Content.Bricks;

/// <summary>
/// Builds a <see cref="MeshData"/> face by face. Faces are given with their outward normal and the
/// builder winds each triangle to match, so generators never reason about vertex order.
/// Vertices are not shared between faces (hard edges), but faces that meet use the same positions,
/// so the welded surface is closed.
/// </summary>
public sealed class MeshBuilder
{
    readonly MeshData _mesh = new();

    public MeshData Build() => _mesh;

    public int Vertex(Vector3 position, Vector3 normal)
    {
        _mesh.Positions.Add(position);
        _mesh.Normals.Add(Vector3.Normalize(normal));
        return _mesh.Positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound so that its face normal agrees with <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var pa = _mesh.Positions[a];
        var cross = Vector3.Cross(_mesh.Positions[b] - pa, _mesh.Positions[c] - pa);
        if (Vector3.Dot(cross, outward) >= 0) { _mesh.Indices.Add(a); _mesh.Indices.Add(b); _mesh.Indices.Add(c); }
        else { _mesh.Indices.Add(a); _mesh.Indices.Add(c); _mesh.Indices.Add(b); }
    }

    /// <summary>A flat triangle with one normal.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Triangle(Vertex(a, normal), Vertex(b, normal), Vertex(c, normal), normal);

    /// <summary>A flat quad a-b-c-d (in order around its edge).</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = Vertex(a, normal), ib = Vertex(b, normal), ic = Vertex(c, normal), id = Vertex(d, normal);
        Triangle(ia, ib, ic, normal);
        Triangle(ia, ic, id, normal);
    }

    /// <summary>A flat simple polygon (any winding, collinear points allowed), triangulated by ear clipping.</summary>
    public void FlatPolygon(IReadOnlyList<Vector3> points, Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, normal));
        var v = Vector3.Cross(normal, u);
        var flat = new Vector2[points.Count];
        for (int i = 0; i < flat.Length; i++) flat[i] = new Vector2(Vector3.Dot(points[i], u), Vector3.Dot(points[i], v));
        var ids = new int[points.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = Vertex(points[i], normal);
        foreach (var (a, b, c) in EarClipper.Triangulate(flat))
            Triangle(ids[a], ids[b], ids[c], normal);
    }

    /// <summary>Appends another mesh unchanged.</summary>
    public void Append(MeshData other)
    {
        int offset = _mesh.Positions.Count;
        _mesh.Positions.AddRange(other.Positions);
        _mesh.Normals.AddRange(other.Normals);
        foreach (int i in other.Indices) _mesh.Indices.Add(i + offset);
    }
}
