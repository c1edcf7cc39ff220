using System.Numerics;
using ArtRandom = Zelvo.Content.Art.ArtRandom;

namespace Zelvo.Content.Scenery;

/// <summary>Puts decorations on an island's terrain: single bricks, small brick figures and whole models, on free ground.</summary>
public sealed class TerrainDecor(IslandTerrain terrain, uint seed)
{
    ArtRandom rng = new(seed);

    public IslandTerrain Terrain => terrain;

    public float Next() => rng.NextFloat();
    public int Next(int min, int max) => min + (int)(rng.NextFloat() * (max - min));

    /// <summary>Whether a w × d footprint at (x, z) is free ground of one level.</summary>
    public bool Fits(int x, int z, int w, int d)
    {
        if (!terrain.IsFree(x, z)) return false;
        int l = terrain.Level(x, z);
        for (int i = 0; i < w; i++)
            for (int k = 0; k < d; k++)
                if (!terrain.IsFree(x + i, z + k) || terrain.Level(x + i, z + k) != l) return false;
        return true;
    }

    public void Use(int x, int z, int w, int d, int margin = 0)
    {
        for (int i = -margin; i < w + margin; i++)
            for (int k = -margin; k < d + margin; k++) terrain.Use(x + i, z + k);
    }

    /// <summary>A brick standing <paramref name="up"/> plates above the ground at (x, z).</summary>
    public void Brick(string shape, string colour, int x, int up, int z, int turn = 0) =>
        terrain.Bricks.Add(new PlacedBrick(BrickLibrary.Get(shape), Palette.Get(colour), x, terrain.Top(x, z) + up, z, turn));

    /// <summary>A brick at an absolute height, over ground or water.</summary>
    public void BrickAt(string shape, string colour, int x, int y, int z, int turn = 0) =>
        terrain.Bricks.Add(new PlacedBrick(BrickLibrary.Get(shape), Palette.Get(colour), x, y, z, turn));

    /// <summary>Marks a point that glows at night (lamps, crystals).</summary>
    public void Glow(int x, int up, int z, float dx = 0.5f, float dz = 0.5f) =>
        terrain.Glows.Add(new Vector3((x + dx) * BrickUnits.Stud, (terrain.Top(x, z) + up) * BrickUnits.Plate, (z + dz) * BrickUnits.Stud));

    /// <summary>
    /// Stands a whole model (its footprint from its bricks) on free flat ground as near (x, z) as it fits,
    /// looking no further than <paramref name="reach"/> studs.
    /// </summary>
    public bool Model(BrickModel model, int x, int z, int reach = 8)
    {
        var bricks = model.AllBricks.ToList();
        int minX = bricks.Min(b => b.X), minZ = bricks.Min(b => b.Z), minY = bricks.Min(b => b.Y);
        int w = bricks.Max(b => b.X + b.SizeX) - minX, d = bricks.Max(b => b.Z + b.SizeZ) - minZ;
        (int X, int Z) spot = Spots(x, z, reach).FirstOrDefault(p => Fits(p.X, p.Z, w, d), (X: -1, Z: -1));
        if (spot.X < 0) return false;
        (x, z) = spot;
        int y = terrain.Top(x, z);
        foreach (var b in bricks) terrain.Bricks.Add(b with { X = b.X - minX + x, Y = b.Y - minY + y, Z = b.Z - minZ + z });
        var offset = new Vector3((x - minX) * BrickUnits.Stud, (y - minY) * BrickUnits.Plate, (z - minZ) * BrickUnits.Stud);
        foreach (var dcl in model.Pieces.SelectMany(p => p.Decals)) terrain.Decals.Add(dcl with { Position = dcl.Position + offset });
        Use(x, z, w, d, 1);
        return true;
    }

    /// <summary>The free flat w × d spot nearest (x, z) within <paramref name="reach"/> studs, or null.</summary>
    public (int X, int Z)? NearestFit(int x, int z, int w, int d, int reach = 8)
    {
        foreach (var p in Spots(x, z, reach))
            if (Fits(p.X, p.Z, w, d)) return p;
        return null;
    }

    /// <summary>Grid points by distance from (x, z), nearest first.</summary>
    static IEnumerable<(int X, int Z)> Spots(int x, int z, int reach)
    {
        var list = new List<(int, int, int)>();
        for (int dx = -reach; dx <= reach; dx++)
            for (int dz = -reach; dz <= reach; dz++) list.Add((dx * dx + dz * dz, x + dx, z + dz));
        return list.OrderBy(t => t.Item1).ThenBy(t => t.Item2).ThenBy(t => t.Item3).Select(t => (t.Item2, t.Item3));
    }

    /// <summary>Tries random free spots until <paramref name="count"/> things of footprint w × d stand.</summary>
    public void Scatter(int count, int w, int d, Action<int, int> place, int margin = 0)
    {
        for (int tries = 0; count > 0 && tries < count * 40; tries++)
        {
            int x = Next(1, terrain.Width - w), z = Next(1, terrain.Depth - d);
            if (!Fits(x, z, w, d)) continue;
            place(x, z);
            Use(x, z, w, d, margin);
            count--;
        }
    }

    /// <summary>A pine: a cone of leaves on a round plate of earth.</summary>
    public void Pine(int x, int z, string leaves = "dark_green")
    {
        Brick("round_plate_2x2", "brown", x, 0, z);
        Brick("cone_2x2", leaves, x, 1, z);
    }

    /// <summary>A round tree: a trunk under a dome of leaves.</summary>
    public void Bush(int x, int z, string leaves = "green")
    {
        Brick("round_plate_2x2", "reddish_brown", x, 0, z);
        Brick("dome_2x2", leaves, x, 1, z);
    }

    public void Flower(int x, int z, string colour)
    {
        Brick("round_plate_1x1", "lime", x, 0, z);
        Brick("round_plate_1x1", colour, x, 1, z);
    }

    public void Rock(int x, int z, string colour = "light_grey") => Brick("slope45_2x2", colour, x, 0, z, Next(0, 4));
}
