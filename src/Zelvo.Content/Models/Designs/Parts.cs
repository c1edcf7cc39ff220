namespace Zelvo.Content.Models.Designs;

/// <summary>Building blocks shared by the designs.</summary>
static class Parts
{
    /// <summary>A pine tree on a 2×2 spot: trunk, two or three cones, a tip.</summary>
    public static void Pine(ModelBuilder m, int x, int y, int z, int cones = 2, string leaves = "green")
    {
        m.Brick("round_brick_1x1", "reddish_brown", x, y, z);
        int top = y + 3;
        for (int i = 0; i < cones; i++) { m.Brick("cone_2x2", i % 2 == 0 ? leaves : "dark_green", x, top, z); top += 6; }
    }

    /// <summary>A round tree: trunk and a ball of leaves made of plates.</summary>
    public static void RoundTree(ModelBuilder m, int x, int y, int z, string leaves = "lime")
    {
        m.Brick("brick_1x1", "reddish_brown", x + 1, y, z + 1);
        m.Brick("brick_1x1", "reddish_brown", x + 1, y + 3, z + 1);
        m.Brick("plate_2x2", leaves, x, y + 6, z);
        m.Brick("plate_2x2", leaves, x + 1, y + 6, z + 1);
        m.Brick("dome_2x2", leaves, x, y + 7, z);
    }

    /// <summary>
    /// A pitched roof over the box [x0, x0+w) × [z0, z0+d) at height y, slopes facing front and back;
    /// d must be even. Returns the height and first row of the ridge's top, where a chimney can stand.
    /// </summary>
    public static (int Y, int Z) GableRoof(ModelBuilder m, int x0, int y, int z0, int w, int d, string colour)
    {
        int rows = d / 2;
        for (int r = 0; r < rows; r++)
        {
            int yy = y + r * 3;
            int zf = z0 + r, zb = z0 + d - 2 - r;
            if (zf + 1 >= zb) { Ridge(m, x0, yy, zf, w, zb + 2 - zf, colour); return (yy + 1, zf); }
            for (int x = x0; x < x0 + w; x += 2)
            {
                string shape = x + 2 <= x0 + w ? "slope45_2x2" : "slope45_1x2";
                m.Brick(shape, colour, x, yy, zf, Face.Front);
                m.Brick(shape, colour, x, yy, zb, Face.Back);
            }
            if (zb - zf > 2)
                for (int x = x0; x < x0 + w; x += 2)
                    m.Brick(x + 2 <= x0 + w ? BrickLibrary2(2, zb - zf - 2) : BrickLibrary2(1, zb - zf - 2), colour, x, yy, zf + 2);
        }
        throw new ArgumentException("roof depth must be even and at least 2");
    }

    static void Ridge(ModelBuilder m, int x0, int y, int z, int w, int depth, string colour)
    {
        for (int x = x0; x < x0 + w; x += 2)
            m.Brick(x + 2 <= x0 + w ? $"tile_2x{Math.Min(depth, 2)}" : $"tile_1x{Math.Min(depth, 2)}", colour, x, y, z);
    }

    static string BrickLibrary2(int w, int d) => $"brick_{Math.Min(w, d)}x{Math.Max(w, d)}";
}
