using System.Numerics;

namespace Zelvo.Content.Scenery;

/// <summary>
/// The brick terrain of one island on a stud grid: a coast from a few wobbly ellipses, beach, terraces
/// that climb towards the far end (where the boss stage stands), flat stage pads joined by a tiled path,
/// and the decorations of the island's plan. Only bricks that can be seen are kept.
/// </summary>
public sealed class IslandTerrain
{
    public const int Sea = -1;

    readonly IslandPlan plan;
    readonly int[,] level;
    readonly bool[,] path, pad, used;

    public int Width { get; }
    public int Depth { get; }
    public List<PlacedBrick> Bricks { get; } = [];
    public List<Decal> Decals { get; } = [];
    /// <summary>Points that glow at night (lamps, crystals), in brick space.</summary>
    public List<Vector3> Glows { get; } = [];
    /// <summary>Top centre of each stage pad in brick space, stage 1 first, the boss last.</summary>
    public List<Vector3> PadTops { get; } = [];
    /// <summary>The path from each stage to the next, as points on the path's top surface in brick space.</summary>
    public List<List<Vector3>> PathLegs { get; } = [];

    public IslandTerrain(IslandPlan plan)
    {
        this.plan = plan;
        Width = plan.Width;
        Depth = plan.Depth;
        level = new int[Width, Depth];
        path = new bool[Width, Depth];
        pad = new bool[Width, Depth];
        used = new bool[Width, Depth];
        Shape();
        Pads();
        Paths();
        Build();
        plan.Decorate(new TerrainDecor(this, plan.Seed));
    }

