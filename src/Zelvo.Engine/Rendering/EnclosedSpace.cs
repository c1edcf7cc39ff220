using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Finds the studs that sit in space closed in on every side by merged pieces (the rooms inside a packed
/// model): no line of sight from outside the model reaches them. The batch's space is cut into cells on the
/// stud grid, one cell as tall as the flattest box piece; a cell is solid only when a box-shaped piece fills it
/// wholly, and empty space is flooded from outside through the faces of cells. A stud whose cell the flood does
/// not reach cannot be seen. Anything unsure (pieces of other shapes, another layer, no stud grid) counts as
/// open, so only studs that are surely shut in are left out.
/// </summary>
internal sealed class EnclosedSpace
{
    /// <summary>Share of a cell a piece may fall short of filling it and still count as filling it.</summary>
    private const float SLACK = 0.02f;

    private bool[] open = [];
    private (int X, int Y, int Z) size;
    private Vector3 origin, cell;

    /// <summary>Studs found shut in at the last <see cref="Update"/>.</summary>
    public int Enclosed { get; private set; }

    /// <summary>Works out again which studs of <paramref name="merged"/> are shut in; marks the chunks whose studs changed.</summary>
    public void Update(IReadOnlyList<StaticBatchEntry> merged)
    {
        bool ready = Flood(merged);
        int enclosed = 0;
        foreach (var e in merged)
        {
            if (e.StudCentres is not { } centres) continue;
            var shut = e.Enclosed ??= new bool[centres.Length];
            bool changed = false;
            for (int s = 0; s < shut.Length; s++)
            {
                // A stud under another piece is hidden already; count only what the flood adds.
                bool now = ready && e.CoveredBy?[s] == null && !Reached(centres[s]);
                if (now != shut[s]) { shut[s] = now; changed = true; }
                if (now) enclosed++;
            }
            if (changed) e.Chunk?.MarkDirty();
        }
        Enclosed = enclosed;
    }

    /// <summary>Builds the cells and floods them; false when the pieces give no grid to work on.</summary>
    private bool Flood(IReadOnlyList<StaticBatchEntry> merged)
    {
        open = [];
        if (merged.Count == 0 || merged.Any(e => e.Layer != merged[0].Layer)) return false;
        var boxes = new List<BoxF>();
        float pitch = float.MaxValue, height = float.MaxValue;
        Vector3? studAt = null;
        foreach (var e in merged)
        {
            if (e.StudCentres is { Length: >= 2 } centres && pitch == float.MaxValue)
            {
                for (int i = 0; i < centres.Length; i++)
                    for (int j = i + 1; j < centres.Length; j++)
                        pitch = MathF.Min(pitch, Vector3.Distance(centres[i], centres[j]));
            }
            if (e.StudCentres is { Length: >= 1 } any) studAt ??= any[0];
            if (e.Body is not { IsBox: true } || !AxisAligned(e.Relative)) continue;
            var box = e.Body.Box.Transformed(e.Relative);
            boxes.Add(box);
            height = MathF.Min(height, box.Max.Y - box.Min.Y);
        }
        if (boxes.Count == 0 || pitch == float.MaxValue || studAt == null || height <= 0) return false;
        cell = new Vector3(pitch, height, pitch);
        var lo = boxes.Aggregate((a, b) => a.Union(b)).Min;
        var hi = boxes.Aggregate((a, b) => a.Union(b)).Max;
        // Cell walls on the stud grid (half a pitch from a stud's centre) and on the lowest piece's foot, one empty cell around.
        origin = new Vector3(Below(lo.X, studAt.Value.X - pitch / 2, pitch), lo.Y, Below(lo.Z, studAt.Value.Z - pitch / 2, pitch)) - cell;
        size = ((int)MathF.Ceiling((hi.X - origin.X) / cell.X) + 2, (int)MathF.Ceiling((hi.Y - origin.Y) / cell.Y) + 2, (int)MathF.Ceiling((hi.Z - origin.Z) / cell.Z) + 2);
        long count = (long)size.X * size.Y * size.Z;
        if (count > 4_000_000) return false;
        var solid = new bool[count];
        foreach (var b in boxes)
        {
            var (x0, y0, z0) = CellRange(b.Min, up: true);
            var (x1, y1, z1) = CellRange(b.Max, up: false);
            for (int x = Math.Max(0, x0); x < Math.Min(size.X, x1); x++)
                for (int y = Math.Max(0, y0); y < Math.Min(size.Y, y1); y++)
                    for (int z = Math.Max(0, z0); z < Math.Min(size.Z, z1); z++)
                        solid[Index(x, y, z)] = true;
        }
        open = new bool[count];
        var queue = new Queue<int>();
        open[0] = true;
        queue.Enqueue(0);
        int sx = size.X, sxy = size.X * size.Y;
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % sx, y = i / sx % size.Y, z = i / sxy;
            void Visit(int j)
            {
                if (open[j] || solid[j]) return;
                open[j] = true;
                queue.Enqueue(j);
            }
            if (x > 0) Visit(i - 1);
            if (x < sx - 1) Visit(i + 1);
            if (y > 0) Visit(i - sx);
            if (y < size.Y - 1) Visit(i + sx);
            if (z > 0) Visit(i - sxy);
            if (z < size.Z - 1) Visit(i + sxy);
        }
        return true;
    }

    /// <summary>True when the flood reached the cell holding <paramref name="p"/> (or <paramref name="p"/> lies outside the cells).</summary>
    private bool Reached(Vector3 p)
    {
        if (open.Length == 0) return true;
        var q = (p - origin) / cell;
        int x = (int)MathF.Floor(q.X), y = (int)MathF.Floor(q.Y), z = (int)MathF.Floor(q.Z);
        if (x < 0 || y < 0 || z < 0 || x >= size.X || y >= size.Y || z >= size.Z) return true;
        return open[Index(x, y, z)];
    }

    private int Index(int x, int y, int z) => x + size.X * (y + size.Y * z);

    /// <summary>The first cell wall at or past a box's corner: rounding inwards, so only wholly filled cells count.</summary>
    private (int, int, int) CellRange(Vector3 corner, bool up)
    {
        var q = (corner - origin) / cell;
        static int Round(float v, bool up) => up ? (int)MathF.Ceiling(v - SLACK) : (int)MathF.Floor(v + SLACK);
        return (Round(q.X, up), Round(q.Y, up), Round(q.Z, up));
    }

    /// <summary>The grid line (through <paramref name="through"/>, every <paramref name="step"/>) at or below <paramref name="v"/>.</summary>
    private static float Below(float v, float through, float step) => through + MathF.Floor((v - through) / step) * step;

    /// <summary>True when the placement turns axes onto axes (quarter turns, mirrors), so a box stays a box on the grid.</summary>
    private static bool AxisAligned(in Matrix4x4 m)
    {
        static bool OneAxis(float a, float b, float c)
        {
            float big = MathF.Max(MathF.Abs(a), MathF.Max(MathF.Abs(b), MathF.Abs(c)));
            return MathF.Abs(a) + MathF.Abs(b) + MathF.Abs(c) - big < 1e-4f * big;
        }
        return OneAxis(m.M11, m.M12, m.M13) && OneAxis(m.M21, m.M22, m.M23) && OneAxis(m.M31, m.M32, m.M33);
    }
}
