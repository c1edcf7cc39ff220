using Zelvo.Content.Bricks;

namespace Zelvo.Content.Models;

/// <summary>A set of stud-sized cells, each one layer tall, with a colour per cell.</summary>
public sealed class VoxelShape
{
    readonly SortedDictionary<(int Y, int Z, int X), BrickColour> _cells = new();

    public int Count => _cells.Count;

    public void Set(int x, int y, int z, BrickColour colour) => _cells[(y, z, x)] = colour;
    public void Clear(int x, int y, int z) => _cells.Remove((y, z, x));
    public bool Has(int x, int y, int z) => _cells.ContainsKey((y, z, x));
    public BrickColour? At(int x, int y, int z) => _cells.TryGetValue((y, z, x), out var c) ? c : null;

    public IEnumerable<int> Layers => _cells.Keys.Select(k => k.Y).Distinct();
    public IEnumerable<(int X, int Y, int Z, BrickColour Colour)> Cells => _cells.Select(kv => (kv.Key.X, kv.Key.Y, kv.Key.Z, kv.Value));

    /// <summary>Fills the box [x0, x1] × [y0, y1] × [z0, z1] (inclusive).</summary>
    public VoxelShape Box(int x0, int y0, int z0, int x1, int y1, int z1, string colour) => Box(x0, y0, z0, x1, y1, z1, Palette.Get(colour));
    public VoxelShape Walls(int x0, int y0, int z0, int x1, int y1, int z1, string colour) => Walls(x0, y0, z0, x1, y1, z1, Palette.Get(colour));
    public VoxelShape Cylinder(float cx, float cz, float r, int y0, int y1, string colour, bool hollow = false) => Cylinder(cx, cz, r, y0, y1, Palette.Get(colour), hollow);
    public VoxelShape Set(int x, int y, int z, string colour) { Set(x, y, z, Palette.Get(colour)); return this; }

    public VoxelShape Box(int x0, int y0, int z0, int x1, int y1, int z1, BrickColour colour)
    {
        for (int y = y0; y <= y1; y++) for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) Set(x, y, z, colour);
        return this;
    }

    /// <summary>The walls of a box, one cell thick, without floor or roof.</summary>
    public VoxelShape Walls(int x0, int y0, int z0, int x1, int y1, int z1, BrickColour colour)
    {
        for (int y = y0; y <= y1; y++) for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++)
            if (x == x0 || x == x1 || z == z0 || z == z1) Set(x, y, z, colour);
        return this;
    }

    /// <summary>A disc of radius r (in studs) around the cell centre (cx, cz) on layers y0..y1; hollow leaves only the rim.</summary>
    public VoxelShape Cylinder(float cx, float cz, float r, int y0, int y1, BrickColour colour, bool hollow = false)
    {
        for (int y = y0; y <= y1; y++)
            for (int z = (int)MathF.Floor(cz - r); z <= (int)MathF.Ceiling(cz + r); z++)
                for (int x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
                {
                    float dx = x + 0.5f - cx, dz = z + 0.5f - cz, d = MathF.Sqrt(dx * dx + dz * dz);
                    if (d <= r && (!hollow || d > r - 1.1f)) Set(x, y, z, colour);
                }
        return this;
    }
}
