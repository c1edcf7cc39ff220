using System.Numerics;
using Zelvo.Content.Bricks;

namespace Zelvo.Content.Tests;

/// <summary>Topology checks on meshes, with positions welded on a fine grid.</summary>
static class MeshChecks
{
    static (long, long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 1000), (long)MathF.Round(p.Y * 1000), (long)MathF.Round(p.Z * 1000));

    /// <summary>Directed edges that have no opposite partner, or appear more than once; empty for a closed, consistently wound surface.</summary>
    public static List<string> OpenOrRepeatedEdges(MeshData m)
    {
        var count = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (int t = 0; t < m.Indices.Count; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = Key(m.Positions[m.Indices[t + e]]);
                var b = Key(m.Positions[m.Indices[t + (e + 1) % 3]]);
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
            }
        var bad = new List<string>();
        foreach (var ((a, b), n) in count)
            if (n != 1 || count.GetValueOrDefault((b, a)) != 1) bad.Add($"{a}->{b} x{n}, back x{count.GetValueOrDefault((b, a))}");
        return bad;
    }

    /// <summary>Volume enclosed by the mesh (positive when the triangles face outwards).</summary>
    public static double SignedVolume(MeshData m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    public static Vector3 FaceNormal(MeshData m, int t)
    {
        var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
        return Vector3.Cross(b - a, c - a);
    }
}
