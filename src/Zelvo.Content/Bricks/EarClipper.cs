using System.Numerics;

namespace Zelvo.Content.Bricks;

/// <summary>Triangulates a simple polygon by ear clipping. Collinear vertices are kept and never become zero-area ears.</summary>
public static class EarClipper
{
    const float Eps = 1e-5f;

    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, pts.Count).ToList();
        if (SignedArea(pts) < 0) idx.Reverse();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ip = idx[(k + idx.Count - 1) % idx.Count], ic = idx[k], inx = idx[(k + 1) % idx.Count];
                if (!IsEar(pts, idx, ip, ic, inx)) continue;
                result.Add((ip, ic, inx));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) throw new InvalidOperationException("polygon could not be triangulated");
        }
        if (idx.Count == 3 && Cross(pts[idx[0]], pts[idx[1]], pts[idx[2]]) > Eps) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    static bool IsEar(IReadOnlyList<Vector2> pts, List<int> idx, int ip, int ic, int inx)
    {
        Vector2 a = pts[ip], b = pts[ic], c = pts[inx];
        if (Cross(a, b, c) <= Eps) return false;
        foreach (int j in idx)
        {
            if (j == ip || j == ic || j == inx) continue;
            var p = pts[j];
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) >= -Eps && Cross(b, c, p) >= -Eps && Cross(c, a, p) >= -Eps) return false;
        }
        return true;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float s = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2;
    }
}