    public bool IsLand(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && level[x, z] != Sea;
    public int Level(int x, int z) => IsLand(x, z) ? level[x, z] : Sea;
    /// <summary>Height of the surface of a land cell, in plates.</summary>
    public int Top(int x, int z) => 3 * (level[x, z] + 1) + 1;
    public bool IsFree(int x, int z) => IsLand(x, z) && !path[x, z] && !pad[x, z] && !used[x, z];
    public void Use(int x, int z) { if (x >= 0 && z >= 0 && x < Width && z < Depth) used[x, z] = true; }

    /// <summary>Cells inside the coast, then the distance to the sea, then the terrace they stand on.</summary>
    void Shape()
    {
        for (int x = 0; x < Width; x++)
            for (int z = 0; z < Depth; z++)
                level[x, z] = Inside(x + 0.5f, z + 0.5f) ? 0 : Sea;
        var dist = SeaDistance();
        for (int x = 0; x < Width; x++)
            for (int z = 0; z < Depth; z++)
            {
                if (level[x, z] == Sea) continue;
                int d = dist[x, z];
                float t = (z + 0.5f) / Depth;
                int rise = 1 + (int)MathF.Floor(t * plan.Terraces * 0.999f);
                level[x, z] = d <= plan.Beach ? 0 : Math.Min(rise, 1 + (d - plan.Beach - 1) / 3);
            }
    }

    bool Inside(float x, float z)
    {
        foreach (var e in plan.Lobes)
        {
            float u = (x - e.X) / e.Rx, v = (z - e.Z) / e.Rz;
            float angle = MathF.Atan2(v, u);
            float wobble = 1 + 0.07f * MathF.Sin(3 * angle + e.Phase) + 0.05f * MathF.Sin(5 * angle + 2 * e.Phase) + 0.03f * MathF.Sin(9 * angle + 3 * e.Phase);
            if (u * u + v * v < wobble * wobble) return true;
        }
        foreach (var (px, pz, _) in plan.Pads)
            if ((x - px) * (x - px) + (z - pz) * (z - pz) < 25) return true;
        return false;
    }

    int[,] SeaDistance()
    {
        var dist = new int[Width, Depth];
        var queue = new Queue<(int, int)>();
        for (int x = 0; x < Width; x++)
            for (int z = 0; z < Depth; z++)
            {
                bool edge = level[x, z] == Sea ? false : Neighbours(x, z).Any(n => !IsLand(n.X, n.Z));
                dist[x, z] = level[x, z] == Sea ? 0 : edge ? 1 : int.MaxValue;
                if (edge) queue.Enqueue((x, z));
            }
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (nx, nz) in Neighbours(x, z))
                if (IsLand(nx, nz) && dist[nx, nz] > dist[x, z] + 1)
                {
                    dist[nx, nz] = dist[x, z] + 1;
                    queue.Enqueue((nx, nz));
                }
        }
        return dist;
    }

    static IEnumerable<(int X, int Z)> Neighbours(int x, int z) => [(x - 1, z), (x + 1, z), (x, z - 1), (x, z + 1)];

    /// <summary>Each pad is a flat square at the level under its centre (the boss pad wider); no pad sits on the beach.</summary>
    void Pads()
    {
        foreach (var (px, pz, boss) in plan.Pads)
        {
            int r = boss ? 3 : 2;
            int l = Math.Max(1, level[px, pz]);
            for (int x = px - r; x < px + r; x++)
                for (int z = pz - r; z < pz + r; z++)
                {
                    level[x, z] = l;
                    pad[x, z] = true;
                }
            // A ring of the same level around it, so the pad stands on ground rather than on a pillar.
            for (int x = px - r - 1; x <= px + r; x++)
                for (int z = pz - r - 1; z <= pz + r; z++)
                    if (IsLand(x, z) && !pad[x, z] && level[x, z] < l) level[x, z] = l;
            PadTops.Add(new Vector3(px * BrickUnits.Stud, Top(px, pz) * BrickUnits.Plate, pz * BrickUnits.Stud));
        }
    }

    /// <summary>A two-stud path along a smooth curve through the pad centres.</summary>
    void Paths()
    {
        var points = plan.Pads.Select(p => new Vector2(p.X, p.Z)).ToList();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            var leg = new List<Vector2>();
            for (int k = 0; k <= 48; k++) leg.Add(CatmullRom(p0, p1, p2, p3, k / 48f));
            foreach (var q in leg)
                for (int x = (int)MathF.Floor(q.X - 1); x <= (int)MathF.Floor(q.X); x++)
                    for (int z = (int)MathF.Floor(q.Y - 1); z <= (int)MathF.Floor(q.Y); z++)
                        if (IsLand(x, z) && !pad[x, z])
                        {
                            path[x, z] = true;
                            if (level[x, z] == 0) level[x, z] = 1;
                        }
            PathLegs.Add(leg.Select(q => (q, Cell: ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y))))
                .Where(s => IsLand(s.Cell.Item1, s.Cell.Item2))
                .Select(s => new Vector3(s.q.X * BrickUnits.Stud, Top(s.Cell.Item1, s.Cell.Item2) * BrickUnits.Plate, s.q.Y * BrickUnits.Stud)).ToList());
        }
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>The body of each column in bricks (only the sides someone can see), covered by a plate or tile of its surface.</summary>
    void Build()
    {
        var body = new VoxelShape();
        var cover = new VoxelShape();
        for (int x = 0; x < Width; x++)
            for (int z = 0; z < Depth; z++)
            {
                int l = level[x, z];
                if (l == Sea) continue;
                for (int j = 0; j <= l; j++)
                    if (Neighbours(x, z).Any(n => Level(n.X, n.Z) < j))
                        body.Set(x, j, z, Palette.Get(plan.Body(j, l)));
                if (!path[x, z] && !pad[x, z]) cover.Set(x, 3 * (l + 1), z, Palette.Get(l == 0 ? plan.Sand : plan.Grass(l, x, z)));
            }
        Bricks.AddRange(VoxelPacker.Pack(body));
        Bricks.AddRange(VoxelPacker.Pack(cover, plates: true));
        Tiles(path, plan.Path);
        Tiles(pad, plan.PadColour);
    }

    /// <summary>Covers the marked cells with tiles, the largest that fit first.</summary>
    void Tiles(bool[,] mark, string colour)
    {
        var done = new bool[Width, Depth];
        var c = Palette.Get(colour);
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (!mark[x, z] || done[x, z]) continue;
                bool Free(int a, int b) => a < Width && b < Depth && mark[a, b] && !done[a, b] && level[a, b] == level[x, z];
                int y = 3 * (level[x, z] + 1);
                if (Free(x + 1, z) && Free(x, z + 1) && Free(x + 1, z + 1))
                {
                    Bricks.Add(new PlacedBrick(BrickLibrary.Get("tile_2x2"), c, x, y, z, 0));
                    done[x, z] = done[x + 1, z] = done[x, z + 1] = done[x + 1, z + 1] = true;
                }
                else if (Free(x + 1, z))
                {
                    Bricks.Add(new PlacedBrick(BrickLibrary.Get("tile_1x2"), c, x, y, z, 1));
                    done[x, z] = done[x + 1, z] = true;
                }
                else if (Free(x, z + 1))
                {
                    Bricks.Add(new PlacedBrick(BrickLibrary.Get("tile_1x2"), c, x, y, z, 0));
                    done[x, z] = done[x, z + 1] = true;
                }
                else
                {
                    Bricks.Add(new PlacedBrick(BrickLibrary.Get("tile_1x1"), c, x, y, z, 0));
                    done[x, z] = true;
                }
            }
    }
}
