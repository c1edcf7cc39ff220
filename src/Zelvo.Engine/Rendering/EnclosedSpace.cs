using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Finds what no line of sight from outside a packed model reaches (the rooms inside it, the pieces inside
/// its mass, the faces pressed against a neighbour): the merged meshes leave it out. The batch's space is cut
/// into cells on the stud grid, one cell as tall as the flattest box piece; a cell is solid only when a
/// box-shaped piece fills it wholly, and empty space is flooded from outside through the faces of cells. A stud
/// whose cell the flood does not reach cannot be seen, nor a piece when no cell in or around its box is reached,
/// nor a box's face when every cell it looks into is shut in or filled by a box right up to its walls.
/// Anything unsure (pieces of other shapes, another layer, no stud grid) counts as open, so only what is
/// surely out of sight is left out.
/// </summary>
internal sealed class EnclosedSpace
{
    /// <summary>Share of a cell a piece may fall short of filling it and still count as filling it.</summary>
    private const float SLACK = 0.02f;

    /// <summary>Share of a cell within which a point lies on a cell wall, and a box may reach into a neighbour and still count as not touching it.</summary>
    private const float EDGE = 1e-3f;

    private const byte EMPTY = 0, FILLED = 1, SNUG = 2;

    private bool[] open = [];
    /// <summary>Per cell: empty, filled by a box (within <see cref="SLACK"/>), or filled by a box lying on the cell walls.</summary>
    private byte[] fill = [];
    private bool[] openCells = [];
    private byte[] fillCells = [];
    private int[] queue = [];
    private (int X, int Y, int Z) size;
    private Vector3 origin, cell;

    /// <summary>Studs found shut in at the last <see cref="Update"/>.</summary>
    public int Enclosed { get; private set; }

    /// <summary>Pieces found wholly out of sight at the last <see cref="Update"/>.</summary>
    public int Unseen { get; private set; }

    private (Vector3 Origin, Vector3 Cell, (int, int, int) Size) lastFrame;

    /// <summary>
    /// Works out again which studs and pieces of <paramref name="merged"/> are shut in and what lies around each
    /// piece. The chunk of a piece of which something more can be seen now is built again in this frame; one
    /// of which only more went out of sight may be built later (drawing what no one sees is harmless).
    /// </summary>
    public void Update(IReadOnlyList<StaticBatchEntry> merged)
    {
        bool ready = Flood(merged);
        // Cells moved or changed size: every piece looks again at what is around it.
        bool moved = (origin, cell, size) != lastFrame;
        lastFrame = (origin, cell, size);
        int enclosed = 0, unseen = 0;
        foreach (var e in merged)
        {
            var change = Surround(e);
            if (moved) change = Change.ShowsMore;
            if (e.Unseen) unseen++;
            if (e.StudCentres is { } centres)
            {
                var shut = e.Enclosed ??= new bool[centres.Length];
                for (int s = 0; s < shut.Length; s++)
                {
                    // A stud under another piece is hidden already; count only what the flood adds.
                    bool now = ready && e.CoveredBy?[s] == null && !Reached(centres[s]);
                    if (now != shut[s])
                    {
                        shut[s] = now;
                        change = Worse(change, now ? Change.HidesMore : Change.ShowsMore);
                    }
                    if (now) enclosed++;
                }
            }
            if (change == Change.ShowsMore) e.Chunk?.MarkDirty();
            else if (change == Change.HidesMore) e.Chunk?.MarkLate();
        }
        Enclosed = enclosed;
        Unseen = unseen;
    }

    /// <summary>
    /// Notes which cells in and around <paramref name="e"/>'s box (one cell further on every side) no line of
    /// sight reaches. When none is reached, nothing of the piece can be seen: its own cells are filled or shut in,
    /// and so is every cell its faces look into. Says whether that lets more or less of it be seen.
    /// </summary>
    private Change Surround(StaticBatchEntry e)
    {
        var (inLo, inHi) = Touched(e.Box);
        var lo = (X: inLo.X - 1, Y: inLo.Y - 1, Z: inLo.Z - 1);
        var hi = (X: inHi.X + 1, Y: inHi.Y + 1, Z: inHi.Z + 1);
        long count = (long)(hi.X - lo.X) * (hi.Y - lo.Y) * (hi.Z - lo.Z);
        if (open.Length == 0 || count <= 0 || count > 1_000_000)
        {
            var had = e.Surroundings != null || e.Unseen ? Change.ShowsMore : Change.None;
            (e.Surroundings, e.Unseen) = (null, false);
            return had;
        }
        var change = Change.None;
        var bits = e.Surroundings;
        if (bits == null || bits.Length != count)
        {
            // First look (every cell was taken as open) or another box: anything may be out of sight now.
            change = bits == null ? Change.HidesMore : Change.ShowsMore;
            e.Surroundings = bits = new bool[count];
        }
        bool all = true;
        int k = 0;
        for (int x = lo.X; x < hi.X; x++)
            for (int y = lo.Y; y < hi.Y; y++)
                for (int z = lo.Z; z < hi.Z; z++, k++)
                {
                    bool shut = Shut(x, y, z);
                    if (bits[k] != shut)
                    {
                        bits[k] = shut;
                        change = Worse(change, shut ? Change.HidesMore : Change.ShowsMore);
                    }
                    all &= shut;
                }
        if (all != e.Unseen)
        {
            e.Unseen = all;
            change = Worse(change, all ? Change.HidesMore : Change.ShowsMore);
        }
        return change;
    }

    /// <summary>What a change around a piece does to what can be seen of it, from none to more (which must be drawn at once).</summary>
    private enum Change { None, HidesMore, ShowsMore }

    private static Change Worse(Change a, Change b) => a > b ? a : b;

    /// <summary>
    /// True when no line of sight from outside reaches the face of triangle (<paramref name="a"/>,
    /// <paramref name="b"/>, <paramref name="c"/>), flat on a cell wall square to <paramref name="axis"/> and facing
    /// towards <paramref name="sign"/>: every cell in front of it is filled or shut in. A triangle off the cell walls
    /// is never hidden this way, nor one before a cell filled by a box that falls short of the cell's walls.
    /// </summary>
    public bool FaceShut(Vector3 a, Vector3 b, Vector3 c, int axis, int sign)
    {
        if (open.Length == 0) return false;
        var lo = (Vector3.Min(a, Vector3.Min(b, c)) - origin) / cell;
        var hi = (Vector3.Max(a, Vector3.Max(b, c)) - origin) / cell;
        int wall = (int)MathF.Round(lo[axis]);
        if (MathF.Abs(lo[axis] - wall) > EDGE || MathF.Abs(hi[axis] - wall) > EDGE) return false;
        Span<int> from = stackalloc int[3], to = stackalloc int[3];
        for (int d = 0; d < 3; d++)
        {
            if (d == axis)
            {
                from[d] = sign > 0 ? wall : wall - 1;
                to[d] = from[d] + 1;
                continue;
            }
            from[d] = (int)MathF.Floor(lo[d] + EDGE);
            to[d] = Math.Max(from[d] + 1, (int)MathF.Ceiling(hi[d] - EDGE));
        }
        for (int x = from[0]; x < to[0]; x++)
            for (int y = from[1]; y < to[1]; y++)
                for (int z = from[2]; z < to[2]; z++)
                    if (!ShutAgainst(x, y, z)) return false;
        return true;
    }

    /// <summary>True when the flood did not reach cell (x, y, z): a piece fills it or it is shut in. Cells outside the grid are open.</summary>
    private bool Shut(int x, int y, int z) =>
        open.Length > 0 && x >= 0 && y >= 0 && z >= 0 && x < size.X && y < size.Y && z < size.Z && !open[Index(x, y, z)];

    /// <summary>
    /// True when a face on the wall of cell (x, y, z) cannot be seen from that side: the cell is shut in, or a
    /// box fills it right up to its walls (one a little smaller leaves a slit a face could be seen through).
    /// </summary>
    private bool ShutAgainst(int x, int y, int z) => Shut(x, y, z) && fill[Index(x, y, z)] != FILLED;

    /// <summary>True when <paramref name="p"/> lies on cell walls in every axis.</summary>
    private bool OnWalls(Vector3 p)
    {
        var q = (p - origin) / cell;
        return MathF.Abs(q.X - MathF.Round(q.X)) < EDGE && MathF.Abs(q.Y - MathF.Round(q.Y)) < EDGE && MathF.Abs(q.Z - MathF.Round(q.Z)) < EDGE;
    }

    /// <summary>The cells <paramref name="box"/> reaches into (the upper corner exclusive).</summary>
    private ((int X, int Y, int Z) Lo, (int X, int Y, int Z) Hi) Touched(BoxF box)
    {
        var lo = (box.Min - origin) / cell;
        var hi = (box.Max - origin) / cell;
        static int Down(float v) => (int)MathF.Floor(v + EDGE);
        static int Up(float v, int from) => Math.Max(from + 1, (int)MathF.Ceiling(v - EDGE));
        int x0 = Down(lo.X), y0 = Down(lo.Y), z0 = Down(lo.Z);
        return ((x0, y0, z0), (Up(hi.X, x0), Up(hi.Y, y0), Up(hi.Z, z0)));
    }

    /// <summary>Builds the cells and floods them; false when the pieces give no grid to work on.</summary>
    private bool Flood(IReadOnlyList<StaticBatchEntry> merged)
    {
        open = [];
        fill = [];
        foreach (var e in merged) e.Walls = false;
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
            e.Walls = e.Body is { IsBox: true } && AxisAligned(e.Relative);
            if (!e.Walls) continue;
            var box = e.Body!.Box.Transformed(e.Relative);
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
        // The cells' arrays are kept from one update to the next: a landing floods again the same grid.
        if (fillCells.Length != count)
        {
            (fillCells, openCells) = (new byte[count], new bool[count]);
            queue = new int[count];
        }
        else
        {
            Array.Clear(fillCells);
            Array.Clear(openCells);
        }
        var solid = fill = fillCells;
        foreach (var b in boxes)
        {
            var (x0, y0, z0) = CellRange(b.Min, up: true);
            var (x1, y1, z1) = CellRange(b.Max, up: false);
            byte how = OnWalls(b.Min) && OnWalls(b.Max) ? SNUG : FILLED;
            for (int x = Math.Max(0, x0); x < Math.Min(size.X, x1); x++)
                for (int y = Math.Max(0, y0); y < Math.Min(size.Y, y1); y++)
                    for (int z = Math.Max(0, z0); z < Math.Min(size.Z, z1); z++)
                        solid[Index(x, y, z)] = Math.Max(solid[Index(x, y, z)], how);
        }
        var reached = open = openCells;
        // Breadth first from a corner cell (always empty: one empty cell lies around the pieces); each cell
        // enters the queue once.
        int head = 0, tail = 0;
        reached[0] = true;
        queue[tail++] = 0;
        int sx = size.X, sy = size.Y, sxy = size.X * size.Y;
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % sx, y = i / sx % sy, z = i / sxy;
            if (x > 0) Visit(i - 1);
            if (x < sx - 1) Visit(i + 1);
            if (y > 0) Visit(i - sx);
            if (y < sy - 1) Visit(i + sx);
            if (z > 0) Visit(i - sxy);
            if (z < size.Z - 1) Visit(i + sxy);
        }
        return true;

        void Visit(int j)
        {
            if (reached[j] || solid[j] != EMPTY) return;
            reached[j] = true;
            queue[tail++] = j;
        }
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
