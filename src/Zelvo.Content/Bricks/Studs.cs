using System.Numerics;

namespace Zelvo.Content.Bricks;

/// <summary>The studded top cell of a brick: a square face with a round hole and the stud standing in it.</summary>
public static class Studs
{
    public const float Radius = Zelvo.Protocol.ModelFiles.StudLevelNames.StudDiameter / 2;
    public const float Height = 4f;
    /// <summary>Segments of a full round stud, the one seen up close.</summary>
    public const int Segments = 16;

    /// <summary>
    /// The lighter forms of a studded shape, drawn when studs are small on screen: 8-segment studs, then square
    /// studs standing on a flat top without the ring around their foot (what a stud three pixels wide looks like,
    /// for ten triangles), then a flat top without studs. Counts are multiples of four so each ring quadrant meets one corner.
    /// </summary>
    public static readonly StudDetail[] LighterForms = [new(8), new(4, Sides: false), new(0)];

    /// <summary>
    /// A 20×20 top cell whose corners are given in order around the cell; the cell's outward normal
    /// is <paramref name="up"/>. The square keeps only its four corners on its edges, so neighbours
    /// meet it without T-junctions. With <paramref name="segments"/> 0 the cell is a plain flat square.
    /// </summary>
    public static void Cell(MeshBuilder b, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 up) =>
        Cell(b, c0, c1, c2, c3, up, StudDetail.Full);

    /// <summary>
    /// The cell with studs of the given detail. Without its own side walls (<see cref="StudDetail.Sides"/> false) the
    /// cell is a flat square and the stud stands on it, wall and cap, without the ring that closes a stud's foot:
    /// not a closed solid, but from a few pixels away it draws as a stud does.
    /// </summary>
    public static void Cell(MeshBuilder b, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 up, StudDetail detail)
    {
        up = Vector3.Normalize(up);
        int segments = detail.Segments;
        if (segments == 0 || !detail.Sides)
        {
            b.FlatQuad(c0, c1, c2, c3, up);
            if (segments == 0) return;
            var middle = (c0 + c1 + c2 + c3) / 4;
            var across = Vector3.Normalize(c0 - middle);
            // The wall stands on the flat top (its foot hidden in the stud): a few pixels away this draws as the
            // rounder studs do, dark side and all, for a handful of triangles.
            Wall(b, middle, across, Vector3.Cross(up, across), up, segments);
            Cap(b, middle, across, up, segments);
            return;
        }
        var centre = (c0 + c1 + c2 + c3) / 4;
        var ax = Vector3.Normalize(c0 - centre);
        var ay = Vector3.Cross(up, ax);
        Vector3[] corners = [c0, c1, c2, c3];
        // Corner k lies at 45° + 90°·k around the centre in the (ax, ay) frame if the corners run
        // one way; find the angle of each corner to pair it with its circle quadrant.
        var ring = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            ring[i] = centre + Radius * (MathF.Cos(t) * ax + MathF.Sin(t) * ay);
        }
        int[] ringIds = new int[segments];
        for (int i = 0; i < segments; i++) ringIds[i] = b.Vertex(ring[i], up);
        int[] cornerIds = corners.Select(c => b.Vertex(c, up)).ToArray();
        double[] cornerAngle = corners.Select(c => Angle(c - centre, ax, ay)).ToArray();
        // Each ring segment joins the corner nearest its middle; between two corners the ring point
        // straight between them closes the gap.
        for (int i = 0; i < segments; i++)
        {
            double mid = MathF.Tau * (i + 0.5) / segments;
            int k = Nearest(cornerAngle, mid);
            b.Triangle(cornerIds[k], ringIds[i], ringIds[(i + 1) % segments], up);
        }
        for (int k = 0; k < 4; k++)
        {
            int k2 = Nearest(cornerAngle, cornerAngle[k] + Math.PI / 2);
            double between = cornerAngle[k] + Math.PI / 4;
            int i = (int)Math.Round(Norm(between) / MathF.Tau * segments) % segments;
            b.Triangle(cornerIds[k], cornerIds[k2], ringIds[i], up);
        }
        Stud(b, centre, ax, ay, up, segments);
    }

    /// <summary>A stud standing on the plane at <paramref name="centre"/>: side wall and cap, meeting the ring of the cell.</summary>
    public static void Stud(MeshBuilder b, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 up, int segments = Segments)
    {
        Wall(b, centre, ax, ay, up, segments);
        var top = centre + up * Height;
        var capIds = new int[segments];
        int capCentre = b.Vertex(top, up);
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            capIds[i] = b.Vertex(top + Radius * (MathF.Cos(t) * ax + MathF.Sin(t) * ay), up);
        }
        for (int i = 0; i < segments; i++) b.Triangle(capCentre, capIds[i], capIds[(i + 1) % segments], up);
    }

    /// <summary>A stud's side wall alone, from the plane at <paramref name="centre"/> up to its cap.</summary>
    static void Wall(MeshBuilder b, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 up, int segments)
    {
        var top = centre + up * Height;
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments, t2 = MathF.Tau * (i + 1) / segments;
            Vector3 d1 = MathF.Cos(t) * ax + MathF.Sin(t) * ay, d2 = MathF.Cos(t2) * ax + MathF.Sin(t2) * ay;
            int a = b.Vertex(centre + Radius * d1, d1), bb = b.Vertex(centre + Radius * d2, d2);
            int c = b.Vertex(top + Radius * d2, d2), d = b.Vertex(top + Radius * d1, d1);
            var side = Vector3.Normalize(d1 + d2);
            b.Triangle(a, bb, c, side);
            b.Triangle(a, c, d, side);
        }
    }

    /// <summary>A stud's cap alone, <see cref="Height"/> above the cell's centre, as a flat polygon facing up.</summary>
    static void Cap(MeshBuilder b, Vector3 centre, Vector3 ax, Vector3 up, int segments)
    {
        var ay = Vector3.Cross(up, ax);
        var top = centre + up * Height;
        var ring = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            ring[i] = top + Radius * (MathF.Cos(t) * ax + MathF.Sin(t) * ay);
        }
        b.FlatPolygon(ring, up);
    }

    static double Angle(Vector3 d, Vector3 ax, Vector3 ay) => Norm(Math.Atan2(Vector3.Dot(d, ay), Vector3.Dot(d, ax)));

    static double Norm(double a)
    {
        a %= Math.Tau;
        return a < 0 ? a + Math.Tau : a;
    }

    static int Nearest(double[] angles, double a)
    {
        int best = 0; double bestD = double.MaxValue;
        for (int k = 0; k < angles.Length; k++)
        {
            double d = Math.Abs(Norm(angles[k] - a + Math.PI) - Math.PI);
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }
}
