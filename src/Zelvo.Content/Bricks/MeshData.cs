using System.Numerics;

namespace Zelvo.Content.Bricks;

/// <summary>
/// A triangle mesh in brick space (y up, 20 units to a stud, 24 to a brick, 8 to a plate).
/// Every triangle (a, b, c) is wound so that (b − a) × (c − a) points out of the solid.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<int> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Axis-aligned bounds of the positions.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>A copy with every position and normal transformed (rigid transforms only).</summary>
    public MeshData Transformed(Matrix4x4 m)
    {
        var copy = new MeshData();
        foreach (var p in Positions) copy.Positions.Add(Vector3.Transform(p, m));
        foreach (var n in Normals) copy.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, m)));
        copy.Indices.AddRange(Indices);
        return copy;
    }
}
