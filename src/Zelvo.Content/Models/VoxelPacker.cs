using Zelvo.Content.Bricks;

namespace Zelvo.Content.Models;

/// <summary>
/// Fills a voxel shape with the largest plain bricks (or plates) that fit, one layer at a time.
/// Layers alternate the direction they are scanned in and the way long bricks lie, so joints
/// between bricks do not line up from one layer to the next.
/// </summary>
public static class VoxelPacker
{
    /// <param name="plates">Pack with plates (one plate per layer) instead of bricks.</param>
    /// <param name="baseY">Height of layer 0, in plates.</param>
    public static List<PlacedBrick> Pack(VoxelShape shape, bool plates = false, int baseY = 0)
    {
        var result = new List<PlacedBrick>();
        int layerPlates = plates ? 1 : BrickUnits.PlatesPerBrick;
        foreach (int layer in shape.Layers.OrderBy(l => l))
        {
            bool odd = (layer & 1) == 1;
            var cells = shape.Cells.Where(c => c.Y == layer).Select(c => (c.X, c.Z, c.Colour)).ToList();
            if (odd) cells.Reverse();
            var covered = new HashSet<(int, int)>();
            foreach (var (x, z, colour) in cells)
            {
                if (covered.Contains((x, z))) continue;
                var (sx, sz) = Choose(shape, layer, x, z, colour, covered, odd);
                // Odd layers are scanned from the far corner, so their bricks grow towards −x, −z.
                int x0 = odd ? x - sx + 1 : x, z0 = odd ? z - sz + 1 : z;
                for (int i = 0; i < sx; i++) for (int k = 0; k < sz; k++) covered.Add((x0 + i, z0 + k));
                var (name, turn) = ShapeFor(sx, sz, plates);
                result.Add(new PlacedBrick(BrickLibrary.Get(name), colour, x0, baseY + layer * layerPlates, z0, turn));
            }
        }
        return result;
    }

    static (int, int) Choose(VoxelShape shape, int layer, int x, int z, BrickColour colour, HashSet<(int, int)> covered, bool odd)
    {
        foreach (var (w, d) in BrickLibrary.RectSizes)
        {
            // Even layers lay long bricks along x, odd layers along z; the other way is the fallback.
            (int, int)[] options = odd ? [(w, d), (d, w)] : [(d, w), (w, d)];
            foreach (var (sx, sz) in options)
                if (Fits(shape, layer, x, z, sx, sz, colour, covered, odd)) return (sx, sz);
        }
        return (1, 1);
    }

    static bool Fits(VoxelShape shape, int layer, int x, int z, int sx, int sz, BrickColour colour, HashSet<(int, int)> covered, bool odd)
    {
        int x0 = odd ? x - sx + 1 : x, z0 = odd ? z - sz + 1 : z;
        for (int i = 0; i < sx; i++)
            for (int k = 0; k < sz; k++)
            {
                int cx = x0 + i, cz = z0 + k;
                if (covered.Contains((cx, cz)) || shape.At(cx, layer, cz) != colour) return false;
            }
        return true;
    }

    /// <summary>The library shape of an sx × sz footprint and the turn that lays it so.</summary>
    static (string Name, int Turn) ShapeFor(int sx, int sz, bool plates)
    {
        int w = Math.Min(sx, sz), d = Math.Max(sx, sz);
        string name = plates ? BrickLibrary.PlateName(w, d) : BrickLibrary.BrickName(w, d);
        // Library shapes are w wide along x and d deep along z; a quarter turn swaps them.
        return (name, sx == w ? 0 : 1);
    }
}
