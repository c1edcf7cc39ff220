using System.Numerics;

namespace Zelvo.Content.Bricks;

/// <summary>
/// A solid of revolution about the y axis: a profile of (radius, y) points, either a path that
/// starts and ends on the axis or a closed loop away from it (a ring). Each profile segment is its
/// own band (hard edges between bands, smooth around).
/// </summary>
public static class Revolution
{
    public static MeshData Build(IReadOnlyList<Vector2> profile, bool closedLoop, int segments)
    {
        var b = new MeshBuilder();
        int count = closedLoop ? profile.Count : profile.Count - 1;
        // Orientation of the profile decides which side of each segment is outside.
        float area = closedLoop ? EarClipper.SignedArea(profile) : EarClipper.SignedArea(profile.Append(new Vector2(0, profile[^1].Y)).Append(new Vector2(0, profile[0].Y)).ToList());
        for (int s = 0; s < count; s++)
        {
            var p = profile[s]; var q = profile[(s + 1) % profile.Count];
            var d = q - p;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            if (area < 0) n2 = -n2;
            for (int i = 0; i < segments; i++)
            {
                float t0 = MathF.Tau * i / segments, t1 = MathF.Tau * (i + 1) / segments;
                Vector3 P(Vector2 v, float t) => new(v.X * MathF.Cos(t), v.Y, v.X * MathF.Sin(t));
                Vector3 N(float t) => new(n2.X * MathF.Cos(t), n2.Y, n2.X * MathF.Sin(t));
                float tm = (t0 + t1) / 2;
                var faceN = N(tm);
                bool pOnAxis = p.X < 1e-4f, qOnAxis = q.X < 1e-4f;
                if (pOnAxis && qOnAxis) continue;
                if (pOnAxis)
                    b.Triangle(b.Vertex(P(p, 0), N(tm)), b.Vertex(P(q, t0), N(t0)), b.Vertex(P(q, t1), N(t1)), faceN);
                else if (qOnAxis)
                    b.Triangle(b.Vertex(P(p, t0), N(t0)), b.Vertex(P(p, t1), N(t1)), b.Vertex(P(q, 0), N(tm)), faceN);
                else
                {
                    int a = b.Vertex(P(p, t0), N(t0)), c = b.Vertex(P(p, t1), N(t1));
                    int e = b.Vertex(P(q, t1), N(t1)), f = b.Vertex(P(q, t0), N(t0));
                    b.Triangle(a, c, e, faceN);
                    b.Triangle(a, e, f, faceN);
                }
            }
        }
        return b.Build();
    }
}
